/*
 * Tests the store's daily offers, the pool they are drawn from, the countdown to 19:00, and buying
 * with gems. Most tests fix the three inputs of a draw first: discover sets the known items,
 * Orders.Clear removes what the board's orders want, and Clock.SetLocal sets the time.
 * StoreProductModel.CreateDatas then either draws or returns the standing offers, and a change of
 * StoreRecord.Index tells which of the two happened. Bought items are looked for in the desk cache
 * of Records.Battle, from where a running board takes them to the desk.
 */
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
        // A new dictionary drops what the start items discovered during boot, so this has to be
        // called after Boot.
        Records.Battle.UnlockProducts = new Dictionary<string, int>();
        foreach (int id in ids) Records.Battle.AddUnlockProduct(id);
    }

    /// <summary>
    /// Reads the ids from the saved record, not from the list CreateDatas returns.
    /// </summary>
    static int[] offerIds() => Records.StoreProduct.GetProducts().Select(p => p.ProductId).ToArray();

    [Fact]
    public void Offers_are_redrawn_at_the_first_showing_from_19_00_on_a_later_day_only()
    {
        using var game = GameTestHost.Boot();
        // Ten discovered items are more than the six offers expected below, so the length of six
        // shows the limit and not the size of the pool.
        discover(1001, 1002, 1003, 1004, 1005, 1006, 1007, 1008, 2001, 2002);
        // 2026-04-10 is day 100.
        game.Clock.SetLocal(new DateTime(2026, 4, 10, 20, 0, 0));
        StoreProductModel.CreateDatas();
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
            // CreateDatas gives a list whether or not it draws, so the index is read before and
            // after the call to see a draw.
            int indexBefore = StoreRecord.Index;
            StoreProductModel.CreateDatas();
            bool drew = StoreRecord.Index != indexBefore;
            Assert.True(drew == redrawn, $"at {when}: drawn {drew}");
            if (drew) draws++;
        }
        // Of the five steps just one draws. At 18:59:59 the next day it is too early, at 22:00
        // that day's draw is already done, and an earlier date does not count as a new day.
        Assert.Equal(1, draws);
    }

    [Fact]
    public void A_first_draw_in_the_morning_lasts_until_19_00_the_next_day()
    {
        using var game = GameTestHost.Boot();
        discover(1001, 1002);
        game.Clock.SetLocal(new DateTime(2026, 4, 10, 10, 0, 0));
        Assert.Equal(2, StoreProductModel.CreateDatas().Count); // a small pool gives fewer offers
        int index = StoreRecord.Index;
        // 20:00 on the day of the draw is past 19:00, yet the offers stay: a draw has to be at
        // least a day old, and 19:00 has to be reached as well.
        game.Clock.SetLocal(new DateTime(2026, 4, 10, 20, 0, 0));
        StoreProductModel.CreateDatas();
        Assert.Equal(index, StoreRecord.Index);
        game.Clock.SetLocal(new DateTime(2026, 4, 11, 19, 0, 0));
        StoreProductModel.CreateDatas();
        Assert.NotEqual(index, StoreRecord.Index);
    }

    [Fact]
    public void The_pool_holds_discovered_items_with_a_gem_price_and_the_items_orders_want()
    {
        using var game = GameTestHost.Boot();
        Records.Battle.Orders.Clear(true); // the board's first wave
        // An item without a gem price. It goes in both as discovered and as wanted by an order,
        // and must be left out either way.
        int free = Tables.Items.Values.First(p => p.BubbleCost <= 0).Id;
        discover(1001, free, 1001);
        Records.Battle.AddDayOrders(new List<OrderData> { new() { Id = 1, Products = new[] { 2003, 1001, free } } });
        // 1001 comes in three times and is listed once; 2003 was never discovered and is there
        // through the order alone.
        Assert.Equal(new List<int> { 1001, 2003 }, StoreProductModel.GetProdcutPools());
    }

    [Theory]
    [InlineData(18, 59, 30, "00:00:31")]
    [InlineData(19, 0, 0, "24:00:01")]
    [InlineData(0, 0, 0, "19:00:01")]
    public void The_countdown_runs_to_the_next_19_00(int h, int m, int s, string shown)
    {
        using var game = GameTestHost.Boot();
        // The count is one second more than the plain difference: 18:59:30 is 30 seconds away and
        // gives 31. At 19:00:00 sharp the target is already the next day, 86400 + 1 seconds, and
        // the label shows 24 hours without wrapping to zero.
        int seconds = StoreProductModel.SecondsToRefresh(new DateTime(2026, 4, 10, h, m, s));
        Assert.Equal(shown, Shell.Singleton<Shell.DayCycle>.Ins.GetFormatTime(seconds, true));
    }

    [Fact]
    public void Buying_the_last_piece_locks_the_offer_until_the_next_draw_and_each_buy_is_one_write()
    {
        // This store notes writes made outside a batch. It has to be handed to Boot so that the
        // game's records write through it.
        var store = new Tests.orders.BatchRecordingStore();
        using var game = GameTestHost.Boot(store: store);
        Records.Battle.Orders.Clear(true); // the board's first wave
        discover(1003);
        game.Clock.SetLocal(new DateTime(2026, 4, 10, 20, 0, 0));
        var offer = StoreProductModel.CreateDatas().Single();
        // One piece left makes the first purchase the last one, so the second has to be refused.
        offer.Data.Count = 1;
        Records.User.SetItem(Goods.Gems, 100);
        int price = Tables.Items[1003].BubbleCost;

        // Recording starts after the setup, whose own writes would otherwise be counted, and stops
        // before the checks.
        store.Start();
        Assert.True(offer.Buy());
        Assert.False(offer.Buy());
        store.Recording = false;
        Assert.Empty(store.SetsOutsideBatch);
        // The price is taken once, so the refused second purchase cost nothing.
        Assert.Equal(100 - price, Records.User.GetItem(Goods.Gems));
        Assert.Equal(new[] { 1003 }, Records.Battle.GetDeskCache());

        // The clock has not moved, so this returns the same offer with its count of 0 instead of a
        // fresh one.
        var again = StoreProductModel.CreateDatas().Single();
        Assert.Equal(0, again.Data.Count);
        var pop = Gui.AddPop<Store>();
        game.Frames(2);
        // cellProduct0 is the cell of the first offer, here the sold-out 1003 since the pool holds
        // nothing else.
        var btn = pop.List.Find("cellProduct0/btn").GetComponent<Engine.UI.Button>();
        Assert.False(btn.interactable);
        Assert.Equal("0 left", pop.List.Find("cellProduct0/num").GetComponent<Engine.UI.Text>().text);
    }

    [Fact]
    public void Energy_rows_sell_energy_or_items_and_a_paid_gem_pack_grants_its_gems()
    {
        using var game = GameTestHost.Boot();
        Records.User.SetItem(Goods.Gems, 1000);
        // A row pays out either energy or items, and an empty products array marks the energy
        // kind. One row of each kind is bought.
        var energyRow = Tables.EnergyOffers.Values.First(e => StoreModel.EnergyReward(e).products.Length == 0);
        var itemRow = Tables.EnergyOffers.Values.First(e => StoreModel.EnergyReward(e).products.Length > 0);
        int energy = Records.User.GetItem(Goods.Energy);

        Assert.True(StoreModel.BuyEnergy(energyRow));
        Assert.Equal(energy + StoreModel.EnergyReward(energyRow).energy, Records.User.GetItem(Goods.Energy));
        Assert.True(StoreModel.BuyEnergy(itemRow));
        var items = StoreModel.EnergyReward(itemRow).products;
        // The reward of an item row is one item repeated, so a row with three pieces puts the same
        // id in the cache three times.
        Assert.Equal(Enumerable.Repeat(items[0], items.Length), Records.Battle.GetDeskCache());
        // The gems are checked before the pack below adds to them.
        Assert.Equal(1000 - energyRow.Price - itemRow.Price, Records.User.GetItem(Goods.Gems));

        var pack = Tables.StoreOffers.Values.First(s => s.ShowType == 1);
        Assert.Equal(StoreModel.GemsOf(pack), StoreModel.GrantGems(pack));
        // Cents are shown when there are some and dropped for a whole amount.
        Assert.Equal("$0.99", StoreModel.UsdLabel(0.99f));
        Assert.Equal("$5", StoreModel.UsdLabel(5f));

        var rows = StoreModel.CreateDatas(StoreType.Energy);
        // Each display row groups several offers. The sum shows that none is lost or doubled, and
        // the range that no row is empty or over COUNTROWPER.
        Assert.Equal(Tables.EnergyOffers.Count, rows.Sum(r => r.CfgEnergyList.Count));
        Assert.All(rows, r => Assert.InRange(r.CfgEnergyList.Count, 1, StoreModel.COUNTROWPER));
    }

    [Fact]
    public void An_item_bought_on_the_board_reaches_the_desk_even_when_the_game_quits_mid_flight()
    {
        using var game = GameTestHost.Boot();
        game.Frames(3);
        discover(1003);
        Records.Battle.Orders.Clear(true); // nothing wanted: the one offer is 1003
        game.Clock.SetLocal(new DateTime(2026, 4, 10, 20, 0, 0));
        var pop = Gui.AddPop<Store>();
        game.Frames(2);
        int before = Game.Board.MergeBoard.DeskContent.DeskProducts.Count;
        new Engine.EventSystems.PointerDriver(game.Host).Tap((Engine.Core.RectTransform)pop.List.Find("cellProduct0/btn"));
        // The purchase is in the saved cache while the item is still flying, which is what lets it
        // survive the restart below.
        Assert.Equal(new[] { 1003 }, Records.Battle.GetDeskCache());

        game.Restart(); // before the flight lands
        game.Frames(5);
        // The restarted board moves the cached item to the desk exactly once and empties the
        // cache, so a further start would not add it again.
        Assert.Equal(before + 1, Game.Board.MergeBoard.DeskContent.DeskProducts.Count);
        Assert.Contains(Game.Board.MergeBoard.DeskContent.DeskProducts, p => p.Data.Id == 1003);
        Assert.Empty(Records.Battle.GetDeskCache());
    }
}
