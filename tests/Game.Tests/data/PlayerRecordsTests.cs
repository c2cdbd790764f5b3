using System.Text.Json.Nodes;
using Engine;
using Engine.Storage;
using Game;
using Game.Config;
using Game.Data;
using Game.Model;
using Game.Shell;
using Game.UI;

namespace Game.Tests.data;

public sealed class PlayerRecordsTests
{
    static string recordJson(IAssembleDB db) => db switch
    {
        AssembleDB<Products> a => DBJson.toJson(a.recordToNode(a.D)),
        AssembleDB<User> a => DBJson.toJson(a.recordToNode(a.D)),
        AssembleDB<Battle> a => DBJson.toJson(a.recordToNode(a.D)),
        AssembleDB<Ancient> a => DBJson.toJson(a.recordToNode(a.D)),
        AssembleDB<StoreProduct> a => DBJson.toJson(a.recordToNode(a.D)),
        _ => throw new ArgumentException(db.sDBName),
    };

    static Dictionary<string, string> allRecords() =>
        DataManager.I.DictCls.Values.ToDictionary(d => d.sDBName, recordJson);

    [Fact]
    public void AFreshInstallStartsFromTheDefaultsInCreationOrder()
    {
        using var h = new DataHost();
        h.Boot();

        Assert.Equal(new[] { "Products", "User", "Battle", "Ancient", "StoreProduct" }, DataManager.I.DictCls.Keys);
        Assert.Equal(new[] { "Products", "User", "Battle", "Ancient", "StoreProduct" },
            h.Logs.Where(l => l.text.StartsWith("====create assemble db name:")).Select(l => l.text["====create assemble db name:".Length..]));
        Assert.True(h.Logged("=======LoadData this.bLogined:False"));

        var u = DB.User;
        Assert.Equal((300, 100, 0, 100), (u.getItem(MyItemType.Gold), u.getItem(MyItemType.Gems), u.getItem(MyItemType.Star), u.getItem(MyItemType.Energy)));
        Assert.Equal((1, 1, "Guest", 0, 1, -1), (u.level, u.mapId, u.name, u.energeTime, u.teacherId, u.adEnergyCount));
        Assert.Equal(3, DB.Battle.bagSlot);
        Assert.Equal((1, -1), (DB.Ancient.curAncientId, DB.Ancient.finishTaskId));
        Assert.True(DB.Products.isEmpty());
        Assert.Equal(0, DB.StoreProduct.dayOfyear);
        // Nothing is written by a boot.
        Assert.Empty(((MemoryKeyValueStore)h.Store).Entries);
    }

    static void playABit()
    {
        DB.User.changeItem(MyItemType.Gold, -120, "build");
        DB.User.changeItem(MyItemType.Energy, 7, "pop");
        DB.User.Level = 4;
        DB.User.Name = "Ölga \"the\" grocer";
        DB.User.EnergeTime = 12345;
        DB.User.TeacherId = 9;
        DB.User.FinishTeachers.Add(3);
        DB.User.AdEnergyCount = 5;
        DB.User.MapId = 2;

        var b = DB.Battle;
        b.addUnlockProduct(101);
        b.BagSlot = 6;
        b.addDayOrders(new List<OrderData>
        {
            new() { id = 12, roleId = 2, roleLv = 3, products = new[] { 101, 102 }, _rewardId = 4, rewardGold = 150, rewardProductCount = 1, rewardProduct = 1001, type = OrderType.Gems },
            new() { id = -1, products = new[] { 7 } },
        });
        b.addFinishOrders(3);
        b.RandomOrderId = -2;
        b.addDeskCache(1001);
        b.Day = 5;

        var p = DB.Products;
        p.ProducterIds.Add(2001);
        p.CreateProductLines.Add(100);
        p.flushToSave(new List<ProductData>
        {
            new() { id = 2001, state = ProductState.Open, pState = ProductPutState.Map, row = 4, col = 3, pcDatas = new[]
            {
                new ProductCreatorData { id = 1, storeCount = 2, shopCount = 5, isLock = false, isUnlocking = true, runTimes = 12.5f },
                new ProductCreatorData { id = 2, isLock = true },
            } },
            new() { id = 101, state = ProductState.Bubble, pState = ProductPutState.Desk, unlockLv = 6, bubbleTimes = 3.25f },
        });

        var a = DB.Ancient;
        a.saveData(new AncientData { ancientId = 1, group = 2, percent = 40, finishSteps = new() { 1, 2 }, beforeFinishStep = 2,
            openSteps = new() { new AncientStepData { ancientId = 1, step = 3, state = AncientBuildState.RepairFinish } } });
        a.CurAncientId = 2;
        a.FinishTaskId = 8;

        DB.StoreProduct.addProducts(new List<StoreProductData> { new() { productId = 101, count = 2, goldPrice = 50 }, new() { productId = 7, count = 1, useGems = true } });
        DB.StoreProduct.DayOfyear = 200;
    }

