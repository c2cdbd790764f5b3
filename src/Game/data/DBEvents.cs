using Game.Config;
using Game.Model;
using Game.Shell;

namespace Game.Data;

// What the records raise on the process-wide event bus, and the level cap they read.
internal static class DBEvents
{
    public static void raiseMyItemNotEnough(MyItemType tp) => GSingleton<EEvent>.ins.Execute(EEventName.MyItemNotEnough, tp);

    public static void raiseLevelUp() => GSingleton<EEvent>.ins.Execute(EEventName.LevelUp);

    /// <summary>The largest level of the level table (-1 without rows).</summary>
    public static int maxLevel()
    {
        int max = -1;
        foreach (cfbt_levelExp row in DataCfg.cfbt_levelExps.Values) max = Math.Max(max, row.level);
        return max;
    }
}
