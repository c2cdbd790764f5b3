using Engine.Storage;
using Game.Data;
using Game.Model;
using Game.UI;

namespace Game.Restoration;

/// <summary>Buying a restoration step: gold out, step finished, stars in, next group and site opened — one write.</summary>
public static class RestorationBuild
{
    /// <summary>The open step entries of the current site (opening any pending group first).</summary>
    public static List<SiteStepData> OpenSteps()
    {
        SiteData? data = Records.Ancient.GetNewestAncientData();
        if (data == null) return new List<SiteStepData>();
        PlayerPrefs.Batch(() =>
        {
            OpenPendingGroup(data);
            Records.Ancient.CheckUpgrade(data.AncientId);
        });
        data = Records.Ancient.GetNewestAncientData();
        return data == null ? new List<SiteStepData>() : new List<SiteStepData>(data.OpenSteps);
    }

    /// <summary>
    /// Opens the group that the last finished step leads to and clears the marker. Both in one write:
    /// a marker cleared without its group opened would leave the site with nothing to buy.
    /// </summary>
    public static void OpenPendingGroup(SiteData data)
    {
        if (data.BeforeFinishStep == -1) return;
        var row = SiteRules.GetStepCfg(data.AncientId, data.BeforeFinishStep);
        PlayerPrefs.Batch(() =>
        {
            Records.Ancient.SetBeforeFinishStep(data, -1);
            Engine.Core.Debug.LogVerbose(" trying to open the next group");
            if (row != null) Records.Ancient.SetNextGroup(data.AncientId, row.NextGroup);
        });
    }

    /// <summary>
    /// Buys <paramref name="step"/>: false (nothing changed) without the gold or when it is not an open
    /// step of its site. The stars are paid with the step; a flight only shows them.
    /// </summary>
    public static bool BuyStep(SiteStepData step)
    {
        var row = SiteRules.GetStepCfg(step.AncientId, step.Step);
        if (row == null) return false;
        if (!Records.Ancient.AncientData.TryGetValue(SiteRecord.FormatKey(step.AncientId), out SiteData? data) || !data.OpenSteps.Contains(step))
            return false;
        bool ok = false;
        PlayerPrefs.Batch(() =>
        {
            if (!Records.User.ChangeItem(Goods.Gold, -row.CostGold, "build"))
            {
                Engine.Core.Debug.Log("not enough gold");
                return;
            }
            ok = true;
            Records.Ancient.SetStepState(step, SiteBuildState.RepairFinish, 0);
            if (row.Exp > 0) Records.User.ChangeItem(Goods.Star, row.Exp, "build");
            OpenPendingGroup(data);
            Records.Ancient.CheckUpgrade(step.AncientId);
        });
        if (ok) FeatureLessons.Current.FinishSpecial(LessonType.Special_Build_ItemClick);
        return ok;
    }
}