    [Fact]
    public void ARestartRestoresEveryFieldFromTheSaveFile()
    {
        string dir = Path.Combine(Path.GetTempPath(), "sunmarket-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string db = Path.Combine(dir, "save.db");
        Dictionary<string, string> before;
        using (var h = new DataHost(SqliteKeyValueStore.Open(db), dir))
        {
            h.Boot();
            playABit();
            before = allRecords();
        }
        Assert.Contains("\"name\":\"Ölga \\\"the\\\" grocer\"", before["User"]);

        using (var h = new DataHost(SqliteKeyValueStore.Open(db), dir))
        {
            h.Boot();
            Assert.Equal(before, allRecords());
            Assert.DoesNotContain(h.Logs, l => l.type is LogType.Error or LogType.Warning);
            var items = DB.Products.getDatas();
            Assert.Equal(2, items[0].pcDatas!.Length);
            Assert.Null(items[1].pcDatas);
        }
    }

    [Fact]
    public void FieldsAreStoredUnderTheirKeysWithTheirEncodings()
    {
        var store = new MemoryKeyValueStore();
        using var h = new DataHost(store);
        h.Boot();
        DB.User.changeItem(MyItemType.Gold, -180);
        DB.User.Level = 3;
        DB.Battle.SetFinishOrders("s3", 0);
        DB.Battle.SetFinishOrders("s12", 0);
        DB.Battle.Orders.Add(new OrderData { id = 5, products = new[] { 1, 2 } });
        DB.Products.flushToSave(new[] { new ProductData { id = 9, state = ProductState.Box, pState = ProductPutState.Bag, pcDatas = new[] { new ProductCreatorData { id = 4, isLock = true } } } });

        var e = store.Entries;
        Assert.Equal(120, e["User.items.Gold"]);
        Assert.Equal(3, e["User.level"]);
        Assert.Equal("{\"s3\":0,\"s12\":0}", e["Battle.finishOrders"]);
        Assert.Equal("[{\"id\":5,\"roleId\":0,\"roleLv\":0,\"products\":[1,2],\"_rewardId\":0,\"rewardGold\":0,\"rewardProductCount\":0,\"rewardProduct\":-1,\"type\":0}]", e["Battle.orders"]);
        Assert.Equal("{\"id\":[9],\"state\":[3],\"pState\":[2],\"unlockLv\":[0],\"row\":[-1],\"col\":[-1],\"bubbleTimes\":[0],\"ctCount\":[1]}", e["Products.products"]);
        Assert.Equal("{\"id\":[4],\"storeCount\":[0],\"shopCount\":[0],\"isLock\":[true],\"isUnlocking\":[false],\"runTimes\":[0]}", e["Products.creators"]);
        Assert.False(e.ContainsKey("User.items"));
    }

    public static TheoryData<string, object, string> BrokenEntries() => new()
    {
        { "Battle.orders", "not json at all", "orders" },
        { "Battle.orders", "{\"id\":5}", "orders" },
        { "Battle.orders", "null", "orders" },
        { "Battle.bagSlot", "seven", "bagSlot" },
        { "User.level", 2.5f, "level" },
        { "User.items.Gold", "lots", "gold" },
        { "Ancient.ancientData", "[1,2,3]", "ancientData" },
        { "Products.products", "{\"id\":[1],", "products" },
        { "Products.creators", "{\"isLock\":[\"yes\"]}", "creators" },
        { "StoreProduct.products", "[{\"productId\":\"x\"}]", "store" },
    };

    [Theory]
    [MemberData(nameof(BrokenEntries))]
    public void ABrokenEntryKeepsItsDefaultAndIsNeitherLostNorOverwritten(string key, object stored, string what)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("User.teacherId", 7);
        store.SetInt("Battle.day", 4);
        store.SetString("Battle.deskCache", "[5,6]");
        switch (stored)
        {
            case string s: store.SetString(key, s); break;
            case float f: store.SetFloat(key, f); break;
        }

        using var h = new DataHost(store);
        h.Boot();

        Assert.Equal(7, DB.User.teacherId);
        Assert.Equal(4, DB.Battle.day);
        Assert.Equal(new[] { 5, 6 }, DB.Battle.deskCache);
        Assert.Equal(stored, store.Entries[key]);
        Assert.Contains(h.Logs, l => l.type is LogType.Warning or LogType.Error && l.text.Contains(key.Split('.')[1]));
        switch (what)
        {
            case "orders": Assert.Empty(DB.Battle.orders); break;
            case "bagSlot": Assert.Equal(3, DB.Battle.bagSlot); break;
            case "level": Assert.Equal(1, DB.User.level); break;
            case "gold": Assert.Equal(300, DB.User.getItem(MyItemType.Gold)); break;
            case "ancientData": Assert.Empty(DB.Ancient.ancientData); break;
            case "products": Assert.True(DB.Products.isEmpty()); break;
            case "creators": Assert.Empty(DB.Products.creators.id); break;
            case "store": Assert.Empty(DB.StoreProduct.products); break;
        }
        // Unrelated saves still work and leave the broken entry alone.
        DB.User.TeacherId = 8;
        Assert.Equal(stored, store.Entries[key]);
    }

