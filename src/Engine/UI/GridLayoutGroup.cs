/*
 * Sizes a grid container and places its children in equal cells. GetMinSize and GetPreferredSize
 * both go through GetSize, which turns the child count and the constraint into a number of columns
 * or rows, and that into a length. SetLayout works out the counts again and gives each child its
 * position and size. Both paths call CollectChildren first, so neither needs the other to have
 * run. With the Flexible constraint the height depends on the current width, so the width has to
 * be settled before the height is asked for.
 */
namespace Engine.UI;

/// <summary>Places children in equal cells, filling rows (or columns) from a start corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// The order matters: SetLayout reads value % 2 as the right side and value / 2 as the lower
    /// side, so LowerLeft (2) gives 0 and 1.
    /// </summary>
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }
    public enum Axis { Horizontal, Vertical }
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    private Vector2 _cellSize = new(100, 100);
    private Vector2 _spacing;
    private Corner _startCorner;
    private Axis _startAxis;
    private Constraint _constraint;
    private int _constraintCount = 2;

    public Vector2 cellSize { get => _cellSize; set { _cellSize = value; SetDirty(); } }
    public Vector2 spacing { get => _spacing; set { _spacing = value; SetDirty(); } }
    public Corner startCorner { get => _startCorner; set { _startCorner = value; SetDirty(); } }
    public Axis startAxis { get => _startAxis; set { _startAxis = value; SetDirty(); } }
    public Constraint constraint { get => _constraint; set { _constraint = value; SetDirty(); } }
    /// <summary>
    /// Kept at 1 or more because GetSize and SetLayout divide by it.
    /// </summary>
    public int constraintCount { get => _constraintCount; set { _constraintCount = Math.Max(1, value); SetDirty(); } }

    private int FlexibleColumns()
    {
        float width = rectTransform.rect.width;
        // A row of k cells has only k - 1 gaps, so one spacing is added before dividing: width
        // 320, cell 100, spacing 10 and no padding give 330 / 110 = 3. The 0.001 keeps an exact
        // fit from rounding down to one column less.
        return Math.Max(1, (int)MathF.Floor((width - padding.horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
    }

    public override float GetMinSize(int axis) => GetSize(axis, preferred: false);
    public override float GetPreferredSize(int axis) => GetSize(axis, preferred: true);

    private float GetSize(int axis, bool preferred)
    {
        CollectChildren();
        int n = rectChildren.Count;
        if (axis == 0)
        {
            // Flexible needs just one column at minimum and prefers a near square: 7 children give
            // ceil(2.65) = 3.
            int cols = _constraint switch
            {
                Constraint.FixedColumnCount => _constraintCount,
                Constraint.FixedRowCount => (int)MathF.Ceiling(n / (float)_constraintCount - 0.001f),
                _ => preferred ? (int)MathF.Ceiling(MathF.Sqrt(n)) : 1,
            };
            return padding.horizontal + Span(cols, _cellSize.X, _spacing.X);
        }
        // The preferred flag plays no part here, so minimum and preferred height are equal.
        int rows = _constraint switch
        {
            Constraint.FixedColumnCount => (int)MathF.Ceiling(n / (float)_constraintCount - 0.001f),
            Constraint.FixedRowCount => _constraintCount,
            _ => (int)MathF.Ceiling(n / (float)FlexibleColumns() - 0.001f),
        };
        return padding.vertical + Span(rows, _cellSize.Y, _spacing.Y);
    }

    // No cells take no room: an empty grid is its padding, not padding less one spacing.
    private static float Span(int cells, float cell, float spacing) => cells > 0 ? cells * cell + (cells - 1) * spacing : 0;

    public override void SetLayout()
    {
        CollectChildren();
        int n = rectChildren.Count;
        // Math.Clamp below throws if its upper bound is under 1, which zero children would cause.
        if (n == 0) return;
        var size = rectTransform.rect.size;

        int cellCountX, cellCountY;
        if (_constraint == Constraint.FixedColumnCount)
        {
            cellCountX = _constraintCount;
            cellCountY = (int)MathF.Ceiling(n / (float)cellCountX - 0.001f);
        }
        else if (_constraint == Constraint.FixedRowCount)
        {
            cellCountY = _constraintCount;
            cellCountX = (int)MathF.Ceiling(n / (float)cellCountY - 0.001f);
        }
        else
        {
            cellCountX = FlexibleColumns();
            cellCountY = Math.Max(1, (int)MathF.Floor((size.Y - padding.vertical + _spacing.Y + 0.001f) / (_cellSize.Y + _spacing.Y)));
        }

        int cornerX = (int)_startCorner % 2, cornerY = (int)_startCorner / 2;
        int perMainAxis, actualX, actualY;
        if (_startAxis == Axis.Horizontal)
        {
            // A new line starts after this many children, while actualX and actualY count the
            // cells in use, so 2 children in a grid of 5 columns are aligned as a block 2 wide.
            perMainAxis = Math.Max(1, cellCountX);
            actualX = Math.Clamp(cellCountX, 1, n);
            actualY = Math.Clamp(cellCountY, 1, (int)MathF.Ceiling(n / (float)perMainAxis));
        }
        else
        {
            perMainAxis = Math.Max(1, cellCountY);
            actualY = Math.Clamp(cellCountY, 1, n);
            actualX = Math.Clamp(cellCountX, 1, (int)MathF.Ceiling(n / (float)perMainAxis));
        }

        float reqX = actualX * _cellSize.X + (actualX - 1) * _spacing.X;
        float reqY = actualY * _cellSize.Y + (actualY - 1) * _spacing.Y;
        float startX = GetStartOffset(0, reqX), startY = GetStartOffset(1, reqY);

        for (int i = 0; i < n; i++)
        {
            int px, py;
            // With 3 per line, child 5 lands at column 2, row 1 when filling rows, and at column
            // 1, row 2 when filling columns.
            if (_startAxis == Axis.Horizontal) { px = i % perMainAxis; py = i / perMainAxis; }
            else { px = i / perMainAxis; py = i % perMainAxis; }
            // Mirrors the index inside the used block: with 3 columns, 0 becomes 2.
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            SetChildAlongAxis(rectChildren[i], 0, startX + (_cellSize.X + _spacing.X) * px, _cellSize.X);
            SetChildAlongAxis(rectChildren[i], 1, startY + (_cellSize.Y + _spacing.Y) * py, _cellSize.Y);
        }
    }
}
