/*
 * Checks how a ScrollRect moves its content: elastic overscroll, inertia after a flick, and the
 * normalised position. ScrollFixture puts content, 2000 high by default, into a 600 high viewport,
 * so the scroll range is 0 to 1400. Tests drive it through the pointer or by setting the position,
 * then run frames and read Y and the velocity.
 */
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public class ScrollRectTests
{
    private sealed class ScrollFixture : IDisposable
    {
        public readonly UiFixture F = new();
        public readonly ScrollRect Scroll;
        public readonly RectTransform Content;

        public ScrollFixture(ScrollRect.MovementType movement, bool inertia, float contentHeight = 2000)
        {
            var view = F.Panel("Viewport", 100, 200, 400, 600);
            Scroll = view.gameObject.AddComponent<ScrollRect>();
            Scroll.horizontal = false;
            Scroll.movementType = movement;
            Scroll.inertia = inertia;
            Content = new GameObject("Content").rectTransform;
            Content.SetParent(view.transform, false);
            // Anchors and pivot on the top edge make Y zero at the top and let it grow as the
            // content moves up, ending at contentHeight - 600.
            Content.anchorMin = new Vector2(0, 1);
            Content.anchorMax = new Vector2(1, 1);
            Content.pivot = new Vector2(0.5f, 1);
            Content.sizeDelta = new Vector2(0, contentHeight);
            Scroll.content = Content;
            F.T.Step();
        }

        public float Y => Content.anchoredPosition.Y;

        /// <summary>Drags by <paramref name="dy"/> reference units (after the drag threshold) and lets go.</summary>
        public void Drag(float dy, int steps)
        {
            // The centre of the viewport. The first 12 pixels only get past the drag threshold, in
            // the direction of dy, and do not scroll; dy itself is then converted from units to
            // pixels. Fewer steps mean a faster flick.
            var start = F.Screen(300, 500);
            var s = F.Canvas.scaleFactor;
            F.Pointer.Press(start);
            F.Pointer.DragTo(start + new Vector2(0, 12 * MathF.Sign(dy)), 1);
            F.Pointer.DragTo(start + new Vector2(0, (12 * MathF.Sign(dy)) + dy * s), steps);
            F.Pointer.Release();
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void Elastic_overscroll_stretches_less_than_the_drag_and_springs_back_to_the_end()
    {
        using var f = new ScrollFixture(ScrollRect.MovementType.Elastic, inertia: true);
        var s = f.F.Canvas.scaleFactor;
        var start = f.F.Screen(300, 500);
        f.F.Pointer.Press(start);
        f.F.Pointer.DragTo(start - new Vector2(0, 12), 1);
        f.F.Pointer.DragTo(start - new Vector2(0, 12 + 300 * s), 5);
        // A one-to-one drag would give -300, so staying above -299 shows resistance and staying
        // below -1 shows that it moved at all.
        Assert.InRange(f.Y, -299, -1); // pulled down past the top, but rubbery
        f.F.Pointer.Release();
        f.F.T.Frames(120);
        Assert.Equal(0, f.Y, 2);
        Assert.Equal(Vector2.Zero, f.Scroll.velocity);
        int changes = 0;
        // Attached only after the content has settled, so the events of the spring-back are not
        // counted.
        f.Scroll.onValueChanged.AddListener(_ => changes++);
        f.F.T.Frames(10);
        Assert.Equal(0, changes); // at rest, not creeping
    }

    [Theory]
    [InlineData(ScrollRect.MovementType.Clamped, 1f / 60f)]
    [InlineData(ScrollRect.MovementType.Elastic, 1f / 60f)]
    [InlineData(ScrollRect.MovementType.Clamped, 5f)]
    [InlineData(ScrollRect.MovementType.Elastic, 5f)]
    public void A_fling_towards_the_end_comes_to_rest_at_the_end(ScrollRect.MovementType movement, float dt)
    {
        using var f = new ScrollFixture(movement, inertia: true);
        f.Drag(1300, 2); // a fast flick, 100 short of the end
        Assert.True(f.Scroll.velocity.Y > 0);
        f.F.T.Frames(3, dt);
        // Clamped content may not pass the end even for a moment, while elastic content may
        // overshoot and so has no upper limit here.
        Assert.InRange(f.Y, 0, movement == ScrollRect.MovementType.Clamped ? 1400 : float.MaxValue);
        f.F.T.Frames(300);
        Assert.Equal(1400, f.Y, 2);
        Assert.Equal(Vector2.Zero, f.Scroll.velocity);
    }

    [Fact]
    public void Normalised_position_runs_from_the_bottom_to_the_top_and_can_be_set()
    {
        using var f = new ScrollFixture(ScrollRect.MovementType.Clamped, inertia: false);
        Assert.Equal(1, f.Scroll.verticalNormalizedPosition, 3);
        f.Scroll.verticalNormalizedPosition = 0;
        // Zero is the bottom, so Y = (1 - position) × 1400, and one half gives 700.
        Assert.Equal(1400, f.Y, 2);
        f.Scroll.verticalNormalizedPosition = 0.5f;
        Assert.Equal(700, f.Y, 2);
    }
}
