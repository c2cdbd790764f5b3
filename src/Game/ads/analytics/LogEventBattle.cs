using Game.Config;
using Game.Data;
using Game.Model;
using Game.Shell;

namespace Game.Ads;

/// <summary>
/// Board events. "Consume_Energy" and "Output_Item" are queued and sent at most one a second, energy first,
/// by a tick of the frame clock added on first use.
/// </summary>
public static class LogEventBattle
{
    public const string TickTag = "LogEventBattle";

    static readonly Dictionary<string, object> properties = new();
    public static readonly Queue<int> EnergyCache = new();
    public static readonly Queue<int> OutCache = new();
    static GTimer _tickTimer;

    static int day => DB.Battle?.day ?? 0;

    /// <summary>The board layer starts.</summary>
    public static void Start_Begin_Game()
    {
        properties.Clear();
        properties["IsNew"] = LogEvent.IsNew;
        LogEvent.Track("Start_Begin_Game", properties);
    }

    /// <summary>A merge that also made its extra item, with that item's product id.</summary>
    public static void Merge_Item(int itemId) => sendItem("Merge_Item", itemId);

    /// <summary>A generator's production that spent energy, with the generator item's product id.</summary>
    public static void Consume_Energy(int itemId)
    {
        ensureTick();
        EnergyCache.Enqueue(itemId);
    }

    /// <summary>A generator produced an item (queued behind the energy events).</summary>
    public static void Output_Item(int itemId, int type)
    {
        ensureTick();
        OutCache.Enqueue(itemId);
    }

    /// <summary>An order was handed in.</summary>
    public static void Order_Completed(OrderData order)
    {
        if (order == null) return;
        int lastScriptedDay = 0;
        foreach (cfbt_order row in DataCfg.cfbt_orders) lastScriptedDay = Math.Max(lastScriptedDay, row.day);
        properties.Clear();
        properties["Day_ID"] = day;
        properties["Order_Level"] = order.roleLv;
        properties["Order_Role"] = order.roleId;
        properties["IsRandows"] = day > lastScriptedDay ? "True" : "False";
        properties["TargetItems"] = string.Join(",", order.products ?? Array.Empty<int>());
        properties["RewardItems"] = order._rewardId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        properties["IsNew"] = LogEvent.IsNew;
        LogEvent.Track("Order_Completed", properties);
    }

    /// <summary>The player reached <paramref name="level"/> on day <paramref name="dayId"/> (the records' level-up hook).</summary>
    public static void Level_Up(int dayId, int level)
    {
        properties.Clear();
        properties["Day_ID"] = dayId;
        properties["Level_ID"] = level;
        properties["IsNew"] = LogEvent.IsNew;
        LogEvent.Track("Level_Up", properties);
    }

    static void sendItem(string name, int itemId)
    {
        properties.Clear();
        properties["Day_ID"] = day;
        properties["ItemId"] = itemId;
        properties["IsNew"] = LogEvent.IsNew;
        LogEvent.Track(name, properties);
    }

    static void ensureTick()
    {
        // Once per frame clock: a fresh process (or test host) has a clock of its own.
        GTimer timer = GSingleton<GTimer>.ins;
        if (_tickTimer == timer) return;
        _tickTimer = timer;
        timer.addTick(tick, 1f, TickTag);
    }

    static void tick()
    {
        if (EnergyCache.Count > 0) sendItem("Consume_Energy", EnergyCache.Dequeue());
        else if (OutCache.Count > 0) sendItem("Output_Item", OutCache.Dequeue());
    }

    public static void Reset()
    {
        EnergyCache.Clear();
        OutCache.Clear();
        _tickTimer = null;
    }
}
