using Engine;
using Game.Data;
using Game.Model;

namespace Game.Orders;

/// <summary>
/// The records side of finishing an order. Each operation is one write: the order leaves the
/// pending list and its pay (or its price) lands together, so a kill at any moment never loses the
/// items without the pay nor pays twice.
/// </summary>
public static class OrderPay
{
    /// <summary>
    /// Completes <paramref name="data"/> and pays it. <paramref name="boardWrites"/> runs first inside
    /// the same write (the handed-over items leave the saved board). False when it is no longer pending.
    /// </summary>
    public static bool Finish(OrderData data, Action boardWrites = null)
    {
        if (!Records.Battle.IsNowOrders(data.Id)) return false;
        PlayerPrefs.Batch(() =>
        {
            boardWrites?.Invoke();
            Records.Battle.FinishOrder(data.Id);
            PayRewards(data);
        });
        return true;
    }

    static void PayRewards(OrderData data)
    {
        if (data.RewardGold > 0) Records.User.ChangeItem(Goods.Gold, data.RewardGold, "OrderFinish");
        if (data.RewardProduct > 0)
            for (int i = 0; i < data.RewardProductCount; i++) Records.Battle.AddDeskCache(data.RewardProduct);
    }

    /// <summary>A gems order: pays its price and takes its item, in one write; false when gems are short.</summary>
    public static bool Buy(OrderData data, int priceGem)
    {
        if (!Records.Battle.IsNowOrders(data.Id)) return false;
        bool ok = false;
        PlayerPrefs.Batch(() =>
        {
            ok = Records.User.ChangeItem(Goods.Gems, -priceGem, "order buy");
            if (!ok) return;
            Records.Battle.FinishOrder(data.Id);
            PayRewards(data);
        });
        return ok;
    }

    /// <summary>A dismissed customer: recorded as finished, unpaid; <paramref name="priceGem"/> gems when bought.</summary>
    public static bool Leave(OrderData data, int priceGem = 0)
    {
        if (!Records.Battle.IsNowOrders(data.Id)) return false;
        bool ok = true;
        PlayerPrefs.Batch(() =>
        {
            if (priceGem > 0) ok = Records.User.ChangeItem(Goods.Gems, -priceGem, "order leave");
            if (ok) Records.Battle.FinishOrder(data.Id);
        });
        return ok;
    }

    /// <summary>Whether customers can be dismissed today.</summary>
    public static bool CanLeave() => Records.Battle.day >= Game.Config.Constants.PeopleLeaveDay;
}
