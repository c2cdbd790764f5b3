namespace Engine.Core;

/// <summary>
/// A transform laid out inside its parent's rectangle by anchors (fractions of the parent),
/// a pivot (fraction of its own size), an anchored position and a size delta.
/// The anchored position is the source of truth, so a parent resize keeps the offset from the anchors.
/// </summary>
public sealed class RectTransform : Transform
{
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Edge { Left, Right, Top, Bottom }

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);

    /// <summary>Set by a root canvas: the size the root stands for when it has no parent.</summary>
    internal Vector2? _rootSize;

    internal RectTransform(GameObject owner) : base(owner) { }

    // Setting the value a property already has does nothing: layout and tweens rewrite values every frame.
    public Vector2 anchorMin { get => _anchorMin; set { if (_anchorMin == value) return; _anchorMin = value; Touch(); } }
    public Vector2 anchorMax { get => _anchorMax; set { if (_anchorMax == value) return; _anchorMax = value; Touch(); } }
    public Vector2 pivot { get => _pivot; set { if (_pivot == value) return; _pivot = value; Touch(); } }
    public Vector2 anchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition == value) return; _anchoredPosition = value; Touch(); } }
    public Vector2 sizeDelta { get => _sizeDelta; set { if (_sizeDelta == value) return; _sizeDelta = value; Touch(); } }

    public Vector3 anchoredPosition3D
    {
        get => new(_anchoredPosition.X, _anchoredPosition.Y, _z);
        set
        {
            var p = new Vector2(value.X, value.Y);
            if (p == _anchoredPosition && value.Z == _z) return;
            _anchoredPosition = p;
            _z = value.Z;
            Touch();
        }
    }

    /// <summary>The size a root canvas stands for; a change moves the whole tree under it.</summary>
    internal void SetRootSize(Vector2 size)
    {
        if (_rootSize == size) return;
        _rootSize = size;
        Touch();
    }

    private Rect ParentRect => _parent is RectTransform p ? p.rect : new Rect(0, 0, 0, 0);

    /// <summary>The rectangle in local space (relative to the pivot).</summary>
    public Rect rect
    {
        get
        {
            Vector2 size;
            if (_parent == null && _rootSize.HasValue) size = _rootSize.Value;
            else
            {
                var ps = ParentRect.size;
                size = (_anchorMax - _anchorMin) * ps + _sizeDelta;
            }
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    private Vector2 AnchorReference
    {
        get
        {
            if (_parent == null) return Vector2.Zero;
            var pr = ParentRect;
            var a = Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
            return new Vector2(pr.x + a.X * pr.width, pr.y + a.Y * pr.height);
        }
    }

    public override Vector3 localPosition
    {
        get
        {
            var p = AnchorReference + _anchoredPosition;
            return new Vector3(p.X, p.Y, _z);
        }
        set
        {
            var p = new Vector2(value.X, value.Y) - AnchorReference;
            if (p == _anchoredPosition && value.Z == _z) return;
            _anchoredPosition = p;
            _z = value.Z;
            Touch();
        }
    }

    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var delta = value - offsetMin;
            if (delta == Vector2.Zero) return;
            _sizeDelta -= delta;
            _anchoredPosition += delta * (Vector2.One - _pivot);
            Touch();
        }
    }

    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var delta = value - offsetMax;
            if (delta == Vector2.Zero) return;
            _sizeDelta += delta;
            _anchoredPosition += delta * _pivot;
            Touch();
        }
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int i = (int)axis;
        var ps = ParentRect.size;
        float parentAxis = i == 0 ? ps.X : ps.Y;
        float span = i == 0 ? _anchorMax.X - _anchorMin.X : _anchorMax.Y - _anchorMin.Y;
        var sd = _sizeDelta;
        if (i == 0) sd.X = size - parentAxis * span; else sd.Y = size - parentAxis * span;
        sizeDelta = sd;
    }

    /// <summary>Stretches over the whole parent with zero offsets.</summary>
    public void StretchToParent()
    {
        if (_anchorMin == Vector2.Zero && _anchorMax == Vector2.One && _anchoredPosition == Vector2.Zero && _sizeDelta == Vector2.Zero) return;
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One;
        _anchoredPosition = Vector2.Zero; _sizeDelta = Vector2.Zero;
        Touch();
    }

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        var r = rect;
        var m = LocalToWorld;
        corners[0] = W(r.xMin, r.yMin, m);
        corners[1] = W(r.xMin, r.yMax, m);
        corners[2] = W(r.xMax, r.yMax, m);
        corners[3] = W(r.xMax, r.yMin, m);
    }

    /// <summary>Axis-aligned bounds of the rectangle in world space.</summary>
    public Rect WorldRect
    {
        get
        {
            var r = rect;
            var m = LocalToWorld;
            var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
            var b = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
            if (_rotationZ == 0 && !HasRotatedAncestor())
                return Rect.MinMaxRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
            var c = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
            var d = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
            float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
            float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
            return Rect.MinMaxRect(x0, y0, x1, y1);
        }
    }

    /// <summary>True when the world-space point lies inside the (possibly rotated) rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        var p = WorldToLocalPoint(world);
        var r = rect;
        return p.X >= r.xMin && p.X <= r.xMax && p.Y >= r.yMin && p.Y <= r.yMax;
    }

    private bool HasRotatedAncestor()
    {
        for (var p = _parent; p != null; p = p._parent) if (p._rotationZ != 0) return true;
        return false;
    }

    private static Vector3 W(float x, float y, Matrix3x2 m)
    {
        var v = Vector2.Transform(new Vector2(x, y), m);
        return new Vector3(v.X, v.Y, 0);
    }
}
