/*
 * Measures the screen that BoardScene builds in several settings and prints the figures to the
 * console. Headless steps it on a DiscardBackend; RealRenderer and IdleWindow get a backend from
 * Window, which is null when there is no display, and pass it to Host. RealRenderer runs uncapped
 * for frame times, while IdleWindow and EmptyWindow run for a number of seconds and read CpuMeter.
 * In the windowed runs the backend's settings come first, then the host, then the scene, because
 * BoardScene.Build creates its objects in the running engine.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.Art;
using Engine.Backend;
using Engine.Core;
using Engine.RaylibBackend;
using Engine.Tweening;
using Engine.UI;
using Raylib_cs;
using Font = Engine.Assets.Font;
using Texture2D = Engine.Assets.Texture2D;

namespace Bench;

/// <summary>
/// The board-shaped screen headless (whole draw path into a renderer that discards it) and through the real
/// raylib renderer in a window; and the window left alone, still or with ambient motion only, for CPU figures.
/// </summary>
public static class BoardBench
{
    /// <summary>
    /// Gives a new path on each call and creates nothing, so a caller that needs the same folder
    /// twice must keep the result, as IconFiles does.
    /// </summary>
    private static string TempDir() => Path.Combine(Path.GetTempPath(), "sunmarket-bench", Guid.NewGuid().ToString("N"));

    public static void Headless()
    {
        var backend = new DiscardBackend();
        using var host = new EngineHost(new EngineOptions { Backend = backend, Clock = new ManualClockSource(), Seed = 1, DataPath = TempDir() });
        // The icons' path callback returns null, so this run has no image files behind its
        // textures.
        BoardScene.Build(k => new Texture2D("icon" + k, 256, 256, () => null));
        Measure.Report($"board: {BoardScene.Rows * BoardScene.Columns} cells and items, a drag, {BoardScene.Tweens} tweens, headless", Measure.Frames(host, 60, 1000));
    }

    /// <summary>Opens a real window, or says why there is none (the bench runs under xvfb-run on a server).</summary>
    private static RaylibBackend? Window(bool uncapped)
    {
        if (X11Probe.WhyNoDisplay() is string why) { Console.WriteLine($"   skipped: {why} (run under xvfb-run)"); return null; }
        return new RaylibBackend { Uncapped = uncapped };
    }

    /// <summary>
    /// Sets no Clock, unlike Headless, which steps on a manual one. The default font is replaced
    /// only when the locator finds a file; otherwise the engine's own default stays.
    /// </summary>
    private static EngineHost Host(IBackend backend)
    {
        var host = new EngineHost(new EngineOptions { Backend = backend, Seed = 1, DataPath = TempDir() });
        if (ArtLocator.Default.FindFont(out _) is string font) Font.Default = new Font("Fredoka", font);
        return host;
    }

    /// <summary>Icons as PNG files: soft discs of a few colours, 256 px like the game's.</summary>
    private static Func<int, Texture2D> IconFiles()
    {
        string dir = TempDir();
        Directory.CreateDirectory(dir);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var paths = new string[BoardScene.Icons];
        for (int k = 0; k < paths.Length; k++)
        {
            // With 12 icons k ends at 11, so the channels stay within a byte: red runs from 60 to
            // 225, green from 200 down to 90, blue from 90 to 222.
            var c = new Raylib_cs.Color((byte)(60 + k * 15), (byte)(200 - k * 10), (byte)(90 + k * 12), (byte)255);
            var image = Raylib.GenImageGradientRadial(256, 256, 0.6f, c, new Raylib_cs.Color(0, 0, 0, 0));
            paths[k] = Path.Combine(dir, $"icon{k}.png");
            Raylib.ExportImage(image, paths[k]);
            // Raylib images live in unmanaged memory that the garbage collector does not free, so
            // each is released once its PNG is written.
            Raylib.UnloadImage(image);
        }
        // The callback looks its path up by icon number, so k must stay below BoardScene.Icons.
        return k => new Texture2D("icon" + k, 256, 256, () => paths[k]);
    }

    public static void RealRenderer(string[] args)
    {
        var window = Window(uncapped: true);
        // Chosen before Host receives the backend, since multisampling is a property a window is
        // created with.
        if (window != null) window.Multisampling = args.Contains("--msaa");
        if (window == null) return;
        var icons = IconFiles();
        using var host = Host(window);
        BoardScene.Build(icons);
        // Only the bytes are kept from this run; the times come from the batches below, which run
        // after it and so on a board that has already been drawn.
        var (_, bytes) = Measure.Frames(host, 120, 1000);
        // The machine is shared: batches of 100 frames, the median and the best of them.
        var batches = new double[15];
        for (int i = 0; i < batches.Length; i++)
        {
            var sw = Stopwatch.StartNew();
            host.RunFrames(100);
            // Each entry is the mean of its 100 frames, so a single slow frame is spread over the
            // batch.
            batches[i] = sw.Elapsed.TotalMilliseconds / 100;
        }
        // Sorting ascending puts the fastest batch at index 0 and the median of the 15 at index 7.
        Array.Sort(batches);
        Console.WriteLine($"   board through the raylib renderer{(window.Multisampling ? " with 4× MSAA" : "")}, 540 × 960, unpaced: " +
                          $"median {batches[batches.Length / 2]:0.00} ms/frame (best {batches[0]:0.00}), {bytes:0.#} bytes/frame, " +
                          $"{window.Renderer!.LastFrameTextureSwitches} texture switches per frame");
        // --screenshot PATH: the last frame as PNG, to compare the look.
        int shot = Array.IndexOf(args, "--screenshot");
        // A --screenshot given as the last argument has no path after it and is ignored.
        if (shot >= 0 && shot + 1 < args.Length)
        {
            window.SaveScreenshotAtEndOfFrame(args[shot + 1]);
            // The request is served at the end of a frame, so one more step is needed for the
            // picture to be written.
            host.Step(1f / 60f);
        }
    }

    /// <summary>An empty raylib window clearing at 60 fps with raylib's own pacing: the yardstick for idle CPU.</summary>
    public static void EmptyWindow(string[] args)
    {
        double seconds = Seconds(args, 10);
        bool msaa = args.Contains("--msaa");
        if (X11Probe.WhyNoDisplay() is string why) { Console.WriteLine($"   skipped: {why}"); return; }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads these flags when the window is created, so they must be set before
        // InitWindow.
        Raylib.SetConfigFlags(msaa ? ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint : ConfigFlags.VSyncHint);
        Raylib.InitWindow(540, 960, "empty");
        Raylib.SetTargetFPS(60);
        // Started after the window is open, so the cost of creating it stays out of the
        // percentage.
        var cpu = CpuMeter.Start();
        var wall = Stopwatch.StartNew();
        int frames = 0;
        while (wall.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(250, 220, 150, 255));
            Raylib.EndDrawing();
            frames++;
        }
        // The meter is read before CloseWindow, which keeps the teardown out of the figure as
        // well.
        Console.WriteLine($"   empty raylib window{(msaa ? " with 4× MSAA" : "")}, 60 fps: {cpu.Percent():0.0} % of a core, {frames / wall.Elapsed.TotalSeconds:0} frames/s");
        Raylib.CloseWindow();
    }

    /// <summary>The board in a paced window, left alone: still, or with a pulsing hint and a ticking clock label.</summary>
    public static void IdleWindow(string[] args, bool ambient)
    {
        double seconds = Seconds(args, 10);
        var window = Window(uncapped: false);
        if (window == null) return;
        // The value 0 also selects the "at 60 fps" wording in the result line.
        if (args.Contains("--full-rate")) window.AmbientFps = 0;
        var icons = IconFiles();
        using var host = Host(window);
        // Built without motion, so no dragged item or tween from the scene adds to the idle
        // figure; the ambient case adds its own below.
        BoardScene.Build(icons, motion: false);
        Text? clock = null;
        if (ambient)
        {
            // Finds the centre cell's item by the name BoardScene.Build gives it; renaming the
            // items there makes this lookup return null and the next line throw.
            var hint = GameObject.Find("item4_3")!.transform;
            hint.DOScale(1.1f, 0.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            var canvas = GameObject.Find("Canvas")!.transform;
            var go = new GameObject("clock");
            go.transform.SetParent(canvas, false);
            go.rectTransform.anchoredPosition = new Vector2(0, 820);
            go.rectTransform.sizeDelta = new Vector2(400, 80);
            clock = go.AddComponent<Text>();
            clock.fontSize = 48;
        }
        // This watch runs through both settling and measuring, so the label and the step lengths
        // carry on without a jump between the two loops.
        var clockWatch = Stopwatch.StartNew();
        var last = clockWatch.Elapsed.TotalSeconds;
        // Two seconds to load textures and settle before measuring.
        var settle = Stopwatch.StartNew();
        while (settle.Elapsed.TotalSeconds < 2) Step();
        var cpu = CpuMeter.Start();
        // DrawnFrames already includes the settling frames, so its value here is subtracted later.
        // Steps and drawn frames are counted apart because a step need not draw.
        long drawn = window.DrawnFrames, steps = 0;
        var wall = Stopwatch.StartNew();
        while (wall.Elapsed.TotalSeconds < seconds && !host.HasQuit) { Step(); steps++; }
        Console.WriteLine($"   board window left {(ambient ? "with a pulsing hint and a ticking clock" : "still")}{(window.AmbientFps == 0 ? " at 60 fps" : "")}: {cpu.Percent():0.0} % of a core, " +
                          $"{(window.DrawnFrames - drawn) / wall.Elapsed.TotalSeconds:0.#} frames drawn/s, {steps / wall.Elapsed.TotalSeconds:0} steps/s");

        // Advances the host by the real time since the previous call; the settling loop and the
        // measured loop both use it and share last.
        void Step()
        {
            double now = clockWatch.Elapsed.TotalSeconds;
            // Counts down from one hour in whole seconds, so the text changes about once a second:
            // at 5.7 s it is 3600 - 5 = 3595 s, shown as 59:55.
            if (clock != null) clock.text = TimeSpan.FromSeconds(3600 - (int)now).ToString(@"mm\:ss", CultureInfo.InvariantCulture);
            // A stall is passed on as at most 0.1 s, so the animation does not leap after it.
            host.Step((float)Math.Min(now - last, 0.1));
            last = now;
        }
    }

    /// <summary>
    /// Takes the first argument that parses as a positive number. Switches and other words become
    /// -1 and are passed over, so "--msaa 5" gives 5, while "0" or no number at all gives the
    /// fallback.
    /// </summary>
    private static double Seconds(string[] args, double fallback) =>
        args.Select(a => double.TryParse(a, System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : -1).FirstOrDefault(s => s > 0, fallback);

    /// <summary>Processor time of this process over wall time.</summary>
    private readonly struct CpuMeter
    {
        /// <summary>
        /// Processor time already used when the meter started, subtracted so that only later work
        /// counts.
        /// </summary>
        private readonly TimeSpan _cpu;
        private readonly long _start;
        private CpuMeter(TimeSpan cpu, long start) { _cpu = cpu; _start = start; }
        public static CpuMeter Start() => new(Process.GetCurrentProcess().TotalProcessorTime, Stopwatch.GetTimestamp());
        /// <summary>
        /// TotalProcessorTime adds up all threads, so 100 means one full core and the result can
        /// exceed it. For example, 0.3 s of processor time over 10 s of wall time gives 3.
        /// </summary>
        public double Percent() =>
            (Process.GetCurrentProcess().TotalProcessorTime - _cpu).TotalSeconds / Stopwatch.GetElapsedTime(_start).TotalSeconds * 100;
    }
}
