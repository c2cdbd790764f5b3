/*
 * Checks where a grid layout puts its cells and how large it becomes when fitted to its content.
 * Layout() builds a 400 by 300 grid with five children, runs one frame and returns the cell
 * corners in reference units, so the expected values can be worked out by hand from cell size,
 * spacing and padding. The last test builds its own grid, because there the size of the grid is
 * the result and not an input.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class GridLayoutTests
{
    private static (float x, float y)[] Layout(GridLayoutGroup.Corner corner, GridLayoutGroup.Axis axis, GridLayoutGroup.Constraint constraint, TextAnchor align)
    {
        using var f = new UiFixture();
        var area = UiFixture.Rect("grid", f.Canvas.transform, 0, 0, 400, 300);
        var grid = area.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100, 50);
        grid.spacing = new Vector2(10, 20);
        // The order is left, right, top, bottom, so the cells start 5 from the left and 7 from the
        // top.
        grid.padding = new RectOffset(5, 0, 7, 0);
        grid.startCorner = corner;
        grid.startAxis = axis;
        grid.constraint = constraint;
        grid.constraintCount = 2;
        grid.childAlignment = align;
        var kids = Enumerable.Range(0, 5).Select(i => UiFixture.Rect("c" + i, area, 0, 0, 1, 1)).ToArray();
        f.T.Step();
        // Top-left corner of each cell relative to the grid's top-left, y downwards.
        return kids.Select(k =>
        {
            var r = k.WorldRect; var g = area.WorldRect;
            float s = f.Canvas.scaleFactor;
            // World rectangles are in pixels with y upwards, so the difference of the top edges is
            // divided by the canvas scale to get a distance downwards in units.
            return (MathF.Round((r.xMin - g.xMin) / s, 2), MathF.Round((g.yMax - r.yMax) / s, 2));
        }).ToArray();
    }

    [Fact]
    public void Flexible_rows_from_the_upper_left()
    {
        // 400 wide fits 3 cells of 100 with 10 spacing after 5 padding.
        var expected = new[] { (5f, 7f), (115f, 7f), (225f, 7f), (5f, 77f), (115f, 77f) };
        Assert.Equal(expected, Layout(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, GridLayoutGroup.Constraint.Flexible, TextAnchor.UpperLeft));
    }

    [Fact]
    public void Two_fixed_columns_from_the_lower_right()
    {
        // Five cells in two columns need three rows, at 7, 77 and 147. The start corner turns
        // round the order inside the block, while the alignment still holds the block at the upper
        // left, so the odd fifth cell ends up in the top row.
        var expected = new[] { (115f, 147f), (5f, 147f), (115f, 77f), (5f, 77f), (115f, 7f) };
        Assert.Equal(expected, Layout(GridLayoutGroup.Corner.LowerRight, GridLayoutGroup.Axis.Horizontal, GridLayoutGroup.Constraint.FixedColumnCount, TextAnchor.UpperLeft));
    }

    [Fact]
    public void Vertical_start_axis_fills_columns_and_centre_alignment_centres_the_block()
    {
        // 2 fixed rows → 3 columns (320 wide block, 120 high); spare room split around it.
        float x0 = 5 + (400 - 5 - 320) / 2f, y0 = 7 + (300 - 7 - 120) / 2f;
        // Here x0 is 5 + 37.5 = 42.5 and y0 is 7 + 86.5 = 93.5; a column is 110 apart from the
        // next and a row 70.
        var expected = new[] { (x0, y0), (x0, y0 + 70), (x0 + 110, y0), (x0 + 110, y0 + 70), (x0 + 220, y0) };
        Assert.Equal(expected, Layout(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Vertical, GridLayoutGroup.Constraint.FixedRowCount, TextAnchor.MiddleCenter));
    }

    [Theory]
    [InlineData(0, 12, 14 + 50)] // the fixed row stays, no column
    [InlineData(3, 12 + 3 * 100 + 2 * 10, 14 + 50)]
    public void Fitted_grid_is_its_padding_when_empty_and_cells_plus_spacing_otherwise(int children, float width, float height)
    {
        using var f = new UiFixture();
        // The starting size of 10 by 10 matches neither case, so the result must come from the
        // fitter.
        var area = UiFixture.Rect("grid", f.Canvas.transform, 0, 0, 10, 10);
        var grid = area.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100, 50);
        grid.spacing = new Vector2(10, 20);
        grid.padding = new RectOffset(5, 7, 6, 8);
        grid.constraint = GridLayoutGroup.Constraint.FixedRowCount;
        // With one fixed row the children set the number of columns. None at all must leave the
        // bare padding of 12, not 12 less one spacing.
        grid.constraintCount = 1;
        var fit = area.gameObject.AddComponent<ContentSizeFitter>();
        fit.horizontalFit = fit.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < children; i++) UiFixture.Rect("c" + i, area, 0, 0, 1, 1);
        f.T.Step();
        Assert.Equal(new Vector2(width, height), area.rect.size);
    }
}
