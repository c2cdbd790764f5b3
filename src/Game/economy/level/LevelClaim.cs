using Engine;
using Game.Config;
using Game.Data;
using Game.Model;
using Game.Shell;

namespace Game.Economy;

/// <summary>Claiming a level: the level rises and its reward is granted in one write of the records.</summary>
public static class LevelClaim
{
    /// <summary>The reward of the current level: wallet goods and item ids (empty when the row is missing).</summary>
    public static (Dictionary<MyItemType, int> items, int[] products) reward()
    {
        if (DataCfg.cfbt_levelExps.TryGetValue(DB.User.level, out cfbt_levelExp cfg)
            && DataCfg.cfbt_rewards.TryGetValue(cfg.rewardID, out cfbt_reward r))
            return (Rewards.getRewardItems(r), Utils.strSplit2Int(r.products, '|'));
        return (new Dictionary<MyItemType, int>(), Array.Empty<int>());
    }

    /// <summary>
    /// Raises the level and grants the reward; the reward's stars count towards the new level. False
    /// (nothing changed) when the level cannot be claimed.
    /// </summary>
    public static bool claim()
    {
        if (!BattleUtils.canLevelUp(out _)) return false;
        var (items, products) = reward();
        PlayerPrefs.Batch(() =>
        {
            DB.User.addLevel();
            foreach (var kv in items) DB.User.changeItem(kv.Key, kv.Value, "levelup");
            foreach (int id in products) DB.Battle.addDeskCache(id);
        });
        return true;
    }
}
