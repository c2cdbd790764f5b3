/*
 * Checks how the player's records are kept in memory, saved and loaded again. Each test makes a
 * DataHost over a key-value store (in memory, or SQLite for the restart test) and boots it before
 * touching the records, which are reached through the static Records class. Saved content that a
 * test needs has to be in the store before Boot, because Boot reads it. The tests then change
 * records through their own methods and compare memory, the raw store entries and the log.
 * Records, DataManager.I, Tables and PlayerPrefs are shared statics, so a record belongs to the
 * host booted last and must not be carried over to the next one.
 */
using System.Text.Json.Nodes;
using Engine.Core;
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
    /// <summary>
    /// RecordToNode and D are reached through the closed generic store, so each record type needs
    /// its own arm. A store of another type throws with its name, which makes a newly added record
    /// fail here instead of being left out of the comparison.
    /// </summary>
    static string recordJson(IRecordStore db) => db switch
    {
        RecordStore<ItemsRecord> a => RecordJson.ToJson(a.RecordToNode(a.D)),
        RecordStore<UserRecord> a => RecordJson.ToJson(a.RecordToNode(a.D)),
        RecordStore<BoardRecord> a => RecordJson.ToJson(a.RecordToNode(a.D)),
        RecordStore<SiteRecord> a => RecordJson.ToJson(a.RecordToNode(a.D)),
        RecordStore<StoreRecord> a => RecordJson.ToJson(a.RecordToNode(a.D)),
        _ => throw new ArgumentException(db.SDBName),
    };

    /// <summary>
    /// Takes a snapshot of every registered store, keyed by database name. The values are finished
    /// strings, so they stay comparable after the host that made them is gone.
    /// </summary>
    static Dictionary<string, string> allRecords() =>
        DataManager.I.DictCls.Values.ToDictionary(d => d.SDBName, recordJson);

    [Fact]
    public void A_fresh_install_starts_from_the_defaults_in_creation_order()
    {
        using var h = new DataHost();
        h.Boot();

        // The order counts here as well as the names: DictCls lists the stores as they were
        // created.
        Assert.Equal(new[] { "Products", "User", "Battle", "Ancient", "StoreProduct" }, DataManager.I.DictCls.Keys);
        // Cuts the prefix off each creation log line, so that the names left over can be compared
        // in order with the same list.
        Assert.Equal(new[] { "Products", "User", "Battle", "Ancient", "StoreProduct" },
            h.Logs.Where(l => l.text.StartsWith("====create assemble db name:", StringComparison.Ordinal)).Select(l => l.text["====create assemble db name:".Length..]));
        Assert.True(h.Logged("=======LoadData this.bLogined:False"));

        var u = Records.User;
        // Stars have no start constant and begin at 0; the other three goods begin at theirs.
        Assert.Equal((UserRecordFields.StartGold, UserRecordFields.StartGems, 0, UserRecordFields.StartEnergy), (u.GetItem(Goods.Gold), u.GetItem(Goods.Gems), u.GetItem(Goods.Star), u.GetItem(Goods.Energy)));
        Assert.Equal((1, 1, "Guest", 0, 1, -1), (u.Level, u.MapId, u.Name, u.EnergeTime, u.TeacherId, u.AdEnergyCount));
        Assert.Equal(3, Records.Battle.BagSlot);
        Assert.Equal((1, -1), (Records.Ancient.CurAncientId, Records.Ancient.FinishTaskId));
        Assert.True(Records.Products.IsEmpty());
        Assert.Equal(0, Records.StoreProduct.DayOfyear);
        // Nothing is written by a boot.
        Assert.Empty(((MemoryKeyValueStore)h.Store).Entries);
    }

    /// <summary>
    /// Gives all five records values that mostly differ from a fresh install, so a field that is
    /// not saved or not read back shows up as a difference after the restart. Needs a booted host.
    /// </summary>
    static void playABit()
    {
        Records.User.ChangeItem(Goods.Gold, -120, "build");
        Records.User.ChangeItem(Goods.Energy, 7, "pop");
        Records.User.Level = 4;
        // A letter outside ASCII and embedded quotes test the escaping on the way to the file and
        // back.
        Records.User.Name = "Ölga \"the\" grocer";
        Records.User.EnergeTime = 12345;
        Records.User.TeacherId = 9;
        Records.User.FinishTeachers.Add(3);
        Records.User.AdEnergyCount = 5;
        Records.User.MapId = 2;

        var b = Records.Battle;
        b.AddUnlockProduct(101);
        b.BagSlot = 6;
        // The first order fills its fields; the second sets just Id and Products, so unset fields
        // have to survive the trip too.
        b.AddDayOrders(new List<OrderData>
        {
            new() { Id = 12, RoleId = 2, RoleLv = 3, Products = new[] { 101, 102 }, RewardId = 4, RewardGold = 150, RewardProductCount = 1, RewardProduct = 1001, Type = OrderType.Gems },
            new() { Id = -1, Products = new[] { 7 } },
        });
        b.AddFinishOrders(3);
        b.RandomOrderId = -2;
        b.AddDeskCache(1001);
        b.Day = 5;

        var p = Records.Products;
        p.ProducterIds.Add(2001);
        p.CreateProductLines.Add(100);
        // One item with two generators and one with none: the restart must give back an array of
        // two for the first and null, not an empty array, for the second.
        p.FlushToSave(new List<ItemData>
        {
            new() { Id = 2001, State = ItemState.Open, PState = ItemPlace.Map, Row = 4, Col = 3, PcDatas = new[]
            {
                new GeneratorData { Id = 1, StoreCount = 2, ShopCount = 5, IsLock = false, IsUnlocking = true, RunTimes = 12.5f },
                new GeneratorData { Id = 2, IsLock = true },
            } },
            new() { Id = 101, State = ItemState.Bubble, PState = ItemPlace.Desk, UnlockLv = 6, BubbleTimes = 3.25f },
        });

        var a = Records.Ancient;
        a.SaveData(new SiteData { AncientId = 1, Group = 2, Percent = 40, FinishSteps = new() { 1, 2 }, BeforeFinishStep = 2,
            OpenSteps = new() { new SiteStepData { AncientId = 1, Step = 3, State = SiteBuildState.RepairFinish } } });
        a.CurAncientId = 2;
        a.FinishTaskId = 8;

        Records.StoreProduct.AddProducts(new List<StoreOfferData> { new() { ProductId = 101, Count = 2, GoldPrice = 50 }, new() { ProductId = 7, Count = 1, UseGems = true } });
        Records.StoreProduct.DayOfyear = 200;
    }

    [Fact]
    public void A_restart_restores_every_field_from_the_save_file()
    {
        using var dir = new TestFolder();
        string db = Path.Combine(dir, "save.db");
        Dictionary<string, string> before;
        // The first host is disposed before the second opens the same file, so the second has to
        // build its records from what was saved.
        using (var h = new DataHost(SqliteKeyValueStore.Open(db), dir))
        {
            h.Boot();
            playABit();
            before = allRecords();
        }
        // Shows that the snapshot really holds the played values; without it, two equal sets of
        // defaults would pass the comparison below. The umlaut stays readable and the quotes are
        // escaped.
        Assert.Contains("\"name\":\"Ölga \\\"the\\\" grocer\"", before["User"]);

        using (var h = new DataHost(SqliteKeyValueStore.Open(db), dir))
        {
            h.Boot();
            Assert.Equal(before, allRecords());
            // Equal records are not enough: a field that was rejected and logged while loading
            // would be caught here.
            Assert.DoesNotContain(h.Logs, l => l.type is LogType.Error or LogType.Warning);
            var items = Records.Products.GetDatas();
            Assert.Equal(2, items[0].PcDatas!.Length);
            Assert.Null(items[1].PcDatas);
        }
    }

    [Fact]
    public void Fields_are_stored_under_their_keys_with_their_encodings()
    {
        var store = new MemoryKeyValueStore();
        using var h = new DataHost(store);
        h.Boot();
        // The wallet starts with 300 gold, so 300 - 180 leaves the 120 expected in the store.
        Records.User.ChangeItem(Goods.Gold, -180);
        Records.User.Level = 3;
        Records.Battle.SetFinishOrders("s3", 0);
        Records.Battle.SetFinishOrders("s12", 0);
        // No save call on Battle follows this Add, yet the Battle.orders entry is expected below,
        // so the change to the list itself has to reach the store.
        Records.Battle.Orders.Add(new OrderData { Id = 5, Products = new[] { 1, 2 } });
        Records.Products.FlushToSave(new[] { new ItemData { Id = 9, State = ItemState.Box, PState = ItemPlace.Bag, PcDatas = new[] { new GeneratorData { Id = 4, IsLock = true } } } });

        var e = store.Entries;
        // The wallet is stored as one entry per kind of goods, here User.items.Gold, whereas
        // finishOrders below is a single JSON text for the whole map.
        Assert.Equal(120, e["User.items.Gold"]);
        Assert.Equal(3, e["User.level"]);
        Assert.Equal("{\"s3\":0,\"s12\":0}", e["Battle.finishOrders"]);
        Assert.Equal("[{\"id\":5,\"roleId\":0,\"roleLv\":0,\"products\":[1,2],\"_rewardId\":0,\"rewardGold\":0,\"rewardProductCount\":0,\"rewardProduct\":-1,\"type\":0}]", e["Battle.orders"]);
        // Items are saved as parallel columns, one array per field, with enums as numbers: Box is
        // 3 and Bag is 2. Row and col were not set and show their default of -1. The ctCount of 1
        // says that this item owns one row of the creators columns.
        Assert.Equal("{\"id\":[9],\"state\":[3],\"pState\":[2],\"unlockLv\":[0],\"row\":[-1],\"col\":[-1],\"bubbleTimes\":[0],\"ctCount\":[1]}", e["Products.products"]);
        Assert.Equal("{\"id\":[4],\"storeCount\":[0],\"shopCount\":[0],\"isLock\":[true],\"isUnlocking\":[false],\"runTimes\":[0]}", e["Products.creators"]);
        // The map as a whole must have no entry of its own beside the entries for its keys.
        Assert.False(e.ContainsKey("User.items"));
    }

    /// <summary>
    /// Each row holds a store key, the bad value and a label that picks the check at the end of the
    /// test. The values cover text that is not JSON, valid JSON of the wrong shape, a JSON null,
    /// cut-off JSON, wrong element types, and text or a float where an integer belongs.
    /// </summary>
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
    public void A_broken_entry_keeps_its_default_and_is_neither_lost_nor_overwritten(string key, object stored, string what)
    {
        // Three healthy entries sit beside the broken one, to show that one bad field does not
        // stop the others from loading.
        var store = new MemoryKeyValueStore();
        store.SetInt("User.teacherId", 7);
        store.SetInt("Battle.day", 4);
        store.SetString("Battle.deskCache", "[5,6]");
        // The store has a setter per type, so the boxed value is unpacked by its runtime type. A
        // row with a value that is neither string nor float needs a case here, or nothing is
        // stored for it.
        switch (stored)
        {
            case string s: store.SetString(key, s); break;
            case float f: store.SetFloat(key, f); break;
        }

        using var h = new DataHost(store);
        h.Boot();

        Assert.Equal(7, Records.User.TeacherId);
        Assert.Equal(4, Records.Battle.Day);
        Assert.Equal(new[] { 5, 6 }, Records.Battle.GetDeskCache());
        // Loading must leave the bad value as it was, so that it is not replaced by the default.
        Assert.Equal(stored, store.Entries[key]);
        // The "or" belongs to the type pattern, so the text condition applies to warnings and
        // errors alike. Split takes the field name: "User.items.Gold" gives "items".
        Assert.Contains(h.Logs, l => l.type is LogType.Warning or LogType.Error && l.text.Contains(key.Split('.')[1]));
        // A label used in BrokenEntries needs a case here for its default to be checked.
        switch (what)
        {
            case "orders": Assert.Empty(Records.Battle.GetOrders()); break;
            case "bagSlot": Assert.Equal(3, Records.Battle.BagSlot); break;
            case "level": Assert.Equal(1, Records.User.Level); break;
            case "gold": Assert.Equal(300, Records.User.GetItem(Goods.Gold)); break;
            case "ancientData": Assert.Empty(Records.Ancient.AncientData); break;
            case "products": Assert.True(Records.Products.IsEmpty()); break;
            case "creators": Assert.Empty(Records.Products.Creators.Id); break;
            case "store": Assert.Empty(Records.StoreProduct.GetProducts()); break;
        }
        // Unrelated saves still work and leave the broken entry alone.
        Records.User.TeacherId = 8;
        Assert.Equal(stored, store.Entries[key]);
    }

    /// <summary>
    /// The two cases are a column that is absent and a column that is present but null.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(",\"unlockLv\":null")]
    public void Products_text_saved_before_the_unlock_level_column_loads_with_zeros(string unlockLv)
    {
        var store = new MemoryKeyValueStore();
        // The fragment goes in just before the closing brace, so both cases give valid JSON and
        // differ only in unlockLv.
        store.SetString("Products.products", "{\"id\":[5,6],\"state\":[1,3],\"pState\":[1,1],\"row\":[0,1],\"col\":[2,2],\"bubbleTimes\":[0,0],\"ctCount\":[0,0]" + unlockLv + "}");
        using var h = new DataHost(store);
        h.Boot();
        // The missing column is filled to the length of the others: two ids give two zeros.
        Assert.Equal(new[] { 0, 0 }, Records.Products.Products.UnlockLv);
        Assert.Equal(new[] { ItemState.Open, ItemState.Box }, Records.Products.GetDatas().Select(d => d.State));
    }

    [Fact]
    public void Board_columns_rebuild_the_items_and_stop_at_a_short_column()
    {
        using var h = new DataHost();
        h.Boot();
        var p = Records.Products;
        // Together the items own three generators. They lie in one shared set of columns, in item
        // order: 10, 11, 12.
        p.AddData(new ItemData { Id = 1, PcDatas = new[] { new GeneratorData { Id = 10 }, new GeneratorData { Id = 11, RunTimes = 2f } } });
        p.AddData(new ItemData { Id = 2 });
        p.AddData(new ItemData { Id = 3, PcDatas = new[] { new GeneratorData { Id = 12 } } });
        // CtCount is what ties the two tables together. Reading back, item 1 takes the first two
        // generator rows, item 2 takes none and item 3 takes the next one.
        Assert.Equal(new[] { 2, 0, 1 }, p.Products.CtCount);

        var back = p.GetDatas();
        Assert.Equal(new[] { 1, 2, 3 }, back.Select(d => d.Id));
        Assert.Equal(new[] { 10, 11 }, back[0].PcDatas!.Select(c => c.Id));
        Assert.Equal(2f, back[0].PcDatas![1].RunTimes);
        Assert.Equal(12, back[2].PcDatas![0].Id);

        // Shortens one generator column to two entries. Items 1 and 2 can still be rebuilt, but
        // item 3 needs the third row, so GetDatas stops before it, returns two items and logs an
        // error.
        p.Creators.Id.RemoveAt(2);
        var cut = p.GetDatas();
        Assert.Equal(new[] { 1, 2 }, cut.Select(d => d.Id));
        Assert.Contains(h.Logs, l => l.type == LogType.Error);

        p.FlushToSave(null); // no board registry: nothing happens
        // Still three, because the removal above touched the generator columns and not the item
        // columns.
        Assert.Equal(3, p.Products.Id.Count);
    }

    [Fact]
    public void The_wallet_refuses_overdrafts_and_notifies_listeners()
    {
        var store = new MemoryKeyValueStore();
        using var h = new DataHost(store);
        h.Boot();
        var calls = new List<(Goods, int, int)>();
        void onChange(Goods t, int total, int delta) => calls.Add((t, total, delta));
        Records.User.OnChangeItemAdd(onChange);
        // Registers the same listener again on purpose. The two successful changes below must give
        // two calls, not four.
        Records.User.OnChangeItemAdd(onChange);

        // A change of zero succeeds but does nothing else: no entry is written and the listener is
        // not called.
        Assert.True(Records.User.ChangeItem(Goods.Gold, 0));
        Assert.False(store.HasKey("User.items.Gold"));

        var lacking = new List<object>();
        Singleton<EventBus>.Ins.Register(EventName.MyItemNotEnough, p => lacking.Add(p));
        // 100 gems cannot cover 150. The call returns false, raises MyItemNotEnough with the kind
        // of goods, and leaves both the balance and the store as they were.
        Assert.False(Records.User.ChangeItem(Goods.Gems, -150));
        Assert.Equal(new object[] { Goods.Gems }, lacking);
        Assert.Equal(100, Records.User.GetItem(Goods.Gems));
        Assert.False(store.HasKey("User.items.Gems"));

        // Spending the exact balance is allowed; only going below zero is refused.
        Assert.True(Records.User.ChangeItem(Goods.Gems, -100));
        Assert.True(Records.User.SetItem(Goods.Gold, 50));
        // Listeners get the new total and the difference. SetItem works out the difference itself:
        // 50 - 300 = -250.
        Assert.Equal(new[] { (Goods.Gems, 0, -100), (Goods.Gold, 50, -250) }, calls);
        // An empty balance is stored as 0, not removed; a missing entry would load as the starting
        // amount.
        Assert.Equal(0, store.Entries["User.items.Gems"]);
        Assert.Equal(50, store.Entries["User.items.Gold"]);

        // One removal is enough although the listener was added twice.
        Records.User.OnChangeItemRemove(onChange);
        // The second argument multiplies each amount: 2 stars become 20 and 3 energy become 30.
        Records.User.AddItems(new Dictionary<Goods, int> { [Goods.Star] = 2, [Goods.Energy] = 3 }, 10, "levelup");
        Assert.Equal((20, UserRecordFields.StartEnergy + 30), (Records.User.GetItem(Goods.Star), Records.User.GetItem(Goods.Energy)));
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void Listeners_of_destroyed_objects_are_skipped()
    {
        using var h = new DataHost();
        h.Boot();
        var go = new GameObject("counter");
        var probe = go.AddComponent<WalletProbe>();
        Records.User.OnChangeItemAdd(probe.OnChange);
        Records.User.ChangeItem(Goods.Gold, 1);
        EngineObject.Destroy(go);
        // Runs a frame so that the destruction has been carried out before the next change.
        h.Step();
        Records.User.ChangeItem(Goods.Gold, 1);
        // Only the change made before the destruction is counted. The listener was never removed,
        // so the wallet itself has to skip it.
        Assert.Equal(1, probe.calls);
    }

    public sealed class WalletProbe : MonoBehaviour
    {
        /// <summary>
        /// An ordinary field of the managed object, so the test can still read it after the
        /// component is destroyed.
        /// </summary>
        public int calls;
        public void OnChange(Goods t, int total, int delta) => calls++;
    }

    [Fact]
    public void Level_rises_until_the_top_level_and_resets_stars_quietly()
    {
        using var h = new DataHost();
        // A table of two rows makes 2 the top level, so the second AddLevel below already meets
        // the limit.
        Tables.LevelExps = new OrderedDictionary<int, LevelExpRow> { [1] = new() { Id = 1, Level = 1 }, [2] = new() { Id = 2, Level = 2 } };
        h.Boot();
        Records.User.ChangeItem(Goods.Star, 30);
        int calls = 0, ups = 0;
        // Added after the 30 stars were given, so it counts only what AddLevel causes.
        Records.User.OnChangeItemAdd((_, _, _) => calls++);
        Singleton<EventBus>.Ins.Register(EventName.LevelUp, _ => ups++);
        Records.User.AddLevel();
        // The stars drop from 30 to 0 without a wallet notification, while LevelUp is raised once.
        Assert.Equal((2, 0, 0, 1), (Records.User.Level, Records.User.GetItem(Goods.Star), calls, ups));
        Assert.Equal(2, PlayerPrefs.GetInt("User.level"));
        Records.User.ChangeItem(Goods.Star, 5);
        Records.User.AddLevel();
        // At the top level AddLevel changes nothing: the 5 stars stay and no second LevelUp comes.
        Assert.Equal((2, 5, 1), (Records.User.Level, Records.User.GetItem(Goods.Star), ups));
    }

    [Fact]
    public void Orders_and_keyed_maps_follow_their_rules()
    {
        using var h = new DataHost();
        h.Boot();
        var b = Records.Battle;
        Assert.Equal("s-3", BoardRecord.FormatKey(-3));
        b.AddFinishOrders(7);
        b.AddFinishOrders(7);
        // Finishing the same order twice leaves one key.
        Assert.Equal(new[] { "s7" }, b.FinishOrders.Keys);
        Assert.True(b.IsFinishOrders(7));

        // Id 12 occurs twice; finishing it must remove both, so that only order 4 is left.
        b.AddDayOrders(new List<OrderData> { new() { Id = 12 }, new() { Id = 4 }, new() { Id = 12 } });
        Assert.True(b.IsNowOrders(12));
        b.FinishOrder(12);
        Assert.Equal(new[] { 4 }, b.GetOrders().Select(o => o.Id));
        Assert.True(b.IsFinishOrders(12));
        // An id that is not among the current orders is still recorded as finished.
        b.FinishOrder(99);
        Assert.True(b.IsFinishOrders(99));
        // The shorter list must already be saved when FinishOrder returns. Products was never set
        // and is written as an empty array, not as null.
        Assert.Equal("[{\"id\":4,\"roleId\":0,\"roleLv\":0,\"products\":[],\"_rewardId\":0,\"rewardGold\":0,\"rewardProductCount\":0,\"rewardProduct\":-1,\"type\":0}]", PlayerPrefs.GetString("Battle.orders"));

        b.AddUnlockProduct(101);
        Assert.True(b.IsUnlockProduct(101));
        b.AddDeskCache(5);
        b.AddDeskCache(6);
        b.ClearDeskCache();
        // Clearing saves an empty list and keeps the key.
        Assert.Equal("[]", PlayerPrefs.GetString("Battle.deskCache"));
    }

    [Fact]
    public void Store_offers_are_numbered_and_changed_in_place()
    {
        var store = new MemoryKeyValueStore();
        using var h = new DataHost(store);
        h.Boot();
        var s = Records.StoreProduct;
        s.AddProducts(new List<StoreOfferData> { new() { ProductId = 1, Count = 2 }, new() { ProductId = 2, Count = 1 } });
        s.AddProducts(new List<StoreOfferData> { new() { ProductId = 1, Count = 4 } });
        // Numbering goes on across calls: the first call gives 0 and 1, the second continues with
        // 2.
        Assert.Equal(new[] { 0, 1, 2 }, s.GetProducts().Select(p => p.Index));

        // The arguments are index, product id and change. Offers 0 and 2 both sell product 1, but
        // only the one at index 2 changes, from 4 to 3.
        s.ChangeProduct(2, 1, -1);
        Assert.Equal(new[] { 2, 1, 3 }, s.GetProducts().Select(p => p.Count));

        // Removes the entry so that its return below proves that ChangeProduct wrote it again.
        store.DeleteKey("StoreProduct.products");
        s.ChangeProduct(9, 1, -1); // matches nothing, still saves
        Assert.Equal(new[] { 2, 1, 3 }, s.GetProducts().Select(p => p.Count));
        Assert.True(store.HasKey("StoreProduct.products"));
    }
}
