using Engine;
using Game.Config;
using Game.Data;
using Game.Model;
using Game.Orders;
using Game.UI;

namespace Game.Tests.orders;

public class OrderRowTests
{
    const int A = 1002, B = 2003;

    /// <summary>A booted game with its own wave in place of the scripted one and a bare order row.</summary>
    static OrderManager row(GameTestHost game, params OrderData[] wave)
    {
        // The board's own row of the scripted wave goes; this wave takes its place.
        if (OrderManager.ins != null)
            foreach (Order c in OrderManager.ins.orders.Values.ToList())
            {
                OrderManager.ins.row.removeItem(c.gridItem);
                EngineObject.Destroy(c.gameObject);
            }
        DB.Battle.Orders.Clear(true);
        DB.Battle.Day = 30;
        DB.Battle.addDayOrders(wave.ToList());
        foreach (int line in DataCfg.cfbt_products.Values.Select(p => p.productLineID).Distinct())
            if (!DB.Products.createProductLines.Contains(line)) DB.Products.CreateProductLines.Add(line, true);
        var mgr = new OrderManager(Game.Board.GBattle.orderGrid);
        // Counts come from the test, not from the board's items.
        foreach (int id in mgr.tagProducts.Keys.ToList()) mgr.tagProducts[id] = 0;
        mgr.refreshOrderState();
        game.Frames(2);
        return mgr;
    }

    static OrderData ask(int id, int gold, params int[] products) => new() { id = id, roleId = 1, roleLv = 1, products = products, rewardGold = gold };

    static bool ticked(Order card, int slot) => card.items[slot].Find("has1").gameObject.activeSelf;

    [Fact]
    public void Two_of_an_item_are_needed_for_two_slots_and_the_hand_over_pays_once()
    {
        using var game = GameTestHost.Boot();
        var mgr = row(game, ask(1, 150, A, A), ask(2, 120, B));
        var card = mgr.orders[1];
        mgr.OrderProductsAdd(A);
        Assert.True(ticked(card, 0));
        Assert.False(ticked(card, 1));
        Assert.False(card.goBtn.gameObject.activeSelf);
        Assert.False(mgr.OrderProductsAdd(9999));

        mgr.OrderProductsAdd(A);
        Assert.True(ticked(card, 1));
        Assert.True(card.goBtn.gameObject.activeSelf);
        mgr.OrderProductsRemove(A);
        Assert.False(card.goBtn.gameObject.activeSelf);
        mgr.OrderProductsRemove(A);
        mgr.OrderProductsRemove(A);
        Assert.Equal(0, mgr.tagProducts[A]);

        mgr.OrderProductsAdd(A);
        mgr.OrderProductsAdd(A);
        var handed = new List<int>();
        OrderHooks.removeOrderProducts = (ids, pos, done) => { handed.AddRange(ids); done(); return true; };
        int gold = DB.User.getItem(MyItemType.Gold);
        card.submit();
        card.submit();
        game.Seconds(1);
        Assert.Equal(new[] { A, A }, handed);
        Assert.Equal(gold + 150, DB.User.getItem(MyItemType.Gold));
        Assert.False(mgr.orders.ContainsKey(1));
        Assert.True(DB.Battle.isFinishOrders(1));
        Assert.False(card);
    }

    [Fact]
    public void A_special_card_left_alone_goes_unpaid_and_the_next_wave_comes()
    {
        using var game = GameTestHost.Boot();
        var ad = new OrderData { id = -7, roleId = 2, type = OrderType.Ad, rewardGold = 80 };
        var mgr = row(game, ask(-6, 130, B), ad);
        Assert.True(mgr.orders[-7].adBtn.gameObject.activeSelf);
        int day = DB.Battle.day;
        int gold = DB.User.getItem(MyItemType.Gold);

        mgr.OrderProductsAdd(B);
        mgr.orders[-6].submit();
        game.Seconds(2);

        Assert.Equal(gold + 130, DB.User.getItem(MyItemType.Gold)); // the advert order paid nothing
        Assert.True(DB.Battle.isFinishOrders(-7));
        Assert.Equal(day + 1, DB.Battle.day);
        Assert.NotEmpty(DB.Battle.getOrders());
        Assert.Equal(Math.Min(3, DB.Battle.getOrders().Count), mgr.orders.Count);
    }

