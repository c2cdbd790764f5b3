using Engine;
using Game.Data;
using Game.Model;
using Game.UI;

namespace Game.Restoration;

/// <summary>Buying a restoration step: gold out, step finished, stars in, next group and site opened — one write.</summary>
public static class RestorationBuild
{
    /// <summary>The open step entries of the current site (opening any pending group first).</summary>
    public static List<AncientStepData> openSteps()
    {
        AncientData data = DB.Ancient.getNewestAncientData();
        if (data == null) return new List<AncientStepData>();
        PlayerPrefs.Batch(() =>
        {
            openPendingGroup(data);
            DB.Ancient.checkUpgrade(data.ancientId);
        });
        data = DB.Ancient.getNewestAncientData();
        return data == null ? new List<AncientStepData>() : new List<AncientStepData>(data.openSteps);
    }

    /// <summary>
    /// Opens the group that the last finished step leads to and clears the marker. Both in one write:
    /// a marker cleared without its group opened would leave the site with nothing to buy.
    /// </summary>
    public static void openPendingGroup(AncientData data)
    {
        if (data.beforeFinishStep == -1) return;
        var row = AncientUtils.getStepCfg(data.ancientId, data.beforeFinishStep);
        PlayerPrefs.Batch(() =>
        {
            DB.Ancient.setBeforeFinishStep(data, -1);
            Engine.Debug.Log(" trying to open the next group");
            if (row != null) DB.Ancient.setNextGroup(data.ancientId, row.nextGroup);
        });
    }

    /// <summary>
    /// Buys <paramref name="step"/>: false (nothing changed) without the gold or when it is not an open
    /// step of its site. The stars are paid with the step; a flight only shows them.
    /// </summary>
    public static bool buyStep(AncientStepData step)
    {
        var row = AncientUtils.getStepCfg(step.ancientId, step.step);
        if (row == null) return false;
        if (!DB.Ancient.ancientData.TryGetValue(Ancient.formatKey(step.ancientId), out AncientData data) || !data.openSteps.Contains(step))
            return false;
        bool ok = false;
        PlayerPrefs.Batch(() =>
        {
            if (!DB.User.changeItem(MyItemType.Gold, -row.costGold, "build"))
            {
                Engine.Debug.Log("not enough gold");
                return;
            }
            ok = true;
            DB.Ancient.setStepState(step, AncientBuildState.RepairFinish, 0);
            if (row.exp > 0) DB.User.changeItem(MyItemType.Star, row.exp, "build");
            openPendingGroup(data);
            DB.Ancient.checkUpgrade(step.ancientId);
        });
        if (ok) TeacherHooks.finishSpecial(TeacherType.Special_Build_ItemClick);
        return ok;
    }
}
