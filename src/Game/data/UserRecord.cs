/*
 * Adds the wallet and level rules to the inherited player fields. Since items is marked
 * RecordStoreType.None, its counts are kept here instead, one entry per kind, by SetItemRaw and
 * the LocalData overrides. Spending and earning go through ChangeItem, which SetItem and AddItems
 * also call; it refuses a shortage, stores the count, then notifies the listeners. AddLevel raises
 * the level by one until the maximum is reached.
 */
using Engine.Core;
using Engine.Storage;
using Game.Model;

namespace Game.Data;

/// <summary>The player record: the wallet and its listeners, the level.</summary>
public class UserRecord : UserRecordFields
{
    const string ItemsKey = "items.";

    readonly List<Action<Goods, int, int>> onChangeItem = new();

    /// <summary>Where the level-up analytics event goes; the boot hands the analytics in.</summary>
    public static ILevelUpLog LevelUpLog { get; set; } = NoLevelUpLog.Instance;

    string Prefix => (Ass?.SDBName ?? "User") + ".";

    public int GetItem(Goods tp) => items.TryGetValue(tp, out int v) ? v : 0;

    /// <summary>Adds <paramref name="value"/> (negative to spend); refuses to go below zero.</summary>
    public bool ChangeItem(Goods tp, int value, string tag = "", bool isSave = true)
    {
        if (value == 0) return true;
        long total = (long)GetItem(tp) + value;
        // Holding 10, a change of -15 gives -5: the shortage event is raised, and neither the
        // count nor the listeners are touched.
        if (total < 0)
        {
            RecordEvents.RaiseMyItemNotEnough(tp);
            return false;
        }
        // A count never wraps past the int range; it saturates.
        int t = total > int.MaxValue ? int.MaxValue : (int)total;
        SetItemRaw(tp, t);
        var listeners = onChangeItem.ToArray();
        foreach (var cb in listeners)
        {
            // Listeners with a dead target are passed over, and an exception from one is logged so
            // the rest still run; the new count is already stored by then.
            if (EngineObject.IsDeadTarget(cb.Target)) continue;
            try { cb(tp, t, value); }
            catch (Exception e) { Debug.LogError("InvokeSafe error: " + e.Message); }
        }
        return true;
    }

    public bool SetItem(Goods tp, int nowValue, string tag = "", bool isSave = true) =>
        ChangeItem(tp, nowValue - GetItem(tp), tag, false);

    public void AddItems(IEnumerable<KeyValuePair<Goods, int>> items, int scale = 1, string tag = "")
    {
        foreach (var kv in items) ChangeItem(kv.Key, kv.Value * scale, tag, false);
    }

    public void SetItemRaw(Goods tp, int value)
    {
        items[tp] = value;
        SaveForced(ItemsKey + tp, value);
    }

    public void OnChangeItemAdd(Action<Goods, int, int> cb)
    {
        // Adding the same callback twice keeps one entry, so a single OnChangeItemRemove is enough
        // to stop it.
        if (cb != null && !onChangeItem.Contains(cb)) onChangeItem.Add(cb);
    }

    public void OnChangeItemRemove(Action<Goods, int, int> cb) => onChangeItem.Remove(cb);

    public void AddLevel()
    {
        if (level >= RecordEvents.MaxLevel()) return;
        Level = level + 1;
        // The raw write skips the item listeners. Level and stars are both set before the event
        // and the log call, so those see the new state.
        SetItemRaw(Goods.Star, 0);
        RecordEvents.RaiseLevelUp();
        try { LevelUpLog.LevelUp(Records.Battle?.Day ?? 0, level); }
        catch (Exception e) { Debug.LogError("InvokeSafe error: " + e.Message); }
    }

    public override void ReadLocalData()
    {
        foreach (Goods tp in items.Keys.ToArray())
        {
            // Loaded counts go straight into items, without saving again or notifying.
            int? v = PlayerPrefs.Store.GetInt(Prefix + ItemsKey + tp);
            if (v != null) items[tp] = v.Value;
            else if (PlayerPrefs.HasKey(Prefix + ItemsKey + tp))
                Debug.LogWarning("assemble db User: entry User." + ItemsKey + tp + " unreadable, default kept: not an integer entry");
        }
    }

    public override void WriteLocalData()
    {
        foreach (var kv in items) PlayerPrefs.SetInt(Prefix + ItemsKey + kv.Key, kv.Value);
    }

    public override void DelLocalData()
    {
        foreach (Goods tp in items.Keys) PlayerPrefs.DeleteKey(Prefix + ItemsKey + tp);
    }
}
