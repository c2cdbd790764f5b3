using Engine;
using Game.Data;
using Game.Economy;
using Game.Model;

namespace Game.Tests.board;

public class SavingTests
{
    static string Layout()
    {
        var cells = new List<string>();
        for (int r = 0; r < 9; r++)
            for (int c = 0; c < 7; c++)
            {
                Product p = BoardKit.At(r, c);
                if (p != null) cells.Add(r + "," + c + ":" + p.data.id + "/" + p.data.state);
            }
        return string.Join(" ", cells);
    }

    [Fact]
    public void A_new_player_gets_map_one_cell_for_cell_with_its_generators_counted()
    {
        using var kit = new BoardKit();
        foreach (var cell in GBattle.mapGenerate.getOriginalDatas())
        {
            Product p = BoardKit.At(cell.row, cell.col);
            Assert.NotNull(p);
            Assert.Equal(cell.productId, p.data.id);
            Assert.Equal(cell.unlockLv > 0 && cell.unlockLv <= DB.User.Level ? ProductState.Cobweb : cell.state, p.data.state);
        }
        Assert.Equal(GBattle.mapGenerate.getOriginalDatas().Count, GBattle.productManager.Count);
        Assert.Contains(1101, DB.Products.ProducterIds.Get());
        Assert.Contains(2101, DB.Products.ProducterIds.Get());
    }

    [Fact]
    public void A_change_is_written_after_five_idle_seconds_a_touch_restarts_the_wait_and_a_pause_writes_at_once()
    {
        using var kit = new BoardKit();
        kit.Game.Seconds(6);
        kit.Clear();
        kit.Game.Seconds(6);
        BoardKit.Put(1001, 4, 1);
        BoardKit.Put(1001, 4, 4);
        kit.DragTiles(4, 1, 4, 4);
        Assert.True(GBattleDataSave.ins.needSave);

        kit.Game.Seconds(4);
        kit.Pointer.Press(new Vector2(5, 5));
        kit.Game.Seconds(2);
        kit.Pointer.Release();
        kit.Game.Seconds(4);
        Assert.True(GBattleDataSave.ins.needSave);
        kit.Game.Seconds(1.5f);
        Assert.False(GBattleDataSave.ins.needSave);
        Assert.Equal(new[] { 1002 }, DB.Products.getDatas().Select(d => d.id));

        BoardKit.Put(2001, 0, 0);
        kit.Game.Pause(1);
        Assert.False(GBattleDataSave.ins.needSave);
        Assert.Equal(2, DB.Products.getDatas().Count);
    }

    [Fact]
    public void After_a_quit_the_same_board_bag_desk_wallet_and_shelves_come_back_with_clocks_advanced_by_the_time_away()
    {
        var store = new Engine.Storage.MemoryKeyValueStore();
        var clock = new ManualClockSource();
        string dir = Path.Combine(Path.GetTempPath(), "sunmarket-tests", Guid.NewGuid().ToString("N"));
        var kit = new BoardKit(GameTestHost.Boot(dataDir: dir, store: store, clock: clock));
        DB.User.Level = 5;
        kit.Clear();
        Product gen = BoardKit.Put(1101, 4, 3);
        ProductCreator pc = gen.creators[0];
        kit.Tap(4, 3);
        kit.Tap(4, 3);
        kit.Game.Frames(40);
        kit.Game.Seconds(20);
        float ran = pc.createClock.nowSecond;
        Product parked = BoardKit.Put(2003, 8, 6);
        Assert.True(parked.fsmPut.changeStateEnum(ProductPutState.Bag));
        GBattle.productManager.createOriginalProduct(3001, null, ProductState.Open, ProductPutState.Desk, 0, true, false);
        string layout = Layout();
        int energy = BoardKit.Energy;

        kit.Dispose();
        clock.Advance(30);
        using var again = new BoardKit(GameTestHost.Boot(dataDir: dir, store: store, clock: clock));
        try { Directory.Delete(dir, true); } catch (IOException) { }

        Assert.Equal(layout, Layout());
        Product back = BoardKit.At(4, 3);
        Assert.Equal(7, back.creators[0].data.shopCount);
        Assert.InRange(back.creators[0].createClock.nowSecond, ran + 29, ran + 32);
        Assert.Equal(new[] { 2003 }, GBattle.productManager.getBagsProducts().Select(p => p.data.id));
        Assert.Equal(new[] { 3001 }, GBattle.deskContent.deskProducts.Select(p => p.data.id));
        Assert.Equal(energy, BoardKit.Energy);
    }

