using Game.Ads;
using Game.Board;
using Game.Data;
using Game.Model;
using Game.Orders;
using Game.Tests.ads;
using Game.Tests.data;

namespace Game.Tests.orders;

/// <summary>The hand-over rule on the records alone: no board, no cards, no boot.</summary>
public sealed class HandOverRuleTests : IDisposable
{
    readonly BatchRecordingStore _store = new();
    readonly DataHost _host;
    readonly MemorySink _events = new();

    public HandOverRuleTests()
    {
        _host = new DataHost(_store);
        _host.Boot();
        MergeBoard.Reset();
        LogEvent.Reset();
        LogEvent.CreateClient = () => new AnalyticsClient(new IAnalyticsSink[] { _events });
    }

    public void Dispose()
    {
        LogEvent.Reset();
        _host.Dispose();
    }

    [Fact]
    public void A_hand_over_pays_once_in_one_write_and_the_card_is_sent_off_once_with_the_pay_already_written()
    {
        var o = new OrderData { Id = 5, Products = new[] { 1001, 1001 }, RewardGold = 150, RewardProduct = 1002, RewardProductCount = 2 };
        Records.Battle.AddDayOrders(new List<OrderData> { o });
        int gold = Records.User.GetItem(Goods.Gold);
        var goldAtSendOff = new List<int>();

        _store.Start();
        OrderHandOver.HandOver(o, new Dictionary<int, List<Vector3>>(), () => goldAtSendOff.Add(Records.User.GetItem(Goods.Gold)));
        _store.Recording = false;

        // A send-off before the pay would finish the order unpaid: it must see the gold in.
        Assert.Equal(new[] { gold + 150 }, goldAtSendOff);
        Assert.Equal(new[] { 1002, 1002 }, Records.Battle.GetDeskCache());
        Assert.True(Records.Battle.IsFinishOrders(5));
        Assert.Empty(_store.SetsOutsideBatch);
        Assert.Equal(1, _store.Batches);
        Assert.Single(_events.named("Order_Completed"));

        // The same order again (a second tap that got through): nothing more is paid.
        OrderHandOver.HandOver(o, new Dictionary<int, List<Vector3>>(), () => { });
        Assert.Equal(gold + 150, Records.User.GetItem(Goods.Gold));
        Assert.Equal(2, Records.Battle.GetDeskCache().Count);
    }
}