    [Fact]
    public void Orders_nobody_can_make_are_removed_unpaid_the_later_first_0_4_s_apart()
    {
        using var game = GameTestHost.Boot();
        var mgr = row(game, ask(1, 150, A), ask(2, 150, A), ask(3, 150, B), ask(4, 150, B));
        int aLine = DataCfg.cfbt_products[A].productLineID;
        DB.Products.CreateProductLines.Remove(aLine, true);
        int gold = DB.User.getItem(MyItemType.Gold);
        var gone = new List<int>();
        mgr.orderRefresh();
        for (int f = 0; f < 60 && gone.Count < 2; f++)
        {
            game.Step(0.05f);
            foreach (int id in new[] { 1, 2 })
                if (!gone.Contains(id) && DB.Battle.isFinishOrders(id)) gone.Add(id);
        }
        Assert.Equal(new[] { 2, 1 }, gone);
        Assert.Equal(gold, DB.User.getItem(MyItemType.Gold));
        Assert.True(game.Logged("isCanFinish no this productLineID: " + aLine));
    }

    [Fact]
    public void Customers_can_be_sent_away_only_from_the_leave_day_and_buying_it_costs_gems()
    {
        using var game = GameTestHost.Boot();
        var mgr = row(game, ask(1, 150, A), ask(2, 150, B));
        DB.Battle.Day = cf_const.peopleLeaveDay - 1;
        var card = mgr.orders[1];
        card.orderLeave.openOrClose();
        Assert.False(card.orderLeave.isOpen);
        card.orderLeave.buyBtnClick();
        Assert.True(DB.Battle.isNowOrders(1));

        DB.Battle.Day = cf_const.peopleLeaveDay;
        DB.User.setItem(MyItemType.Gems, 40);
        card.orderLeave.openOrClose();
        Assert.True(card.orderLeave.isOpen);
        card.orderLeave.buyBtnClick();
        game.Seconds(1);
        Assert.Equal(10, DB.User.getItem(MyItemType.Gems));
        Assert.False(DB.Battle.isNowOrders(1));
        Assert.True(DB.Battle.isNowOrders(2));
    }

    [Theory]
    [InlineData(1500, "+1.5k")]
    [InlineData(1000, "+1000")]
    [InlineData(110, "+110")]
    public void Pay_above_a_thousand_is_shown_in_thousands(int gold, string shown) => Assert.Equal(shown, Order.goldText(gold));

    [Fact]
    public void A_wave_whose_every_order_was_dropped_moves_on_to_the_next_day()
    {
        using var game = GameTestHost.Boot();
        DataCfg.cfbt_orders.Clear();
        DataCfg.cfbt_orders.Add(new cfbt_order { id = 1, day = 1, roleId = 1, roleLv = 1, products = "1001" });
        DataCfg.cfbt_orders.Add(new cfbt_order { id = 2, day = 2, roleId = 1, roleLv = 1, products = "77777" });
        DataCfg.cfbt_orders.Add(new cfbt_order { id = 3, day = 3, roleId = 2, roleLv = 1, products = "1002" });
        OrderUtils.Reset();
        var mgr = row(game, ask(1, 150, A));
        DB.Battle.Day = 1;
        mgr.orders[1].leave();
        game.Seconds(1);
        Assert.Equal(3, DB.Battle.day);
        Assert.Equal(new[] { 3 }, DB.Battle.getOrders().Select(o => o.id));
        Assert.True(game.Logged("order day 2 has no order that can be made"));
    }
}
