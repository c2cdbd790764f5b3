using System.Runtime.InteropServices;

namespace Engine.RaylibBackend;

/// <summary>Settings of Mesa's software GL (llvmpipe), read from the environment when the first GL context is made.</summary>
internal static partial class SoftwareGl
{
    /// <summary>Asks for <paramref name="threads"/> rasteriser threads unless the user chose (LP_NUM_THREADS set).</summary>
    public static void LimitThreads(int threads)
    {
        if (threads <= 0 || !OperatingSystem.IsLinux()) return;
        threads = Math.Min(threads, Environment.ProcessorCount);
        // Mesa reads the C environment; .NET's own copy of it does not reach native code.
        try { setenv("LP_NUM_THREADS", threads.ToString(System.Globalization.CultureInfo.InvariantCulture), 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
