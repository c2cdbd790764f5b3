using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A drawn shape that stays crisp at any window size: a rounded rectangle, a circle (ellipse), or a ring
/// / arc. Edges get a one-pixel fringe fading to transparent, so they look smooth without multisampling.
/// Optional outline, soft drop shadow, vertical two-colour gradient and a horizontal fill that keeps both
/// ends round (progress pills).
/// </summary>
public partial class Shape : Graphic
{
    public enum Kind { RoundedRect, Circle, Ring }

    /// <summary>Which end a horizontal fill grows from; Off leaves the width alone.</summary>
    public enum HorizontalFill { Off, FromLeft, FromRight }

    private Kind _kind;
    private float _cornerRadius = 16;
    private float _thickness = 10;
    private float _startAngle = 90;
    private float _sweepAngle = 360;
    private bool _clockwise = true;
    private float _fillAmount = 1;
    private float _outlineWidth;
    private Color _outlineColor = Color.black;
    private Color _shadowColor = new(0, 0, 0, 0.35f);
    private Vector2 _shadowOffset = new(0, -6);
    private float _shadowSoftness;
    private HorizontalFill _horizontalFill;
    private bool _useGradient;
    private Color _gradientTop = Color.white;
    private Color _gradientBottom = Color.white;

    public Kind kind { get => _kind; set { if (_kind == value) return; _kind = value; SetVerticesDirty(); } }
    public float cornerRadius { get => _cornerRadius; set { if (_cornerRadius == value) return; _cornerRadius = value; SetVerticesDirty(); } }
    /// <summary>Width of the ring's band.</summary>
    public float thickness { get => _thickness; set { if (_thickness == value) return; _thickness = value; SetVerticesDirty(); } }
    /// <summary>Where the ring starts, in degrees anticlockwise from the right (90 = top).</summary>
    public float startAngle { get => _startAngle; set { if (_startAngle == value) return; _startAngle = value; SetVerticesDirty(); } }
    public float sweepAngle { get => _sweepAngle; set { if (_sweepAngle == value) return; _sweepAngle = value; SetVerticesDirty(); } }
    public bool clockwise { get => _clockwise; set { if (_clockwise == value) return; _clockwise = value; SetVerticesDirty(); } }
    /// <summary>Part of the sweep drawn (progress rings), or of the width when <see cref="horizontalFill"/> is on.</summary>
    public float fillAmount { get => _fillAmount; set { var v = Mathf.Clamp01(value); if (_fillAmount == v) return; _fillAmount = v; SetVerticesDirty(); } }
    public float outlineWidth { get => _outlineWidth; set { if (_outlineWidth == value) return; _outlineWidth = value; SetVerticesDirty(); } }
    public Color outlineColor { get => _outlineColor; set { if (_outlineColor == value) return; _outlineColor = value; SetVerticesDirty(); } }
    public Color shadowColor { get => _shadowColor; set { if (_shadowColor == value) return; _shadowColor = value; SetVerticesDirty(); } }
    public Vector2 shadowOffset { get => _shadowOffset; set { if (_shadowOffset == value) return; _shadowOffset = value; SetVerticesDirty(); } }
    /// <summary>Blur width of the drop shadow; 0 draws no shadow.</summary>
    public float shadowSoftness { get => _shadowSoftness; set { if (_shadowSoftness == value) return; _shadowSoftness = value; SetVerticesDirty(); } }

    /// <summary>Rounded rectangles only: draws the shape <see cref="fillAmount"/> of its width, rounded at both ends.</summary>
    public HorizontalFill horizontalFill { get => _horizontalFill; set { if (_horizontalFill == value) return; _horizontalFill = value; SetVerticesDirty(); } }
    /// <summary>Blend the fill from <see cref="gradientBottom"/> to <see cref="gradientTop"/>; both are tinted by <c>color</c>.</summary>
    public bool useGradient { get => _useGradient; set { if (_useGradient == value) return; _useGradient = value; SetVerticesDirty(); } }
    public Color gradientTop { get => _gradientTop; set { if (_gradientTop == value) return; _gradientTop = value; SetVerticesDirty(); } }
    public Color gradientBottom { get => _gradientBottom; set { if (_gradientBottom == value) return; _gradientBottom = value; SetVerticesDirty(); } }

    // A plain or two-colour rounded rectangle of opaque colours covers the larger bar of the cross its corners leave.
    internal override bool OpaqueArea(out Rect local)
    {
        local = default;
        if (_kind != Kind.RoundedRect || _horizontalFill != HorizontalFill.Off) return false;
        float a = color.a * (_useGradient ? MathF.Min(_gradientTop.a, _gradientBottom.a) : 1);
        if (a < 1 || (_outlineWidth > 0 && _outlineColor.a < 1)) return false;
        var r = rectTransform.rect;
        float radius = MathF.Min(MathF.Max(0, _cornerRadius), MathF.Min(r.width, r.height) * 0.5f);
        local = r.width >= r.height
            ? new Rect(r.x, r.y + radius, r.width, r.height - 2 * radius)
            : new Rect(r.x + radius, r.y, r.width - 2 * radius, r.height);
        return local.width > 0 && local.height > 0;
    }

    private readonly List<Vector2> _outer = new(64);
    private readonly List<Vector2> _inner = new(64);

