using Game.Config;
using Game.Data;
using Game.Model;

namespace Game.Economy;

/// <summary>Level and price rules shared by the economy's screens.</summary>
public static partial class BattleUtils
{
    static int _maxLevel = -1;

    /// <summary>The highest level of the level table.</summary>
    public static int MaxLevel
    {
        get
        {
            if (_maxLevel < 0)
                foreach (cfbt_levelExp row in DataCfg.cfbt_levelExps.Values) _maxLevel = Math.Max(_maxLevel, row.level);
            return _maxLevel;
        }
    }

    /// <summary>Stars over the current level's threshold; true when the level can be claimed.</summary>
    public static bool canLevelUp(out float pro)
    {
        pro = 0;
        int level = DB.User.level;
        if (!DataCfg.cfbt_levelExps.TryGetValue(level, out cfbt_levelExp cfg) || cfg.exp <= 0) return false;
        pro = (float)DB.User.getItem(MyItemType.Star) / cfg.exp;
        return level != MaxLevel && pro >= 1;
    }

    public static void Reset() => _maxLevel = -1;
}
