/*
 * Builds a well-filled SQLite save in a temporary folder, then times reopening it with all records
 * and the cost of four kinds of record write. Run works in three stages, and each disposes its
 * host before the next opens the same database file. A host always comes from open and is followed
 * by boot, which resets the static records and tables before loading them. The per-call figures of
 * the last stage come from time.
 */
using System.Diagnostics;
using Engine.Backend;
using Engine.Core;
using Engine.Storage;
using Game;
using Game.Config;
using Game.Data;
using Game.Model;

namespace Bench;

/// <summary>Player records over the real save file: loading every record, and the cost of one setter's write.</summary>
public static class RecordsBench
{
    public static void Run()
    {
        // The random suffix gives each run a folder of its own, so no earlier save is read back.
        string dir = Path.Combine(Path.GetTempPath(), "sunmarket-bench", "records-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string db = Path.Combine(dir, "save.db");
        Engine.Core.Debug.logEnabled = false;

        // A well-played save: a full board, orders, a store, restoration progress.
        using (var host = open(db, dir))
        {
            boot();
            var items = new List<ItemData>();
            // The 63 items fill nine rows of seven: item 30 lands in row 4, column 2. Items 0, 5,
            // 10 and so on carry two generator entries, the others null.
            for (int i = 0; i < 63; i++)
                items.Add(new ItemData { Id = 1000 + i, State = ItemState.Open, PState = ItemPlace.Map, Row = i / 7, Col = i % 7,
                    PcDatas = i % 5 == 0 ? new[] { new GeneratorData { Id = i, StoreCount = 3 }, new GeneratorData { Id = i + 1 } } : null });
            Records.Products.FlushToSave(items);
            for (int i = 0; i < 200; i++) Records.Battle.AddUnlockProduct(1000 + i);
            for (int i = 0; i < 300; i++) Records.Battle.AddFinishOrders(i);
            Records.Battle.AddDayOrders(Enumerable.Range(0, 6).Select(i => new OrderData { Id = -i, Products = new[] { 1, 2, 3 } }).ToList());
            Records.StoreProduct.AddProducts(Enumerable.Range(0, 6).Select(i => new StoreOfferData { ProductId = i }).ToList());
            for (int s = 1; s <= 8; s++)
                Records.Ancient.SaveData(new SiteData { AncientId = s, FinishSteps = Enumerable.Range(0, 20).ToList() });
        }

        double loadMs = 0;
        const int loads = 20;
        for (int i = 0; i < loads; i++)
        {
            var sw = Stopwatch.StartNew();
            // Disposed at the end of each pass, after the watch has stopped, so closing the store
            // stays out of the mean.
            using var host = open(db, dir);
            boot();
            sw.Stop();
            loadMs += sw.Elapsed.TotalMilliseconds;
        }
        Console.WriteLine($"   open save file + create and load all records: {loadMs / loads:0.00} ms (mean of {loads})");

        using (var host = open(db, dir))
        {
            boot();
            // Levels cycle from 1 to 50, so each call passes a value different from the one
            // before: call 49 writes 50, call 50 writes 1.
            time("User.Level setter (one integer entry)", 2000, i => Records.User.Level = i % 50 + 1);
            // Alternating +1 and -1 cancels out over each pair of calls, so the balance does not
            // drift.
            time("User.changeItem (wallet entry + listeners)", 2000, i => Records.User.ChangeItem(Goods.Gold, i % 2 == 0 ? 1 : -1));
            time("Battle.SetFinishOrders (rewrites a 300-entry map)", 1000, i => Records.Battle.SetFinishOrders("s" + (i % 300), 0));
            time("Products.flushToSave (63 items, whole board)", 200, _ => Records.Products.FlushToSave(Records.Products.GetDatas()));
        }
        try { Directory.Delete(dir, true); } catch { /* temp */ }
    }

    static EngineHost open(string db, string dir)
    {
        var host = new EngineHost(new EngineOptions
        {
            Backend = new HeadlessBackend(540, 960),
            Clock = new ManualClockSource(),
            Seed = 1,
            DataPath = dir,
            Store = SqliteKeyValueStore.Open(db),
        });
        Engine.Core.Debug.logEnabled = false;
        return host;
    }

    /// <summary>
    /// The resets come first, so that each load starts without the records and tables held for the
    /// previous host.
    /// </summary>
    static void boot()
    {
        DataManager.Reset();
        Records.Reset();
        Constants.BagSlotStart = 3;
        Records.Init();
        DataManager.I.LoadData();
    }

    static void time(string what, int n, Action<int> op)
    {
        // Twenty untimed calls keep first-call costs such as compilation out of the figure.
        for (int i = 0; i < 20; i++) op(i);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++) op(i);
        sw.Stop();
        // Milliseconds become microseconds per call: 50 ms over 2000 calls prints 25.0.
        Console.WriteLine($"   {what}: {sw.Elapsed.TotalMilliseconds * 1000 / n:0.0} µs per call");
    }
}
