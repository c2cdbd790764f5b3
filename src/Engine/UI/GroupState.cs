using Engine.Core;

namespace Engine.UI;

/// <summary>What the canvas groups above a node add up to.</summary>
internal struct GroupState
{
    public float alpha;
    public bool blocksRaycasts;
    public bool interactable;

    public static GroupState Default => new() { alpha = 1, blocksRaycasts = true, interactable = true };

    public GroupState With(CanvasGroup g) => g.ignoreParentGroups
        ? new GroupState { alpha = g.alpha, blocksRaycasts = g.blocksRaycasts, interactable = g.interactable }
        : new GroupState { alpha = alpha * g.alpha, blocksRaycasts = blocksRaycasts && g.blocksRaycasts, interactable = interactable && g.interactable };

    /// <summary>The groups on <paramref name="t"/> and above, up to the first that ignores its parents.</summary>
    public static GroupState Above(Transform? t)
    {
        // Collect outermost-last, then apply outermost-first; the tree is shallow, so a walk per call is fine.
        var s = Default;
        ApplyFrom(t, ref s);
        return s;
    }

    private static bool ApplyFrom(Transform? t, ref GroupState s)
    {
        if (t == null) return false;
        var comps = t.gameObject.Components;
        bool stops = false;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup { enabled: true, ignoreParentGroups: true } && !comps[i].IsDestroyed) stops = true;
        if (!stops) ApplyFrom(t.parent, ref s);
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup g && g.enabled && !g.IsDestroyed) s = s.With(g);
        return true;
    }
}
