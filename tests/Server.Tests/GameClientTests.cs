/*
 * Plays one player on two devices in turn: the first fills the record types with recognisable
 * values and posts them to the real server, the second starts with empty storage and loads them
 * back. The client state sits behind the static DataManager.I and Records, so the first device
 * must be disposed before the second is built. Nothing is sent or received until the engine is
 * stepped, which is why the waits go through GameDevice. The two snapshots are compared as whole
 * JSON trees, so a field lost or altered on the way fails the test.
 */
using System.Text.Json.Nodes;
using Game.Data;
using Game.Model;

namespace Server.Tests;

/// <summary>The game's own sync client, headless, against the real server: what one device saves, another loads.</summary>
[Collection(PgCollection.Name)]
public sealed class GameClientTests(PgCluster pg)
{
    [Fact]
    public async Task What_one_device_saves_another_loads()
    {
        var (token, userId, _) = await pg.Server.NewPlayer("game");
        string url = pg.Server.Url + "/sync/";
        JsonObject saved;
        // The block ends this device's life before the next one begins; its Dispose resets the
        // DataManager that both would otherwise share.
        using (var device = new GameDevice())
        {
            Records.Init();
            DataManager.I.LoadData();
            DataManager.I.SetUrl(url);
            DataManager.I.LogIn(token, userId);

            Records.User.ChangeItem(Goods.Gold, 25);
            Records.User.Level = 3;
            Records.User.Name = "Gäst 🍓";
            Records.User.FinishTeachers.Add(2, true);
            Records.Battle.AddFinishOrders(12);
            Records.Battle.AddFinishOrders(-3);
            Records.Battle.AddUnlockProduct(101);
            Records.Battle.AddDayOrders([new OrderData { Id = 12, RoleId = 2, RoleLv = 1, Products = [101, 102], RewardGold = 40, Type = OrderType.Gems }]);
            Records.Battle.AddDeskCache(205);
            Records.Battle.RandomOrderId = -2;
            Records.Ancient.SaveData(new SiteData
            {
                AncientId = 1, Group = 2, Percent = 40,
                OpenSteps = [new SiteStepData { State = SiteBuildState.RepairFinish, AncientId = 1, Step = 3 }],
                FinishSteps = [3],
            });
            Records.StoreProduct.AddProducts([new StoreOfferData { ProductId = 101, Count = 2, GoldPrice = 30, UseGems = true }]);
            Records.StoreProduct.DayOfyear = 200;
            Records.Products.ProducterIds.Add(2001, true);
            ItemDataColumns cols = Records.Products.Products;
            // The columns are parallel lists, and one index across them describes one item. Index
            // 1 is item 2001: Bubble, in the Bag, unlock level 4, row 8, column 0, 12.5 bubble
            // time, count 1. A value left out of one list would shift the items after it.
            cols.Id.AddRange([101, 2001]);
            cols.State.AddRange([ItemState.Open, ItemState.Bubble]);
            cols.PState.AddRange([ItemPlace.Map, ItemPlace.Bag]);
            cols.UnlockLv.AddRange([0, 4]);
            cols.Row.AddRange([0, 8]);
            cols.Col.AddRange([6, 0]);
            cols.BubbleTimes.AddRange([0f, 12.5f]);
            cols.CtCount.AddRange([0, 1]);
            GeneratorDataColumns gens = Records.Products.Creators;
            gens.Id.Add(30);
            gens.StoreCount.Add(5);
            gens.ShopCount.Add(1);
            gens.IsLock.Add(false);
            gens.IsUnlocking.Add(true);
            gens.RunTimes.Add(3.25f);
            Records.Products.Ass!.SaveForced(ItemsRecord.KEYCHILD, cols);
            Records.Products.Ass!.SaveForced(ItemsRecord.KEYCREATORCHILD, gens);
            // Every field of every record, as the maintenance upload sends them.
            DataManager.I.UploadDataAllToRemote();

            // The changes reach the queues at the end of the frame.
            device.Step();
            // One frame queues the changes but cannot finish posting them. Without this check the
            // wait below would also pass if nothing had been queued at all.
            Assert.False(GameDevice.AllPosted());
            Assert.True(device.StepUntil(GameDevice.AllPosted), "the queues did not drain: " + string.Join(" | ", pg.Server.Logs.TakeLast(5)));
            saved = GameDevice.Snapshot();
        }
        // The colon after the id keeps a longer id with the same beginning from matching.
        Assert.DoesNotContain(pg.Server.Logs, l => l.Contains("post refused for player " + userId + ":"));

        // A second device with nothing stored locally.
        using (var device = new GameDevice())
        {
            Records.Init();
            DataManager.I.SetUrl(url);
            // Logging in comes before LoadData here, so the load has an account to ask the server
            // for.
            DataManager.I.LogIn(token, userId);
            bool loaded = false;
            DataManager.I.LoadData(() => loaded = true);
            Assert.True(device.StepUntil(() => loaded));
            // Shows that the records came from the server and not from local defaults.
            Assert.True(DataManager.I.LastLoadRemote);
            JsonObject loadedRecords = GameDevice.Snapshot();
            Assert.True(JsonNode.DeepEquals(saved, loadedRecords), "saved " + saved.ToJsonString() + "\nloaded " + loadedRecords.ToJsonString());
            // Guards against two equally empty snapshots: 25 gold on top of the starting 300 gives
            // 325, and finished orders 12 and -3 make 2.
            Assert.Equal((325, 3, 2), (Records.User.GetItem(Goods.Gold), Records.User.Level, Records.Battle.FinishOrders.Count));
        }
    }
}