    [Theory]
    [InlineData("")]
    [InlineData(",\"unlockLv\":null")]
    public void ProductsTextSavedBeforeTheUnlockLevelColumnLoadsWithZeros(string unlockLv)
    {
        var store = new MemoryKeyValueStore();
        store.SetString("Products.products", "{\"id\":[5,6],\"state\":[1,3],\"pState\":[1,1],\"row\":[0,1],\"col\":[2,2],\"bubbleTimes\":[0,0],\"ctCount\":[0,0]" + unlockLv + "}");
        using var h = new DataHost(store);
        h.Boot();
        Assert.Equal(new[] { 0, 0 }, DB.Products.products.unlockLv);
        Assert.Equal(new[] { ProductState.Open, ProductState.Box }, DB.Products.getDatas().Select(d => d.state));
    }

    [Fact]
    public void BoardColumnsRebuildTheItemsAndStopAtAShortColumn()
    {
        using var h = new DataHost();
        h.Boot();
        var p = DB.Products;
        p.addData(new ProductData { id = 1, pcDatas = new[] { new ProductCreatorData { id = 10 }, new ProductCreatorData { id = 11, runTimes = 2f } } });
        p.addData(new ProductData { id = 2 });
        p.addData(new ProductData { id = 3, pcDatas = new[] { new ProductCreatorData { id = 12 } } });
        Assert.Equal(new[] { 2, 0, 1 }, p.products.ctCount);

        var back = p.getDatas();
        Assert.Equal(new[] { 1, 2, 3 }, back.Select(d => d.id));
        Assert.Equal(new[] { 10, 11 }, back[0].pcDatas!.Select(c => c.id));
        Assert.Equal(2f, back[0].pcDatas![1].runTimes);
        Assert.Equal(12, back[2].pcDatas![0].id);

        p.creators.id.RemoveAt(2);
        var cut = p.getDatas();
        Assert.Equal(new[] { 1, 2 }, cut.Select(d => d.id));
        Assert.Contains(h.Logs, l => l.type == LogType.Error);

        p.flushToSave(null); // no board registry: nothing happens
        Assert.Equal(3, p.products.id.Count);
    }

