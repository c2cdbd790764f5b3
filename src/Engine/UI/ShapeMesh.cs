/*
 * Turns contours and ring settings into triangles and quads. AddConvex fans a contour from its
 * centre, AddBand joins two contours, and AddFringe adds a strip fading to transparent; they
 * append to the given VertexHelper without clearing it. AddRing builds its own points in _outer
 * and _inner, overwriting what those shared lists held, then hands them to AddBand and AddFringe.
 * Colours come from a Paint, asked at each vertex position.
 */
using Engine.Backend;
using Engine.Core;

namespace Engine.UI;

public partial class Shape
{
    /// <summary>
    /// Keeps red, green and blue, so across a fringe only the alpha changes and the hue does not
    /// drift.
    /// </summary>
    private static Color Clear(Color c) => new(c.r, c.g, c.b, 0);

    /// <summary>A flat colour, or a blend from bottom to top over a band of heights.</summary>
    private readonly struct Paint
    {
        private readonly Color _bottom, _top;
        private readonly float _y0, _height;

        public Paint(Color bottom, Color top, float y0, float height) { _bottom = bottom; _top = top; _y0 = y0; _height = height; }

        /// <summary>
        /// Blends by height alone: with _y0 = 10 and _height = 40, a point at y = 20 lies a quarter
        /// of the way up. A height of zero or less returns the bottom colour and avoids the
        /// division.
        /// </summary>
        public Color At(Vector2 p) => _height <= 0 ? _bottom : Color.Lerp(_bottom, _top, (p.Y - _y0) / _height);

        public static implicit operator Paint(Color c) => new(c, c, 0, 0);
    }

    /// <summary>A fan from the centre plus an outer fringe of <paramref name="fringe"/> width.</summary>
    private static void AddConvex(VertexHelper vh, List<Vector2> pts, Vector2 centre, Paint c, float fringe)
    {
        int n = pts.Count;
        if (n < 3) return;
        var cv = new UIVertex(centre, new Vector2(0.5f, 0.5f), c.At(centre));
        for (int i = 0; i < n; i++)
        {
            var a = pts[i]; var b = pts[(i + 1) % n];
            vh.AddTriangle(cv, new UIVertex(a, default, c.At(a)), new UIVertex(b, default, c.At(b)));
        }
        if (fringe > 0) AddFringe(vh, pts, centre, c, fringe, outward: true);
    }

    /// <summary>A strip from the contour out (or in) by <paramref name="width"/>, fading to transparent.</summary>
    private static void AddFringe(VertexHelper vh, List<Vector2> pts, Vector2 centre, Paint c, float width, bool outward, bool closed = true)
    {
        int n = pts.Count;
        if (n < 2) return;
        // An open arc has one edge fewer than it has points; wrapping it would draw a strip from
        // its end straight back to its start.
        int edges = closed ? n : n - 1;
        for (int i = 0; i < edges; i++)
        {
            var a = pts[i]; var b = pts[(i + 1) % n];
            var na = Normal(pts, i, centre, closed) * (outward ? width : -width);
            var nb = Normal(pts, (i + 1) % n, centre, closed) * (outward ? width : -width);
            Color ca = c.At(a), cb = c.At(b);
            vh.AddQuad(new UIVertex(a, default, ca), new UIVertex(a + na, default, Clear(ca)),
                       new UIVertex(b + nb, default, Clear(cb)), new UIVertex(b, default, cb));
        }
    }

    /// <summary>Outward direction at a contour point: the average of its two edge normals.</summary>
    private static Vector2 Normal(List<Vector2> pts, int i, Vector2 centre, bool closed)
    {
        int n = pts.Count;
        var p = pts[i];
        var prev = closed || i > 0 ? pts[(i - 1 + n) % n] : p;
        var next = closed || i < n - 1 ? pts[(i + 1) % n] : p;
        var t = next - prev;
        // Turns the chord between the neighbours by a right angle. At the lower right corner of a
        // square the chord is (s, s), giving (0.71, -0.71). Coinciding neighbours give zero, since
        // normalising a zero vector would yield NaN.
        var nrm = t.LengthSquared() > 0 ? Vector2.Normalize(new Vector2(t.Y, -t.X)) : Vector2.Zero;
        // Keep it pointing away from the centre whatever the winding.
        if (Vector2.Dot(nrm, p - centre) < 0) nrm = -nrm;
        return nrm;
    }

    /// <summary>Quads between two contours of equal point count (outline bands, rings).</summary>
    private static void AddBand(VertexHelper vh, List<Vector2> outer, List<Vector2> inner, Paint c, bool closed = true)
    {
        int n = Math.Min(outer.Count, inner.Count);
        int edges = closed ? n : n - 1;
        for (int i = 0; i < edges; i++)
        {
            int j = (i + 1) % n;
            vh.AddQuad(new UIVertex(inner[i], default, c.At(inner[i])), new UIVertex(outer[i], default, c.At(outer[i])),
                       new UIVertex(outer[j], default, c.At(outer[j])), new UIVertex(inner[j], default, c.At(inner[j])));
        }
    }

    private void AddRing(VertexHelper vh, Rect r, Paint c, float px)
    {
        float sweep = _sweepAngle * _fillAmount;
        if (sweep <= 0) return;
        bool full = sweep >= 359.999f;
        float rx = r.width * 0.5f, ry = r.height * 0.5f;
        // Limits the band to the smaller radius, so the inner contour can shrink to the centre but
        // not turn inside out.
        float t = MathF.Min(_thickness, MathF.Min(rx, ry));
        var centre = r.center;
        // Points follow size on screen and sweep: radius 50, one-unit pixels and 90 degrees give
        // ceil(6.25) = 7 segments.
        int n = Math.Clamp((int)MathF.Ceiling(MathF.Max(rx, ry) / px * 0.5f * sweep / 360f), 6, 128);
        _outer.Clear(); _inner.Clear();
        // A full ring closes on its first point; an arc needs one more point to reach the end of
        // its sweep.
        int count = full ? n : n + 1;
        for (int i = 0; i < count; i++)
        {
            float a = (_startAngle + (_clockwise ? -1 : 1) * sweep * i / n) * Mathf.Deg2Rad;
            float cos = MathF.Cos(a), sin = MathF.Sin(a);
            _outer.Add(new Vector2(centre.X + cos * rx, centre.Y + sin * ry));
            _inner.Add(new Vector2(centre.X + cos * (rx - t), centre.Y + sin * (ry - t)));
        }
        AddBand(vh, _outer, _inner, c, closed: full);
        AddFringe(vh, _outer, centre, c, px, outward: true, closed: full);
        // A hole no wider than a pixel has no room for an inward fringe.
        if (rx - t > px) AddFringe(vh, _inner, centre, c, px, outward: false, closed: full);
    }
}