    /// <summary>One screen pixel in local units (for the edge fringe).</summary>
    private float Pixel
    {
        get
        {
            var s = rectTransform.lossyScale;
            float k = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
            return k > 0 ? 1f / k : 1f;
        }
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = rectTransform.rect;
        if (r.width <= 0 || r.height <= 0) return;
        float px = Pixel;
        // The gradient spans the whole rectangle, so a growing fill keeps its colours in place.
        Paint fill = _useGradient ? new Paint(_gradientBottom * color, _gradientTop * color, r.yMin, r.height) : color;
        if (_kind == Kind.Ring) { AddRing(vh, r, fill, px); return; }
        if (_horizontalFill != HorizontalFill.Off && _kind == Kind.RoundedRect)
        {
            float filled = r.width * _fillAmount;
            if (filled <= 0) return;
            r = _horizontalFill == HorizontalFill.FromRight ? new Rect(r.xMax - filled, r.y, filled, r.height) : new Rect(r.x, r.y, filled, r.height);
        }

        if (_shadowSoftness > 0 && _shadowColor.a > 0)
        {
            var sr = new Rect(r.x + _shadowOffset.X, r.y + _shadowOffset.Y, r.width, r.height);
            Contour(sr, 0, px, _outer);
            AddConvex(vh, _outer, sr.center, _shadowColor, _shadowSoftness);
        }

        bool outline = _outlineWidth > 0 && _outlineColor.a > 0;
        Contour(r, 0, px, _outer);
        if (!outline)
        {
            AddConvex(vh, _outer, r.center, fill, px);
            return;
        }
        float w = MathF.Min(_outlineWidth, MathF.Min(r.width, r.height) * 0.5f);
        Contour(r, w, px, _inner);
        AddConvex(vh, _inner, r.center, fill, 0);
        AddBand(vh, _outer, _inner, _outlineColor);
        AddFringe(vh, _outer, r.center, _outlineColor, px, outward: true);
    }

    /// <summary>The outline of the rectangle or ellipse, inset by <paramref name="inset"/>, anticlockwise.</summary>
    private void Contour(Rect r, float inset, float px, List<Vector2> into)
    {
        into.Clear();
        r = Rect.MinMaxRect(r.xMin + inset, r.yMin + inset, r.xMax - inset, r.yMax - inset);
        if (_kind == Kind.Circle)
        {
            float rx = r.width * 0.5f, ry = r.height * 0.5f;
            int n = Math.Clamp((int)MathF.Ceiling(MathF.Max(rx, ry) / px * 0.5f), 12, 96);
            var c = r.center;
            for (int i = 0; i < n; i++)
            {
                float a = i * MathF.Tau / n;
                into.Add(new Vector2(c.X + MathF.Cos(a) * rx, c.Y + MathF.Sin(a) * ry));
            }
            return;
        }
        // Corner shape and segment count come from the outer contour, so an inset contour (the inside of
        // an outline) has the same number of points and the band between them pairs up.
        float outerRad = MathF.Max(0, MathF.Min(_cornerRadius, MathF.Min(r.width + 2 * inset, r.height + 2 * inset) * 0.5f));
        float rad = MathF.Max(0, MathF.Min(outerRad - inset, MathF.Min(r.width, r.height) * 0.5f));
        if (outerRad <= px * 0.5f)
        {
            into.Add(new Vector2(r.xMax, r.yMin)); into.Add(new Vector2(r.xMax, r.yMax));
            into.Add(new Vector2(r.xMin, r.yMax)); into.Add(new Vector2(r.xMin, r.yMin));
            return;
        }
        int seg = Math.Clamp((int)MathF.Ceiling(outerRad / px * 0.35f), 2, 20);
        Corner(into, new Vector2(r.xMax - rad, r.yMin + rad), rad, -90, seg);
        Corner(into, new Vector2(r.xMax - rad, r.yMax - rad), rad, 0, seg);
        Corner(into, new Vector2(r.xMin + rad, r.yMax - rad), rad, 90, seg);
        Corner(into, new Vector2(r.xMin + rad, r.yMin + rad), rad, 180, seg);
    }

    private static void Corner(List<Vector2> into, Vector2 c, float rad, float startDeg, int seg)
    {
        for (int i = 0; i <= seg; i++)
        {
            float a = (startDeg + 90f * i / seg) * Mathf.Deg2Rad;
            into.Add(new Vector2(c.X + MathF.Cos(a) * rad, c.Y + MathF.Sin(a) * rad));
        }
    }

    public override bool Raycast(Vector2 worldPoint)
    {
        if (_kind == Kind.RoundedRect) return true;
        var r = rectTransform.rect;
        var p = rectTransform.WorldToLocalPoint(worldPoint) - r.center;
        float rx = r.width * 0.5f, ry = r.height * 0.5f;
        if (rx <= 0 || ry <= 0) return false;
        float d = (p.X * p.X) / (rx * rx) + (p.Y * p.Y) / (ry * ry);
        if (d > 1) return false;
        if (_kind == Kind.Circle) return true;
        float ix = rx - _thickness, iy = ry - _thickness;
        return ix <= 0 || iy <= 0 || (p.X * p.X) / (ix * ix) + (p.Y * p.Y) / (iy * iy) >= 1;
    }
}
