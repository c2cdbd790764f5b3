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
    public static bool finish(OrderData data, Action boardWrites = null)
    {
        if (!DB.Battle.isNowOrders(data.id)) return false;
        PlayerPrefs.Batch(() =>
        {
            boardWrites?.Invoke();
            DB.Battle.finishOrder(data.id);
            payRewards(data);
        });
        return true;
    }

    static void payRewards(OrderData data)
    {
        if (data.rewardGold > 0) DB.User.changeItem(MyItemType.Gold, data.rewardGold, "OrderFinish");
        if (data.rewardProduct > 0)
            for (int i = 0; i < data.rewardProductCount; i++) DB.Battle.addDeskCache(data.rewardProduct);
    }

    /// <summary>A gems order: pays its price and takes its item, in one write; false when gems are short.</summary>
    public static bool buy(OrderData data, int priceGem)
    {
        if (!DB.Battle.isNowOrders(data.id)) return false;
        bool ok = false;
        PlayerPrefs.Batch(() =>
        {
            ok = DB.User.changeItem(MyItemType.Gems, -priceGem, "order buy");
            if (!ok) return;
            DB.Battle.finishOrder(data.id);
            payRewards(data);
        });
        return ok;
    }

    /// <summary>A dismissed customer: recorded as finished, unpaid; <paramref name="priceGem"/> gems when bought.</summary>
    public static bool leave(OrderData data, int priceGem = 0)
    {
        if (!DB.Battle.isNowOrders(data.id)) return false;
        bool ok = true;
        PlayerPrefs.Batch(() =>
        {
            if (priceGem > 0) ok = DB.User.changeItem(MyItemType.Gems, -priceGem, "order leave");
            if (ok) DB.Battle.finishOrder(data.id);
        });
        return ok;
    }

    /// <summary>Whether customers can be dismissed today.</summary>
    public static bool canLeave() => DB.Battle.day >= Game.Config.cf_const.peopleLeaveDay;
}
