/*
 * Turns the reward text of a table row into amounts per good, giving an empty dictionary for a
 * null row or empty text.
 */
using Game.Config;
using Game.Model;
using Game.Shell;

namespace Game.Economy;

/// <summary>Reward texts of the tables, read into wallet amounts.</summary>
public static class Rewards
{
    /// <summary>"type,amount|type,amount" into amounts per wallet good; repeated types add up.</summary>
    public static Dictionary<Goods, int> GetRewardItems(RewardRow cfg)
    {
        var result = new Dictionary<Goods, int>();
        string? items = cfg?.Items;
        if (string.IsNullOrEmpty(items))
            return result;
        string[] pieces = items.Split('|');
        for (int i = 0; i < pieces.Length; i++)
        {
            int[] nums = Utils.StrSplit2Int(pieces[i], ',');
            // A short piece ends the parse but keeps what was read before it: 1,5|2|3,4 gives just
            // 5 of type 1.
            if (nums.Length < 2)
            {
                Engine.Core.Debug.LogError("getRewardItems error:" + "piece '" + pieces[i] + "' needs a type and an amount");
                Engine.Core.Debug.LogError("getRewardItems cfbt_reward.items:" + items);
                return result;
            }
            var type = (Goods)nums[0];
            // A new type starts from 0, so 1,5|1,3 ends as 8.
            result.TryGetValue(type, out int had);
            result[type] = had + nums[1];
        }
        return result;
    }
}
