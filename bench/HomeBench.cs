using System.Diagnostics;
using Engine.Backend;
using Engine.Core;
using Engine.Storage;
using Game.Board;
using Game.Boot;
using Game.Data;
using Game.Model;
using Game.Restoration;
using Game.UI;

namespace Bench;

/// <summary>
/// Opening the home layer and the restoration dialogs on a booted game: the call plus the frame that
/// first shows it (set-up, layout, the pictures). The first opening in the process is reported apart,
/// since it rasterises the icons it needs.
/// </summary>
public static class HomeBench
{
    const double GoalMs = 50;

    public static void Run()
    {
        string dir = Path.Combine(Path.GetTempPath(), "sunmarket-bench", "home-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var host = new EngineHost(new EngineOptions
        {
            Backend = new HeadlessBackend(540, 960),
            Clock = new ManualClockSource(),
            Seed = 1,
            DataPath = dir,
            Store = SqliteKeyValueStore.Open(Path.Combine(dir, "save.db")),
        });
        Application.internetReachability = NetworkReachability.NotReachable;
        GameMain.Install(host);
        host.LoadFirstScene(GameMain.FirstScene);
        for (int f = 0; f < 600 && !(BaseScene.SceneName == "main" && Gui.SceneLayer is BoardLayer && MergeBoard.InitFlag); f++)
            host.Step(1f / 60f);

        // A site half built, so the picture holds pieces, ruins and outlines.
        Records.User.SetItem(Goods.Gold, 100000);
        SiteData site = Records.Ancient.GetNewestAncientData() ?? throw new InvalidOperationException("no site to build on");
        while (site.Percent < 50 && site.OpenSteps.Count > 0) RestorationBuild.BuyStep(site.OpenSteps[0]);
        host.RunFrames(10, 1f / 60f);

        time(host, "home layer", () => Gui.ChangeLayer<LayerHome>(false), () =>
        {
            Gui.ChangeLayer<BoardLayer>(false);
        });
        Gui.ChangeLayer<LayerHome>(false);
        host.RunFrames(200, 1f / 60f); // the site's pieces settle; any dialog they raised closes below
        foreach (BasePop p in Gui.PopLayers.ToArray()) p.Close();
        host.RunFrames(60, 1f / 60f);

        time(host, "areas overview", () => Gui.AddPop<AreasPanel>(), closePops);
        time(host, "task list", () => Gui.AddPop<AreasTaskPanel>(), closePops);
        time(host, "site review", () => SiteScreen.ShowOneAncient(site.AncientId), () => SiteScreen.Refresh());
        host.Dispose();
        try { Directory.Delete(dir, true); } catch { /* temp */ }
    }

    static void closePops()
    {
        foreach (BasePop p in Gui.PopLayers.ToArray()) p.Close();
    }

    static void time(EngineHost host, string what, Action open, Action close)
    {
        const int n = 30;
        var ms = new double[n + 1];
        for (int i = 0; i <= n; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            open();
            host.Step(1f / 60f);
            ms[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            host.RunFrames(40, 1f / 60f);
            close();
            host.RunFrames(40, 1f / 60f);
        }
        double first = ms[0];
        var warm = ms[1..];
        Array.Sort(warm);
        double median = warm[n / 2], worst = warm[^1];
        Console.WriteLine($"   open {what}: first {first:0.0} ms, then median {median:0.0} ms, worst {worst:0.0} ms (goal ≤ {GoalMs} ms){(Math.Max(median, first) > GoalMs ? "  OVER GOAL" : "")}");
    }
}
