/*
 * Drives an OrderManager and its cards with waves made by the tests. The row helper takes the
 * booted wave out of the row and the records, stores the new one and builds a manager on the same
 * grid with its item counts at zero. Tests then change counts with OrderProductsAdd and
 * OrderProductsRemove, or put real items on the board, and act through Submit, Leave or the leave
 * panel. Cards leave and waves change over time, so results are read after the game has been
 * stepped.
 */
using Engine.Core;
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
        if (OrderManager.Ins != null)
            foreach (Order c in OrderManager.Ins.Orders.Values.ToList())
            {
                // The card leaves the row before its object is destroyed, so the row is not left
                // holding a dead item.
                OrderManager.Ins.Row.RemoveItem(c.GridItem);
                EngineObject.Destroy(c.gameObject);
            }
        Records.Battle.Orders.Clear(true);
        // The day is the same for each wave; tests that depend on another day must set it after
        // row returns.
        Records.Battle.Day = 30;
        Records.Battle.AddDayOrders(wave.ToList());
        // Each product line in the item table is marked as created, otherwise orders could be
        // removed as impossible to make. One test takes a line away again for just that reason.
        foreach (int line in Tables.Items.Values.Select(p => p.ProductLineID).Distinct())
            if (!Records.Products.CreateProductLines.Contains(line)) Records.Products.CreateProductLines.Add(line, true);
        // The manager is given only the grid, so the wave must already be in the records here.
        var mgr = new OrderManager(Game.Board.MergeBoard.OrderGrid);
        // Counts come from the test, not from the board's items.
        foreach (int id in mgr.TagProducts.Keys.ToList()) mgr.TagProducts[id] = 0;
        // Brings the ticks and buttons in line with the counts just set to zero.
        mgr.RefreshOrderState();
        game.Frames(2);
        return mgr;
    }

    static OrderData ask(int id, int gold, params int[] products) => new() { Id = id, RoleId = 1, RoleLv = 1, Products = products, RewardGold = gold };

    static bool ticked(Order card, int slot) => card.Items[slot].Find("has1").gameObject.activeSelf;

    [Fact]
    public void Two_of_an_item_are_needed_for_two_slots_and_the_hand_over_pays_once()
    {
        using var game = GameTestHost.Boot();
        var mgr = row(game, ask(1, 150, A, A), ask(2, 120, B));
        var card = mgr.Orders[1];
        // One item fills one slot only: with A asked twice, slot 0 is ticked, slot 1 is not and
        // the button stays hidden.
        mgr.OrderProductsAdd(A);
        Assert.True(ticked(card, 0));
        Assert.False(ticked(card, 1));
        Assert.False(card.GoBtn.gameObject.activeSelf);
        // No order asks for 9999, so the call answers false.
        Assert.False(mgr.OrderProductsAdd(9999));

        mgr.OrderProductsAdd(A);
        Assert.True(ticked(card, 1));
        Assert.True(card.GoBtn.gameObject.activeSelf);
        mgr.OrderProductsRemove(A);
        Assert.False(card.GoBtn.gameObject.activeSelf);
        mgr.OrderProductsRemove(A);
        // Two were added and this is the third removal: the count must stop at 0 and not reach -1.
        mgr.OrderProductsRemove(A);
        Assert.Equal(0, mgr.TagProducts[A]);

        // Three on the board: the hand-over takes two.
        var board = Game.Board.MergeBoard.ProductManager;
        // The board is emptied first, so the three items created next are the only ones that
        // count.
        foreach (Game.Board.Item p in board.Snapshot()) p.Remove();
        for (int i = 0; i < 3; i++) board.CreateOriginalProduct(A, Game.Board.MergeBoard.MapManager.Tiles[4][i], ItemState.Open, ItemPlace.Map, 0, true, false);
        game.Frames(2);
        Assert.True(card.GoBtn.gameObject.activeSelf);
        int gold = Records.User.GetItem(Goods.Gold);
        card.Submit();
        // A second tap while the first hand-over is still under way must do nothing: one item of
        // three is left and the gold rises by 150, not 300.
        card.Submit();
        game.Seconds(2); // the items fly into the card, then it leaves
        Assert.Single(board.Snapshot(), p => !p.IsRemoved && p.Data.Id == A);
        Assert.Equal(gold + 150, Records.User.GetItem(Goods.Gold));
        Assert.False(mgr.Orders.ContainsKey(1));
        Assert.True(Records.Battle.IsFinishOrders(1));
        // The reference itself is not null; an engine object converts to false once it is
        // destroyed, which is what is tested here.
        Assert.False(card);
    }

    [Fact]
    public void A_special_card_left_alone_goes_unpaid_and_the_next_wave_comes()
    {
        using var game = GameTestHost.Boot();
        var ad = new OrderData { Id = -7, RoleId = 2, Type = OrderType.Ad, RewardGold = 80 };
        var mgr = row(game, ask(-6, 130, B), ad);
        Assert.True(mgr.Orders[-7].AdBtn.gameObject.activeSelf);
        int day = Records.Battle.Day;
        int gold = Records.User.GetItem(Goods.Gold);

        mgr.OrderProductsAdd(B);
        mgr.Orders[-6].Submit();
        game.Seconds(2);

        Assert.Equal(gold + 130, Records.User.GetItem(Goods.Gold)); // the advert order paid nothing
        Assert.True(Records.Battle.IsFinishOrders(-7));
        Assert.Equal(day + 1, Records.Battle.Day);
        Assert.NotEmpty(Records.Battle.GetOrders());
        // The row shows three cards at most: a wave of five gives 3, a wave of two gives 2.
        Assert.Equal(Math.Min(3, Records.Battle.GetOrders().Count), mgr.Orders.Count);
    }

    [Fact]
    public void Orders_nobody_can_make_are_removed_unpaid_the_later_first_0_4_s_apart()
    {
        using var game = GameTestHost.Boot();
        var mgr = row(game, ask(1, 150, A), ask(2, 150, A), ask(3, 150, B), ask(4, 150, B));
        int aLine = Tables.Items[A].ProductLineID;
        // Without this line nothing can produce A, so orders 1 and 2 become impossible, while 3
        // and 4 keep the wave going.
        Records.Products.CreateProductLines.Remove(aLine, true);
        int gold = Records.User.GetItem(Goods.Gold);
        var gone = new List<int>();
        mgr.OrderRefresh();
        // At most 60 steps of 0.05 s, so 3 s of game time, ending early once both orders are gone.
        for (int f = 0; f < 60 && gone.Count < 2; f++)
        {
            game.Step(0.05f);
            foreach (int id in new[] { 1, 2 })
                if (!gone.Contains(id) && Records.Battle.IsFinishOrders(id)) gone.Add(id);
        }
        // Ids are looked at in the order 1, 2 within a step, so the result 2, 1 also proves that
        // the two did not go in the same step.
        Assert.Equal(new[] { 2, 1 }, gone);
        Assert.Equal(gold, Records.User.GetItem(Goods.Gold));
        Assert.True(game.Logged("isCanFinish no this productLineID: " + aLine));
    }

    [Fact]
    public void Customers_can_be_sent_away_only_from_the_leave_day_and_buying_it_costs_gems()
    {
        using var game = GameTestHost.Boot();
        var mgr = row(game, ask(1, 150, A), ask(2, 150, B));
        Records.Battle.Day = Constants.PeopleLeaveDay - 1;
        var card = mgr.Orders[1];
        card.OrderLeave.OpenOrClose();
        Assert.False(card.OrderLeave.IsOpen);
        // The click is sent straight to the handler although the panel is closed, so the day must
        // be checked there too.
        card.OrderLeave.BuyBtnClick();
        Assert.True(Records.Battle.IsNowOrders(1));

        Records.Battle.Day = Constants.PeopleLeaveDay;
        Records.User.SetItem(Goods.Gems, 40);
        card.OrderLeave.OpenOrClose();
        Assert.True(card.OrderLeave.IsOpen);
        card.OrderLeave.BuyBtnClick();
        game.Seconds(1);
        // 40 gems less 10 left makes the price of the dismissal 30.
        Assert.Equal(10, Records.User.GetItem(Goods.Gems));
        Assert.False(Records.Battle.IsNowOrders(1));
        Assert.True(Records.Battle.IsNowOrders(2));
    }

    /// <summary>
    /// The short form starts above 1000, so 1000 itself is still written in full.
    /// </summary>
    [Theory]
    [InlineData(1500, "+1.5k")]
    [InlineData(1000, "+1000")]
    [InlineData(110, "+110")]
    public void Pay_above_a_thousand_is_shown_in_thousands(int gold, string shown) => Assert.Equal(shown, Order.GoldText(gold));

    [Fact]
    public void A_wave_whose_every_order_was_dropped_moves_on_to_the_next_day()
    {
        using var game = GameTestHost.Boot();
        Tables.Orders.Clear();
        Tables.Orders.Add(new OrderRow { Id = 1, Day = 1, RoleId = 1, RoleLv = 1, Products = "1001" });
        Tables.Orders.Add(new OrderRow { Id = 2, Day = 2, RoleId = 1, RoleLv = 1, Products = "77777" });
        Tables.Orders.Add(new OrderRow { Id = 3, Day = 3, RoleId = 2, RoleLv = 1, Products = "1002" });
        // Reset follows the edits so that what OrderUtils derives from the tables comes from the
        // new rows.
        OrderUtils.Reset();
        var mgr = row(game, ask(1, 150, A));
        // The row helper left the day at 30; it has to be 1 before the card leaves.
        Records.Battle.Day = 1;
        mgr.Orders[1].Leave();
        game.Seconds(1);
        // Leaving ends day 1, day 2 has only an order for the unknown item 77777, so the day moves
        // on to 3.
        Assert.Equal(3, Records.Battle.Day);
        Assert.Equal(new[] { 3 }, Records.Battle.GetOrders().Select(o => o.Id));
        Assert.True(game.Logged("order day 2 has no order that can be made"));
    }
}
