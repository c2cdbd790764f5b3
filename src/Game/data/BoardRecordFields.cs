/*
 * Holds the board progress fields and passes each change to Save under the field's own name.
 * Property setters save a number or a whole map, the two Set methods save one map entry, and the
 * lists save through RecordList wrappers bound in the constructor. InitData assigns the fields
 * directly, so a reset does not itself call Save.
 */
using Game.Config;
using Game.Model;

namespace Game.Data;

/// <summary>The persistent fields of the board-side progress record.</summary>
public class BoardRecordFields : RecordBase
{
#pragma warning disable IDE1006
    // The names are the save's keys and stay as they are. Not public: the game writes through the saving properties.
    [RecordValue(RecordStoreType.Save, RecordPutType.Remote)] protected Dictionary<string, int> unlockProducts = new();
    [RecordValue(RecordStoreType.Save, RecordPutType.Remote)] protected int bagSlot;
    [RecordValue(RecordStoreType.Save, RecordPutType.Remote)] protected List<OrderData> orders = new();
    [RecordValue(RecordStoreType.Save, RecordPutType.Remote)] protected Dictionary<string, int> finishOrders = new();
    [RecordValue(RecordStoreType.Save, RecordPutType.Remote)] protected int randomOrderId;
    [RecordValue(RecordStoreType.Save, RecordPutType.Remote)] protected List<int> deskCache = new();
    [RecordValue(RecordStoreType.Save, RecordPutType.Remote)] protected int day;
#pragma warning restore IDE1006

    public readonly RecordList<OrderData> Orders = new();
    public readonly RecordList<int> DeskCache = new();

    public BoardRecordFields()
    {
        // The delegates read the field when called, so they follow the new list that InitData
        // assigns; a captured list would go stale.
        Orders.Init(() => orders, v => orders = v, () => Save(nameof(orders), orders));
        DeskCache.Init(() => deskCache, v => deskCache = v, () => Save(nameof(deskCache), deskCache));
        // Virtual call: an override in a derived class runs before that class's constructor body.
        InitData();
    }

    /// <summary>
    /// Creates new collections instead of clearing the old ones, so a list or map fetched earlier
    /// is no longer the live one.
    /// </summary>
    public override void InitData()
    {
        unlockProducts = new Dictionary<string, int>();
        // The constants load before the records, so a new player's bag starts at the configured size.
        bagSlot = Constants.BagSlotStart;
        orders = new List<OrderData>();
        finishOrders = new Dictionary<string, int>();
        randomOrderId = 0;
        deskCache = new List<int>();
        day = 0;
    }

    /// <summary>
    /// Replaces and saves the whole map; changing an entry of the returned map directly saves
    /// nothing.
    /// </summary>
    public Dictionary<string, int> UnlockProducts { get => unlockProducts; set { unlockProducts = value; Save(nameof(unlockProducts), value); } }
    public Dictionary<string, int> FinishOrders { get => finishOrders; set { finishOrders = value; Save(nameof(finishOrders), value); } }
    public int BagSlot { get => bagSlot; set { bagSlot = value; Save(nameof(bagSlot), value); } }
    public int RandomOrderId { get => randomOrderId; set { randomOrderId = value; Save(nameof(randomOrderId), value); } }
    public int Day { get => day; set { day = value; Save(nameof(day), value); } }

    public void SetUnlockProducts(string key, int value)
    {
        unlockProducts[key] = value;
        // Saves one entry by dotted path: key "s12" gives "unlockProducts.s12". The map is changed
        // first, so it already holds the value when Save runs.
        Save(nameof(unlockProducts) + "." + key, value);
    }

    public void SetFinishOrders(string key, int value)
    {
        finishOrders[key] = value;
        Save(nameof(finishOrders) + "." + key, value);
    }
}
