using Engine.Core;

namespace Engine.Physics2D;

/// <summary>
/// A rectangle in the object's local units (so it follows scale). With <see cref="autoSizeFromRect"/> it
/// takes the size of the object's rectangle every frame, which is what UI views want.
/// </summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = new(1, 1);
    public bool autoSizeFromRect;

    public Vector2 effectiveSize => autoSizeFromRect ? rectTransform.rect.size : size;

    private Vector2 LocalCentre
    {
        get
        {
            if (!autoSizeFromRect) return offset;
            return rectTransform.rect.center + offset;
        }
    }

    internal override Rect ComputeWorldBounds()
    {
        var m = transform.LocalToWorld;
        var c = LocalCentre;
        var h = effectiveSize * 0.5f;
        var a = Vector2.Transform(new Vector2(c.X - h.X, c.Y - h.Y), m);
        var b = Vector2.Transform(new Vector2(c.X + h.X, c.Y + h.Y), m);
        var d = Vector2.Transform(new Vector2(c.X - h.X, c.Y + h.Y), m);
        var e = Vector2.Transform(new Vector2(c.X + h.X, c.Y - h.Y), m);
        return Rect.MinMaxRect(
            MathF.Min(MathF.Min(a.X, b.X), MathF.Min(d.X, e.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(d.Y, e.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(d.X, e.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(d.Y, e.Y)));
    }

    public override bool OverlapPoint(Vector2 worldPoint)
    {
        var p = transform.WorldToLocalPoint(worldPoint) - LocalCentre;
        var h = effectiveSize * 0.5f;
        return MathF.Abs(p.X) <= h.X && MathF.Abs(p.Y) <= h.Y;
    }
}
