/*
 * Opens, queues and closes dialogs, and switches scenes behind the loading mask. popLayers holds
 * the opened dialogs, oldest first, and autoPopLayers the automatic ones in line; an automatic
 * dialog that is showing sits in both. Direct calls go through openPop, while automatic ones go
 * through queueAutoPop, which builds the dialog hidden and hooks popAuto onto the close of the
 * dialog ahead of it. If nothing is ahead but isCanAutoPop or isCanAutoPopGuide is off, the dialog
 * stays hidden, and recheckAutoPop shows it when both are on and no dialog is open.
 */
using Engine;
using Game.Shell;

namespace Game.UI;

public partial class GUIManager
{
    public static T addPop<T>(Action closeAction = null, bool closeOther = false) where T : BasePop
    {
        string name = getClassName<T>();
        Log("addPop: " + name);
        var pop = openPop<T>(Load(name), closeAction, closeOther);
        if (pop) pop.isAutoPop = false;
        return pop;
    }

    /// <summary>Opens the dialog from the template at <paramref name="resName"/> (a full resource path).</summary>
    public static T addPopByName<T>(string resName, Action closeAction = null, bool closeOther = false) where T : BasePop
    {
        Log("addPopByName: " + resName);
        var pop = openPop<T>(loadTemplate(resName), closeAction, closeOther);
        if (pop) pop.isAutoPop = false;
        return pop;
    }

    /// <summary>
    /// The returned dialog may still be inactive, waiting in the queue; null means it could not be
    /// built.
    /// </summary>
    public static T addAutoPop<T>(Action closeAction = null, bool closeOther = false) where T : BasePop
    {
        string name = getClassName<T>();
        Log("addAutoPop: " + name);
        return queueAutoPop<T>(Load(name), closeAction, closeOther);
    }

    /// <summary>
    /// resName is loaded as it stands, whereas addAutoPop puts "Prefabs/" in front of the class
    /// name.
    /// </summary>
    public static T addAutoPopByName<T>(string resName, Action closeAction = null, bool closeOther = false) where T : BasePop
    {
        Log("addAutoPopByName: " + resName);
        return queueAutoPop<T>(loadTemplate(resName), closeAction, closeOther);
    }

    static T openPop<T>(Template template, Action closeAction, bool closeOther) where T : BasePop
    {
        checkSetup();
        // Closing comes before the new dialog joins popLayers; the other way round, closeAllPops
        // would close it too.
        if (closeOther) closeAllPops();
        // _PopTrans is still null here when checkSetup found no "Canvas" in the scene.
        if (!_PopTrans || template == null) return null;
        var pop = place<T>(template, _PopTrans, template.name);
        if (!pop) return null;
        popLayers.Add(pop);
        if (closeAction != null) pop.onCloseAction += closeAction;
        return pop;
    }

    static void closeAllPops()
    {
        // Copying and clearing first keeps the loop steady even if a close removes entries from
        // popLayers or opens another dialog.
        var open = popLayers.ToArray();
        popLayers.Clear();
        for (int i = open.Length - 1; i >= 0; i--)
            if (!isGone(open[i])) open[i].close();
        var queued = autoPopLayers.ToArray();
        autoPopLayers.Clear();
        for (int i = queued.Length - 1; i >= 0; i--)
            if (!isGone(queued[i])) queued[i].close();
    }

    static T queueAutoPop<T>(Template template, Action closeAction, bool closeOther) where T : BasePop
    {
        // An automatic dialog waits behind the oldest open dialog, or behind the last one queued.
        bool showNow;
        if (autoPopLayers.Count == 0)
        {
            // popAuto must be hooked to a live dialog, so entries already gone are dropped first.
            // The count is read before openPop adds the new dialog, or it could not be zero.
            dropGoneFromFront(popLayers);
            showNow = popLayers.Count == 0;
            if (!showNow) popLayers[0].onCloseAction += popAuto;
        }
        else
        {
            // With A and B queued and B already closed, B is dropped and the new dialog waits for
            // A.
            dropGoneFromBack(autoPopLayers);
            showNow = autoPopLayers.Count == 0;
            if (!showNow) autoPopLayers[^1].onCloseAction += popAuto;
        }

        var pop = openPop<T>(template, closeAction, closeOther);
        if (!pop) return null;
        // openPop has just listed the dialog as open. While it waits it must be inactive and out
        // of popLayers, or popIsEmpty would count it and Esc could close it unseen.
        pop.gameObject.SetActive(false);
        autoPopLayers.Add(pop);
        pop.isAutoPop = true;
        popLayers.Remove(pop);

        if (showNow && isCanAutoPop && isCanAutoPopGuide) popAuto();
        return pop;
    }

    /// <summary>Shows the head of the automatic queue; it stays queued until it closes.</summary>
    public static void popAuto()
    {
        dropGoneFromFront(autoPopLayers);
        if (autoPopLayers.Count == 0) return;
        var head = autoPopLayers[0];
        Log("popAuto: " + head.name);
        head.gameObject.SetActive(true);
        // popAuto can run again while the head is already showing; the check prevents a second
        // entry in popLayers.
        if (!popLayers.Contains(head)) popLayers.Add(head);
    }