    [Fact]
    public void TheWalletRefusesOverdraftsAndNotifiesListeners()
    {
        var store = new MemoryKeyValueStore();
        using var h = new DataHost(store);
        h.Boot();
        var calls = new List<(MyItemType, int, int)>();
        void onChange(MyItemType t, int total, int delta) => calls.Add((t, total, delta));
        DB.User.onChangeItemAdd(onChange);
        DB.User.onChangeItemAdd(onChange);

        Assert.True(DB.User.changeItem(MyItemType.Gold, 0));
        Assert.False(store.HasKey("User.items.Gold"));

        var lacking = new List<object>();
        GSingleton<EEvent>.ins.Register(EEventName.MyItemNotEnough, p => lacking.Add(p));
        Assert.False(DB.User.changeItem(MyItemType.Gems, -150));
        Assert.Equal(new object[] { MyItemType.Gems }, lacking);
        Assert.Equal(100, DB.User.getItem(MyItemType.Gems));
        Assert.False(store.HasKey("User.items.Gems"));

        Assert.True(DB.User.changeItem(MyItemType.Gems, -100));
        Assert.True(DB.User.setItem(MyItemType.Gold, 50));
        Assert.Equal(new[] { (MyItemType.Gems, 0, -100), (MyItemType.Gold, 50, -250) }, calls);
        Assert.Equal(0, store.Entries["User.items.Gems"]);
        Assert.Equal(50, store.Entries["User.items.Gold"]);

        DB.User.onChangeItemRemove(onChange);
        DB.User.addItems(new Dictionary<MyItemType, int> { [MyItemType.Star] = 2, [MyItemType.Energy] = 3 }, 10, "levelup");
        Assert.Equal((20, 130), (DB.User.getItem(MyItemType.Star), DB.User.getItem(MyItemType.Energy)));
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void ListenersOfDestroyedObjectsAreSkipped()
    {
        using var h = new DataHost();
        h.Boot();
        var go = new GameObject("counter");
        var probe = go.AddComponent<WalletProbe>();
        DB.User.onChangeItemAdd(probe.OnChange);
        DB.User.changeItem(MyItemType.Gold, 1);
        EngineObject.Destroy(go);
        h.Step();
        DB.User.changeItem(MyItemType.Gold, 1);
        Assert.Equal(1, probe.calls);
    }

    public sealed class WalletProbe : MonoBehaviour
    {
        public int calls;
        public void OnChange(MyItemType t, int total, int delta) => calls++;
    }

    [Fact]
    public void LevelRisesUntilTheTopLevelAndResetsStarsQuietly()
    {
        using var h = new DataHost();
        DataCfg.cfbt_levelExps = new OrderedDictionary<int, cfbt_levelExp> { [1] = new() { id = 1, level = 1 }, [2] = new() { id = 2, level = 2 } };
        h.Boot();
        DB.User.changeItem(MyItemType.Star, 30);
        int calls = 0, ups = 0;
        DB.User.onChangeItemAdd((_, _, _) => calls++);
        GSingleton<EEvent>.ins.Register(EEventName.LevelUp, _ => ups++);
        DB.User.addLevel();
        Assert.Equal((2, 0, 0, 1), (DB.User.level, DB.User.getItem(MyItemType.Star), calls, ups));
        Assert.Equal(2, PlayerPrefs.GetInt("User.level"));
        DB.User.changeItem(MyItemType.Star, 5);
        DB.User.addLevel();
        Assert.Equal((2, 5, 1), (DB.User.level, DB.User.getItem(MyItemType.Star), ups));
    }

    [Fact]
    public void OrdersAndKeyedMapsFollowTheirRules()
    {
        using var h = new DataHost();
        h.Boot();
        var b = DB.Battle;
        Assert.Equal("s-3", Battle.formatKey(-3));
        b.addFinishOrders(7);
        b.addFinishOrders(7);
        Assert.Equal(new[] { "s7" }, b.finishOrders.Keys);
        Assert.True(b.isFinishOrders(7));

        b.addDayOrders(new List<OrderData> { new() { id = 12 }, new() { id = 4 }, new() { id = 12 } });
        Assert.True(b.isNowOrders(12));
        b.finishOrder(12);
        Assert.Equal(new[] { 4 }, b.orders.Select(o => o.id));
        Assert.True(b.isFinishOrders(12));
        b.finishOrder(99);
        Assert.True(b.isFinishOrders(99));
        Assert.Equal("[{\"id\":4,\"roleId\":0,\"roleLv\":0,\"products\":[],\"_rewardId\":0,\"rewardGold\":0,\"rewardProductCount\":0,\"rewardProduct\":-1,\"type\":0}]", PlayerPrefs.GetString("Battle.orders"));

        b.addUnlockProduct(101);
        Assert.True(b.isUnlockProduct(101));
        b.addDeskCache(5);
        b.addDeskCache(6);
        b.clearDeskCache();
        Assert.Equal("[]", PlayerPrefs.GetString("Battle.deskCache"));
    }

    [Fact]
    public void StoreOffersAreNumberedAndChangedInPlace()
    {
        var store = new MemoryKeyValueStore();
        using var h = new DataHost(store);
        h.Boot();
        var s = DB.StoreProduct;
        s.addProducts(new List<StoreProductData> { new() { productId = 1, count = 2 }, new() { productId = 2, count = 1 } });
        s.addProducts(new List<StoreProductData> { new() { productId = 1, count = 4 } });
        Assert.Equal(new[] { 0, 1, 2 }, s.products.Select(p => p.index));

        s.changeProduct(2, 1, -1);
        Assert.Equal(new[] { 2, 1, 3 }, s.products.Select(p => p.count));

        store.DeleteKey("StoreProduct.products");
        s.changeProduct(9, 1, -1); // matches nothing, still saves
        Assert.Equal(new[] { 2, 1, 3 }, s.products.Select(p => p.count));
        Assert.True(store.HasKey("StoreProduct.products"));
    }
}
