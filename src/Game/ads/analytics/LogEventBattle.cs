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
    static GameTimer? _tickTimer;

    static int Day => Records.Battle?.Day ?? 0;

    /// <summary>The board layer starts.</summary>
    public static void StartBeginGame()
    {
        properties.Clear();
        properties["IsNew"] = LogEvent.IsNew;
        LogEvent.Track("Start_Begin_Game", properties);
    }

    /// <summary>A merge that also made its extra item, with that item's product id.</summary>
    public static void MergeItem(int itemId) => SendItem("Merge_Item", itemId);

    /// <summary>A generator's production that spent energy, with the generator item's product id.</summary>
    public static void ConsumeEnergy(int itemId)
    {
        EnsureTick();
        EnergyCache.Enqueue(itemId);
    }

    /// <summary>A generator produced an item (queued behind the energy events).</summary>
    public static void OutputItem(int itemId, int type)
    {
        EnsureTick();
        OutCache.Enqueue(itemId);
    }

    /// <summary>An order was handed in.</summary>
    public static void OrderCompleted(OrderData order)
    {
        if (order == null) return;
        int lastScriptedDay = 0;
        foreach (OrderRow row in Tables.Orders) lastScriptedDay = Math.Max(lastScriptedDay, row.Day);
        properties.Clear();
        properties["Day_ID"] = Day;
        properties["Order_Level"] = order.RoleLv;
        properties["Order_Role"] = order.RoleId;
        properties["IsRandows"] = Day > lastScriptedDay ? "True" : "False";
        properties["TargetItems"] = string.Join(",", order.Products ?? Array.Empty<int>());
        properties["RewardItems"] = order.RewardId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        properties["IsNew"] = LogEvent.IsNew;
        LogEvent.Track("Order_Completed", properties);
    }

    /// <summary>The player reached <paramref name="level"/> on day <paramref name="dayId"/> (the records' level-up hook).</summary>
    public static void LevelUp(int dayId, int level)
    {
        properties.Clear();
        properties["Day_ID"] = dayId;
        properties["Level_ID"] = level;
        properties["IsNew"] = LogEvent.IsNew;
        LogEvent.Track("Level_Up", properties);
    }

    static void SendItem(string name, int itemId)
    {
        properties.Clear();
        properties["Day_ID"] = Day;
        properties["ItemId"] = itemId;
        properties["IsNew"] = LogEvent.IsNew;
        LogEvent.Track(name, properties);
    }

    static void EnsureTick()
    {
        // Once per frame clock: a fresh process (or test host) has a clock of its own.
        GameTimer? timer = Singleton<GameTimer>.Ins;
        if (_tickTimer == timer) return;
        _tickTimer = timer;
        timer.AddTick(Tick, 1f, TickTag);
    }

    static void Tick()
    {
        if (EnergyCache.Count > 0) SendItem("Consume_Energy", EnergyCache.Dequeue());
        else if (OutCache.Count > 0) SendItem("Output_Item", OutCache.Dequeue());
    }

    public static void Reset()
    {
        EnergyCache.Clear();
        OutCache.Clear();
        _tickTimer = null;
        properties.Clear();
    }
}

/// <summary>The records' level-ups as "Level_Up" events; the boot hands it to <see cref="UserRecord.LevelUpLog"/>.</summary>
public sealed class LevelUpAnalytics : ILevelUpLog
{
    public static readonly LevelUpAnalytics Instance = new();
    public void LevelUp(int day, int level) => LogEventBattle.LevelUp(day, level);
}
