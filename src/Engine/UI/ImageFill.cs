/*
 * Builds the visible part of a filled image. AddFilled cuts a smaller rectangle for the straight
 * methods; for the radial ones it picks a pivot and an arc, then passes the angles to AddSector.
 * AddSector fans triangles out from the pivot to points on the rectangle's edge, which RayHit
 * finds for the first and last ray. SubUv and UvAt map positions to texture coordinates in
 * proportion, so the picture is uncovered and not squeezed.
 */
using Engine.Backend;
using Engine.Core;

namespace Engine.UI;

public partial class Image
{
    private void AddFilled(VertexHelper vh, Rect r, Rect uv, Color c)
    {
        float f = _fillAmount;
        // Also protects the divisions by width and height in SubUv and UvAt.
        if (f <= 0 || r.width <= 0 || r.height <= 0) return;
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = r.width * f;
                // The part stays attached to the origin side: a quarter fill from the right covers
                // the last quarter of the width and of the texture.
                var part = _fillOrigin == (int)OriginHorizontal.Right ? new Rect(r.xMax - w, r.y, w, r.height) : new Rect(r.x, r.y, w, r.height);
                vh.AddRect(part, SubUv(r, uv, part), c);
                return;
            }
            case FillMethod.Vertical:
            {
                float h = r.height * f;
                var part = _fillOrigin == (int)OriginVertical.Top ? new Rect(r.x, r.yMax - h, r.width, h) : new Rect(r.x, r.y, r.width, h);
                vh.AddRect(part, SubUv(r, uv, part), c);
                return;
            }
        }

        Vector2 centre;
        // The arc's lowest angle and its extent, in degrees counted anticlockwise from the
        // positive X axis.
        float lo, range;
        switch (_fillMethod)
        {
            case FillMethod.Radial90:
                // The pivot is a corner, and each arc opens into the rectangle: from TopLeft it
                // runs from -90 (down) to 0 (right). Masking with 3 keeps any origin within the
                // four cases.
                range = 90;
                (centre, lo) = (Origin90)(_fillOrigin & 3) switch
                {
                    Origin90.TopLeft => (new Vector2(r.xMin, r.yMax), -90f),
                    Origin90.TopRight => (new Vector2(r.xMax, r.yMax), 180f),
                    Origin90.BottomRight => (new Vector2(r.xMax, r.yMin), 90f),
                    _ => (new Vector2(r.xMin, r.yMin), 0f),
                };
                break;
            case FillMethod.Radial180:
                // The pivot is the middle of a side, and the half turn faces inward.
                range = 180;
                (centre, lo) = (Origin180)(_fillOrigin & 3) switch
                {
                    Origin180.Left => (new Vector2(r.xMin, r.center.Y), -90f),
                    Origin180.Top => (new Vector2(r.center.X, r.yMax), 180f),
                    Origin180.Right => (new Vector2(r.xMax, r.center.Y), 90f),
                    _ => (new Vector2(r.center.X, r.yMin), 0f),
                };
                break;
            default:
                range = 360;
                centre = r.center;
                lo = (Origin360)(_fillOrigin & 3) switch
                {
                    Origin360.Right => 0f,
                    Origin360.Top => 90f,
                    Origin360.Left => 180f,
                    _ => -90f,
                };
                // A full turn has no low end: clockwise and anticlockwise both start at the origin.
                if (_fillClockwise) lo -= 360;
                break;
        }
        // Clockwise fills start at the high end and turn down. A half-filled Radial90 at
        // BottomLeft goes from 90 to 45 clockwise, or from 0 to 45 anticlockwise.
        float from = _fillClockwise ? lo + range : lo;
        float to = _fillClockwise ? from - range * f : from + range * f;
        AddSector(vh, r, uv, c, centre, from, to);
    }

    private static Rect SubUv(Rect r, Rect uv, Rect part) => Rect.MinMaxRect(
        uv.xMin + (part.xMin - r.xMin) / r.width * uv.width,
        uv.yMin + (part.yMin - r.yMin) / r.height * uv.height,
        uv.xMin + (part.xMax - r.xMin) / r.width * uv.width,
        uv.yMin + (part.yMax - r.yMin) / r.height * uv.height);

    private static Vector2 UvAt(Rect r, Rect uv, Vector2 p) =>
        new(uv.xMin + (p.X - r.xMin) / r.width * uv.width, uv.yMin + (p.Y - r.yMin) / r.height * uv.height);

    /// <summary>The part of the rectangle swept by a ray from <paramref name="c"/> turning from one angle to another (degrees).</summary>
    internal static void AddSector(VertexHelper vh, Rect r, Rect uv, Color col, Vector2 c, float fromDeg, float toDeg)
    {
        float sweep = toDeg - fromDeg;
        float dir = sweep < 0 ? -1 : 1;
        float total = MathF.Abs(sweep);
        if (total <= 0) return;

        // Boundary points in sweep order: the start ray, each corner passed, the end ray.
        Span<float> progress = stackalloc float[4];
        Span<Vector2> corners = stackalloc Vector2[4];
        int n = 0;
        Span<Vector2> rc = stackalloc Vector2[] { new(r.xMin, r.yMin), new(r.xMin, r.yMax), new(r.xMax, r.yMax), new(r.xMax, r.yMin) };
        foreach (var k in rc)
        {
            var d = k - c;
            // A corner that is the pivot itself has no direction.
            if (d.LengthSquared() < 1e-6f) continue;
            float a = MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
            // Degrees turned from the start ray to this corner, wrapped into 0 to 360: starting at
            // 90 and going clockwise, a corner at 45 has progress 45.
            float p = ((a - fromDeg) * dir) % 360f;
            if (p < 0) p += 360f;
            // Corners on the first or last ray would only add empty triangles, and those past the
            // end are not swept.
            if (p <= 1e-4f || p >= total - 1e-4f) continue;
            int i = n++;
            // Insertion sort by progress, since rc lists the corners in a fixed order that need
            // not follow the sweep.
            while (i > 0 && progress[i - 1] > p) { progress[i] = progress[i - 1]; corners[i] = corners[i - 1]; i--; }
            progress[i] = p; corners[i] = k;
        }

        var cv = new UIVertex(c, UvAt(r, uv, c), col);
        var prev = RayHit(r, c, fromDeg);
        // n corners give n + 1 triangles: half a turn clockwise from the top of a square passes
        // two corners and makes three.
        for (int i = 0; i <= n; i++)
        {
            var next = i < n ? corners[i] : RayHit(r, c, toDeg);
            vh.AddTriangle(cv, new UIVertex(prev, UvAt(r, uv, prev), col), new UIVertex(next, UvAt(r, uv, next), col));
            prev = next;
        }
    }

    private static Vector2 RayHit(Rect r, Vector2 c, float deg)
    {
        float rad = deg * Mathf.Deg2Rad;
        float dx = MathF.Cos(rad), dy = MathF.Sin(rad);
        // Rounding leaves tiny components along an edge; they would make the ray stop at its own start.
        if (MathF.Abs(dx) < 1e-5f) dx = 0;
        if (MathF.Abs(dy) < 1e-5f) dy = 0;
        // Distance along the ray to the vertical side it heads for, infinite if it runs parallel.
        // The nearer of tx and ty is where it leaves the rectangle.
        float tx = dx > 0 ? (r.xMax - c.X) / dx : dx < 0 ? (r.xMin - c.X) / dx : float.PositiveInfinity;
        float ty = dy > 0 ? (r.yMax - c.Y) / dy : dy < 0 ? (r.yMin - c.Y) / dy : float.PositiveInfinity;
        float t = MathF.Min(tx, ty);
        // A negative distance means the pivot lies beyond that side; the ray then ends at the
        // pivot.
        if (float.IsInfinity(t) || t < 0) t = 0;
        return new Vector2(c.X + dx * t, c.Y + dy * t);
    }
}
