/*
 * Times three starts of the game in a row on one save folder. Run makes the folder name once and
 * passes it to each Boot, so the second and third starts find the save.db that the first one left.
 * Boot builds a host, installs the game and steps it until the main scene shows its board layer.
 */
using System.Diagnostics;
using Engine.Backend;
using Engine.Core;
using Engine.Storage;
using Game;
using Game.Board;
using Game.Boot;
using Game.UI;

namespace Bench;

/// <summary>Start-up to the first frame of the main scene with the board layer, headless, on a fresh and on a used save.</summary>
public static class BootBench
{
    public static void Run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "sunmarket-bench", Guid.NewGuid().ToString("N"));
        Report("fresh save", Boot(dir));
        Report("second start on the same save", Boot(dir));
        Report("third start", Boot(dir));
    }

    private static void Report(string what, (double ms, int frames) r) =>
        Console.WriteLine($"   {what}: {r.ms:0.0} ms to the main scene ({r.frames} frames)");

    /// <summary>
    /// The watch starts before the host is built, so opening the database and installing the game
    /// count too.
    /// </summary>
    private static (double ms, int frames) Boot(string dir)
    {
        var sw = Stopwatch.StartNew();
        Directory.CreateDirectory(dir);
        var host = new EngineHost(new EngineOptions
        {
            Backend = new HeadlessBackend(),
            Clock = new ManualClockSource(),
            Seed = 1,
            DataPath = dir,
            Store = SqliteKeyValueStore.Open(Path.Combine(dir, "save.db")),
        });
        Application.internetReachability = NetworkReachability.NotReachable;
        GameMain.Install(host);
        host.LoadFirstScene(GameMain.FirstScene);
        int frames = 0;
        // Gives up after 600 frames, 10 s of game time, so a reported count of 600 can mean the
        // board never appeared.
        while (!(BaseScene.SceneName == "main" && Gui.SceneLayer is BoardLayer) && frames < 600)
        {
            host.Step(1f / 60f);
            frames++;
        }
        sw.Stop();
        // Disposed outside the timing and before the next Boot opens the same save.db.
        host.Dispose();
        return (sw.Elapsed.TotalMilliseconds, frames);
    }
}
