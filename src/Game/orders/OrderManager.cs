using Engine;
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

    public static OrderManager ins;

    public readonly Dictionary<int, Order> orders = new();
    public readonly Dictionary<int, int> tagProducts = new();
    public readonly List<int> needRemoveTmp = new();

    /// <summary>The order row the cards sit in.</summary>
    public readonly CustomGrid row;

    public OrderManager(CustomGrid row)
    {
        this.row = row;
        ins = this;
        orderInit(false);
    }

    public static void Reset()
    {
        ins = null;
        Order.onOrderCompleted = null;
    }

    public void orderInit(bool isRefresh)
    {
        OrderUtils.dropStaleOrders();
        if (DB.Battle.getOrders().Count == 0)
        {
            // A wave left empty (its rows name items the tables lack) would leave nothing to finish, so
            // no later wave could start: move on to the next day instead.
            for (int tries = 0; tries < MaxEmptyWaves && DB.Battle.getOrders().Count == 0; tries++)
            {
                DB.Battle.Day = DB.Battle.day + 1;
                DB.Battle.addDayOrders(OrderUtils.getDayOrders());
                if (DB.Battle.getOrders().Count == 0) Debug.LogError("order day " + DB.Battle.day + " has no order that can be made");
            }
        }
        else
        {
            bool onlySpecial = true;
            foreach (Order card in orders.Values)
                if (card.data.type == OrderType.Product) { onlySpecial = false; break; }
            if (onlySpecial && orders.Count > 0)
                foreach (Order card in new List<Order>(orders.Values)) card.leave();
        }
        foreach (OrderData o in DB.Battle.getOrders())
        {
            if (orders.Count >= MaxCards) break;
            if (orders.ContainsKey(o.id)) continue;
            Order card = Order.create(o, row);
            if (card) orders[o.id] = card;
        }
        tagProducts.Clear();
        foreach (Order card in orders.Values)
            foreach (int id in card.data.products) tagProducts[id] = 0;
        if (isRefresh) OrderHooks.refreshOrderTags();
        GBattle.rootTrans?.Find("orderRoot/emptyOrders")?.gameObject.SetActive(orders.Count == 0);
    }

    public void orderRefresh()
    {
        orderInit(true);
        if (OrderHooks.isBuildTipShown() || needRemoveTmp.Count > 0) return;
        foreach (Order card in orders.Values)
            if (!card.isFinishing && !OrderUtils.isCanFinish(card.data)) needRemoveTmp.Add(card.data.id);
        float delay = 0;
        for (int i = needRemoveTmp.Count - 1; i >= 0; i--)
        {
            int id = needRemoveTmp[i];
            GSingleton<GTimer>.ins.addDelay(() => removeUnfinishable(id), delay, "revemo can't finish order");
            delay += 0.4f;
        }
    }

    void removeUnfinishable(int id)
    {
        needRemoveTmp.Remove(id);
        if (!orders.TryGetValue(id, out Order card) || !card) return;
        card.leave();
    }

    /// <summary>Takes the card off the row and records the order as finished (pay is the caller's).</summary>
    public void orderSubmit(OrderData data)
    {
        orders.Remove(data.id);
        if (DB.Battle.isNowOrders(data.id)) DB.Battle.finishOrder(data.id);
    }

    public bool isOrderProducts(int productId) => tagProducts.ContainsKey(productId);

    /// <summary>True when the item is asked for and more than <paramref name="count"/> of them lie open on the board.</summary>
    public bool hasOrderProducts(int productId, int count) => tagProducts.TryGetValue(productId, out int n) && n > count;

    public bool OrderProductsAdd(int productId)
    {
        if (!tagProducts.TryGetValue(productId, out int n)) return false;
        tagProducts[productId] = n + 1;
        Debug.Log(string.Format("OrderProductsAdd productId: {0} count: {1}", productId, n + 1));
        refreshOrderState();
        return true;
    }

    public bool OrderProductsRemove(int productId)
    {
        if (!tagProducts.TryGetValue(productId, out int n)) return false;
        tagProducts[productId] = Math.Max(0, n - 1);
        Debug.Log(string.Format("OrderProductsRemove productId: {0} count: {1}", productId, tagProducts[productId]));
        refreshOrderState();
        return true;
    }

    public void refreshOrderState()
    {
        foreach (Order card in orders.Values) if (card) card.refresh();
    }

    public void closeOpeContent()
    {
        foreach (Order card in orders.Values) if (card && card.orderLeave) card.orderLeave.close();
    }

    public void SetAnimDisabled()
    {
        foreach (Order card in orders.Values) if (card) card.SetAnimDisabled();
    }
}
