/*
 * Times a full parse of the icon set, fills a fresh cache folder with 40 icons, then times a
 * second rasterizer that reads the same icons through that folder. The folder has a new name each
 * run, so nothing from an earlier run can warm it.
 */
using System.Diagnostics;
using Engine.Art;

namespace Bench;

/// <summary>What a start with a warm icon cache costs, against parsing the whole icon set.</summary>
public static class IconCacheBench
{
    public static void Run()
    {
        var iconsPath = ArtLocator.Default.FindIcons(out var reason);
        if (iconsPath == null) { Console.WriteLine($"   skipped: {reason}"); return; }
        string cache = Path.Combine(Path.GetTempPath(), "sunmarket-bench", Guid.NewGuid().ToString("N"));

        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        var set = IconSet.Load(iconsPath);
        Console.WriteLine($"   parsing the icon set ({new FileInfo(iconsPath).Length / 1e6:0.0} MB, {set.Count} icons): " +
                          $"{sw.Elapsed.TotalMilliseconds:0} ms, {(GC.GetAllocatedBytesForCurrentThread() - before) / 1e6:0.0} MB allocated");

        var names = set.Names.Take(40).ToArray();
        var cold = new IconRasterizer(set, cache);
        foreach (var n in names) cold.GetPng(n, 256);

        before = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        // Takes a loader instead of the parsed set, so the parse can be put off until it is
        // needed. SetLoaded, printed below, tells whether the cache spared it.
        var warm = new IconRasterizer(() => IconSet.Load(iconsPath), cache);
        foreach (var n in names) warm.GetPng(n, 256);
        Console.WriteLine($"   {names.Length} icons from a warm cache: {sw.Elapsed.TotalMilliseconds:0.0} ms, " +
                          $"{(GC.GetAllocatedBytesForCurrentThread() - before) / 1e3:0} KB allocated, set parsed: {(warm.SetLoaded ? "yes" : "no")}");
        try { Directory.Delete(cache, true); } catch (IOException) { }
    }
}
