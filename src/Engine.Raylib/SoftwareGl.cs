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

    /// <summary>
    /// Large native blocks (pictures, software GL's textures) come straight from the system and go back to it when
    /// freed. glibc otherwise raises its threshold to the size of the largest block freed (a 16 MB page), after
    /// which such blocks land in its heap and stay there as free holes.
    /// </summary>
    public static void LargeBlocksFromTheSystem()
    {
        if (!OperatingSystem.IsLinux()) return;
        const int MmapThreshold = -3;
        try { _ = mallopt(MmapThreshold, 256 * 1024); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Hands free native memory back to the system (after a batch of pictures has been uploaded).</summary>
    public static void ReturnFreeMemory()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc")]
    private static partial int mallopt(int param, int value);

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);
}
