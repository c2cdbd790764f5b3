using Engine.Storage;
using Game.Config;
using Game.Data;
using Game.Model;
using Game.Shell;

namespace Game.Economy;

/// <summary>Claiming a level: the level rises and its reward is granted in one write of the records.</summary>
public static class LevelClaim
{
    /// <summary>The reward of the current level: wallet goods and item ids (empty when the row is missing).</summary>
    public static (Dictionary<Goods, int> items, int[] products) Reward()
    {
        if (Tables.LevelExps.TryGetValue(Records.User.Level, out LevelExpRow? cfg)
            && Tables.Rewards.TryGetValue(cfg.RewardID, out RewardRow? r))
            return (Rewards.GetRewardItems(r), Utils.StrSplit2Int(r.Products, '|'));
        return (new Dictionary<Goods, int>(), Array.Empty<int>());
    }

    /// <summary>
    /// Raises the level and grants the reward; the reward's stars count towards the new level. False
    /// (nothing changed) when the level cannot be claimed.
    /// </summary>
    public static bool Claim()
    {
        if (!LevelRules.CanLevelUp(out _)) return false;
        var (items, products) = Reward();
        PlayerPrefs.Batch(() =>
        {
            Records.User.AddLevel();
            foreach (var kv in items) Records.User.ChangeItem(kv.Key, kv.Value, "levelup");
            foreach (int id in products) Records.Battle.AddDeskCache(id);
        });
        return true;
    }
}
