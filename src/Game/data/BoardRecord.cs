/*
 * Answers and changes board progress through the fields and saving members of BoardRecordFields.
 * An order id moves from the current list to the finished map in FinishOrder, while unlocked
 * products are only ever added here. Both maps serve as sets, so lookups test for the key and
 * ignore its value.
 */
using System.Globalization;
using Game.Model;

namespace Game.Data;

/// <summary>Board-side progress: discovered items, bag size, orders, desk waiting list, order day.</summary>
public class BoardRecord : BoardRecordFields
{
    public static string FormatKey(int key) => "s" + key.ToString(CultureInfo.InvariantCulture);

    public List<OrderData> GetOrders() => orders;

    public void AddDayOrders(List<OrderData> list)
    {
        // Added without a save each; the one Save below stores the whole list, even when nothing
        // was added.
        foreach (OrderData o in list) Orders.Add(o, false);
        Orders.Save();
    }

    public bool IsNowOrders(int orderId)
    {
        foreach (OrderData o in orders)
            if (o.Id == orderId) return true;
        return false;
    }

    public void FinishOrder(int orderId)
    {
        // Counting down keeps the remaining indexes valid after RemoveAt. An id not in the list is
        // still recorded as finished below.
        for (int i = orders.Count - 1; i >= 0; i--)
            if (orders[i].Id == orderId) Orders.RemoveAt(i, true);
        AddFinishOrders(orderId);
    }

    public void AddFinishOrders(int orderId)
    {
        string key = FormatKey(orderId);
        // A repeated id writes nothing, so no second save is queued.
        if (!finishOrders.ContainsKey(key)) SetFinishOrders(key, 0);
    }

    public bool IsFinishOrders(int orderId) => finishOrders.ContainsKey(FormatKey(orderId));

    public void AddUnlockProduct(int productId)
    {
        string key = FormatKey(productId);
        if (!unlockProducts.ContainsKey(key)) SetUnlockProducts(key, 0);
    }

    public bool IsUnlockProduct(int productId) => unlockProducts.ContainsKey(FormatKey(productId));

    public List<int> GetDeskCache() => deskCache;

    public void AddDeskCache(int productId) => DeskCache.Add(productId, true);

    public void ClearDeskCache() => DeskCache.Clear(true);
}
