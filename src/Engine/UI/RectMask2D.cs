using Engine.Core;

namespace Engine.UI;

/// <summary>Clips everything below it to its rectangle (a scissor), for drawing and for the pointer.</summary>
public class RectMask2D : MonoBehaviour
{
    /// <summary>Grows (positive) or shrinks the clip rectangle, left, bottom, right, top.</summary>
    public Vector4 padding;

    protected override void OnEnable() => CanvasSystem.MarkOrderDirty(this);
    protected override void OnDisable() => CanvasSystem.MarkOrderDirty(this);

    /// <summary>World-space clip rectangle (axis-aligned bounds when rotated).</summary>
    public Rect canvasRect
    {
        get
        {
            var r = rectTransform.WorldRect;
            return Rect.MinMaxRect(r.xMin - padding.X, r.yMin - padding.Y, r.xMax + padding.Z, r.yMax + padding.W);
        }
    }
}
