using System.Runtime.InteropServices;

namespace Engine.RaylibBackend;

/// <summary>
/// Shows parts of the back buffer in the window without swapping (GLX_MESA_copy_sub_buffer). The back buffer is
/// then never swapped, so it keeps the last picture by itself: a frame redraws only what changed there and copies
/// just those rectangles to the window. Software GL (Mesa) pays per pixel copied and per pixel cleared, so a
/// small change costs a small copy instead of a whole-window blit and swap. Null where GLX or the extension is
/// missing (another GL, EGL, Wayland): the backend then keeps its picture in a texture instead.
/// </summary>
internal sealed unsafe partial class SubBufferPresenter
{
    private readonly IntPtr _display;
    private readonly nuint _drawable;
    private readonly delegate* unmanaged<IntPtr, nuint, int, int, int, int, void> _copy;

    private SubBufferPresenter(IntPtr display, nuint drawable, IntPtr copy)
    {
        _display = display;
        _drawable = drawable;
        _copy = (delegate* unmanaged<IntPtr, nuint, int, int, int, int, void>)copy;
    }

    /// <summary>For the GL context current on this thread, or null when it cannot present this way.</summary>
    public static SubBufferPresenter? ForCurrentContext()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("SUNMARKET_PRESENT") == "swap") return null;
        try
        {
            if (glXGetCurrentContext() == IntPtr.Zero) return null; // not GLX (EGL, or no context)
            var display = glXGetCurrentDisplay();
            var drawable = glXGetCurrentDrawable();
            if (display == IntPtr.Zero || drawable == 0) return null;
            var extensions = Marshal.PtrToStringAnsi(glXQueryExtensionsString(display, XDefaultScreen(display)));
            if (extensions == null || !extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return null;
            var copy = glXGetProcAddressARB("glXCopySubBufferMESA");
            return copy == IntPtr.Zero ? null : new SubBufferPresenter(display, drawable, copy);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Copies a rectangle of the back buffer to the window; GL coordinates (rows from the bottom).</summary>
    public void Copy(int x, int y, int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        _copy(_display, _drawable, x, y, width, height);
    }

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glXGetCurrentContext();

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glXGetCurrentDisplay();

    [LibraryImport("libGL.so.1")]
    private static partial nuint glXGetCurrentDrawable();

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glXQueryExtensionsString(IntPtr display, int screen);

    [LibraryImport("libGL.so.1", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr glXGetProcAddressARB(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);
}
