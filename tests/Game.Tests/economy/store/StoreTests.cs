using Engine;
using Game.Config;
using Game.Data;
using Game.Economy;
using Game.Model;
using Game.UI;

namespace Game.Tests.economy.store;

public class StoreTests
{
    /// <summary>Exactly these items are discovered (the board's start items discover theirs).</summary>
    static void discover(params int[] ids)
    {
        DB.Battle.UnlockProducts = new Dictionary<string, int>();
        foreach (int id in ids) DB.Battle.addUnlockProduct(id);
    }

    static int[] offerIds() => DB.StoreProduct.getProducts().Select(p => p.productId).ToArray();

    [Fact]
    public void Offers_are_redrawn_at_the_first_showing_from_19_00_on_a_later_day_only()
    {
        using var game = GameTestHost.Boot();
        discover(1001, 1002, 1003, 1004, 1005, 1006, 1007, 1008, 2001, 2002);
        // 2026-04-10 is day 100.
        game.Clock.SetLocal(new DateTime(2026, 4, 10, 20, 0, 0));
        StoreProductModel.createDatas();
        var first = offerIds();
        Assert.Equal(6, first.Length);
        Assert.Equal(6, first.Distinct().Count());

        (DateTime when, bool redrawn)[] steps =
        {
            (new DateTime(2026, 4, 10, 23, 0, 0), false),
            (new DateTime(2026, 4, 11, 18, 59, 59), false),
            (new DateTime(2026, 4, 11, 19, 0, 0), true),
            (new DateTime(2026, 4, 11, 22, 0, 0), false),
            (new DateTime(2026, 4, 10, 21, 0, 0), false), // the clock put back a day
        };
        int draws = 0;
        foreach (var (when, redrawn) in steps)
        {
            game.Clock.SetLocal(when);
            int indexBefore = StoreProduct.index;
            StoreProductModel.createDatas();
            bool drew = StoreProduct.index != indexBefore;
            Assert.True(drew == redrawn, $"at {when}: drawn {drew}");
            if (drew) draws++;
        }
        Assert.Equal(1, draws);
    }

    [Fact]
    public void A_first_draw_in_the_morning_lasts_until_19_00_the_next_day()
    {
        using var game = GameTestHost.Boot();
        discover(1001, 1002);
        game.Clock.SetLocal(new DateTime(2026, 4, 10, 10, 0, 0));
        Assert.Equal(2, StoreProductModel.createDatas().Count); // a small pool gives fewer offers
        int index = StoreProduct.index;
        game.Clock.SetLocal(new DateTime(2026, 4, 10, 20, 0, 0));
        StoreProductModel.createDatas();
        Assert.Equal(index, StoreProduct.index);
        game.Clock.SetLocal(new DateTime(2026, 4, 11, 19, 0, 0));
        StoreProductModel.createDatas();
        Assert.NotEqual(index, StoreProduct.index);
    }

    [Fact]
    public void The_pool_holds_discovered_items_with_a_gem_price_and_the_items_orders_want()
    {
        using var game = GameTestHost.Boot();
        DB.Battle.Orders.Clear(true); // the board's first wave
        int free = DataCfg.cfbt_products.Values.First(p => p.bubbleCost <= 0).id;
        discover(1001, free, 1001);
        DB.Battle.addDayOrders(new List<OrderData> { new() { id = 1, products = new[] { 2003, 1001, free } } });
        Assert.Equal(new List<int> { 1001, 2003 }, StoreProductModel.getProdcutPools());
    }

    [Theory]
    [InlineData(18, 59, 30, "00:00:31")]
    [InlineData(19, 0, 0, "24:00:01")]
    [InlineData(0, 0, 0, "19:00:01")]
    public void The_countdown_runs_to_the_next_19_00(int h, int m, int s, string shown)
    {
        using var game = GameTestHost.Boot();
        int seconds = StoreProductModel.secondsToRefresh(new DateTime(2026, 4, 10, h, m, s));
        Assert.Equal(shown, Shell.GSingleton<Shell.GTimeCycle>.ins.GetFormatTime(seconds, true));
    }

