/*
 * Lays children out in one line, along a main axis chosen by IsVertical, and aligns each by itself
 * on the other axis. ChildSizes is the common source of minimum, preferred and flexible sizes:
 * Total adds them up for the size queries, and SetLayout uses them to place the children.
 * SetLayout handles the cross axis first, then the main axis in two passes, one to total the sizes
 * and one to hand out slots.
 */
using Engine.Core;

namespace Engine.UI;

/// <summary>A row or column of children with spacing; can size children and spread spare room.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    public float spacing { get => _spacing; set { _spacing = value; SetDirty(); } }
    /// <summary>
    /// Expanding lifts a child's flexibility to at least 1 on that axis, so it takes a share of
    /// spare room even if it asks for none.
    /// </summary>
    public bool childForceExpandWidth = true;
    public bool childForceExpandHeight = true;
    /// <summary>
    /// A controlled axis takes its sizes from LayoutUtility and has them written to the child;
    /// otherwise the child's current size counts as both minimum and preferred.
    /// </summary>
    public bool childControlWidth = true;
    public bool childControlHeight = true;
    public bool reverseArrangement;

    protected abstract bool IsVertical { get; }

    private bool Controls(int axis) => axis == 0 ? childControlWidth : childControlHeight;
    private bool Expands(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;

    private void ChildSizes(RectTransform c, int axis, out float min, out float pref, out float flex)
    {
        if (Controls(axis))
        {
            min = LayoutUtility.GetMinSize(c, axis);
            pref = MathF.Max(min, LayoutUtility.GetPreferredSize(c, axis));
            flex = LayoutUtility.GetFlexibleSize(c, axis);
        }
        else
        {
            min = pref = CurrentSize(c, axis);
            flex = 0;
        }
        if (Expands(axis)) flex = MathF.Max(flex, 1);
    }

    public override float GetMinSize(int axis) => Total(axis, preferred: false);
    public override float GetPreferredSize(int axis) => Total(axis, preferred: true);

    private float Total(int axis, bool preferred)
    {
        CollectChildren();
        bool main = (axis == 1) == IsVertical;
        float pad = axis == 0 ? padding.horizontal : padding.vertical;
        float sum = 0;
        for (int i = 0; i < rectChildren.Count; i++)
        {
            ChildSizes(rectChildren[i], axis, out var min, out var pref, out _);
            float v = preferred ? pref : min;
            // Sizes add up along the main axis; across it the largest child decides.
            sum = main ? sum + v : MathF.Max(sum, v);
        }
        if (main && rectChildren.Count > 1) sum += _spacing * (rectChildren.Count - 1);
        return sum + pad;
    }

    public override void SetLayout()
    {
        CollectChildren();
        int n = rectChildren.Count;
        if (n == 0) return;
        if (reverseArrangement) rectChildren.Reverse();
        int mainAxis = IsVertical ? 1 : 0, cross = 1 - mainAxis;
        var size = rectTransform.rect.size;

        // Cross axis: each child on its own.
        float crossAvail = (cross == 0 ? size.X - padding.horizontal : size.Y - padding.vertical);
        for (int i = 0; i < n; i++)
        {
            var c = rectChildren[i];
            ChildSizes(c, cross, out var min, out var pref, out var flex);
            // A flexible child fills the room and others stop at their preferred size, but none
            // goes below its minimum: minimum 50, preferred 80 and room 60 give 60.
            float s = Controls(cross) ? MathF.Max(min, flex > 0 ? crossAvail : MathF.Min(pref, crossAvail)) : CurrentSize(c, cross);
            SetChildAlongAxis(c, cross, GetStartOffset(cross, s), Controls(cross) ? s : null);
        }

        // Main axis: shrink towards minimum sizes, or share the spare room by flexibility.
        float avail = mainAxis == 0 ? size.X - padding.horizontal : size.Y - padding.vertical;
        float totalMin = 0, totalPref = 0, totalFlex = 0;
        for (int i = 0; i < n; i++)
        {
            ChildSizes(rectChildren[i], mainAxis, out var min, out var pref, out var flex);
            totalMin += min; totalPref += pref; totalFlex += flex;
        }
        float spacingTotal = _spacing * (n - 1);
        float spare = avail - totalPref - spacingTotal;
        // How far the children get from minimum (0) to preferred (1): totals of 100 and 200 with
        // 150 available give 0.5. Equal totals skip the division by zero.
        float t = totalPref > totalMin ? Mathf.Clamp01((avail - spacingTotal - totalMin) / (totalPref - totalMin)) : 1;
        // Align the room the children really take: shrunk towards their minimum sizes they fill the row.
        float used = spare >= 0 ? totalPref : Mathf.Lerp(totalMin, totalPref, t);
        // Once flexible children absorb the spare room the line is full, so it starts at the
        // padding and alignment has no effect.
        float pos = spare > 0 && totalFlex > 0 ? (mainAxis == 0 ? padding.left : padding.top) : GetStartOffset(mainAxis, used + spacingTotal);
        for (int i = 0; i < n; i++)
        {
            var c = rectChildren[i];
            ChildSizes(c, mainAxis, out var min, out var pref, out var flex);
            // Spare room is split by flexibility: 60 spare between children of flexibility 1 and 2
            // adds 20 and 40.
            float slot = spare >= 0 ? pref + (totalFlex > 0 ? spare * flex / totalFlex : 0) : Mathf.Lerp(min, pref, t);
            if (Controls(mainAxis)) SetChildAlongAxis(c, mainAxis, pos, slot);
            else
            {
                float own = CurrentSize(c, mainAxis);
                // Reads childAlignment as a 3 by 3 table, column by % 3 and row by / 3, giving 0,
                // 0.5 or 1. A child of 60 in a slot of 100 at 0.5 moves in by 20.
                float align = mainAxis == 0 ? ((int)childAlignment % 3) * 0.5f : ((int)childAlignment / 3) * 0.5f;
                SetChildAlongAxis(c, mainAxis, pos + (slot - own) * align, null);
            }
            pos += slot + _spacing;
        }
    }
}
