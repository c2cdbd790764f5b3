using System.Diagnostics;
using Engine;

namespace Bench;

/// <summary>Runs frames and reports time and managed allocation per frame on this thread.</summary>
public static class Measure
{
    public static (double msPerFrame, double bytesPerFrame) Frames(EngineHost host, int warmup, int frames, float dt = 1f / 60f)
    {
        host.RunFrames(warmup, dt);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) host.Step(dt);
        sw.Stop();
        long after = GC.GetAllocatedBytesForCurrentThread();
        return (sw.Elapsed.TotalMilliseconds / frames, (after - before) / (double)frames);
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
