using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.RaylibBackend;

/// <summary>
/// Replaces Xlib's default error handler, which ends the process on the spot. A window destroyed from
/// outside (a tool, a crashed window manager) then becomes a close request, so the game still quits
/// through its quit notices and writes its save, instead of dying mid-frame with nothing saved.
/// </summary>
internal static unsafe partial class X11Errors
{
    private const byte BadWindow = 3;
    private const byte BadDrawable = 9;

    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int Type;
        public IntPtr Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, XErrorEvent*, int> handler);

    private static bool _installed;

    /// <summary>Set once an X request failed because the window (or what it draws to) no longer exists.</summary>
    public static bool WindowLost { get; private set; }

    /// <summary>The first X error seen, for the log; null while there was none.</summary>
    public static string? FirstError { get; private set; }

    /// <summary>Takes over X error reporting; harmless where there is no libX11 (other platforms, Wayland-only).</summary>
    public static void Install()
    {
        if (_installed || !OperatingSystem.IsLinux()) return;
        try
        {
            XSetErrorHandler(&OnError);
            _installed = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Whether an X error code says the window is gone.</summary>
    public static bool MeansWindowGone(byte errorCode) => errorCode is BadWindow or BadDrawable;

    // Runs inside an Xlib call on the thread that made it (the main thread): only note what happened.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnError(IntPtr display, XErrorEvent* error)
    {
        byte code = error->ErrorCode;
        FirstError ??= $"X error {code} (request {error->RequestCode}.{error->MinorCode})";
        if (MeansWindowGone(code)) WindowLost = true;
        return 0;
    }
}