    [Fact]
    public void Buying_the_last_piece_locks_the_offer_until_the_next_draw_and_each_buy_is_one_write()
    {
        var store = new Tests.orders.BatchRecordingStore();
        using var game = GameTestHost.Boot(store: store);
        DB.Battle.Orders.Clear(true); // the board's first wave
        discover(1003);
        game.Clock.SetLocal(new DateTime(2026, 4, 10, 20, 0, 0));
        var offer = StoreProductModel.createDatas().Single();
        offer.data.count = 1;
        DB.User.setItem(MyItemType.Gems, 100);
        int price = DataCfg.cfbt_products[1003].bubbleCost;

        store.Start();
        Assert.True(offer.buy());
        Assert.False(offer.buy());
        store.Recording = false;
        Assert.Empty(store.SetsOutsideBatch);
        Assert.Equal(100 - price, DB.User.getItem(MyItemType.Gems));
        Assert.Equal(new[] { 1003 }, DB.Battle.getDeskCache());

        var again = StoreProductModel.createDatas().Single();
        Assert.Equal(0, again.data.count);
        var pop = GUIManager.addPop<Store>();
        game.Frames(2);
        var btn = pop.list.Find("cellProduct0/btn").GetComponent<Engine.UI.Button>();
        Assert.False(btn.interactable);
        Assert.Equal("0 left", pop.list.Find("cellProduct0/num").GetComponent<Engine.UI.Text>().text);
    }

    [Fact]
    public void Energy_rows_sell_energy_or_items_and_gem_packs_grant_their_gems_for_nothing()
    {
        using var game = GameTestHost.Boot();
        DB.User.setItem(MyItemType.Gems, 1000);
        var energyRow = DataCfg.cfbt_storesEnergys.Values.First(e => StoreModel.energyReward(e).products.Length == 0);
        var itemRow = DataCfg.cfbt_storesEnergys.Values.First(e => StoreModel.energyReward(e).products.Length > 0);
        int energy = DB.User.getItem(MyItemType.Energy);

        Assert.True(StoreModel.buyEnergy(energyRow));
        Assert.Equal(energy + StoreModel.energyReward(energyRow).energy, DB.User.getItem(MyItemType.Energy));
        Assert.True(StoreModel.buyEnergy(itemRow));
        var items = StoreModel.energyReward(itemRow).products;
        Assert.Equal(Enumerable.Repeat(items[0], items.Length), DB.Battle.getDeskCache());
        Assert.Equal(1000 - energyRow.price - itemRow.price, DB.User.getItem(MyItemType.Gems));

        var pack = DataCfg.cfbt_storess.Values.First(s => s.showType == 1);
        Assert.Equal(StoreModel.gemsOf(pack), StoreModel.grantGems(pack));
        Assert.Equal("$0.99", StoreModel.usdLabel(0.99f));
        Assert.Equal("$5", StoreModel.usdLabel(5f));

        var rows = StoreModel.createDatas(StoreType.Energy);
        Assert.Equal(DataCfg.cfbt_storesEnergys.Count, rows.Sum(r => r.cfgEnergyList.Count));
        Assert.All(rows, r => Assert.InRange(r.cfgEnergyList.Count, 1, StoreModel.COUNT_ROW_PER));
    }

    [Fact]
    public void An_item_bought_on_the_board_reaches_the_desk_even_when_the_game_quits_mid_flight()
    {
        using var game = GameTestHost.Boot();
        game.Frames(3);
        discover(1003);
        DB.Battle.Orders.Clear(true); // nothing wanted: the one offer is 1003
        game.Clock.SetLocal(new DateTime(2026, 4, 10, 20, 0, 0));
        var pop = GUIManager.addPop<Store>();
        game.Frames(2);
        int before = Game.Board.GBattle.deskContent.deskProducts.Count;
        new Engine.EventSystems.PointerDriver(game.Host).Tap((Engine.RectTransform)pop.list.Find("cellProduct0/btn"));
        Assert.Equal(new[] { 1003 }, DB.Battle.getDeskCache());

        game.Restart(); // before the flight lands
        game.Frames(5);
        Assert.Equal(before + 1, Game.Board.GBattle.deskContent.deskProducts.Count);
        Assert.Contains(Game.Board.GBattle.deskContent.deskProducts, p => p.data.id == 1003);
        Assert.Empty(DB.Battle.getDeskCache());
    }
}
