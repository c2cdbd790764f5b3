using System.Globalization;
using Engine.Core;
using Game.Board;
using Game.Data;
using Game.Model;
using Game.Shell;

namespace Game.Orders;

/// <summary>
/// The order row's rules: up to three cards of the current wave, the count of asked items lying open on
/// the board, the next wave once nothing is pending, and removal of orders nobody can make.
/// </summary>
public class OrderManager
{
    public const int MaxCards = 3;
    const int MaxEmptyWaves = 30;

    // Registered by the boot before anything reads it.

    public static OrderManager Ins { get => GameServices.Get<OrderManager>()!; set => GameServices.Set(value); }

    public readonly Dictionary<int, Order> Orders = new();
    public readonly Dictionary<int, int> TagProducts = new();
    public readonly List<int> NeedRemoveTmp = new();

    /// <summary>The order row the cards sit in.</summary>
    public readonly BoardGrid Row;

    public OrderManager(BoardGrid row)
    {
        this.Row = row;
        Ins = this;
        OrderInit(false);
        BuildTipItem.Ensure(row);
    }

    public void OrderInit(bool isRefresh)
    {
        OrderUtils.DropStaleOrders();
        if (Records.Battle.GetOrders().Count == 0)
        {
            // A wave left empty (its rows name items the tables lack) would leave nothing to finish, so
            // no later wave could start: move on to the next day instead.
            for (int tries = 0; tries < MaxEmptyWaves && Records.Battle.GetOrders().Count == 0; tries++)
            {
                Records.Battle.Day = Records.Battle.Day + 1;
                Records.Battle.AddDayOrders(OrderUtils.GetDayOrders());
                if (Records.Battle.GetOrders().Count == 0) Debug.LogError("order day " + Records.Battle.Day + " has no order that can be made");
            }
        }
        else
        {
            bool onlySpecial = true;
            foreach (Order card in Orders.Values)
                if (card.Data.Type == OrderType.Product) { onlySpecial = false; break; }
            if (onlySpecial && Orders.Count > 0)
                foreach (Order card in new List<Order>(Orders.Values)) card.Leave();
        }
        foreach (OrderData o in Records.Battle.GetOrders())
        {
            if (Orders.Count >= MaxCards) break;
            if (Orders.ContainsKey(o.Id)) continue;
            Order? card = Order.Create(o, Row);
            if (card) Orders[o.Id] = card;
        }
        TagProducts.Clear();
        foreach (Order card in Orders.Values)
            foreach (int id in card.Data.Products) TagProducts[id] = 0;
        if (isRefresh) MergeBoard.ProductManager?.RefreshOrderTags();
        MergeBoard.RootTrans?.Find("orderRoot/emptyOrders")?.gameObject.SetActive(Orders.Count == 0);
    }

    public void OrderRefresh()
    {
        OrderInit(true);
        // While the build tip shows the row keeps its cards; a removal already pending runs on its own.
        if (BuildTipItem.IsShow || NeedRemoveTmp.Count > 0) return;
        foreach (Order card in Orders.Values)
            if (!card.IsFinishing && !OrderUtils.IsCanFinish(card.Data)) NeedRemoveTmp.Add(card.Data.Id);
        float delay = 0;
        for (int i = NeedRemoveTmp.Count - 1; i >= 0; i--)
        {
            int id = NeedRemoveTmp[i];
            Singleton<GameTimer>.Ins.AddDelay(() => RemoveUnfinishable(id), delay, "revemo can't finish order");
            delay += 0.4f;
        }
    }

    void RemoveUnfinishable(int id)
    {
        NeedRemoveTmp.Remove(id);
        if (!Orders.TryGetValue(id, out Order? card) || !card) return;
        card.Leave();
    }

    /// <summary>Takes the card off the row and records the order as finished (pay is the caller's).</summary>
    public void OrderSubmit(OrderData data)
    {
        Orders.Remove(data.Id);
        if (Records.Battle.IsNowOrders(data.Id)) Records.Battle.FinishOrder(data.Id);
    }

    public bool IsOrderProducts(int productId) => TagProducts.ContainsKey(productId);

    /// <summary>True when the item is asked for and more than <paramref name="count"/> of them lie open on the board.</summary>
    public bool HasOrderProducts(int productId, int count) => TagProducts.TryGetValue(productId, out int n) && n > count;

    public bool OrderProductsAdd(int productId)
    {
        if (!TagProducts.TryGetValue(productId, out int n)) return false;
        TagProducts[productId] = n + 1;
        Debug.LogVerbose(string.Format(CultureInfo.InvariantCulture, "OrderProductsAdd productId: {0} count: {1}", productId, n + 1));
        RefreshOrderState();
        return true;
    }

    public bool OrderProductsRemove(int productId)
    {
        if (!TagProducts.TryGetValue(productId, out int n)) return false;
        TagProducts[productId] = Math.Max(0, n - 1);
        Debug.LogVerbose(string.Format(CultureInfo.InvariantCulture, "OrderProductsRemove productId: {0} count: {1}", productId, TagProducts[productId]));
        RefreshOrderState();
        return true;
    }

    public void RefreshOrderState()
    {
        foreach (Order card in Orders.Values) if (card) card.Refresh();
    }

    public void CloseOpeContent()
    {
        foreach (Order card in Orders.Values) if (card && card.OrderLeave) card.OrderLeave.Close();
    }
}
