/*
 * Answers size queries for one object by reading its components afresh on each call, keeping no
 * state. A LayoutElement value of zero or more wins over what the other components report, and a
 * negative one falls through to them. Axis 0 is width and axis 1 height.
 */
using Engine.Core;

namespace Engine.UI;

/// <summary>Reads min, preferred and flexible sizes of an object from its layout element, groups and graphics.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// A disabled element counts as absent, so neither its sizes nor its ignoreLayout flag apply.
    /// </summary>
    private static LayoutElement? Element(RectTransform rt)
    {
        var le = rt.gameObject.GetComponent<LayoutElement>();
        return le != null && le.enabled ? le : null;
    }

    public static bool IgnoresLayout(RectTransform rt) => Element(rt)?.ignoreLayout ?? false;

    /// <summary>
    /// Graphics add nothing to the minimum: without an override it comes from the layout group, or
    /// is 0.
    /// </summary>
    public static float GetMinSize(RectTransform rt, int axis)
    {
        var le = Element(rt);
        if (le != null) { float v = axis == 0 ? le.minWidth : le.minHeight; if (v >= 0) return v; }
        var g = rt.gameObject.GetComponent<LayoutGroup>();
        return g != null && g.enabled ? g.GetMinSize(axis) : 0;
    }

    /// <summary>
    /// The minimum is a floor in both paths: a preferred override of 30 with a minimum of 50 gives
    /// 50. Without an override the largest wish among enabled groups and graphics counts, so a text
    /// on a group's object can widen it.
    /// </summary>
    public static float GetPreferredSize(RectTransform rt, int axis)
    {
        float min = GetMinSize(rt, axis);
        var le = Element(rt);
        if (le != null) { float v = axis == 0 ? le.preferredWidth : le.preferredHeight; if (v >= 0) return MathF.Max(min, v); }
        float pref = 0;
        var comps = rt.gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i].IsDestroyed) continue;
            if (comps[i] is LayoutGroup lg && lg.enabled) pref = MathF.Max(pref, lg.GetPreferredSize(axis));
            else if (comps[i] is Graphic gr && gr.enabled) pref = MathF.Max(pref, axis == 0 ? gr.preferredWidth : gr.preferredHeight);
        }
        return MathF.Max(min, pref);
    }

    /// <summary>
    /// Groups and graphics are not consulted here; without an override the object has no flexible
    /// size.
    /// </summary>
    public static float GetFlexibleSize(RectTransform rt, int axis)
    {
        var le = Element(rt);
        if (le != null) { float v = axis == 0 ? le.flexibleWidth : le.flexibleHeight; if (v >= 0) return v; }
        return 0;
    }

    public static float GetPreferredWidth(RectTransform rt) => GetPreferredSize(rt, 0);
    public static float GetPreferredHeight(RectTransform rt) => GetPreferredSize(rt, 1);
}
