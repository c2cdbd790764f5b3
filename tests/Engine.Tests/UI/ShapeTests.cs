/*
 * Checks the mesh that Shape builds for gradients and for partly filled pills. Pill creates a
 * shape and steps one frame, the test then changes its properties, and the vertices from
 * GetLocalMesh are compared with the expected geometry. No frame runs after those changes, so the
 * mesh has to follow them on request.
 */
using Engine.Backend;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public class ShapeTests
{
    private static Shape Pill(UiFixture f, float w, float h)
    {
        var shape = UiFixture.Rect("pill", f.Canvas.transform, 0, 0, w, h).gameObject.AddComponent<Shape>();
        // A radius of half the height turns both ends into half circles.
        shape.cornerRadius = h / 2;
        f.T.Step();
        return shape;
    }

    // The fringe's outer vertices are transparent; the shape itself is what is opaque.
    private static List<UIVertex> Opaque(Shape s) => s.GetLocalMesh().ToArray().Where(v => v.color.a > 0.5f).ToList();

    [Fact]
    public void Gradient_blends_bottom_to_top_tinted_by_the_colour()
    {
        using var f = new UiFixture();
        var s = Pill(f, 200, 100);
        s.useGradient = true;
        s.gradientTop = Color.red;
        s.gradientBottom = Color.blue;
        s.color = new Color(0.5f, 0.5f, 0.5f, 1);

        var opaque = Opaque(s);
        // Vertices on both edges must exist, otherwise the loop below could pass on an empty list
        // or on a narrow band.
        Assert.Contains(opaque, v => v.position.Y == 0);
        Assert.Contains(opaque, v => v.position.Y == 100);
        foreach (var v in opaque)
        {
            // The tint halves the blend: at height 25, t is 0.25, so red is 0.125 and blue 0.375.
            float t = v.position.Y / 100f;
            Assert.Equal(0.5f * t, v.color.r, 3);
            Assert.Equal(0.5f * (1 - t), v.color.b, 3);
        }
    }

    [Theory]
    [InlineData(Shape.HorizontalFill.FromLeft, 0.5f, 0f, 100f)]
    [InlineData(Shape.HorizontalFill.FromRight, 0.25f, 150f, 200f)]
    [InlineData(Shape.HorizontalFill.FromLeft, 1f, 0f, 200f)]
    [InlineData(Shape.HorizontalFill.Off, 0.5f, 0f, 200f)]
    public void Horizontal_fill_shortens_the_pill_and_keeps_both_ends_round(Shape.HorizontalFill fill, float amount, float xMin, float xMax)
    {
        using var f = new UiFixture();
        var s = Pill(f, 200, 40);
        s.horizontalFill = fill;
        s.fillAmount = amount;

        var opaque = Opaque(s);
        Assert.Equal(xMin, opaque.Min(v => v.position.X), 2);
        Assert.Equal(xMax, opaque.Max(v => v.position.X), 2);
        // Every point lies inside the stadium: within the radius of the segment between the two end centres.
        foreach (var v in opaque)
        {
            // For the quarter fill from the right the end centres are at x 170 and 180. The tip
            // (150, 20) is exactly 20 away, whereas a square corner at (150, 0) would be 28.3 away
            // and fail.
            var axis = new Vector2(Math.Clamp(v.position.X, xMin + 20, xMax - 20), 20);
            Assert.True(Vector2.Distance(v.position, axis) <= 20.01f, $"{v.position} sticks out of the pill");
        }
    }

    [Fact]
    public void An_empty_horizontal_fill_draws_nothing_and_regrows()
    {
        using var f = new UiFixture();
        var s = Pill(f, 200, 40);
        s.horizontalFill = Shape.HorizontalFill.FromLeft;
        s.fillAmount = 0;
        // Counts all vertices, so the transparent fringe has to vanish too.
        Assert.Equal(0, s.GetLocalMesh().Length);
        s.fillAmount = 0.5f;
        Assert.Equal(100f, Opaque(s).Max(v => v.position.X), 2);
    }
}
