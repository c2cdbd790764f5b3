/*
 * Keeps the dialogs of the UI in two static lists and loads scenes behind a mask. PopLayers lists
 * what has been opened, AutoPopLayers what was queued to appear by itself, and a queued dialog
 * joins PopLayers as well while it shows. The queue moves on through close callbacks: QueueAutoPop
 * adds PopAuto to the OnCloseAction of the dialog ahead, and PopAuto then activates the first live
 * entry. RecheckAutoPop is the other way in, used when one of the two auto-pop switches is set.
 */
using Engine.Assets;
using Engine.Core;
using Game.Shell;

namespace Game.UI;

public partial class Gui
{
    /// <summary>
    /// The result is null when the canvas, the template or its T component is missing, so callers
    /// must check it.
    /// </summary>
    public static T? AddPop<T>(Action? closeAction = null, bool closeOther = false) where T : BasePop
    {
        string name = GetClassName<T>();
        Log("addPop: " + name);
        var pop = OpenPop<T>(Load(name), closeAction, closeOther);
        if (pop) pop.IsAutoPop = false;
        return pop;
    }

    public static T? AddAutoPop<T>(Action? closeAction = null, bool closeOther = false) where T : BasePop
    {
        string name = GetClassName<T>();
        Log("addAutoPop: " + name);
        return QueueAutoPop<T>(Load(name), closeAction, closeOther);
    }

    static T? OpenPop<T>(Template? template, Action? closeAction, bool closeOther) where T : BasePop
    {
        CheckSetup();
        // Runs before Place, so the dialog being opened is not among those closed.
        if (closeOther) CloseAllPops();
        if (!PopTrans || template == null) return null;
        var pop = Place<T>(template, PopTrans, template.name);
        if (!pop) return null;
        PopLayers.Add(pop);
        // Added before any PopAuto that a later queued dialog hooks on, so the caller's action
        // comes first in the invocation order.
        if (closeAction != null) pop.OnCloseAction += closeAction;
        return pop;
    }

    static void CloseAllPops()
    {
        // The loops walk copies, so entries removed or added during a Close do not shift the
        // indexes.
        var open = PopLayers.ToArray();
        PopLayers.Clear();
        for (int i = open.Length - 1; i >= 0; i--)
            if (!IsGone(open[i])) open[i].Close();
        // Taken after the first loop, so it reflects what those closes did to the queue. A showing
        // automatic dialog already closed there is skipped by IsGone.
        var queued = AutoPopLayers.ToArray();
        AutoPopLayers.Clear();
        for (int i = queued.Length - 1; i >= 0; i--)
            if (!IsGone(queued[i])) queued[i].Close();
    }

    static T? QueueAutoPop<T>(Template? template, Action? closeAction, bool closeOther) where T : BasePop
    {
        // An automatic dialog waits behind the oldest open dialog, or behind the last one queued.
        bool showNow;
        if (AutoPopLayers.Count == 0)
        {
            DropGoneFromFront(PopLayers);
            // Decided before OpenPop runs, since that call puts the new dialog itself into
            // PopLayers.
            showNow = PopLayers.Count == 0;
            if (!showNow) PopLayers[0].OnCloseAction += PopAuto;
        }
        else
        {
            DropGoneFromBack(AutoPopLayers);
            showNow = AutoPopLayers.Count == 0;
            // Each newcomer waits on the last live entry: with A showing and B queued, C hooks
            // onto B, so closing A brings B and closing B brings C.
            if (!showNow) AutoPopLayers[^1].OnCloseAction += PopAuto;
        }

        var pop = OpenPop<T>(template, closeAction, closeOther);
        if (!pop) return null;
        pop.gameObject.SetActive(false);
        AutoPopLayers.Add(pop);
        pop.IsAutoPop = true;
        // Undoes the listing made by OpenPop; PopAuto adds the dialog again when it is really
        // shown.
        PopLayers.Remove(pop);

        // With a switch off the dialog stays queued and inactive, and RecheckAutoPop can show it
        // later.
        if (showNow && IsCanAutoPop && IsCanAutoPopGuide) PopAuto();
        return pop;
    }

    /// <summary>Shows the head of the automatic queue; it stays queued until it closes.</summary>
    public static void PopAuto()
    {
        // The dialog whose close led here may still be at the front, so gone entries are cleared
        // before the head is read.
        DropGoneFromFront(AutoPopLayers);
        if (AutoPopLayers.Count == 0) return;
        var head = AutoPopLayers[0];
        Log("popAuto: " + head.name);
        head.gameObject.SetActive(true);
        if (!PopLayers.Contains(head)) PopLayers.Add(head);
    }

