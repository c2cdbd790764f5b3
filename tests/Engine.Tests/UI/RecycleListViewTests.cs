/*
 * Checks that a scrolling list keeps views only for rows near the viewport, reuses them while
 * scrolling and stays within its content. ListFixture builds a 400 × 600 viewport with a clamped
 * ScrollRect, without inertia, and fills the list. Its bind callback names each view after its row
 * and logs the index in Binds, so tests clear that log before the action they want to observe.
 */
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public class RecycleListViewTests
{
    private sealed class ListFixture : IDisposable
    {
        public readonly UiFixture F = new();
        public readonly ScrollRect Scroll;
        public readonly RecycleListView List;
        public readonly List<int> Binds = new();

        public ListFixture(int count, int columns = 1)
        {
            var view = F.Panel("Viewport", 100, 200, 400, 600);
            view.gameObject.AddComponent<RectMask2D>();
            Scroll = view.gameObject.AddComponent<ScrollRect>();
            Scroll.horizontal = false;
            Scroll.movementType = ScrollRect.MovementType.Clamped;
            Scroll.inertia = false;
            var content = new GameObject("Content").rectTransform;
            content.SetParent(view.transform, false);
            Scroll.content = content;
            List = view.gameObject.AddComponent<RecycleListView>();
            // Four columns of 100 fill the same 400 width as the single wide column.
            List.cellSize = new Vector2(columns == 1 ? 400 : 100, 100);
            List.columns = columns;
            F.T.Step();
            List.Init(count, parent =>
            {
                var go = new GameObject("row");
                go.AddComponent<Image>();
                go.transform.SetParent(parent, false);
                return go;
            }, (i, go) => { go.name = "row" + i; Binds.Add(i); });
        }

        /// <summary>
        /// Probes indices far past the item count, so GetView has to answer null there. Rows from
        /// 1000 on would go unnoticed.
        /// </summary>
        public int[] Visible() => Enumerable.Range(0, 1000).Where(i => List.GetView(i) != null).ToArray();
        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void Only_rows_in_view_plus_a_margin_get_views()
    {
        using var l = new ListFixture(100);
        // 600 high view, 100 high rows, one row of margin below.
        Assert.Equal(Enumerable.Range(0, 8), l.Visible());
        // Rows 0 to 5 fill the view, row 6 starts exactly on its lower edge at 600 and still
        // counts, and row 7 is the margin: eight views.
        Assert.Equal(8, l.List.createdCount);
        Assert.Equal(100 * 100, l.Scroll.content!.rect.height, 1);
    }

    [Fact]
    public void Scrolling_rebinds_views_instead_of_making_new_ones()
    {
        using var l = new ListFixture(100);
        l.Binds.Clear();

        // Past the drag threshold first (the scroll counts from where the drag began), then 250 units up.
        var start = l.F.Screen(300, 300);
        l.F.Pointer.Press(start);
        l.F.Pointer.DragTo(start + new Vector2(0, 12), 1);
        // Screen positions are pixels, so the 250 units are multiplied by the canvas scale: 125
        // pixels at the fixture's default scale of 0.5, plus the 12 already moved.
        l.F.Pointer.DragTo(start + new Vector2(0, 12 + 250 * l.F.Canvas.scaleFactor), 5);
        l.F.Pointer.Release();
        l.F.T.Step();

        Assert.Equal(250, l.Scroll.content!.anchoredPosition.Y, 2);
        Assert.Equal(Enumerable.Range(1, 9), l.Visible());   // rows 2..8 in view, one margin row each side
        // The drag arrives in five steps and may bind a row more than once, hence Distinct.
        Assert.Equal(new[] { 8, 9 }, l.Binds.Distinct());     // only rows that came in were bound
        Assert.Equal(9, l.List.createdCount);                  // row 0's view was reused, one more was needed
        Assert.Equal("row1", l.List.GetView(1)!.name);

        l.List.ScrollTo(50);
        Assert.Equal(Enumerable.Range(49, 9), l.Visible());
        Assert.True(l.List.createdCount <= 9);
        // Row 50 starts at 5000 and the scroll range is 10000 - 600 = 9400, which gives about
        // 0.468, counted from the bottom.
        Assert.Equal(1f - 5000f / (10000 - 600), l.Scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void Scroll_is_clamped_at_the_end_and_refresh_rebinds_visible_rows()
    {
        using var l = new ListFixture(20, columns: 4); // a 4-wide grid of 5 rows: 500 high content in a 600 view
        Assert.Equal(Enumerable.Range(0, 20), l.Visible());
        l.List.ScrollTo(19);
        Assert.Equal(0, l.Scroll.content!.anchoredPosition.Y, 3); // nothing to scroll
        var cell = l.List.GetView(6)!.rectTransform;            // row 1, column 2
        // Cells are placed by their centres, from the top left with y negative downwards: x = 2 ×
        // 100 + 50, y = -(1 × 100 + 50).
        Assert.Equal(new Vector2(250, -150), cell.anchoredPosition);

        l.Binds.Clear();
        l.List.itemCount = 3;
        Assert.Equal(new[] { 0, 1, 2 }, l.Visible());
        // Sorted but not made distinct, so each remaining row must have been bound exactly once,
        // even though all three were already showing.
        Assert.Equal(new[] { 0, 1, 2 }, l.Binds.OrderBy(i => i));
    }

    [Fact]
    public void Wheel_scrolls_the_list()
    {
        using var l = new ListFixture(100);
        l.F.Pointer.Scroll(l.F.Screen(300, 300), new Vector2(0, -2)); // two notches down
        l.F.T.Step();
        Assert.Equal(2 * l.Scroll.scrollSensitivity, l.Scroll.content!.anchoredPosition.Y, 2);
    }

    [Theory]
    [InlineData(ScrollRect.MovementType.Clamped)]
    [InlineData(ScrollRect.MovementType.Elastic)]
    public void A_list_that_shrinks_below_the_scroll_position_shows_its_last_rows_at_once(ScrollRect.MovementType movement)
    {
        using var l = new ListFixture(100);
        l.Scroll.movementType = movement;
        l.List.ScrollTo(80);
        l.List.itemCount = 10; // 1000 high content in a 600 view: 400 is as far as it goes
        // Checked before any frame runs: the jump from 8000 back to 400 may not wait for an
        // elastic spring. The step below then shows that the position holds.
        Assert.Equal(400, l.Scroll.content!.anchoredPosition.Y, 2);
        Assert.Equal(Enumerable.Range(3, 7), l.Visible());
        l.F.T.Step();
        Assert.Equal(400, l.Scroll.content!.anchoredPosition.Y, 2);
    }
}
