using System.Diagnostics;

namespace App;

/// <summary>Frame times of a run and how long the boot took to reach the main scene (the --stats flag).</summary>
public sealed class FrameStats
{
    private readonly List<double> _mainFrames = new(4096);
    private double? _mainSceneAfterMs;
    private int _frames;

    public void Record(TimeSpan frameTime, bool inMainScene)
    {
        _frames++;
        if (!inMainScene) return;
        _mainSceneAfterMs ??= (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        _mainFrames.Add(frameTime.TotalMilliseconds);
    }

    public void Print(TextWriter output)
    {
        output.WriteLine($"stats: {_frames} frames; first frame of the main scene {(_mainSceneAfterMs is double ms ? $"{ms:0} ms after process start" : "never reached")}");
        // The first main frames still upload textures; the steady state is what the budget is about.
        var steady = _mainFrames.Skip(Math.Min(30, _mainFrames.Count / 2)).OrderBy(x => x).ToArray();
        if (steady.Length == 0) return;
        double P(double q) => steady[Math.Min(steady.Length - 1, (int)(q * steady.Length))];
        output.WriteLine($"stats: main-scene frames (steady, {steady.Length}): mean {steady.Average():0.00} ms, median {P(0.5):0.00} ms, p95 {P(0.95):0.00} ms, max {steady[^1]:0.00} ms");
    }
}
