using System.Text.Json.Nodes;
using Engine;
using Engine.Storage;
using Game;
using Game.Config;
using Game.Data;
using Game.Model;
using Game.Shell;

namespace Server.Tests;

/// <summary>The game's own sync client, headless, against the real server: what one device saves, another loads.</summary>
[Collection(PgCollection.Name)]
public sealed class GameClientTests(PgCluster pg)
{
    [Fact]
    public async Task WhatOneDeviceSavesAnotherLoads()
    {
        var (token, userId, _) = await pg.Server.NewPlayer("game");
        string url = pg.Server.Url + "/sync/";
        JsonObject saved;
        using (var device = new Device())
        {
            DB.Init();
            DataManager.I.LoadData();
            DataManager.I.SetUrl(url);
            DataManager.I.Logined(token, userId);

            DB.User.changeItem(MyItemType.Gold, 25);
            DB.User.Level = 3;
            DB.User.Name = "Gäst 🍓";
            DB.User.FinishTeachers.Add(2, true);
            DB.Battle.addFinishOrders(12);
            DB.Battle.addFinishOrders(-3);
            DB.Battle.addUnlockProduct(101);
            DB.Battle.addDayOrders([new OrderData { id = 12, roleId = 2, roleLv = 1, products = [101, 102], rewardGold = 40, type = OrderType.Gems }]);
            DB.Battle.addDeskCache(205);
            DB.Battle.RandomOrderId = -2;
            DB.Ancient.saveData(new AncientData
            {
                ancientId = 1, group = 2, percent = 40,
                openSteps = [new AncientStepData { state = AncientBuildState.RepairFinish, ancientId = 1, step = 3 }],
                finishSteps = [3],
            });
            DB.StoreProduct.addProducts([new StoreProductData { productId = 101, count = 2, goldPrice = 30, useGems = true }]);
            DB.StoreProduct.DayOfyear = 200;
            DB.Products.ProducterIds.Add(2001, true);
            ProductDataDB cols = DB.Products.products;
            cols.id.AddRange([101, 2001]);
            cols.state.AddRange([ProductState.Open, ProductState.Bubble]);
            cols.pState.AddRange([ProductPutState.Map, ProductPutState.Bag]);
            cols.unlockLv.AddRange([0, 4]);
            cols.row.AddRange([0, 8]);
            cols.col.AddRange([6, 0]);
            cols.bubbleTimes.AddRange([0f, 12.5f]);
            cols.ctCount.AddRange([0, 1]);
            ProductCreatorDataDB gens = DB.Products.creators;
            gens.id.Add(30);
            gens.storeCount.Add(5);
            gens.shopCount.Add(1);
            gens.isLock.Add(false);
            gens.isUnlocking.Add(true);
            gens.runTimes.Add(3.25f);
            DB.Products.Ass!.SaveForced(Products.KEY_CHILD, cols);
            DB.Products.Ass!.SaveForced(Products.KEY_CREATOR_CHILD, gens);
            // Every field of every record, as the maintenance upload sends them.
            DataManager.I.UploadDataAllToRemote();

            // The changes reach the queues at the end of the frame.
            device.Step();
            Assert.False(Device.AllPosted());
            Assert.True(device.StepUntil(Device.AllPosted), "the queues did not drain: " + string.Join(" | ", pg.Server.Logs.TakeLast(5)));
            saved = Device.Snapshot();
        }
        Assert.DoesNotContain(pg.Server.Logs, l => l.Contains("post refused for player " + userId + ":"));

        // A second device with nothing stored locally.
        using (var device = new Device())
        {
            DB.Init();
            DataManager.I.SetUrl(url);
            DataManager.I.Logined(token, userId);
            bool loaded = false;
            DataManager.I.LoadData(() => loaded = true);
            Assert.True(device.StepUntil(() => loaded));
            Assert.True(DataManager.I.lastLoadRemote);
            JsonObject loadedRecords = Device.Snapshot();
            Assert.True(JsonNode.DeepEquals(saved, loadedRecords), "saved " + saved.ToJsonString() + "\nloaded " + loadedRecords.ToJsonString());
            Assert.Equal((325, 3, 2), (DB.User.getItem(MyItemType.Gold), DB.User.level, DB.Battle.finishOrders.Count));
        }
    }

    /// <summary>A headless engine over an empty in-memory key-value store, as the game boots it.</summary>
    sealed class Device : IDisposable
    {
        readonly EngineHost _host;
        readonly string _dataDir = Directory.CreateTempSubdirectory("sunmarket-device-").FullName;

        public Device()
        {
            _host = new EngineHost(new EngineOptions
            {
                Backend = new HeadlessBackend(),
                Clock = new ManualClockSource(),
                Seed = 1,
                DataPath = _dataDir,
                Store = new MemoryKeyValueStore(),
            });
            Debug.logEnabled = false;
            DataManager.Reset();
            DB.Reset();
            cf_const.Reset();
            DataCfg.Reset();
            GameSettings.Reset();
            GSingletons.Reset();
            DelayCallBack.Reset();
            cf_const.bagSlotStart = 3;
        }

        public void Step() => _host.Step(1f / 60f);

        public bool StepUntil(Func<bool> done)
        {
            for (int i = 0; i < 2000 && !done(); i++)
            {
                _host.Step(1f / 60f);
                if (!done()) Thread.Sleep(5);
            }
            return done();
        }

        public static bool AllPosted() => DataManager.I.DictCls.Values.All(db => db switch
        {
            AssembleDB<Products> s => s.QueueDispatch.Count == 0 && !s.isDequeueOpen,
            AssembleDB<User> s => s.QueueDispatch.Count == 0 && !s.isDequeueOpen,
            AssembleDB<Battle> s => s.QueueDispatch.Count == 0 && !s.isDequeueOpen,
            AssembleDB<Ancient> s => s.QueueDispatch.Count == 0 && !s.isDequeueOpen,
            AssembleDB<StoreProduct> s => s.QueueDispatch.Count == 0 && !s.isDequeueOpen,
            _ => throw new InvalidOperationException("a record the test does not know: " + db.sDBName),
        });

        /// <summary>Every record as the service holds it: its persistent fields by name.</summary>
        public static JsonObject Snapshot()
        {
            var all = new JsonObject();
            foreach (IAssembleDB db in DataManager.I.DictCls.Values)
            {
                var o = new JsonObject();
                foreach (DBField f in DBField.of(db.GetClsType())) o[f.name] = DBJson.toNode(f.get(db.GetData()));
                all[db.sDBName] = o;
            }
            return all;
        }

        public void Dispose()
        {
            DataManager.Reset();
            _host.Dispose();
            Directory.Delete(_dataDir, true);
        }
    }
}
