using Engine.Storage;
using Game.Ads;
using Game.Board;
using Game.Data;
using Game.Economy;
using Game.Model;

namespace Game.Orders;

/// <summary>
/// How an order is handed over and paid. The cards (<see cref="Order"/>, <see cref="OrderLeave"/>) only
/// call in here.
/// <list type="bullet">
/// <item>An ordinary order is handed over once every asked item lies open on the board (two slots of one
/// item need two of them; the card's ticks count them). The items leave the board at once and fly into
/// the card's slots; the order is finished and paid in the same write as the board's save, so a kill
/// never keeps the pay without the items gone, nor the reverse.</item>
/// <item>An advert order pays only for a video watched to the end; a gems order takes its price and pays
/// in one write, and nothing changes when the gems are short.</item>
/// <item>The pay: the gold goes into the wallet and each reward item into the desk cache, where it waits
/// until its flight lands on the desk. The flights only show what is already written.</item>
/// <item>A dismissed customer is finished unpaid (a bought dismissal takes its gems), from day
/// <c>peopleLeaveDay</c> on.</item>
/// </list>
/// Every operation is one write and does nothing once the order is no longer pending, so a kill at any
/// moment never loses the items without the pay nor pays twice.
/// </summary>
public static class OrderHandOver
{
    /// <summary>
    /// Hands an ordinary order over: its items leave the board for the card's <paramref name="slots"/>
    /// and the order is finished and paid in the board save's write. <paramref name="sentOff"/> runs once
    /// both are done: the pay is written and the items' flight has ended.
    /// </summary>
    public static void HandOver(OrderData data, Dictionary<int, List<Vector3>> slots, Action sentOff)
    {
        bool paid = false, moved = false;
        // The items are off the board's records once this returns; their flight ends later.
        TakeItems(data.Products, slots, () =>
        {
            moved = true;
            if (paid) sentOff();
        });
        Pay(data, BoardSave.FlushToSave);
        paid = true;
        if (moved) sentOff();
        LogEventBattle.OrderCompleted(data);
    }

    static void TakeItems(IReadOnlyList<int> asked, Dictionary<int, List<Vector3>> slots, Action moved)
    {
        ItemRegistry? board = MergeBoard.ProductManager;
        if (board != null) board.RemoveOrderProducts(asked, slots, moved);
        else moved();
    }

    /// <summary>
    /// An advert order: a rewarded video, and the pay only when it was watched to the end and the
    /// <paramref name="card"/> that asked is still there to send the customer off. <paramref name="done"/>
    /// hears whether it paid and the advert's word.
    /// </summary>
    public static void WatchAdvert(Order card, Action<bool, string> done)
    {
        OrderData data = card.Data;
        AdManager.ShowRewarded(RewardPlacement.FnishOrder, word =>
        {
            if (!card) return;
            done(word == AdManager.WordSucc && Pay(data), word);
        });
    }

    /// <summary>
    /// Finishes <paramref name="data"/> and pays it. <paramref name="boardWrites"/> runs first inside the
    /// same write (the handed-over items leave the saved board). False when it is no longer pending.
    /// </summary>
    public static bool Pay(OrderData data, Action? boardWrites = null)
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

    /// <summary>The pay's flights from the card: the gold to its counter, the reward items to the desk.</summary>
    public static void ShowPay(OrderData data, Vector3 goldFrom, Vector3 itemFrom)
    {
        if (data.RewardGold > 0) LoopFly.Item(Goods.Gold, data.RewardGold, goldFrom);
        if (data.RewardProduct > 0 && data.RewardProductCount > 0) LoopFly.Product(data.RewardProduct, data.RewardProductCount, itemFrom);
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
    public static bool CanLeave() => Records.Battle.Day >= Game.Config.Constants.PeopleLeaveDay;
}
