/*
 * Moves a restoration site forward. Opening a group puts its steps in openSteps, setStepState
 * finishes a step and adds its percent, setNextGroup opens another group, and checkUpgrade moves
 * the player to the next site at 100 percent. Sites are looked up in ancientData by formatKey and
 * created when first asked for. Methods on AncientData change only the object in memory and leave
 * saving to the caller, while the Ancient methods that change a site's data end by calling
 * saveData.
 */
using Engine;
using Game.Data;
using Game.Model;
using Game.Shell;

namespace Game.Restoration;

/// <summary>The progress rules of the Ancient record and its site data: groups, steps, upgrades.</summary>
public static class AncientOps
{
    /// <summary>A new site: group 1 open.</summary>
    public static AncientData newAncientData(int ancientId)
    {
        Debug.Log(string.Format("******AncientData********{0}", ancientId));
        // A beforeFinishStep of -1 means no finished step is waiting; getNowMinCost only follows
        // values above 0.
        var data = new AncientData { ancientId = ancientId, group = 1, percent = 0, beforeFinishStep = -1 };
        data.addNextGroupSteps(1);
        return data;
    }

    /// <summary>
    /// Opens the steps of a group. A step already finished stays finished: opening it again would let
    /// the player pay for it (and its percent) twice.
    /// </summary>
    public static void addNextGroupSteps(this AncientData data, int nextGroup)
    {
        foreach (int step in AncientUtils.getGroupSteps(data.ancientId, nextGroup))
        {
            // A step already open is logged and skipped, so calling twice for one group does not
            // list it twice.
            if (data.openSteps.Exists(s => s.ancientId == data.ancientId && s.step == step))
            {
                Debug.LogError("addNextGroupSteps isHave err asd.step:" + step);
                continue;
            }
            if (data.finishSteps.Contains(step)) continue;
            var sd = new AncientStepData { ancientId = data.ancientId, step = step, state = AncientBuildState.NotStart };
            data.openSteps.Add(sd);
            // Listeners run before the caller saves; for a new site that is before saveData has
            // been called for it at all.
            DB.Ancient.onNewAncientStepData.InvokeSafe(sd);
        }
    }

    /// <summary>
    /// Moves a step from openSteps to finishSteps. The state must already be RepairFinish, so
    /// setStepState assigns it before calling here.
    /// </summary>
    public static void finishOneStep(this AncientData data, AncientStepData stepData)
    {
        if (stepData.state != AncientBuildState.RepairFinish) return;
        if (!data.openSteps.Remove(stepData))
        {
            Debug.LogError(string.Format("finishOneStep openSteps not have {0}", stepData.step));
            return;
        }
        data.finishSteps.Add(stepData.step);
        // Remembered so that getNowMinCost can price the following group while openSteps is empty.
        data.beforeFinishStep = stepData.step;
    }

    public static bool tryNextGroup(this AncientData data, int groupId)
    {
        // Valid groups run from 1 to getGroupMax. A site without a table row has a maximum of 0,
        // so every group is refused.
        if (groupId <= 0 || groupId > AncientUtils.getGroupMax(data.ancientId)) return false;
        data.addNextGroupSteps(groupId);
        return true;
    }

    /// <summary>
    /// A look-up that also creates: an absent site is added and saved, and null comes back only
    /// when the site has no table row.
    /// </summary>
    public static AncientData getAncientData(this Ancient a, int ancientId) =>
        a.ancientData.TryGetValue(Ancient.formatKey(ancientId), out AncientData d) ? d : a.addNewAncientData(ancientId);

    public static AncientData addNewAncientData(this Ancient a, int ancientId)
    {
        Debug.Log(string.Format("addNewAncientData ancientId:{0}", ancientId));
        if (a.ancientData.TryGetValue(Ancient.formatKey(ancientId), out AncientData had))
        {
            Debug.LogError("repeat add ancientId:" + ancientId);
            return had;
        }
        // Stops before anything is built or saved, so callers must handle null for an unknown
        // site.
        if (AncientUtils.getAncientCfg(ancientId) == null) return null;
        AncientData data = newAncientData(ancientId);
        a.saveData(data);
        return data;
    }

