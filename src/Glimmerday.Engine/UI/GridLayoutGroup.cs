/*
 * Places children in cells of one fixed size, ignoring the sizes the children would prefer. Both
 * the size query and SetLayout collect the children first, then ask Columns how many fit, and
 * derive the rows by rounding up. SetLayout positions the whole block by the alignment fraction
 * and hands each cell to Place.
 */
using System.Numerics;

namespace Glimmerday.Engine.UI;

/// <summary>Equal cells filled row by row from the top-left; the column count is fixed, or as many as fit.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    public Vector2 cellSize { get; set; } = new(100, 100);
    public Vector2 spacing { get; set; }
    public Constraint constraint { get; set; } = Constraint.Flexible;
    public int constraintCount { get; set; } = 2;

    /// <summary>
    /// Returns 0 only for an empty grid; otherwise at least 1, since callers divide by it. A fixed
    /// column count may exceed the number of children, and the empty columns still count towards
    /// the grid's width.
    /// </summary>
    private int Columns(float width, int count)
    {
        if (count == 0) return 0;
        switch (constraint)
        {
            case Constraint.FixedColumnCount: return Math.Max(1, constraintCount);
            // Rounds up so the children fit in the requested rows: 7 children in 2 rows give (7 +
            // 2 - 1) / 2 = 4 columns.
            case Constraint.FixedRowCount: return (count + Math.Max(1, constraintCount) - 1) / Math.Max(1, constraintCount);
            default:
                // One spacing is added because n columns have only n - 1 gaps: width 320 without
                // padding, cells of 100 and spacing 10 give 330 / 110 = 3 columns. The small 0.001
                // keeps a rounding error from losing a column that fits exactly.
                float avail = width - padding.horizontal + spacing.X;
                int cols = cellSize.X + spacing.X > 0 ? (int)MathF.Floor((avail + 0.001f) / (cellSize.X + spacing.X)) : count;
                return Math.Clamp(cols, 1, count);
        }
    }

    public override float GetTotalPreferredSize(int axis)
    {
        CollectChildren();
        int n = Children.Count;
        int cols = Columns(rectTransform.rect.width, n);
        // Must come before the row division, because Columns gives 0 here.
        if (n == 0) return axis == 0 ? padding.horizontal : padding.vertical;
        int rows = (n + cols - 1) / cols;
        return axis == 0
            ? padding.horizontal + cols * cellSize.X + (cols - 1) * spacing.X
            : padding.vertical + rows * cellSize.Y + (rows - 1) * spacing.Y;
    }

    public override void SetLayout()
    {
        CollectChildren();
        int n = Children.Count;
        if (n == 0) return;
        var r = rectTransform.rect;
        int cols = Columns(r.width, n);
        int rows = (n + cols - 1) / cols;
        float usedW = cols * cellSize.X + (cols - 1) * spacing.X;
        float usedH = rows * cellSize.Y + (rows - 1) * spacing.Y;
        // The alignment fraction shares out the space left around the block, so a short last row
        // keeps the columns of the rows above.
        float x0 = padding.left + (r.width - padding.horizontal - usedW) * AlignmentFraction(0);
        float y0 = padding.top + (r.height - padding.vertical - usedH) * AlignmentFraction(1);
        for (int i = 0; i < n; i++)
        {
            int col = i % cols, row = i / cols;
            Place(Children[i], x0 + col * (cellSize.X + spacing.X), y0 + row * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
        }
    }
}
