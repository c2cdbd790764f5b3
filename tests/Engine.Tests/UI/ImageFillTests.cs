using Engine.Backend;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public class ImageFillTests
{
    private static Image FilledImage(UiFixture f, Image.FillMethod method, int origin, float amount, bool clockwise = true)
    {
        var img = f.Panel("fill", 0, 0, 200, 100);
        img.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        img.type = Image.Type.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillClockwise = clockwise;
        img.fillAmount = amount;
        return img;
    }

    private static float Area(ReadOnlySpan<UIVertex> v)
    {
        float a = 0;
        for (int i = 0; i + 2 < v.Length; i += 3)
        {
            var p = v[i].position; var q = v[i + 1].position; var r = v[i + 2].position;
            a += MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) * 0.5f;
        }
        return a;
    }

    private static Rect Bounds(ReadOnlySpan<UIVertex> v)
    {
        var vh = new VertexHelper();
        foreach (var x in v) vh.AddTriangle(x, x, x);
        return vh.Bounds;
    }

    [Theory]
    // origin 0 = left / bottom, 1 = right / top; rect is 200×100 centred on its pivot
    [InlineData(Image.FillMethod.Horizontal, 0, 0.25f, -100, -50, -50, 50)]
    [InlineData(Image.FillMethod.Horizontal, 1, 0.25f, 50, -50, 100, 50)]
    [InlineData(Image.FillMethod.Vertical, 0, 0.5f, -100, -50, 100, 0)]
    [InlineData(Image.FillMethod.Vertical, 1, 0.1f, -100, 40, 100, 50)]
    public void Linear_fill_covers_the_filled_part(Image.FillMethod method, int origin, float amount, float x0, float y0, float x1, float y1)
    {
        using var f = new UiFixture();
        var mesh = FilledImage(f, method, origin, amount).GetLocalMesh();
        var b = Bounds(mesh);
        Assert.Equal((x0, y0, x1, y1), (MathF.Round(b.xMin, 3), MathF.Round(b.yMin, 3), MathF.Round(b.xMax, 3), MathF.Round(b.yMax, 3)));
        Assert.Equal(200 * 100 * amount, Area(mesh), 2);
    }

    [Theory]
    // Radial 360 from the bottom, clockwise: the sweep goes bottom → left → top → right.
    [InlineData(0.25f, -100, -50, 0, 0)]   // bottom-left quarter: from the bottom centre to the left middle
    [InlineData(0.5f, -100, -50, 0, 50)]   // left half
    [InlineData(0.75f, -100, -50, 100, 50)]
    [InlineData(1f, -100, -50, 100, 50)]
    public void Radial360_clockwise_from_the_bottom(float amount, float x0, float y0, float x1, float y1)
    {
        using var f = new UiFixture();
        var mesh = FilledImage(f, Image.FillMethod.Radial360, (int)Image.Origin360.Bottom, amount).GetLocalMesh();
        var b = Bounds(mesh);
        Assert.Equal((x0, y0, x1, y1), (MathF.Round(b.xMin, 3), MathF.Round(b.yMin, 3), MathF.Round(b.xMax, 3), MathF.Round(b.yMax, 3)));
        // Every triangle fans out from the centre, and the swept area grows with the angle.
        for (int i = 0; i < mesh.Length; i += 3) Assert.Equal(Vector2.Zero, mesh[i].position);
        if (amount is 0.25f or 0.5f or 1f) Assert.Equal(20000 * amount, Area(mesh), 1);
    }

    [Fact]
    public void Radial360_stops_at_the_exact_angle_of_the_fill()
    {
        using var f = new UiFixture();
        // Anticlockwise from the right: 1/8 of a turn ends on the ray at 45°, which leaves a 200×100 rect through its top edge.
        var img = FilledImage(f, Image.FillMethod.Radial360, (int)Image.Origin360.Right, 0.125f, clockwise: false);
        var mesh = img.GetLocalMesh();
        var ends = new List<Vector2>();
        for (int i = 0; i < mesh.Length; i += 3) { ends.Add(mesh[i + 1].position); ends.Add(mesh[i + 2].position); }
        Assert.Contains(ends, p => Vector2.Distance(p, new Vector2(100, 0)) < 1e-3f);
        Assert.Contains(ends, p => Vector2.Distance(p, new Vector2(50, 50)) < 1e-3f);
        Assert.Equal(100 * 50 - 0.5f * 50 * 50, Area(mesh), 2);
    }

    [Theory]
    [InlineData(Image.FillMethod.Radial90, 0.5f, 5000f)]   // half of a right angle from a corner: a triangle of half the rect
    [InlineData(Image.FillMethod.Radial180, 0.25f, 1250f)] // clockwise from the left: the triangle below the 135° ray
    [InlineData(Image.FillMethod.Radial360, 0f, 0f)]
    public void Radial_fills_cover_the_expected_area(Image.FillMethod method, float amount, float area)
    {
        using var f = new UiFixture();
        var img = FilledImage(f, method, 0, amount);
        img.rectTransform.sizeDelta = new Vector2(100, 100);
        Assert.Equal(area, Area(img.GetLocalMesh()), 1);
    }

    [Fact]
    public void Unchanged_image_reuses_its_mesh_and_a_change_rebuilds_it()
    {
        using var f = new UiFixture();
        var img = FilledImage(f, Image.FillMethod.Horizontal, 0, 0.5f);
        var a = Area(img.GetLocalMesh());
        img.fillAmount = 0.5f; // same value: nothing to rebuild
        Assert.Equal(a, Area(img.GetLocalMesh()));
        img.fillAmount = 1f;
        Assert.Equal(2 * a, Area(img.GetLocalMesh()), 2);
    }
}
