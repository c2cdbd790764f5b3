using System.Runtime.InteropServices;

namespace Engine.RaylibBackend;

/// <summary>
/// Checks that the X display can be opened before raylib tries: raylib does not survive a failed
/// window start (it crashes the process), and a clear message beats a segmentation fault.
/// The probe's connection is held until the window is up (<see cref="Release"/>): an X server asked
/// for a connection at the moment one closes now and then refuses it (Xvfb does, a few times in a hundred).
/// </summary>
internal static partial class X11Probe
{
    private static IntPtr _held;

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>Null when a window can be tried, else why not.</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "no X display (DISPLAY is not set)";
        try
        {
            var display = XOpenDisplay(name);
            if (display == IntPtr.Zero) return $"the X display '{name}' cannot be opened";
            Release();
            _held = display;
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null; // no libX11 to ask; let raylib try its own way
        }
    }

    /// <summary>Closes the probe's connection (once the window has opened, or failed to).</summary>
    public static void Release()
    {
        if (_held == IntPtr.Zero) return;
        _ = XCloseDisplay(_held);
        _held = IntPtr.Zero;
    }
}
