namespace Game;

// What the records raise on the shared event bus, and the level cap they read.
internal static class DBEvents
{
    public static void raiseMyItemNotEnough(MyItemType tp) { }
    public static void raiseLevelUp() { }
    public static int maxLevel()
    {
        int max = -1;
        foreach (cfbt_levelExp row in DataCfg.cfbt_levelExps.Values) max = Math.Max(max, row.level);
        return max;
    }
}
