using System.Diagnostics;
using Engine;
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
            Engine.Debug.logEnabled = false;
            DataManager.Reset();
            DB.Reset();
            cf_const.Reset();
            DataCfg.Reset();
            cf_const.Init();
            DB.Init();
            DataManager.I.LoadData();
            DataCfg.Init();
            Engine.Debug.logEnabled = false;

            var board = new List<ProductData>();
            for (int i = 0; i < 63; i++)
                board.Add(new ProductData { id = 1001 + i % 5, state = ProductState.Open, pState = ProductPutState.Map, row = i / 7, col = i % 7 });
            foreach (int id in DataCfg.cfbt_products.Keys) DB.Battle.addUnlockProduct(id);
            for (int i = 0; i < 300; i++) DB.Battle.addFinishOrders(1000 + i);

            // A hand-over: three items leave the saved board, the order leaves the pending list, gold and an item are paid.
            int next = 0;
            time("order hand-over (board save of 63 items + order + gold + desk item, one commit)", 500, () =>
            {
                var o = new OrderData { id = -100000 - next++, products = new[] { 1001, 1002, 1003 }, rewardGold = 150, rewardProduct = 1004, rewardProductCount = 1 };
                DB.Battle.Orders.Add(o, false);
                OrderPay.finish(o, () => DB.Products.flushToSave(board));
                DB.Battle.clearDeskCache();
            }, goalMs: 5);

            time("store redraw (pool of every item, six offers, one commit)", 500, () => StoreProductModel.draw(new DateTime(2026, 4, 10, 20, 0, 0)), goalMs: 1);
            time("store showing without a redraw", 2000, () => StoreProductModel.createDatas(), goalMs: 1);
        }
        try { Directory.Delete(dir, true); } catch { /* temp */ }
    }

    static void time(string what, int n, Action op, double goalMs)
    {
        for (int i = 0; i < 20; i++) op();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++) op();
        sw.Stop();
        double ms = sw.Elapsed.TotalMilliseconds / n;
        Console.WriteLine($"   {what}: {ms:0.000} ms per call (goal ≤ {goalMs} ms){(ms > goalMs ? "  OVER GOAL" : "")}");
    }
}
