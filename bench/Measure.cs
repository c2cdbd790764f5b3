using System.Diagnostics;
using Engine.Backend;
using Engine.Core;

namespace Bench;

/// <summary>Runs frames and reports time and managed allocation per frame on this thread.</summary>
public static class Measure
{
    /// <summary>
    /// Steps frames until the JIT has settled: tiered compilation promotes hot methods only after a delay,
    /// so a short warm-up measures unoptimised code. Runs for at least a second, then until three batches in a
    /// row are within 3 % of the best one (at most 6 s).
    /// </summary>
    public static void WarmUp(EngineHost host, float dt = 1f / 60f, int batch = 200)
    {
        var wall = Stopwatch.StartNew();
        double best = double.MaxValue;
        int steady = 0;
        while (wall.Elapsed.TotalSeconds < 6)
        {
            var sw = Stopwatch.StartNew();
            host.RunFrames(batch, dt);
            double t = sw.Elapsed.TotalMilliseconds;
            if (t < best * 0.97) { best = t; steady = 0; }
            else steady++;
            if (wall.Elapsed.TotalSeconds >= 1 && steady >= 3) break;
            // Gives the background compiler its turn between batches.
            Thread.Sleep(5);
        }
    }

    public static (double msPerFrame, double bytesPerFrame) Frames(EngineHost host, int warmup, int frames, float dt = 1f / 60f)
    {
        host.RunFrames(warmup, dt);
        WarmUp(host, dt);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) host.Step(dt);
        sw.Stop();
        long after = GC.GetAllocatedBytesForCurrentThread();
        return (sw.Elapsed.TotalMilliseconds / frames, (after - before) / (double)frames);
    }

    /// <summary>
    /// Times each of <paramref name="frames"/> calls of <paramref name="step"/> after <paramref name="warmup"/>
    /// untimed ones: the sorted times (for medians and tails) and the bytes allocated per call.
    /// </summary>
    public static (double[] sortedMs, double bytesPerFrame) Each(int warmup, int frames, Action<int> step)
    {
        var times = new double[frames];
        for (int i = 0; i < warmup; i++) step(i);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            step(i);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        return (times, bytes / (double)frames);
    }

    public static void Report(string what, (double ms, double bytes) r) =>
        Console.WriteLine($"   {what}: {r.ms:0.000} ms/frame, {r.bytes:0.#} bytes/frame");

    public static EngineHost HeadlessHost(int seed = 1) => new(new EngineOptions
    {
        Backend = new HeadlessBackend(540, 960),
        Clock = new ManualClockSource(),
        Seed = seed,
        DataPath = Path.Combine(Path.GetTempPath(), "sunmarket-bench", Guid.NewGuid().ToString("N")),
    });
}
