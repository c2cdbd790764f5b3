using Engine;
using Engine.UI;

namespace Game;

/// <summary>
/// An image drawn as a rounded rectangle (a circle when the radius reaches half the height), with an
/// optional top-to-bottom gradient. A horizontal fill shortens the shape and keeps both ends round,
/// so progress bars stay pills at any fill. Crisp at every window size: no texture.
/// </summary>
public class ShapeImage : Image
{
    const int CornerSegments = 8;

    public float cornerRadius;
    public bool useGradient;
    public Color gradientTop = Color.white;
    public Color gradientBottom = Color.white;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = rectTransform.rect;
        if (type == Type.Filled && fillMethod == FillMethod.Horizontal)
        {
            if (fillAmount <= 0) return;
            float w = r.width * fillAmount;
            r = fillOrigin == (int)OriginHorizontal.Right ? new Rect(r.xMax - w, r.y, w, r.height) : new Rect(r.x, r.y, w, r.height);
        }
        AddRounded(vh, r, cornerRadius, useGradient ? gradientTop * color : color, useGradient ? gradientBottom * color : color);
    }

    /// <summary>A convex rounded rectangle as a fan around its centre, coloured by height.</summary>
    public static void AddRounded(VertexHelper vh, Rect r, float radius, Color top, Color bottom)
    {
        if (r.width <= 0 || r.height <= 0) return;
        float rad = MathF.Max(0, MathF.Min(radius, MathF.Min(r.width, r.height) * 0.5f));
        var centre = Vertex(new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f), r, top, bottom);
        int steps = rad > 0 ? CornerSegments : 1;
        UIVertex first = default, prev = default;
        bool started = false;
        for (int c = 0; c < 4; c++)
        {
            // Corner centres counter-clockwise from the bottom-right.
            var corner = c switch
            {
                0 => new Vector2(r.xMax - rad, r.y + rad),
                1 => new Vector2(r.xMax - rad, r.yMax - rad),
                2 => new Vector2(r.x + rad, r.yMax - rad),
                _ => new Vector2(r.x + rad, r.y + rad),
            };
            float start = -MathF.PI / 2 + c * MathF.PI / 2;
            for (int i = 0; i <= steps; i++)
            {
                float a = start + MathF.PI / 2 * i / steps;
                var v = Vertex(corner + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad, r, top, bottom);
                if (!started) { first = v; started = true; }
                else vh.AddTriangle(centre, prev, v);
                prev = v;
            }
        }
        vh.AddTriangle(centre, prev, first);
    }

    static UIVertex Vertex(Vector2 p, Rect r, Color top, Color bottom)
    {
        float t = r.height <= 0 ? 0 : Mathf.Clamp01((p.Y - r.y) / r.height);
        return new UIVertex(p, Vector2.Zero, Color.Lerp(bottom, top, t));
    }
}
