/*
 * Fits a rectangle to its content one axis at a time; the setters and enable or disable only mark
 * layout dirty, and the resizing itself happens in SetSize.
 */
using Engine.Core;

namespace Engine.UI;

/// <summary>Sizes its own rectangle to the preferred (or minimum) size of its content.</summary>
public sealed class ContentSizeFitter : MonoBehaviour
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    private FitMode _h, _v;
    public FitMode horizontalFit { get => _h; set { _h = value; CanvasSystem.MarkLayoutDirty(); } }
    public FitMode verticalFit { get => _v; set { _v = value; CanvasSystem.MarkLayoutDirty(); } }

    protected override void OnEnable() { LayoutRegistry.Add(this); CanvasSystem.MarkLayoutDirty(); }
    protected override void OnDisable() { LayoutRegistry.Remove(this); CanvasSystem.MarkLayoutDirty(); }

    internal void SetSize()
    {
        // Width goes first, so the height is measured after any new width has been written.
        Fit(0, _h);
        Fit(1, _v);
    }

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        var rt = rectTransform;
        float want = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        float have = axis == 0 ? rt.rect.width : rt.rect.height;
        // A gap of 0.001 or less is left alone: at width 100, a wanted 100.0005 writes nothing, so
        // repeated layouts don't disturb a fitted rectangle.
        if (MathF.Abs(want - have) > 0.001f) rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, want);
    }
}
