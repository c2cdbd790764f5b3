using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.RaylibBackend;

/// <summary>
/// ALSA prints every step of a failed device search to stderr (dozens of lines on a machine without a sound
/// card). While the mixer starts, its messages go nowhere; the device's own one-line warning says what happened.
/// </summary>
internal static unsafe partial class AlsaQuiet
{
    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler);

    // The real handler is variadic; the extra arguments are never read, which the C calling convention allows.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(IntPtr file, int line, IntPtr function, int err, IntPtr fmt) { }

    /// <summary>Runs <paramref name="action"/> with ALSA's messages silenced; a system without ALSA just runs it.</summary>
    public static void Run(Action action)
    {
        bool set = Set(&Ignore);
        try { action(); }
        finally { if (set) Set(null); }
    }

    private static bool Set(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { _ = snd_lib_error_set_handler(handler); return true; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }
}
