/*
 * Checks OrderHandOver.Pay, Buy and Leave through the records they change, with a DataHost in
 * place of a booted game. Each call answers true when it went through and false when it changed
 * nothing, and the tests compare gold, gems, desk cache and open orders around it. The first test
 * passes a BatchRecordingStore to the host to see how the writes are grouped.
 */
using Engine.Storage;
using Game.Data;
using Game.Model;
using Game.Orders;
using Game.Tests.data;

namespace Game.Tests.orders;

/// <summary>The records side of finishing an order, on the records alone.</summary>
public class OrderHandOverTests
{
    static OrderData order(int id, int gold, int rewardProduct = -1, int count = 0) =>
        new() { Id = id, Products = new[] { 1001 }, RewardGold = gold, RewardProduct = rewardProduct, RewardProductCount = count };

    [Fact]
    public void A_hand_over_pays_gold_and_items_once_in_one_write_with_the_board()
    {
        var store = new BatchRecordingStore();
        using var h = new DataHost(store);
        h.Boot();
        var o = order(5, 150, 1002, 2);
        Records.Battle.AddDayOrders(new List<OrderData> { o });
        int gold = Records.User.GetItem(Goods.Gold);
        bool boardSaved = false;

        store.Start();
        // The callback stands for the board save. Its SetString would be listed in
        // SetsOutsideBatch if Pay called it outside its batch.
        Assert.True(OrderHandOver.Pay(o, () => { boardSaved = true; PlayerPrefs.SetString("Products.products", "[]"); }));
        // Still recorded on purpose: a refused second payment must not open another batch, or
        // Batches would be 2.
        Assert.False(OrderHandOver.Pay(o));
        store.Recording = false;

        Assert.True(boardSaved);
        Assert.Equal(gold + 150, Records.User.GetItem(Goods.Gold));
        Assert.Equal(new[] { 1002, 1002 }, Records.Battle.GetDeskCache());
        Assert.True(Records.Battle.IsFinishOrders(5));
        Assert.Empty(store.SetsOutsideBatch);
        Assert.Equal(1, store.Batches);
    }

    [Fact]
    public void A_gems_order_and_a_paid_dismissal_change_nothing_when_gems_are_short()
    {
        using var h = new DataHost();
        h.Boot();
        var gems = new OrderData { Id = -3, Type = OrderType.Gems, RewardProduct = 1003, RewardProductCount = 1 };
        var other = order(4, 120);
        Records.Battle.AddDayOrders(new List<OrderData> { gems, other });
        Records.User.SetItem(Goods.Gems, 5);

        // Five gems against a price of 6 is one short; the same five then pay a price of 5 exactly
        // and leave 0.
        Assert.False(OrderHandOver.Buy(gems, 6));
        Assert.False(OrderHandOver.Leave(other, 30));
        Assert.Equal(2, Records.Battle.GetOrders().Count);
        Assert.Equal(5, Records.User.GetItem(Goods.Gems));
        Assert.Empty(Records.Battle.GetDeskCache());

        Assert.True(OrderHandOver.Buy(gems, 5));
        Assert.Equal(0, Records.User.GetItem(Goods.Gems));
        Assert.Equal(new[] { 1003 }, Records.Battle.GetDeskCache());
        // With no price given the dismissal goes through even though the gems are down to 0.
        Assert.True(OrderHandOver.Leave(other));
        Assert.Empty(Records.Battle.GetOrders());
        Assert.True(Records.Battle.IsFinishOrders(4));
    }
}
