/*
 * Moves a site's saved progress from one state to the next, as extension methods on the record and
 * its sites. A purchase runs through SetStepState, which adds the percent and lets FinishOneStep
 * move the step to FinishSteps and leave its number in BeforeFinishStep. That marker is then
 * cleared by SetBeforeFinishStep, and SetNextGroup opens the group it led to. CheckUpgrade has to
 * come last: it takes an empty OpenSteps as a sign that the site is done, so a group still waiting
 * to be opened would go unnoticed.
 */
using System.Globalization;
using Engine.Core;
using Game.Data;
using Game.Model;
using Game.Shell;

namespace Game.Restoration;

/// <summary>The progress rules of the Ancient record and its site data: groups, steps, upgrades.</summary>
public static class SiteOps
{
    /// <summary>A new site: group 1 open.</summary>
    public static SiteData NewAncientData(int ancientId)
    {
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "******AncientData********{0}", ancientId));
        var data = new SiteData { AncientId = ancientId, Group = 1, Percent = 0, BeforeFinishStep = -1 };
        // The step event fires for group 1 here, before AddNewAncientData has called SaveData for
        // the site, so listeners should work from the step they are handed.
        data.AddNextGroupSteps(1);
        return data;
    }

    /// <summary>
    /// Opens the steps of a group. A step already finished stays finished: opening it again would let
    /// the player pay for it (and its percent) twice.
    /// </summary>
    public static void AddNextGroupSteps(this SiteData data, int nextGroup)
    {
        foreach (int step in SiteRules.GetGroupSteps(data.AncientId, nextGroup))
        {
            // Matches by site and step number rather than by object, so a separate SiteStepData
            // for the same step still counts as open.
            if (data.OpenSteps.Exists(s => s.AncientId == data.AncientId && s.Step == step))
            {
                // Every step of a group opens the next one, so the second finds it open: ordinary, not a fault.
                Debug.LogVerbose("addNextGroupSteps isHave err asd.step:" + step);
                continue;
            }
            if (data.FinishSteps.Contains(step)) continue;
            var sd = new SiteStepData { AncientId = data.AncientId, Step = step, State = SiteBuildState.NotStart };
            data.OpenSteps.Add(sd);
            Records.Ancient.OnNewAncientStepData.InvokeSafe(sd);
        }
    }

    /// <summary>
    /// Needs the state to be RepairFinish already and does nothing otherwise. The step number is
    /// kept twice: in FinishSteps for good, and in BeforeFinishStep until the following group has
    /// been opened.
    /// </summary>
    public static void FinishOneStep(this SiteData data, SiteStepData stepData)
    {
        if (stepData.State != SiteBuildState.RepairFinish) return;
        if (!data.OpenSteps.Remove(stepData))
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "finishOneStep openSteps not have {0}", stepData.Step));
            return;
        }
        data.FinishSteps.Add(stepData.Step);
        data.BeforeFinishStep = stepData.Step;
    }

    /// <summary>
    /// Groups count from 1 to the site's MaxGroup. With a MaxGroup of 5, both 0 and 6 are refused,
    /// which is how a step that leads nowhere ends the chain. True means the number was valid, even
    /// if no step was added.
    /// </summary>
    public static bool TryNextGroup(this SiteData data, int groupId)
    {
        if (groupId <= 0 || groupId > SiteRules.GetGroupMax(data.AncientId)) return false;
        data.AddNextGroupSteps(groupId);
        return true;
    }

    /// <summary>
    /// A lookup that can write: a site missing from the record is created and saved on the spot.
    /// The result is null only when the site table has no row for the id.
    /// </summary>
    public static SiteData? GetAncientData(this SiteRecord a, int ancientId) =>
        a.AncientData.TryGetValue(SiteRecord.FormatKey(ancientId), out SiteData? d) ? d : a.AddNewAncientData(ancientId);

    public static SiteData? AddNewAncientData(this SiteRecord a, int ancientId)
    {
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "addNewAncientData ancientId:{0}", ancientId));
        // An existing site is returned with its progress untouched; starting it afresh would wipe
        // finished steps that were paid for.
        if (a.AncientData.TryGetValue(SiteRecord.FormatKey(ancientId), out SiteData? had))
        {
            Debug.LogError("repeat add ancientId:" + ancientId);
            return had;
        }
        if (SiteRules.GetAncientCfg(ancientId) == null) return null;
        SiteData data = NewAncientData(ancientId);
        a.SaveData(data);
        return data;
    }

    public static SiteData? GetNewestAncientData(this SiteRecord a)
    {
        int max = SiteRules.GetAncientMax();
        // The inner Max keeps the upper bound at 1 or more, because Math.Clamp throws when the
        // bounds cross, as they would with an empty table (max 0). A stored id of 7 with 5 sites
        // becomes 5, and the corrected id is written back.
        int clamped = Math.Clamp(a.CurAncientId, 1, Math.Max(1, max));
        if (clamped != a.CurAncientId) a.CurAncientId = clamped;
        return a.GetAncientData(clamped);
    }

    /// <summary>Clears the pending-completion marker (to -1 whatever <paramref name="val"/> says) and saves.</summary>
    public static void SetBeforeFinishStep(this SiteRecord a, SiteData data, int val)
    {
        data.BeforeFinishStep = -1;
        a.SaveData(data);
    }

    public static bool SetNextGroup(this SiteRecord a, int ancientId, int nextGroupId)
    {
        Debug.LogVerbose(string.Format(CultureInfo.InvariantCulture, "setNextGroup ancientId{0} nextGroupId{1}", ancientId, nextGroupId));
        if (!a.AncientData.TryGetValue(SiteRecord.FormatKey(ancientId), out SiteData? data)) return false;
        // The group's other step may still be open when its first one opens the next group.
        if (data.OpenSteps.Count > 0) Debug.LogVerbose(string.Format(CultureInfo.InvariantCulture, "setNextGroup  openSteps.Count{0}", data.OpenSteps.Count));
        // A refused group leaves Group unchanged and saves nothing. Group records the latest group
        // opened, not a finished one: steps of the one before may still be open.
        if (!data.TryNextGroup(nextGroupId)) return false;
        data.Group = nextGroupId;
        a.SaveData(data);
        return true;
    }

    public static void SetStepState(this SiteRecord a, SiteStepData stepData, SiteBuildState state, int time)
    {
        if (!a.AncientData.TryGetValue(SiteRecord.FormatKey(stepData.AncientId), out SiteData? data))
        {
            Debug.LogError("ancientSetState no ancient: " + stepData.AncientId);
            return;
        }
        // The step must be found among the open ones before anything is touched, so a second call
        // for a finished step cannot add its percent again.
        int index = data.OpenSteps.IndexOf(stepData);
        if (index < 0)
        {
            Debug.LogError("ancientSetState ancientId: " + stepData.AncientId + " no stepData: " + stepData.Step + " index :" + index);
            return;
        }
        // Has to precede FinishOneStep, which ignores a step whose state is not RepairFinish.
        stepData.State = state;
        if (state == SiteBuildState.RepairFinish)
        {
            var row = SiteRules.GetStepCfg(stepData.AncientId, stepData.Step);
            if (row != null)
            {
                data.Percent += row.Percent;
                a.OnAncientProgress.InvokeSafe(data);
            }
            data.FinishOneStep(stepData);
        }
        // By now a finished step has left OpenSteps and Percent is raised, so listeners see the
        // new progress, though SaveData has not yet run.
        a.OnStepState.InvokeSafe(stepData);
        a.SaveData(data);
    }

    public static bool CheckUpgrade(this SiteRecord a, int ancientId)
    {
        int max = SiteRules.GetAncientMax();
        if (!a.AncientData.TryGetValue(SiteRecord.FormatKey(ancientId), out SiteData? data)) return false;
        // Both full percent and no open step are required: at 100 with one step left the player
        // stays until it is bought. The site with the highest id is never left.
        if (data.Percent < 100 || ancientId == max || data.OpenSteps.Count > 0 || data.AncientId >= max) return false;
        // Only the site being restored moves the player on; asking again for an older one must not skip a site.
        if (ancientId != a.CurAncientId) return false;
        // The next site is simply the current id plus one, so ids in the table must follow one
        // another without gaps.
        a.CurAncientId = a.CurAncientId + 1;
        SiteData? next = a.AddNewAncientData(a.CurAncientId);
        if (next == null) return false;
        a.OnNewAncient.InvokeSafe(next);
        GameLog.Ins.LogY("HomelandUpgrade ancientId:" + a.CurAncientId);
        return true;
    }
}