    public static void removePop(BasePop pop)
    {
        // Both lists are tried because a showing automatic dialog is in both; Remove does nothing
        // where the entry is absent.
        popLayers.Remove(pop);
        autoPopLayers.Remove(pop);
        Log("removePop: " + (pop != null ? pop.name : "null"));
    }

    /// <summary>
    /// Waiting dialogs do not count, and gone entries still in the list are ignored, so the list
    /// itself may hold items when this returns true.
    /// </summary>
    public static bool popIsEmpty()
    {
        foreach (var pop in popLayers)
            if (!isGone(pop)) return false;
        return true;
    }

    /// <summary>
    /// Closes the newest live match only. The class name must be equal, so a dialog of a class
    /// derived from T under another name is passed over.
    /// </summary>
    public static bool findRemovePop<T>() where T : BasePop
    {
        string name = getClassName<T>();
        for (int i = popLayers.Count - 1; i >= 0; i--)
        {
            var pop = popLayers[i];
            if (isGone(pop) || getClassName(pop.GetType()) != name) continue;
            Log("findRemovePop: " + name);
            pop.close();
            return true;
        }
        return false;
    }

    /// <summary>
    /// Searches from the back of the queue, so of two equal dialogs the later one goes, through
    /// ForceClose instead of close.
    /// </summary>
    public static bool findRemoveAutoPop<T>() where T : BasePop
    {
        string name = getClassName<T>();
        for (int i = autoPopLayers.Count - 1; i >= 0; i--)
        {
            var pop = autoPopLayers[i];
            if (isGone(pop) || getClassName(pop.GetType()) != name) continue;
            Log("findRemoveAutoPop: " + name);
            pop.ForceClose();
            return true;
        }
        return false;
    }

    /// <summary>
    /// The queue is searched only when no open dialog matched, so one call removes at most one
    /// dialog.
    /// </summary>
    public static bool findRemove<T>() where T : BasePop => findRemovePop<T>() || findRemoveAutoPop<T>();

    /// <summary>Drops every queued dialog at once, without animations and without their close callbacks.</summary>
    public static void RemoveAllAutoPop()
    {
        for (int i = autoPopLayers.Count - 1; i >= 0; i--)
        {
            var pop = autoPopLayers[i];
            if (isGone(pop)) continue;
            Debug.Log("RemoveAllAutoPop " + pop.name);
            // The head may be showing and thus be listed as open as well.
            popLayers.Remove(pop);
            EngineObject.Destroy(pop.gameObject);
        }
        autoPopLayers.Clear();
    }

    public static void SetAutoPopState(bool isAuto)
    {
        isCanAutoPop = isAuto;
        recheckAutoPop();
    }

    /// <summary>
    /// The same switch also gates Esc in Update, so turning it off stops that key from closing
    /// dialogs or going back.
    /// </summary>
    public static void SetAutoPopStateWithGuide(bool isGuide)
    {
        isCanAutoPopGuide = isGuide;
        recheckAutoPop();
    }

    static void recheckAutoPop()
    {
        // Both switches must be on: SetAutoPopState(true) shows nothing while the guide switch is
        // off, and the later SetAutoPopStateWithGuide(true) does. Turning a switch off does not
        // hide a dialog already showing.
        if (popIsEmpty() && isCanAutoPop && isCanAutoPopGuide && autoPopLayers.Count > 0) popAuto();
    }

    /// <summary>Loads another scene behind the loading mask; the switch happens once the screen is covered.</summary>
    public static void changeScene(SceneTypes sceneType)
    {
        // sceneAsync doubles as the busy mark: further calls are refused until the mask callback
        // clears it.
        if (sceneType == SceneTypes.ANY || sceneAsync != null)
        {
            Debug.LogError("SceneTypes.ANY can't load or have Scene is loading");
            return;
        }
        checkSetup();
        // The enum member's name is the scene name, so renaming a member changes which scene is
        // requested.
        var op = SceneManager.LoadSceneAsync(sceneType.ToString());
        if (op == null) return;
        op.allowSceneActivation = false;
        sceneAsync = op;
        MaskLoading.showAndHide(1f, () =>
        {
            op.allowSceneActivation = true;
            sceneAsync = null;
        }, null);
    }

    static BasePop newestOpenPop()
    {
        // Walks from the back because new dialogs are appended; null tells Update to call onBack
        // instead.
        for (int i = popLayers.Count - 1; i >= 0; i--)
            if (!isGone(popLayers[i])) return popLayers[i];
        return null;
    }

    // Destroyed, about to be, or already closing: such entries are skipped wherever the lists are read.
    static bool isGone(BasePop pop) =>
        !pop || pop.IsPendingDestroy || pop.gameObject.IsPendingDestroy || pop.isClosed;

    static void dropGoneFromFront(List<BasePop> list)
    {
        while (list.Count > 0 && isGone(list[0])) list.RemoveAt(0);
    }

    /// <summary>
    /// Stops at the first live entry from the end, so gone entries further forward stay and readers
    /// must still test isGone.
    /// </summary>
    static void dropGoneFromBack(List<BasePop> list)
    {
        while (list.Count > 0 && isGone(list[^1])) list.RemoveAt(list.Count - 1);
    }
}
