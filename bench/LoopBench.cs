/*
 * Sets up the game's data layer over a real SQLite save, without booting a scene, and times three
 * operations on it: paying out an order together with a board save, redrawing the store, and
 * building the store's data without a redraw. The local time method warms up each operation,
 * averages its calls and flags a mean above its goal.
 */
using System.Diagnostics;
using Engine.Backend;
using Engine.Core;
using Engine.Storage;
using Game.Config;
using Game.Data;
using Game.Economy;
using Game.Model;
using Game.Orders;

namespace Bench;

/// <summary>The loop's writes over the real save file: an order hand-over with the board save, a store redraw.</summary>
public static class LoopBench
{
    public static void Run()
    {
        string dir = Path.Combine(Path.GetTempPath(), "sunmarket-bench", "loop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        using (var host = new EngineHost(new EngineOptions
        {
            Backend = new HeadlessBackend(540, 960),
            Clock = new ManualClockSource(),
            Seed = 1,
            DataPath = dir,
            Store = SqliteKeyValueStore.Open(Path.Combine(dir, "save.db")),
        }))
        {
            Engine.Core.Debug.logEnabled = false;
            // Static state is cleared before anything is initialised, and the saved data is loaded
            // only once Constants and Records are ready.
            DataManager.Reset();
            Records.Reset();
            Constants.Reset();
            Tables.Reset();
            Constants.Init();
            Records.Init();
            DataManager.I.LoadData();
            Tables.Init();
            Engine.Core.Debug.logEnabled = false;

            var board = new List<ItemData>();
            // Fills 9 rows of 7 with five ids in turn: i = 10 gives row 1, column 3 and id 1001.
            for (int i = 0; i < 63; i++)
                board.Add(new ItemData { Id = 1001 + i % 5, State = ItemState.Open, PState = ItemPlace.Map, Row = i / 7, Col = i % 7 });
            foreach (int id in Tables.Items.Keys) Records.Battle.AddUnlockProduct(id);
            for (int i = 0; i < 300; i++) Records.Battle.AddFinishOrders(1000 + i);

            // A hand-over: three items leave the saved board, the order leaves the pending list, gold and an item are paid.
            int next = 0;
            time("order hand-over (board save of 63 items + order + gold + desk item, one commit)", 500, () =>
            {
                // Counting down from -100000 gives each call its own order id, warm-up calls
                // included, so no two hand-overs share one.
                var o = new OrderData { Id = -100000 - next++, Products = new[] { 1001, 1002, 1003 }, RewardGold = 150, RewardProduct = 1004, RewardProductCount = 1 };
                Records.Battle.Orders.Add(o, false);
                OrderHandOver.Pay(o, () => Records.Products.FlushToSave(board));
                Records.Battle.ClearDeskCache();
            }, goalMs: 5);

            time("store redraw (pool of every item, six offers, one commit)", 500, () => StoreProductModel.Draw(new DateTime(2026, 4, 10, 20, 0, 0)), goalMs: 1);
            time("store showing without a redraw", 2000, () => StoreProductModel.CreateDatas(), goalMs: 1);
        }
        // Runs after the using block has disposed the host, which was given the save file inside
        // this folder.
        try { Directory.Delete(dir, true); } catch { /* temp */ }
    }

    static void time(string what, int n, Action op, double goalMs)
    {
        // Twenty untimed calls keep first-call costs out of the mean. They change the save just as
        // the timed ones do.
        for (int i = 0; i < 20; i++) op();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++) op();
        sw.Stop();
        double ms = sw.Elapsed.TotalMilliseconds / n;
        Console.WriteLine($"   {what}: {ms:0.000} ms per call (goal ≤ {goalMs} ms){(ms > goalMs ? "  OVER GOAL" : "")}");
    }
}
