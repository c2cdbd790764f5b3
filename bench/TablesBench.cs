/*
 * Times three rounds of loading constants, records and tables under one headless host, over a
 * store in a new temporary folder. Before each round the game's static state is reset and the
 * resource cache cleared, so later rounds load again.
 */
using Engine.Assets;
using Engine.Backend;
using Engine.Core;
using Engine.Storage;
using Game;
using Game.Boot;
using Game.Config;
using Game.Data;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Bench;

/// <summary>Loading the constants, all sixteen tables and all records, as boot steps 2, 3 and 5 do.</summary>
public static class TablesBench
{
    public static void Run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "sunmarket-bench", Guid.NewGuid().ToString("N"));
        using var host = new EngineHost(new EngineOptions
        {
            Backend = new HeadlessBackend(),
            Clock = new ManualClockSource(),
            DataPath = dir,
            Store = SqliteKeyValueStore.Open(Path.Combine(dir, "save.db")),
        });
        Debug.logEnabled = false;
        for (int round = 0; round < 3; round++)
        {
            // Both clearing calls stay before the stopwatch, so only the loading is timed.
            GameStatics.Reset();
            Resources.ClearCache();
            var sw = Stopwatch.StartNew();
            Constants.Init();
            Records.Init();
            Tables.Init();
            sw.Stop();
            // Only round 0 is called cold, since it also pays for code compiled on first use.
            Console.WriteLine($"   {(round == 0 ? "first load (cold)" : "load again")}: {sw.Elapsed.TotalMilliseconds:0.0} ms for cf_const, records and {Tables.Items.Count} items / 16 tables");
        }
    }
}
