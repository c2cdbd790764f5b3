/*
 * Answers questions about the site and step tables, and works out what the player could pay for
 * next. GetNowMinCost joins the tables with the saved site: it gathers the steps on offer, then
 * takes the lowest price among their rows, and CanBuild compares that with the gold held. The
 * highest site id and the first build cost are kept in static fields after the first request, so
 * Reset must run before changed tables are read.
 */
using System.Globalization;
using Engine.Core;
using Game.Config;
using Game.Data;
using Game.Model;
using Game.Shell;

namespace Game.Restoration;

/// <summary>Table look-ups and cost queries of the restoration chain.</summary>
public static class SiteRules
{
    /// <summary>
    /// In both cached fields 0 means not worked out yet.
    /// </summary>
    static int _ancientMax;
    static int _firstBuildCost;

    [GameReset]
    public static void Reset()
    {
        _ancientMax = 0;
        _firstBuildCost = 0;
    }

    public static SiteRow? GetAncientCfg(int ancientId)
    {
        if (Tables.Sites.TryGetValue(ancientId, out SiteRow? cfg)) return cfg;
        Debug.LogError("getAncientCfg no data ancientId:" + ancientId);
        return null;
    }

    /// <summary>The step's row; the last matching row wins.</summary>
    public static SiteStepRow? GetStepCfg(int ancientId, int step)
    {
        SiteStepRow? found = null;
        foreach (SiteStepRow row in Tables.SiteSteps)
            if (row.AncientId == ancientId && row.Step == step) found = row;
        if (found == null) Debug.LogError(string.Format(CultureInfo.InvariantCulture, "getStepCfg no cfg ancientId: {0} step: {1}", ancientId, step));
        return found;
    }

    /// <summary>
    /// An unknown site yields 0, which makes TryNextGroup refuse any group for it.
    /// </summary>
    public static int GetGroupMax(int ancientId) =>
        Tables.Sites.TryGetValue(ancientId, out SiteRow? cfg) ? cfg.MaxGroup : 0;

    public static List<int> GetGroupSteps(int ancientId, int group)
    {
        var steps = new List<int>();
        foreach (SiteStepRow row in Tables.SiteSteps)
            if (row.AncientId == ancientId && row.Group == group) steps.Add(row.Step);
        return steps;
    }

    public static int GetAncientMax()
    {
        // With an empty table the result stays 0 and the scan is repeated on the next call.
        if (_ancientMax == 0)
            foreach (int id in Tables.Sites.Keys) _ancientMax = Math.Max(_ancientMax, id);
        return _ancientMax;
    }

    public static int GetFirstBuildCost()
    {
        if (_firstBuildCost != 0) return _firstBuildCost;
        foreach (SiteStepRow row in Tables.SiteSteps)
            if (row.AncientId == 1 && row.Group == 1) return _firstBuildCost = row.CostGold;
        Debug.LogError("getFirstBuildCost no id");
        // The fallback price is cached too, so the error is logged once rather than on each call
        // until Reset.
        return _firstBuildCost = 999999;
    }

    /// <summary>The cheapest step the player can buy next on the current site; int.MaxValue when none.</summary>
    public static int GetNowMinCost()
    {
        // May create and save the current site if the record lacks it, so asking for the cost is
        // not always a pure read.
        SiteData? data = Records.Ancient.GetAncientData(Records.Ancient.CurAncientId);
        if (data == null) return int.MaxValue;
        var candidates = new List<int>();
        // Between finishing a group and opening the next, nothing is open although there is
        // something to buy. The marker's row then tells which group comes next, and its steps are
        // priced without opening them.
        if (data.OpenSteps.Count == 0 && data.BeforeFinishStep > 0)
        {
            SiteStepRow? before = GetStepCfg(data.AncientId, data.BeforeFinishStep);
            if (before != null) candidates.AddRange(GetGroupSteps(data.AncientId, before.NextGroup));
        }
        else
            foreach (SiteStepData s in data.OpenSteps) candidates.Add(s.Step);
        int min = int.MaxValue;
        foreach (int step in candidates)
        {
            SiteStepRow? row = GetStepCfg(data.AncientId, step);
            // Steps without a row are passed over. Prices of 50 and 30 give 30; no priced step
            // leaves int.MaxValue, which callers read as nothing to buy.
            if (row != null) min = Math.Min(min, row.CostGold);
        }
        return min;
    }

    /// <summary>The home screen's "can build" dot: the player has the gold for the next step.</summary>
    public static bool CanBuild()
    {
        int cost = GetNowMinCost();
        return cost != int.MaxValue && Records.User.GetItem(Goods.Gold) >= cost;
    }
}
