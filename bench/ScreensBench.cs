/*
 * Boots the real game to its board, then measures a still board frame, the opening of four dialogs
 * and a scrolling merge chart. Without a display the same path runs against a discarding backend,
 * so the figures then leave out real rendering. Everything shares one host, stepped by hand with a
 * fixed Dt, and the parts run in order: chartScrolling comes last because it leaves its chart
 * open. Medians are used throughout, so that a few slow frames do not decide a result.
 */
using System.Diagnostics;
using Engine.Backend;
using Engine.Core;
using Engine.RaylibBackend;
using Engine.Storage;
using Game.Boot;
using Game.Config;
using Game.Data;
using Game.Shell;
using Game.UI;

namespace Bench;

/// <summary>
/// The board's screens through the real raylib renderer (a 540 × 960 window under xvfb-run; without a display
/// the draw path into a renderer that discards it): a frame with the merge chart open and scrolling, and the
/// time to open each dialog until its first frame is drawn.
/// </summary>
public static class ScreensBench
{
    /// <summary>
    /// The same step goes to every frame, so scrolling and set-up cover the same game time however
    /// long a frame really takes.
    /// </summary>
    const float Dt = 1f / 60f;

    public static void Run(string[] args)
    {
        // A null reason means that a display can be used.
        bool window = X11Probe.WhyNoDisplay() == null;
        if (!window) Console.WriteLine("   no display: the draw path into a renderer that discards it (run under xvfb-run for the real one)");
        string dir = Path.Combine(Path.GetTempPath(), "sunmarket-bench", "screens-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        IBackend backend = window ? new RaylibBackend { Uncapped = true } : new DiscardBackend();
        using var host = new EngineHost(new EngineOptions
        {
            Backend = backend,
            Clock = new ManualClockSource(),
            Seed = 1,
            DataPath = dir,
            Store = SqliteKeyValueStore.Open(Path.Combine(dir, "save.db")),
        });
        // Set before the game is installed, so that the boot already finds the network
        // unreachable.
        Application.internetReachability = NetworkReachability.NotReachable;
        GameMain.Install(host);
        host.LoadFirstScene(GameMain.FirstScene);
        // Boot takes a varying number of frames, so this steps until the main scene shows a board
        // layer and the board reports itself initialised. The cap of 900 frames is 15 s of game
        // time.
        for (int i = 0; i < 900 && !(BaseScene.SceneName == "main" && Gui.SceneLayer is BoardLayer && MergeBoard.InitFlag); i++) host.Step(Dt);
        // Two more seconds of game time pass before anything is measured.
        host.RunFrames(120, Dt);
        Engine.Core.Debug.logEnabled = false;
        foreach (int id in Tables.Items.Keys) Records.Battle.AddUnlockProduct(id);

        staticFrame(host, "the board alone");
        openTimes(host);
        chartScrolling(host);
        try { Directory.Delete(dir, true); } catch { /* temp */ }
    }

    /// <summary>
    /// Runs 60 untimed frames, then times 240 and sorts them; the median is entry 120, the upper of
    /// the two middle ones.
    /// </summary>
    static void staticFrame(EngineHost host, string what)
    {
        var times = new double[240];
        host.RunFrames(60, Dt);
        for (int i = 0; i < times.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step(Dt);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(times);
        Console.WriteLine($"   {what}: median {times[times.Length / 2]:0.000} ms/frame");
    }

    static void openTimes(EngineHost host)
    {
        (string name, Func<BasePop?> open)[] dialogs =
        {
            ("merge info (a generator)", () => MergeInfo.Open(1102)),
            ("merge info (a 10-product line)", () => MergeInfo.Open(1005)),
            ("merge chart", () => MergeGraph.Open()),
            ("settings", () => SettingPanel.Open()),
        };
        foreach (var (name, open) in dialogs)
        {
            var times = new double[15];
            for (int i = 0; i < times.Length; i++)
            {
                // The clock starts before the dialog is built, so construction counts towards the
                // time as well as the two frames.
                long t0 = Stopwatch.GetTimestamp();
                // A dialog that did not open would give a meaninglessly short time, so null ends
                // the run.
                BasePop pop = open() ?? throw new InvalidOperationException(name + " did not open");
                // Built, set up (its first frame runs the set-up) and drawn once.
                host.Step(Dt);
                host.Step(Dt);
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                // Closing and the three frames after it are untimed, and let the old dialog go
                // before the next sample opens it again.
                pop.ForceClose();
                host.RunFrames(3, Dt);
            }
            Array.Sort(times);
            double median = times[times.Length / 2];
            Console.WriteLine($"   open {name} to its first drawn frame: median {median:0.00} ms, worst {times[^1]:0.00} ms (goal ≤ 50 ms){(median > 50 ? "  OVER GOAL" : "")}");
        }
    }

    static void chartScrolling(EngineHost host)
    {
        MergeGraph chart = MergeGraph.Open() ?? throw new InvalidOperationException("the merge chart did not open");
        host.RunFrames(30, Dt);
        // Every line of every type in one list: longer than any tab, so it really scrolls.
        var rows = new List<MergeGraphScrollModel>();
        foreach (LineKind tp in MergeGraph.Tabs) rows.AddRange(MergeGraphScrollModel.CreateDatas(tp, out _, null));
        chart.Scroll.Init(rows, 0);
        host.RunFrames(10, Dt);
        staticFrame(host, "merge chart open, still");
        var content = chart.Scroll.Content;
        // The distance the content can travel: 5000 high in a viewport of 800 gives 4200. The
        // floor of 1 keeps it positive when the content is shorter than the viewport.
        float range = MathF.Max(1, content.sizeDelta.Y - chart.Scroll.Scroll.viewport.rect.height);

        const int n = 600;
        // The picks below, entries 300 and 570 of 600, are percentiles only if the times come back
        // in ascending order.
        var (times, perFrame) = Measure.Each(120, n, i => scrollStep(host, chart, range, i));
        Console.WriteLine($"   merge chart open, {rows.Count} lines scrolling up and down ({chart.Scroll.CreatedCount} row views made): " +
                          $"median {times[n / 2]:0.000} ms/frame, p95 {times[n * 95 / 100]:0.000} ms, {perFrame:0.#} bytes/frame (goal ≤ 8 ms){(times[n / 2] > 8 ? "  OVER GOAL" : "")}");
    }

    // A steady glide over the whole list and back, 6 s each way.
    static void scrollStep(EngineHost host, MergeGraph chart, float range, int frame)
    {
        // A triangle wave: frame 180 gives 0.5, half way down; frame 540 gives 1.5, folded back to
        // 0.5 on the way up; frame 720 starts again at 0.
        float t = frame % 720 / 360f;
        float y = (t <= 1 ? t : 2 - t) * range;
        // The position is set before the step, so the timed frame includes the list's response to
        // the move.
        chart.Scroll.Content.anchoredPosition = new Vector2(0, y);
        host.Step(Dt);
    }
}
