/*
 * Gives layout groups their shared half: gathering children, finding where the first one starts
 * and writing positions, while a subclass supplies the sizes and decides how children follow one
 * another. Enabling a group puts it in LayoutRegistry, whose Run calls SetLayout on enabled
 * groups, outermost first. LayoutUtility asks the same group for its min and preferred size. Axis
 * 0 is horizontal and axis 1 vertical throughout.
 */
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Positions (and optionally sizes) the active children of its object. Children are placed from the
/// top-left corner, as layout is written; anchors of laid-out children are set to the top-left.
/// </summary>
public abstract class LayoutGroup : MonoBehaviour
{
    private RectOffset _padding = new();
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;

    public RectOffset padding { get => _padding; set { _padding = value ?? new RectOffset(); SetDirty(); } }
    public TextAnchor childAlignment { get => _childAlignment; set { _childAlignment = value; SetDirty(); } }

    protected readonly List<RectTransform> rectChildren = new(16);

    protected void SetDirty() => CanvasSystem.MarkLayoutDirty();

    protected override void OnEnable() { LayoutRegistry.Add(this); SetDirty(); }
    protected override void OnDisable() { LayoutRegistry.Remove(this); SetDirty(); }

    /// <summary>
    /// Refills the reused rectChildren list in the order of the transform's children.
    /// LayoutRegistry.Run does not call this, so the list holds whatever the last call found.
    /// </summary>
    internal void CollectChildren()
    {
        rectChildren.Clear();
        var kids = transform._children;
        for (int i = 0; i < kids.Count; i++)
        {
            if (kids[i] is not RectTransform rt || !rt.gameObject.activeSelf || rt.IsDestroyed) continue;
            if (LayoutUtility.IgnoresLayout(rt)) continue;
            rectChildren.Add(rt);
        }
    }

    public abstract float GetMinSize(int axis);
    public abstract float GetPreferredSize(int axis);
    public float preferredWidth => GetPreferredSize(0);
    public float preferredHeight => GetPreferredSize(1);

    /// <summary>Places the children; called by the layout pass.</summary>
    public abstract void SetLayout();

    /// <summary>
    /// Splits the anchor number into column (% 3) and row (/ 3), each giving 0, 0.5 or 1 of the
    /// spare space. With value 4, width 200, left padding 10 and 120 required including padding,
    /// the start is 10 + 80 * 0.5 = 50. Children that overflow make the surplus negative, so
    /// centred ones start before the padding.
    /// </summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.horizontal : _padding.vertical);
        var size = rectTransform.rect.size;
        float available = axis == 0 ? size.X : size.Y;
        float surplus = available - required;
        float align = axis == 0 ? ((int)_childAlignment % 3) * 0.5f : ((int)_childAlignment / 3) * 0.5f;
        return (axis == 0 ? _padding.left : _padding.top) + surplus * align;
    }

    /// <summary>
    /// Takes pos as the distance from the parent's left or top edge to the child's near edge; a
    /// null size keeps the current one.
    /// </summary>
    protected static void SetChildAlongAxis(RectTransform rt, int axis, float pos, float? size)
    {
        var topLeft = new Vector2(0, 1);
        if (rt.anchorMin != topLeft) rt.anchorMin = topLeft;
        if (rt.anchorMax != topLeft) rt.anchorMax = topLeft;
        var sd = rt.sizeDelta;
        float s = size ?? (axis == 0 ? sd.X : sd.Y);
        if (size.HasValue)
        {
            var nsd = axis == 0 ? new Vector2(s, sd.Y) : new Vector2(sd.X, s);
            if (nsd != sd) rt.sizeDelta = nsd;
        }
        // The anchored position locates the pivot, and Y grows upwards, hence the minus signs: pos
        // 10, height 40 and pivot 0.5 give -10 - 20 = -30.
        var ap = rt.anchoredPosition;
        var pv = rt.pivot;
        var nap = axis == 0 ? new Vector2(pos + s * pv.X, ap.Y) : new Vector2(ap.X, -pos - s * (1 - pv.Y));
        if (nap != ap) rt.anchoredPosition = nap;
    }

    /// <summary>Size of a child along an axis when the group does not control it.</summary>
    protected static float CurrentSize(RectTransform rt, int axis) => axis == 0 ? rt.rect.width : rt.rect.height;
}