    public static void RemovePop(BasePop pop)
    {
        PopLayers.Remove(pop);
        AutoPopLayers.Remove(pop);
        Log("removePop: " + (pop != null ? pop.name : "null"));
    }

    /// <summary>
    /// Tests each entry instead of the count, because gone dialogs can remain in the list.
    /// </summary>
    public static bool PopIsEmpty()
    {
        foreach (var pop in PopLayers)
            if (!IsGone(pop)) return false;
        return true;
    }

    /// <summary>
    /// Names are compared through GetClassName, which gives the registered template name, so two
    /// classes sharing one template name match each other.
    /// </summary>
    public static bool FindRemovePop<T>() where T : BasePop
    {
        string name = GetClassName<T>();
        for (int i = PopLayers.Count - 1; i >= 0; i--)
        {
            var pop = PopLayers[i];
            if (IsGone(pop) || GetClassName(pop.GetType()) != name) continue;
            Log("findRemovePop: " + name);
            pop.Close();
            return true;
        }
        return false;
    }

    /// <summary>Drops every queued dialog at once, without animations and without their close callbacks.</summary>
    public static void RemoveAllAutoPop()
    {
        for (int i = AutoPopLayers.Count - 1; i >= 0; i--)
        {
            var pop = AutoPopLayers[i];
            if (IsGone(pop)) continue;
            Debug.Log("RemoveAllAutoPop " + pop.name);
            // A showing automatic dialog is also in PopLayers and must leave it before its object
            // is destroyed.
            PopLayers.Remove(pop);
            EngineObject.Destroy(pop.gameObject);
        }
        AutoPopLayers.Clear();
    }

    public static void SetAutoPopState(bool isAuto)
    {
        IsCanAutoPop = isAuto;
        RecheckAutoPop();
    }

    /// <summary>
    /// Update reads this switch too: while it is off, Esc neither closes a dialog nor calls the
    /// layer's Back.
    /// </summary>
    public static void SetAutoPopStateWithGuide(bool isGuide)
    {
        IsCanAutoPopGuide = isGuide;
        RecheckAutoPop();
    }

    static void RecheckAutoPop()
    {
        // An open dialog blocks the queue here; the head then has to wait for a close callback or
        // another switch change.
        if (PopIsEmpty() && IsCanAutoPop && IsCanAutoPopGuide && AutoPopLayers.Count > 0) PopAuto();
    }

    /// <summary>Loads another scene behind the loading mask; the switch happens once the screen is covered.</summary>
    public static void ChangeScene(SceneTypes sceneType)
    {
        if (sceneType == SceneTypes.ANY || SceneAsync != null)
        {
            Debug.LogError("SceneTypes.ANY can't load or have Scene is loading");
            return;
        }
        CheckSetup();
        var op = SceneManager.LoadSceneAsync(sceneType.ToString());
        // SceneAsync is not set yet, so a load that failed to start does not block the next call.
        if (op == null) return;
        // Holds the new scene back until the mask callback allows it; otherwise the switch could
        // be seen before the screen is covered.
        op.allowSceneActivation = false;
        SceneAsync = op;
        MaskLoading.ShowAndHide(1f, () =>
        {
            op.allowSceneActivation = true;
            SceneAsync = null;
        }, null);
    }

    /// <summary>
    /// Update closes this dialog on Esc, so stacked dialogs go one per key press, last opened
    /// first.
    /// </summary>
    static BasePop? NewestOpenPop()
    {
        for (int i = PopLayers.Count - 1; i >= 0; i--)
            if (!IsGone(PopLayers[i])) return PopLayers[i];
        return null;
    }

    // Destroyed, about to be, or already closing: such entries are skipped wherever the lists are read.
    static bool IsGone(BasePop pop) =>
        !pop || pop.IsPendingDestroy || pop.gameObject.IsPendingDestroy || pop.IsClosed;

    /// <summary>
    /// Only the leading run of gone entries is removed: gone, A, gone, B becomes A, gone, B.
    /// </summary>
    static void DropGoneFromFront(List<BasePop> list)
    {
        while (list.Count > 0 && IsGone(list[0])) list.RemoveAt(0);
    }

    static void DropGoneFromBack(List<BasePop> list)
    {
        while (list.Count > 0 && IsGone(list[^1])) list.RemoveAt(list.Count - 1);
    }
}
