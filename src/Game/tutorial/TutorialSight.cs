using System.Diagnostics.CodeAnalysis;
using Engine.Core;
using Engine.UI;
using Game.Board;
using Game.Model;
using Game.UI;

namespace Game.Tutorial;

/// <summary>Whether a lesson's targets can be shown to the player: there, on screen, not under a dialog.</summary>
public static class TutorialSight
{
    /// <summary>
    /// Why the lesson cannot be on screen now, or null when it can. <paramref name="shown"/> is its panel
    /// when it is already up (an item may then be carried by the player).
    /// </summary>
    public static string? WhyNot(LessonType tp, List<Transform>? targets, TutorialPanel? shown)
    {
        if (targets == null || targets.Count == 0) return "it has no target";
        if (IsGone(targets)) return "its target is gone";
        foreach (Transform t in targets)
        {
            if (!t.gameObject.activeInHierarchy) return "its target is hidden";
            var p = t.gameObject.GetComponent<Item>();
            if (p != null && !shown && p.StateMove != ItemMoveState.Stop) return "its target is moving";
            // A greyed button (a step the gold does not pay yet) would hold the player under the dimming.
            var button = t.gameObject.GetComponent<Selectable>();
            if (button != null && !button.IsInteractable()) return "its target cannot be used now";
        }
        if (MaskLoading.LoadImage && MaskLoading.LoadImage.activeSelf) return "the screen is changing";
        if (Covered(targets, shown)) return "a dialog covers its target";
        if (tp == LessonType.Special_DeskClick && !shown && BoardFull()) return "the board is full";
        return null;
    }

    /// <summary>A target destroyed, or a board item that left the board.</summary>
    public static bool IsGone([NotNullWhen(false)] List<Transform>? targets)
    {
        if (targets == null || targets.Count == 0) return true;
        foreach (Transform t in targets)
        {
            if (!t) return true;
            var p = t.gameObject.GetComponent<Item>();
            if (p != null && (p.IsRemoved || p.Data.PState != ItemPlace.Map)) return true;
        }
        return false;
    }

    /// <summary>An open dialog (other than the lesson's own panel) drawn above every target.</summary>
    static bool Covered(List<Transform>? targets, TutorialPanel? shown)
    {
        List<BasePop> pops = Gui.PopLayers;
        int holder = -1;
        for (int i = 0; i < pops.Count; i++)
            if (pops[i] && Holds(pops[i], targets)) holder = i;
        for (int i = holder + 1; i < pops.Count; i++)
        {
            BasePop pop = pops[i];
            if (!pop || pop.IsClosed || pop.IsPendingDestroy || !pop.gameObject.activeInHierarchy) continue;
            if (pop is TutorialPanel) continue;
            return true;
        }
        return false;
    }

    static bool Holds(BasePop pop, List<Transform>? targets)
    {
        if (targets == null) return false;
        foreach (Transform t in targets)
            if (t && t.IsChildOf(pop.transform)) return true;
        return false;
    }

    static bool BoardFull()
    {
        Tile[][]? tiles = MergeBoard.MapManager?.Tiles;
        if (tiles == null) return false;
        foreach (Tile[] row in tiles)
            foreach (Tile tile in row)
                if (tile.Product == null) return false;
        return true;
    }
}
