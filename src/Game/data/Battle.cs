/*
 * Keeps board progress using the fields and saving helpers inherited from IBattle. Finished orders
 * and unlocked products are maps used as sets: the key from formatKey (7 gives "s7") carries the
 * fact, and the stored 0 means nothing. Finishing an order takes it off the current list and then
 * records its id.
 */
using System.Globalization;
using Game.Model;

namespace Game.Data;

/// <summary>Board-side progress: discovered items, bag size, orders, desk waiting list, order day.</summary>
public class Battle : IBattle
{
    public static string formatKey(int key) => "s" + key.ToString(CultureInfo.InvariantCulture);

    public List<OrderData> getOrders() => orders;

    public void addDayOrders(List<OrderData> list)
    {
        // The false leaves saving to the single Save after the loop.
        foreach (OrderData o in list) Orders.Add(o, false);
        Orders.Save();
    }

    public bool isNowOrders(int orderId)
    {
        foreach (OrderData o in orders)
            if (o.id == orderId) return true;
        return false;
    }

    public void finishOrder(int orderId)
    {
        // Runs backwards so a removal does not shift entries still to be checked; duplicates of
        // the id go too.
        for (int i = orders.Count - 1; i >= 0; i--)
            if (orders[i].id == orderId) Orders.RemoveAt(i, true);
        addFinishOrders(orderId);
    }

    public void addFinishOrders(int orderId)
    {
        string key = formatKey(orderId);
        if (!finishOrders.ContainsKey(key)) SetFinishOrders(key, 0);
    }

    public bool isFinishOrders(int orderId) => finishOrders.ContainsKey(formatKey(orderId));

    public void addUnlockProduct(int productId)
    {
        string key = formatKey(productId);
        if (!unlockProducts.ContainsKey(key)) SetUnlockProducts(key, 0);
    }

    public bool isUnlockProduct(int productId) => unlockProducts.ContainsKey(formatKey(productId));

    public List<int> getDeskCache() => deskCache;

    public void addDeskCache(int productId) => DeskCache.Add(productId, true);

    public void clearDeskCache() => DeskCache.Clear(true);
}
