/*
 * Measures a run step by step and sums it up at the end. The constructor switches on the shared
 * FrameTrace and may open a log; after each step Record compares FrameTrace with what it saw last,
 * stores a sample and writes a log line. Steps outside the main scene count only towards the total
 * and the milestones. Print sorts the samples into medians, percentiles and top lists. Milestones
 * belong before the frames they wait for, and Print before Dispose, since it flushes the log
 * writer.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.UI;

namespace App;

/// <summary>
/// The --stats flag: how long the boot took to reach the main scene, what each step cost and what each drawn frame
/// redrew (pixels, rectangles, why a whole frame, which graphics changed). A summary goes to the console at exit;
/// one line per step of the main scene goes to a tab-separated file for closer looks.
/// </summary>
public sealed class FrameStats : IDisposable
{
    /// <summary>
    /// One main scene step. At is in seconds from process start, WorkMs in milliseconds; Whole
    /// implies Drawn, and Pixels and Rects are 0 when nothing was drawn.
    /// </summary>
    private readonly struct Step
    {
        public readonly double At, WorkMs;
        public readonly long Pixels, Allocated;
        public readonly int Rects;
        public readonly bool Drawn, Whole;

        public Step(double at, double workMs, bool drawn, bool whole, long pixels, int rects, long allocated)
        {
            At = at; WorkMs = workMs; Drawn = drawn; Whole = whole; Pixels = pixels; Rects = rects; Allocated = allocated;
        }
    }

    private readonly List<Step> _steps = new(1 << 14);
    private readonly Dictionary<string, int> _wholeCauses = new();
    /// <summary>
    /// Filled from partial frames only. The keys are the graphics themselves, so they stay
    /// referenced until this object goes, and their paths are built in Print.
    /// </summary>
    private readonly Dictionary<Graphic, (int frames, double pixels)> _changed = new();
    private readonly Dictionary<string, int> _treeChanges = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    // Seconds from process start to the clock's start: the step log counts from the process start.
    private readonly double _clockOffset = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
    private readonly TextWriter? _log;
    private readonly int _gen0AtStart = GC.CollectionCount(0);
    private double? _mainSceneAfterMs, _completeAfterMs;
    private int _gen0AtMain;
    private long _lastDrawn;
    /// <summary>
    /// Counts every step, also those before the main scene, whereas _steps holds main scene steps
    /// alone.
    /// </summary>
    private int _steps0;
    /// <summary>
    /// Kept at 1 or more because Print divides by it.
    /// </summary>
    private long _windowPixels = 1;

    public string? LogPath { get; }

    // Moments of the boot, each the first drawn frame at which its test holds.
    private readonly List<(string name, Func<bool> reached, double? atMs)> _milestones = new();

    /// <summary>Reports the time from process start to the first drawn frame at which <paramref name="reached"/> holds.</summary>
    public void Milestone(string name, Func<bool> reached) => _milestones.Add((name, reached, null));

    public FrameStats(string? logPath = null)
    {
        // Comes before the early return: the summary needs the trace even when no log is wanted.
        FrameTrace.Enabled = true;
        if (logPath == null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(logPath)!);
            // Replaces an existing file. Lines stay in the writer's buffer until it fills or Print
            // or Dispose flushes it, which spares the measured steps a disk write each.
            _log = new StreamWriter(logPath) { AutoFlush = false };
            _log.WriteLine("seconds\twork_ms\tdrawn\twhole\tpixels\trects\tallocated\tcause_or_changed");
            LogPath = logPath;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Sunmarket: no frame log at '{logPath}': {e.Message}");
        }
    }

    /// <summary>Called after each step with the bytes it allocated on this thread.</summary>
    public void Record(EngineHost host, bool inMainScene, long allocated, bool complete)
    {
        _steps0++;
        // A step that draws leaves the counter changed, say from 41 to 42; an equal counter means
        // no new frame, and the trace's pixels and rectangles are then not read.
        bool drawn = FrameTrace.DrawnFrames != _lastDrawn;
        _lastDrawn = FrameTrace.DrawnFrames;
        double now = (_clockOffset + _clock.Elapsed.TotalSeconds) * 1000;
        // Runs before the main scene test so that boot moments count too. Once a time is set, its
        // test is not called again. The list holds value tuples, so the entry is replaced as a
        // whole.
        if (drawn)
            for (int i = 0; i < _milestones.Count; i++)
                if (_milestones[i].atMs == null && _milestones[i].reached()) _milestones[i] = (_milestones[i].name, _milestones[i].reached, now);
        if (!inMainScene) return;
        if (_mainSceneAfterMs == null) { _mainSceneAfterMs = now; _gen0AtMain = GC.CollectionCount(0); }
        if (_completeAfterMs == null && drawn && complete) _completeAfterMs = now;
        // The cast comes before the multiplication so that it is done in long. The latest size
        // wins, so Print's percentages refer to the window as it was at the last main scene step.
        _windowPixels = Math.Max(1, (long)host.Backend.Width * host.Backend.Height);

        bool whole = drawn && FrameTrace.Whole;
        long pixels = drawn ? FrameTrace.Pixels : 0;
        var step = new Step(now / 1000, host.LastStepWork.TotalMilliseconds, drawn, whole, pixels, drawn ? FrameTrace.Rectangles : 0, allocated);
        _steps.Add(step);
        string detail = "";
        if (whole)
        {
            string cause = FrameTrace.WholeCause ?? "whole";
            if (FrameTrace.TreeChangedBy is object by) cause += " (first by " + Describe(by) + ")";
            _wholeCauses[cause] = _wholeCauses.GetValueOrDefault(cause) + 1;
            detail = cause;
        }
        else if (drawn)
        {
            var changed = FrameTrace.Changed;
            for (int i = 0; i < changed.Count; i++)
            {
                var (g, px) = changed[i];
                var had = _changed.GetValueOrDefault(g);
                _changed[g] = (had.frames + 1, had.pixels + px);
            }
            // Path strings are built only when a log will take them, and for the four largest
            // graphics at most.
            if (_log != null && changed.Count > 0)
                detail = string.Join(", ", changed.OrderByDescending(c => c.pixels).Take(4).Select(c => PathOf(c.graphic)));
        }
        // Separate from the branches above: a whole frame with a known source is counted here as
        // well as in _wholeCauses.
        if (drawn && FrameTrace.TreeChangedBy is object source)
        {
            string s = Describe(source);
            _treeChanges[s] = _treeChanges.GetValueOrDefault(s) + 1;
        }
        // The column order has to match the header written in the constructor. The invariant
        // culture keeps a decimal point whatever the user's locale.
        _log?.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{step.At:0.000}\t{step.WorkMs:0.00}\t{(drawn ? 1 : 0)}\t{(whole ? 1 : 0)}\t{pixels}\t{step.Rects}\t{allocated}\t{detail}"));
    }

    public void Print(TextWriter output)
    {
        _log?.Flush();
        output.WriteLine($"stats: {_steps0} steps; first frame of the main scene {(_mainSceneAfterMs is double ms ? $"{ms:0} ms after process start" : "never reached")}"
                         + (_completeAfterMs is double c ? $", first frame with every picture in it {c:0} ms" : ""));
        if (_milestones.Count > 0)
            output.WriteLine("stats: after process start: " + string.Join(", ", _milestones.Select(m => $"{m.name} {(m.atMs is double t ? $"{t:0} ms" : "never")}")));
        // Everything below needs at least one sample: the first and last elements and the average
        // would throw on an empty list.
        if (_steps.Count == 0) return;
        // The first seconds of the main scene still upload pictures; the steady state is what the budget is about.
        double from = _steps[0].At + Math.Min(2.0, (_steps[^1].At - _steps[0].At) / 2);
        // A 10 s run drops its first 2 s, a 3 s run its first 1.5 s, so at least half of the time
        // span remains.
        var steady = _steps.Where(s => s.At >= from).ToList();
        if (steady.Count == 0) steady = _steps;
        double seconds = Math.Max(1e-3, steady[^1].At - steady[0].At);
        var drawn = steady.Where(s => s.Drawn).ToList();
        int whole = drawn.Count(s => s.Whole);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"stats: main scene from {from - _steps[0].At:0.0} s on, {seconds:0.0} s: {steady.Count} steps, {drawn.Count} drawn ({drawn.Count / seconds:0.0} a second): {whole} whole, {drawn.Count - whole} partial"));
        if (drawn.Count > 0)
        {
            var px = drawn.Select(s => (double)s.Pixels).OrderBy(x => x).ToArray();
            var rects = drawn.Select(s => (double)s.Rects).OrderBy(x => x).ToArray();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"stats: pixels per drawn frame: median {P(px, 0.5):#,0} ({P(px, 0.5) * 100 / _windowPixels:0.#} % of the window), p95 {P(px, 0.95):#,0}, max {px[^1]:#,0}; {px.Sum() / seconds / _windowPixels:0.00} windows a second; rectangles median {P(rects, 0.5):0}, max {rects[^1]:0}"));
        }
        // These three lists cover the whole main scene, not just the steady part.
        foreach (var (cause, n) in _wholeCauses.OrderByDescending(kv => kv.Value).Take(8))
            output.WriteLine($"stats:   whole frames: {n} × {cause}");
        foreach (var (g, (frames, pixels)) in _changed.OrderByDescending(kv => kv.Value.pixels).Take(10))
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"stats:   changed in {frames} frames, {pixels / Math.Max(1, frames):#,0} px each: {PathOf(g)}"));
        foreach (var (source, n) in _treeChanges.OrderByDescending(kv => kv.Value).Take(6))
            output.WriteLine($"stats:   tree changed in {n} frames, first by {source}");

        var work = steady.Select(s => s.WorkMs).OrderBy(x => x).ToArray();
        var drawnWork = drawn.Select(s => s.WorkMs).OrderBy(x => x).ToArray();
        string drawnPart = drawnWork.Length > 0
            ? string.Create(CultureInfo.InvariantCulture, $"; drawn frames: median {P(drawnWork, 0.5):0.00} ms, p99 {P(drawnWork, 0.99):0.00} ms")
            : "";
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"stats: step work: mean {work.Average():0.00} ms, median {P(work, 0.5):0.00} ms, p95 {P(work, 0.95):0.00} ms, p99 {P(work, 0.99):0.00} ms, max {work[^1]:0.00} ms; over 16.7 ms: {work.Count(w => w > 16.7)}, over 33 ms: {work.Count(w => w > 33)}") + drawnPart);
        long bytes = steady.Sum(s => s.Allocated);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"stats: allocated on the frame thread: {bytes / (double)steady.Count:0} bytes a step (median {P(steady.Select(s => (double)s.Allocated).OrderBy(x => x).ToArray(), 0.5):0}); gen0 collections in the main scene: {GC.CollectionCount(0) - _gen0AtMain} (all run: {GC.CollectionCount(0) - _gen0AtStart}); resident {Process.GetCurrentProcess().WorkingSet64 / (1024.0 * 1024):0} MB, managed heap {GC.GetGCMemoryInfo().HeapSizeBytes / (1024.0 * 1024):0} MB ({GC.GetGCMemoryInfo().TotalCommittedBytes / (1024.0 * 1024):0} MB committed)"));
        // Picked from all main scene steps, including the first seconds left out above. Times
        // count from the first main scene step, while the log's count from process start.
        foreach (var s in _steps.OrderByDescending(s => s.WorkMs).Take(5))
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"stats:   slowest: {s.WorkMs:0.0} ms at {s.At - _steps[0].At:0.00} s, {(s.Drawn ? s.Whole ? "whole" : $"{s.Pixels:#,0} px" : "not drawn")}, {s.Allocated:#,0} bytes"));
        if (LogPath != null) output.WriteLine($"stats: every step: {LogPath}");
    }

    /// <summary>
    /// The input must be sorted ascending. The index is q times the length, rounded down and capped
    /// at the last element: for 4 values the median is index 2, the upper of the middle two; for 10
    /// values 0.99 gives index 9, the largest.
    /// </summary>
    private static double P(double[] sorted, double q) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];

    private static string Describe(object o) => o switch
    {
        Component c => PathOf(c.transform) + " (" + c.GetType().Name + ")",
        GameObject go => PathOf(go.transform),
        _ => o.ToString() ?? "?",
    };

    private static string PathOf(Graphic g) => PathOf(g.transform) + " (" + g.GetType().Name + ")";

    // The last few names up the tree: enough to tell which screen part it is.
    private static string PathOf(Transform t)
    {
        // Collected from the object upwards, then reversed: for a/b/c/d/e/f the result is
        // b/c/d/e/f.
        var names = new List<string>();
        for (var p = t; p != null && names.Count < 5; p = p.parent) names.Add(p.gameObject.name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>
    /// Disposing the writer also flushes lines recorded since Print.
    /// </summary>
    public void Dispose()
    {
        FrameTrace.Enabled = false;
        _log?.Dispose();
    }
}
