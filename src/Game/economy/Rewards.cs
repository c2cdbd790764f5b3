using Game.Config;
using Game.Model;
using Game.Shell;

namespace Game.Economy;

/// <summary>Reward texts of the tables, read into wallet amounts.</summary>
public static class Rewards
{
    /// <summary>"type,amount|type,amount" into amounts per wallet good; repeated types add up.</summary>
    public static Dictionary<MyItemType, int> getRewardItems(cfbt_reward cfg)
    {
        var result = new Dictionary<MyItemType, int>();
        string items = cfg?.items;
        if (string.IsNullOrEmpty(items))
            return result;
        string[] pieces = items.Split('|');
        for (int i = 0; i < pieces.Length; i++)
        {
            int[] nums = Utils.strSplit2Int(pieces[i], ',');
            if (nums.Length < 2)
            {
                Engine.Debug.LogError("getRewardItems error:" + "piece '" + pieces[i] + "' needs a type and an amount");
                Engine.Debug.LogError("getRewardItems cfbt_reward.items:" + items);
                return result;
            }
            var type = (MyItemType)nums[0];
            result.TryGetValue(type, out int had);
            result[type] = had + nums[1];
        }
        return result;
    }
}
