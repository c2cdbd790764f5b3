/*
 * Holds the player's item counts and level, and tells listeners when a count changes. changeItem
 * is the checked path: setItem and addItems go through it, and it stores the new count with
 * _SetItem before calling the listeners. _SetItem itself neither checks nor notifies, and addLevel
 * uses it to zero the stars. The LocalData overrides load, write and delete one stored entry per
 * item kind.
 */
using Engine;
using Game.Model;

namespace Game.Data;

/// <summary>The player record: the wallet and its listeners, the level.</summary>
public class User : IUser
{
    const string ItemsKey = "items.";

    readonly List<Action<MyItemType, int, int>> onChangeItem = new();

    /// <summary>Where the level-up analytics event goes (day, new level); set by the analytics side.</summary>
    public static Action<int, int>? logLevelUp;

    string prefix => (Ass?.sDBName ?? nameof(User)) + ".";

    public int getItem(MyItemType tp) => items.TryGetValue(tp, out int v) ? v : 0;

    /// <summary>Adds <paramref name="value"/> (negative to spend); refuses to go below zero.</summary>
    public bool changeItem(MyItemType tp, int value, string tag = "", bool isSave = true)
    {
        if (value == 0) return true;
        // Summed as long because int would wrap: 2,147,483,647 + 1 would turn negative and be
        // refused as a shortage.
        long total = (long)getItem(tp) + value;
        if (total < 0)
        {
            DBEvents.raiseMyItemNotEnough(tp);
            return false;
        }
        // A count never wraps past the int range; it saturates.
        int t = total > int.MaxValue ? int.MaxValue : (int)total;
        _SetItem(tp, t);
        // Looping over a copy lets a callback add or remove listeners; one removed midway is still
        // called this time.
        var listeners = onChangeItem.ToArray();
        foreach (var cb in listeners)
        {
            if (EngineObject.IsDeadTarget(cb.Target)) continue;
            try { cb(tp, t, value); }
            catch (Exception e) { Debug.LogError("InvokeSafe error: " + e.Message); }
        }
        return true;
    }

    /// <summary>
    /// Sent on as a difference: holding 30, setting 50 reports a change of 20, and setting 30
    /// returns true with no write or call.
    /// </summary>
    public bool setItem(MyItemType tp, int nowValue, string tag = "", bool isSave = true) =>
        changeItem(tp, nowValue - getItem(tp), tag, false);

    public void addItems(IEnumerable<KeyValuePair<MyItemType, int>> items, int scale = 1, string tag = "")
    {
        foreach (var kv in items) changeItem(kv.Key, kv.Value * scale, tag, false);
    }

    public void _SetItem(MyItemType tp, int value)
    {
        items[tp] = value;
        SaveForced(ItemsKey + tp, value);
    }

    public void onChangeItemAdd(Action<MyItemType, int, int> cb)
    {
        if (cb != null && !onChangeItem.Contains(cb)) onChangeItem.Add(cb);
    }

    public void onChangeItemRemove(Action<MyItemType, int, int> cb) => onChangeItem.Remove(cb);

    public void addLevel()
    {
        if (level >= DBEvents.maxLevel()) return;
        Level = level + 1;
        _SetItem(MyItemType.Star, 0);
        DBEvents.raiseLevelUp();
        try { logLevelUp?.Invoke(DB.Battle?.day ?? 0, level); }
        catch (Exception e) { Debug.LogError("InvokeSafe error: " + e.Message); }
    }

    public override void ReadLocalData()
    {
        // Reads just the kinds already in items; an absent entry silently keeps the current count.
        foreach (MyItemType tp in items.Keys.ToArray())
        {
            int? v = PlayerPrefs.Store.GetInt(prefix + ItemsKey + tp);
            if (v != null) items[tp] = v.Value;
            else if (PlayerPrefs.HasKey(prefix + ItemsKey + tp))
                Debug.LogWarning("assemble db User: entry User." + ItemsKey + tp + " unreadable, default kept: not an integer entry");
        }
    }

    public override void WriteLocalData()
    {
        foreach (var kv in items) PlayerPrefs.SetInt(prefix + ItemsKey + kv.Key, kv.Value);
    }

    public override void DelLocalData()
    {
        foreach (MyItemType tp in items.Keys) PlayerPrefs.DeleteKey(prefix + ItemsKey + tp);
    }
}