    [Fact]
    public void A_broken_save_loads_what_it_can_logs_what_it_dropped_and_keeps_the_rest()
    {
        using var kit = new BoardKit(GameTestHost.Boot(sqlite: true));
        kit.Clear();
        BoardKit.Put(1001, 4, 3);
        BoardKit.Put(2001, 5, 5);
        GBattleDataSave.flushToSave();
        var cols = DB.Products.products;
        void add(int id, int row, int col, int ct = 0)
        {
            cols.id.Add(id); cols.state.Add(ProductState.Open); cols.pState.Add(ProductPutState.Map);
            cols.unlockLv.Add(0); cols.row.Add(row); cols.col.Add(col); cols.bubbleTimes.Add(0); cols.ctCount.Add(ct);
        }
        add(999999, 1, 1);          // no such item
        add(1002, 20, 3);           // off the board
        add(1003, 4, 3);            // a second item in a taken cell
        add(1101, 6, 6, 1);         // a generator whose record names another generator
        DB.Products.creators.id.Add(4242); DB.Products.creators.storeCount.Add(0); DB.Products.creators.shopCount.Add(3);
        DB.Products.creators.isLock.Add(false); DB.Products.creators.isUnlocking.Add(false); DB.Products.creators.runTimes.Add(0);
        DB.Products.flushToSave(DB.Products.getDatas());
        GBattleDataSave.ins.needSave = false;

        kit.Game.Restart();
        kit.Game.Frames(3);

        var ids = GBattle.productManager.snapshot().Select(p => p.data.id).OrderBy(i => i).ToArray();
        Assert.Equal(new[] { 1001, 1002, 1003, 1101, 2001 }, ids);
        Assert.All(GBattle.productManager.snapshot(), p => Assert.NotNull(p.tile));
        Assert.Equal(1003, BoardKit.At(4, 3).data.id);
        Assert.NotNull(BoardKit.At(6, 6).creators);
        Assert.True(kit.Game.Logged("ProductTile create no this product: 999999"));
        Assert.True(kit.Game.Logged("lies off the board"));
        Assert.True(kit.Game.Logged("saved generator 4242"));
    }

    [Fact]
    public void A_collectable_flies_to_its_counter_credits_on_landing_and_a_quit_mid_flight_still_credits()
    {
        using var kit = new BoardKit(GameTestHost.Boot(sqlite: true));
        kit.Clear();
        BoardKit.Put(6001, 4, 3);
        BoardKit.Put(6001, 4, 4);
        BoardKit.Put(1001, 0, 0);
        int gold = DB.User.getItem(MyItemType.Gold);
        kit.Tap(4, 3);
        kit.Tap(4, 3);
        Assert.Contains("+5 Gold!", WordFly.shown);
        Assert.Equal(gold, DB.User.getItem(MyItemType.Gold));
        kit.Game.Seconds(1.2f);
        Assert.Equal(gold + 5, DB.User.getItem(MyItemType.Gold));

        kit.Tap(4, 4);
        kit.Tap(4, 4);
        Assert.Equal(1, TopBar.pendingCount);
        kit.Game.Restart();
        Assert.Equal(gold + 10, DB.User.getItem(MyItemType.Gold));
        Assert.DoesNotContain(GBattle.productManager.snapshot(), p => p.data.id == 6001);
    }

    [Fact]
    public void An_order_delivery_takes_the_items_it_needs_and_a_quit_mid_flight_never_brings_them_back()
    {
        using var kit = new BoardKit(GameTestHost.Boot(sqlite: true));
        kit.Clear();
        Product a = BoardKit.Put(2005, 1, 1);
        Product b = BoardKit.Put(2005, 2, 2);
        Product c = BoardKit.Put(2005, 3, 3);
        int ends = 0;
        Assert.True(GBattle.productManager.removeOrderProducts(new[] { 2005, 2005 }, null, () => ends++));
        // Registry order is slot order: the new items took the slots the cleared ones freed, last freed first.
        Product[] order = GBattle.productManager.snapshot().ToArray();
        Assert.Single(order);
        Assert.Contains(order[0], new[] { a, b, c });
        kit.Game.Restart();
        Assert.Equal(1, GBattle.productManager.snapshot().Count(p => p.data.id == 2005));
        Assert.Equal(1, ends);
    }

    [Fact]
    public void Leaving_the_board_hides_it_the_hidden_board_keeps_saving_and_coming_back_rebuilds_nothing()
    {
        using var kit = new BoardKit();
        kit.Clear();
        Product p = BoardKit.Put(1001, 4, 3);
        GBattle.exit(null);
        Assert.False(GBattle.rootTrans.gameObject.activeInHierarchy);
        kit.Game.Seconds(6);
        Assert.False(GBattleDataSave.ins.needSave);
        Assert.Equal(new[] { 1001 }, DB.Products.getDatas().Select(d => d.id));

        GBattle.Start();
        Assert.True(GBattle.rootTrans.gameObject.activeInHierarchy);
        Assert.Same(p, BoardKit.At(4, 3));
    }

    [Fact]
    public void A_new_main_scene_builds_the_board_again_from_the_save_and_keeps_the_hooks()
    {
        using var kit = new BoardKit();
        kit.Clear();
        BoardKit.Put(2003, 2, 2);
        var orders = new CountingOrders();
        GBattle.orders = orders;
        var oldRoot = GBattle.rootTrans;
        Game.UI.GUIManager.changeScene(Game.Shell.SceneTypes.main);
        Assert.True(kit.Game.StepUntil(() => GBattle.rootTrans != null && GBattle.rootTrans != oldRoot && GBattle.initFlag, 300));
        kit.Game.Frames(3);
        Assert.Equal(2003, BoardKit.At(2, 2).data.id);
        Assert.Same(orders, GBattle.orders);
        Assert.True(orders.added > 0);
    }

    sealed class CountingOrders : IBoardOrders
    {
        public int added;
        public bool OrderProductsAdd(int productId) { added++; return false; }
        public void OrderProductsRemove(int productId) { }
        public bool isOrderProducts(int productId) => false;
        public void closeOpeContent() { }
    }
}
