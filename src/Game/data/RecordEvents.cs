using Game.Config;
using Game.Model;
using Game.Shell;

namespace Game.Data;

// What the records raise on the process-wide event bus, and the level cap they read.
internal static class RecordEvents
{
    public static void RaiseMyItemNotEnough(Goods tp) => Singleton<EventBus>.Ins.Execute(EventName.MyItemNotEnough, tp);

    public static void RaiseLevelUp() => Singleton<EventBus>.Ins.Execute(EventName.LevelUp);

    /// <summary>The largest level of the level table (-1 without rows).</summary>
    public static int MaxLevel()
    {
        int max = -1;
        foreach (LevelExpRow row in Tables.LevelExps.Values) max = Math.Max(max, row.Level);
        return max;
    }
}
