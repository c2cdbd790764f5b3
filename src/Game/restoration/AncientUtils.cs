/*
 * Looks up sites, steps and gold costs in the config tables. The highest site id and the first
 * build cost are cached in static fields where 0 means not yet computed, and Reset makes the next
 * call read the tables again. getNowMinCost joins the step table with the current site's saved
 * progress, and canBuild compares its result with the player's gold.
 */
using Engine;
using Game.Config;
using Game.Data;
using Game.Model;

namespace Game.Restoration;

/// <summary>Table look-ups and cost queries of the restoration chain.</summary>
public static class AncientUtils
{
    static int _ancientMax;
    static int _firstBuildCost;

    public static void Reset()
    {
        _ancientMax = 0;
        _firstBuildCost = 0;
    }

    public static cf_ancients getAncientCfg(int ancientId)
    {
        if (DataCfg.cf_ancientss.TryGetValue(ancientId, out cf_ancients cfg)) return cfg;
        Debug.LogError("getAncientCfg no data ancientId:" + ancientId);
        return null;
    }

    /// <summary>The step's row; the last matching row wins.</summary>
    public static cf_ancient_step getStepCfg(int ancientId, int step)
    {
        cf_ancient_step found = null;
        foreach (cf_ancient_step row in DataCfg.cf_ancient_steps)
            if (row.ancientId == ancientId && row.step == step) found = row;
        if (found == null) Debug.LogError(string.Format("getStepCfg no cfg ancientId: {0} step: {1}", ancientId, step));
        return found;
    }

    /// <summary>
    /// An unknown site gives 0 without a log, which makes tryNextGroup refuse it.
    /// </summary>
    public static int getGroupMax(int ancientId) =>
        DataCfg.cf_ancientss.TryGetValue(ancientId, out cf_ancients cfg) ? cfg.maxGroup : 0;

    /// <summary>
    /// Steps come in table order; an unknown site or group gives an empty list, not null.
    /// </summary>
    public static List<int> getGroupSteps(int ancientId, int group)
    {
        var steps = new List<int>();
        foreach (cf_ancient_step row in DataCfg.cf_ancient_steps)
            if (row.ancientId == ancientId && row.group == group) steps.Add(row.step);
        return steps;
    }

    public static int getAncientMax()
    {
        if (_ancientMax == 0)
            foreach (int id in DataCfg.cf_ancientss.Keys) _ancientMax = Math.Max(_ancientMax, id);
        return _ancientMax;
    }

    public static int getFirstBuildCost()
    {
        if (_firstBuildCost != 0) return _firstBuildCost;
        // Takes the first matching row in table order, not the cheapest one.
        foreach (cf_ancient_step row in DataCfg.cf_ancient_steps)
            if (row.ancientId == 1 && row.group == 1) return _firstBuildCost = row.costGold;
        Debug.LogError("getFirstBuildCost no id");
        // The fallback is cached too, so the error is logged once until Reset.
        return _firstBuildCost = 999999;
    }

    /// <summary>The cheapest step the player can buy next on the current site; int.MaxValue when none.</summary>
    public static int getNowMinCost()
    {
        // This can create and save the current site's record when it is absent.
        AncientData data = DB.Ancient.getAncientData(DB.Ancient.curAncientId);
        if (data == null) return int.MaxValue;
        var candidates = new List<int>();
        // With no step open, the group after the last finished step may not be opened yet, so its
        // steps are found through that step's nextGroup.
        if (data.openSteps.Count == 0 && data.beforeFinishStep > 0)
        {
            cf_ancient_step before = getStepCfg(data.ancientId, data.beforeFinishStep);
            if (before != null) candidates.AddRange(getGroupSteps(data.ancientId, before.nextGroup));
        }
        else
            foreach (AncientStepData s in data.openSteps) candidates.Add(s.step);
        int min = int.MaxValue;
        foreach (int step in candidates)
        {
            cf_ancient_step row = getStepCfg(data.ancientId, step);
            // Open steps costing 300 and 120 give 120; a step without a row is passed over.
            if (row != null) min = Math.Min(min, row.costGold);
        }
        return min;
    }

    /// <summary>The home screen's "can build" dot: the player has the gold for the next step.</summary>
    public static bool canBuild()
    {
        int cost = getNowMinCost();
        // int.MaxValue means there is nothing to buy, so it is ruled out before the gold is
        // compared.
        return cost != int.MaxValue && DB.User.getItem(MyItemType.Gold) >= cost;
    }
}