    public static AncientData getNewestAncientData(this Ancient a)
    {
        int max = AncientUtils.getAncientMax();
        // The inner Max keeps the upper bound at 1 or more, because Clamp throws when the bounds
        // cross and an empty table gives 0. With 5 sites, a stored id of 7 becomes 5 and 0 becomes
        // 1.
        int clamped = Math.Clamp(a.curAncientId, 1, Math.Max(1, max));
        if (clamped != a.curAncientId) a.CurAncientId = clamped;
        return a.getAncientData(clamped);
    }

    /// <summary>Clears the pending-completion marker (to -1 whatever <paramref name="val"/> says) and saves.</summary>
    public static void setBeforeFinishStep(this Ancient a, AncientData data, int val)
    {
        data.beforeFinishStep = -1;
        a.saveData(data);
    }

    public static bool setNextGroup(this Ancient a, int ancientId, int nextGroupId)
    {
        Debug.Log(string.Format("setNextGroup ancientId{0} nextGroupId{1}", ancientId, nextGroupId));
        if (!a.ancientData.TryGetValue(Ancient.formatKey(ancientId), out AncientData data)) return false;
        // Steps still open are logged but do not stop the move; the new group's steps join them.
        if (data.openSteps.Count > 0) Debug.LogError(string.Format("setNextGroup  openSteps.Count{0}", data.openSteps.Count));
        if (!data.tryNextGroup(nextGroupId)) return false;
        // Set only after tryNextGroup accepts the id, so a refused group leaves the record
        // unchanged.
        data.group = nextGroupId;
        a.saveData(data);
        return true;
    }

    /// <summary>
    /// Sets the state of an open step and, on RepairFinish, adds its percent and retires it. A
    /// finished step is no longer in openSteps, so a repeated call stops at the index check and its
    /// percent is not added twice.
    /// </summary>
    public static void setStepState(this Ancient a, AncientStepData stepData, AncientBuildState state, int time)
    {
        if (!a.ancientData.TryGetValue(Ancient.formatKey(stepData.ancientId), out AncientData data))
        {
            Debug.LogError("ancientSetState no ancient: " + stepData.ancientId);
            return;
        }
        int index = data.openSteps.IndexOf(stepData);
        if (index < 0)
        {
            Debug.LogError("ancientSetState ancientId: " + stepData.ancientId + " no stepData: " + stepData.step + " index :" + index);
            return;
        }
        stepData.state = state;
        if (state == AncientBuildState.RepairFinish)
        {
            var row = AncientUtils.getStepCfg(stepData.ancientId, stepData.step);
            if (row != null)
            {
                // A site at 40 with a row worth 15 goes to 55. Progress listeners run while the
                // step is still in openSteps; onStepState listeners run after it has left. A step
                // without a row still finishes but adds nothing.
                data.percent += row.percent;
                a.onAncientProgress.InvokeSafe(data);
            }
            data.finishOneStep(stepData);
        }
        a.onStepState.InvokeSafe(stepData);
        a.saveData(data);
    }

    public static bool checkUpgrade(this Ancient a, int ancientId)
    {
        int max = AncientUtils.getAncientMax();
        if (!a.ancientData.TryGetValue(Ancient.formatKey(ancientId), out AncientData data)) return false;
        // The site needs at least 100 percent and no open steps. The site with the highest id has
        // no successor, so it is refused here.
        if (data.percent < 100 || ancientId == max || data.openSteps.Count > 0 || data.ancientId >= max) return false;
        // Only the site being restored moves the player on; asking again for an older one must not skip a site.
        if (ancientId != a.curAncientId) return false;
        a.CurAncientId = a.curAncientId + 1;
        AncientData next = a.addNewAncientData(a.curAncientId);
        if (next == null) return false;
        a.onNewAncient.InvokeSafe(next);
        GGLog.ins.LogY("HomelandUpgrade ancientId:" + a.curAncientId);
        return true;
    }
}
