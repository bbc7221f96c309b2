/*
 * Places children in equal cells, wrapping them into rows or columns. Grid turns a size and a
 * child count into columns and rows; GetPreferredSize calls it to report the space needed, and
 * Arrange calls it again with the real box before positioning each child. No grid result is
 * stored, so both work from the current fields.
 */
using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>Children in cells of one size, filled row by row (or column by column) from the upper left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Constraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

    public Vector2 cellSize = new(100f, 100f);
    public Vector2 spacing;
    public Axis startAxis = Axis.Horizontal;
    public Constraint constraint = Constraint.Flexible;
    /// <summary>
    /// Read only under the two fixed constraints; Grid raises values below 1 to 1, which keeps its
    /// divisions valid.
    /// </summary>
    public int constraintCount = 2;

    void Grid(float width, float height, int n, out int cols, out int rows)
    {
        int count = Math.Max(1, constraintCount);
        if (constraint == Constraint.FixedColumnCount) { cols = count; rows = (n + cols - 1) / cols; }
        else if (constraint == Constraint.FixedRowCount) { rows = count; cols = (n + rows - 1) / rows; }
        else if (startAxis == Axis.Horizontal || !float.IsFinite(height))
        {
            // N cells have N - 1 gaps, so one spacing is added before dividing by cell plus
            // spacing. Width 320 with no padding, cells of 100 and spacing 10 gives 330 / 110 = 3
            // columns; 7 children then need (7 + 2) / 3 = 3 rows. The 0.001 keeps float rounding
            // from losing a column that just fits.
            float w = width - padding.horizontal + spacing.X;
            cols = float.IsFinite(w) && cellSize.X + spacing.X > 0 ? Math.Max(1, (int)MathF.Floor((w + 0.001f) / (cellSize.X + spacing.X))) : Math.Max(1, n);
            rows = (n + cols - 1) / cols;
        }
        else
        {
            float h = height - padding.vertical + spacing.Y;
            rows = cellSize.Y + spacing.Y > 0 ? Math.Max(1, (int)MathF.Floor((h + 0.001f) / (cellSize.Y + spacing.Y))) : Math.Max(1, n);
            cols = (n + rows - 1) / rows;
        }
        if (n == 0) { cols = Math.Max(cols, 0); rows = 0; }
    }

    /// <summary>
    /// Cells do not shrink, so the minimum equals the preferred size.
    /// </summary>
    internal override float GetMinSize(int axis) => GetPreferredSize(axis);

    internal override float GetPreferredSize(int axis)
    {
        int n = ChildCountForLayout();
        float width = rectTransform?.ComputeSize().X ?? 0;
        // A flexible grid asks for its width as if unbounded, which puts all children in one row.
        // Its height follows from the current width, so that width must be settled first.
        Grid(axis == 0 && constraint == Constraint.Flexible ? float.PositiveInfinity : width, float.PositiveInfinity, n, out int cols, out int rows);
        if (axis == 0)
        {
            if (constraint == Constraint.Flexible) cols = Math.Max(1, Math.Min(n, cols));
            return padding.horizontal + cols * cellSize.X + Math.Max(0, cols - 1) * spacing.X;
        }
        return padding.vertical + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
    }

    internal override void Arrange(LayoutBox box)
    {
        int n = ChildCountForLayout();
        if (n == 0) return;
        Grid(box.width, box.height, n, out int cols, out int rows);
        // Along the start axis fewer children than slots leave the rest unused, so alignment
        // centres or shifts only the filled part: 2 children in 5 columns count as 2.
        int usedCols = Math.Min(cols, startAxis == Axis.Horizontal ? n : cols);
        int usedRows = Math.Min(rows, startAxis == Axis.Vertical ? n : rows);
        float gridW = usedCols * cellSize.X + Math.Max(0, usedCols - 1) * spacing.X;
        float gridH = usedRows * cellSize.Y + Math.Max(0, usedRows - 1) * spacing.Y;
        float x0 = padding.left + (box.width - padding.horizontal - gridW) * AlignmentOnAxis(0);
        float y0 = padding.top + (box.height - padding.vertical - gridH) * AlignmentOnAxis(1);
        // Counts placed children rather than child indices, so an ignored child leaves no empty
        // cell.
        int k = 0;
        for (int i = 0; i < transform.childCount; i++)
        {
            if (transform.GetChild(i) is not RectTransform c || LayoutUtility.Ignored(c)) continue;
            int col = startAxis == Axis.Horizontal ? k % cols : k / rows;
            int row = startAxis == Axis.Horizontal ? k / cols : k % rows;
            SetChildAlongAxis(c, 0, x0 + col * (cellSize.X + spacing.X), cellSize.X, true);
            SetChildAlongAxis(c, 1, y0 + row * (cellSize.Y + spacing.Y), cellSize.Y, true);
            k++;
        }
    }
}
