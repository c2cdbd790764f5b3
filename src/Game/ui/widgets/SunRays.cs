using Engine.Backend;
using Engine.Core;
using Engine.UI;

namespace Game.UI;

/// <summary>Soft rays fanning out from the centre of the rectangle (the loading screen's sun).</summary>
public class SunRays : Graphic
{
    public int RayCount = 14;

    /// <summary>Share of each ray's slice that is lit, 0..1.</summary>
    public float RayWidth = 0.45f;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = rectTransform.rect;
        var centre = new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
        float radius = MathF.Max(r.width, r.height) * 0.75f;
        var inner = color;
        var outer = new Color(color.r, color.g, color.b, 0);
        float slice = MathF.Tau / Math.Max(1, RayCount);
        for (int i = 0; i < RayCount; i++)
        {
            float a0 = i * slice, a1 = a0 + slice * RayWidth;
            var p0 = centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius;
            var p1 = centre + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * radius;
            vh.AddTriangle(new UIVertex(centre, Vector2.Zero, inner), new UIVertex(p0, Vector2.Zero, outer), new UIVertex(p1, Vector2.Zero, outer));
        }
    }
}
