/*
 * Checks OrderPay.finish, buy and leave on a booted game, reading the results from DB.User and
 * DB.Battle. Booting already puts a wave in the records, so each test clears the orders before
 * adding its own. As the calls report success by their return value, a refused call is followed by
 * checks that gems, orders and desk cache stayed as they were.
 */
using Engine;
using Game.Data;
using Game.Model;
using Game.Orders;

namespace Game.Tests.orders;

public class OrderPayTests
{
    static OrderData order(int id, int gold, int rewardProduct = -1, int count = 0) =>
        new() { id = id, products = new[] { 1001 }, rewardGold = gold, rewardProduct = rewardProduct, rewardProductCount = count };

    [Fact]
    public void A_hand_over_pays_gold_and_items_once_in_one_write_with_the_board()
    {
        var store = new BatchRecordingStore();
        using var game = GameTestHost.Boot(store: store);
        DB.Battle.Orders.Clear(true); // the board's first wave
        var o = order(5, 150, 1002, 2);
        DB.Battle.addDayOrders(new List<OrderData> { o });
        int gold = DB.User.getItem(MyItemType.Gold);
        bool boardSaved = false;

        // Start comes after the boot and the clearing, so only the writes of the two finish calls
        // are counted.
        store.Start();
        // The callback writes through PlayerPrefs into the same store, so an empty
        // SetsOutsideBatch also proves that it ran inside the batch.
        Assert.True(OrderPay.finish(o, () => { boardSaved = true; PlayerPrefs.SetString("Products.products", "[]"); }));
        Assert.False(OrderPay.finish(o));
        store.Recording = false;

        Assert.True(boardSaved);
        Assert.Equal(gold + 150, DB.User.getItem(MyItemType.Gold));
        // A reward count of 2 puts the item in the desk cache as two entries; the refused second
        // finish must not make them four.
        Assert.Equal(new[] { 1002, 1002 }, DB.Battle.getDeskCache());
        Assert.True(DB.Battle.isFinishOrders(5));
        Assert.Empty(store.SetsOutsideBatch);
        Assert.Equal(1, store.Batches);
    }

    [Fact]
    public void A_gems_order_and_a_paid_dismissal_change_nothing_when_gems_are_short()
    {
        using var game = GameTestHost.Boot();
        DB.Battle.Orders.Clear(true); // the board's first wave
        var gems = new OrderData { id = -3, type = OrderType.Gems, rewardProduct = 1003, rewardProductCount = 1 };
        var other = order(4, 120);
        DB.Battle.addDayOrders(new List<OrderData> { gems, other });
        DB.User.setItem(MyItemType.Gems, 5);

        Assert.False(OrderPay.buy(gems, 6));
        Assert.False(OrderPay.leave(other, 30));
        // Both orders are still open, so neither refusal removed its order first and looked at the
        // price afterwards.
        Assert.Equal(2, DB.Battle.getOrders().Count);
        Assert.Equal(5, DB.User.getItem(MyItemType.Gems));
        Assert.Empty(DB.Battle.getDeskCache());

        Assert.True(OrderPay.buy(gems, 5));
        Assert.Equal(0, DB.User.getItem(MyItemType.Gems));
        Assert.Equal(new[] { 1003 }, DB.Battle.getDeskCache());
        // Called without a price, so the balance of 0 gems does not stop it.
        Assert.True(OrderPay.leave(other));
        Assert.Empty(DB.Battle.getOrders());
        Assert.True(DB.Battle.isFinishOrders(4));
    }
}
