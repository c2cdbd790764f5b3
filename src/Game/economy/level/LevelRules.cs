using Game.Config;
using Game.Data;
using Game.Model;
using Game.Shell;

namespace Game.Economy;

/// <summary>Level and price rules shared by the economy's screens.</summary>
public static partial class LevelRules
{
    static int _maxLevel = -1;

    /// <summary>The highest level of the level table.</summary>
    public static int MaxLevel
    {
        get
        {
            if (_maxLevel < 0)
                foreach (LevelExpRow row in Tables.LevelExps.Values) _maxLevel = Math.Max(_maxLevel, row.Level);
            return _maxLevel;
        }
    }

    /// <summary>Stars over the current level's threshold; true when the level can be claimed.</summary>
    public static bool CanLevelUp(out float pro)
    {
        pro = 0;
        int level = Records.User.Level;
        if (!Tables.LevelExps.TryGetValue(level, out LevelExpRow? cfg) || cfg.Exp <= 0) return false;
        pro = (float)Records.User.GetItem(Goods.Star) / cfg.Exp;
        return level != MaxLevel && pro >= 1;
    }

    [GameReset]
    public static void Reset() => _maxLevel = -1;
}
