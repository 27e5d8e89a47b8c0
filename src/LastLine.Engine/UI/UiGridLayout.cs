/*
 * Turns a child count and the padded inner size into a column and row count, then sizes and places
 * the children in equal cells. Shape does the counting for both Measure, which reports the size
 * those cells take, and Arrange, which the layout pass calls for x and then for y. Both refill the
 * inherited Buffer, so a child list holds only until the next call.
 */
using System.Numerics;

namespace LastLine.Engine.UI;

/// <summary>
/// Children in cells of <see cref="CellSize"/>, <see cref="Spacing"/> apart, filled row by row from the upper
/// left (or column by column with <see cref="FillColumnsFirst"/>). Flexible grids fit as many columns as the
/// width allows; fixed ones use <see cref="ConstraintCount"/> columns or rows. Children are sized to the cell.
/// </summary>
public sealed class UiGridLayout : UiLayoutGroup
{
    private Vector2 _cell = new(100, 100);
    private Vector2 _spacing;
    private UiGridConstraint _constraint;
    private int _count = 2;
    private bool _columnsFirst;

    public Vector2 CellSize { get => _cell; set { _cell = value; MarkDirty(); } }
    public Vector2 Spacing { get => _spacing; set { _spacing = value; MarkDirty(); } }
    public UiGridConstraint Constraint { get => _constraint; set { _constraint = value; MarkDirty(); } }
    /// <summary>
    /// At least 1, because Shape divides by it.
    /// </summary>
    public int ConstraintCount { get => _count; set { _count = Math.Max(1, value); MarkDirty(); } }
    public bool FillColumnsFirst { get => _columnsFirst; set { _columnsFirst = value; MarkDirty(); } }

    private (int cols, int rows) Shape(int n, float innerWidth, float innerHeight)
    {
        if (n == 0) return (0, 0);
        int cols, rows;
        switch (_constraint)
        {
            case UiGridConstraint.FixedColumnCount:
                cols = Math.Min(_count, n);
                // Rounds up so a partly filled last row counts: 7 children in 3 columns give (7 +
                // 2) / 3 = 3 rows.
                rows = (n + _count - 1) / _count;
                break;
            case UiGridConstraint.FixedRowCount:
                rows = Math.Min(_count, n);
                cols = (n + _count - 1) / _count;
                break;
            default:
                if (_columnsFirst)
                {
                    rows = Math.Max(1, (int)Math.Floor((innerHeight + _spacing.Y + 0.001f) / (_cell.Y + _spacing.Y)));
                    rows = Math.Min(rows, n);
                    cols = (n + rows - 1) / rows;
                }
                else
                {
                    // n columns need only n - 1 gaps, so one spacing is added before dividing:
                    // width 320, cell 100 and spacing 10 give 330 / 110 = 3. The 0.001 keeps an
                    // exact fit from being lost to rounding, and a width too small for one cell
                    // still gives one column.
                    cols = Math.Max(1, (int)Math.Floor((innerWidth + _spacing.X + 0.001f) / (_cell.X + _spacing.X)));
                    cols = Math.Min(cols, n);
                    rows = (n + cols - 1) / cols;
                }
                break;
        }
        return (cols, rows);
    }

    internal override (Vector2 min, Vector2 preferred, Vector2 flexible) Measure(UiRect self, UiLayoutPass pass)
    {
        var kids = UiLayoutPass.LayoutChildren(Node, Buffer);
        var pad = Padding;
        var (cols, rows) = Shape(kids.Count, self.ComputedSize.X - pad.Horizontal, self.ComputedSize.Y - pad.Vertical);
        var pref = new Vector2(
            pad.Horizontal + cols * _cell.X + Math.Max(0, cols - 1) * _spacing.X,
            pad.Vertical + rows * _cell.Y + Math.Max(0, rows - 1) * _spacing.Y);
        // Cells do not shrink or stretch, so minimum equals preferred and nothing is flexible.
        return (pref, pref, Vector2.Zero);
    }

    internal override void Arrange(UiRect self, UiLayoutPass pass, int axis)
    {
        var kids = UiLayoutPass.LayoutChildren(Node, Buffer);
        if (kids.Count == 0) return;
        var pad = Padding;
        var size = self.ComputedSize;
        float innerW = size.X - pad.Horizontal, innerH = size.Y - pad.Vertical;
        var (cols, rows) = Shape(kids.Count, innerW, innerH);
        float usedW = cols * _cell.X + (cols - 1) * _spacing.X;
        float usedH = rows * _cell.Y + (rows - 1) * _spacing.Y;
        // Zero when the cells overflow, so they then start at the left padding.
        float x0 = AlignOffset(innerW, usedW, AlignX);
        float y0 = AlignOffset(innerH, usedH, AlignY);
        var r = self.RectNow;
        for (int i = 0; i < kids.Count; i++)
        {
            int col, row;
            // A fixed column count fills by rows even here: 4 children in 3 columns make 2 rows,
            // and filling downwards would use only 2 columns.
            if (_columnsFirst && _constraint != UiGridConstraint.FixedColumnCount) { row = i % rows; col = i / rows; }
            else { col = i % cols; row = i / cols; }
            // the cells' width is fixed, but a grid filled by columns counts them from its height, known only on
            // the y walk: x is placed again there
            float left = r.X + pad.Left + x0 + col * (_cell.X + _spacing.X);
            kids[i].PlaceDriven(0, size, self.Pivot, left, _cell.X);
            if (axis == 1)
            {
                // Rows go down from the upper edge while y grows upwards, so the cell's lower edge
                // is passed.
                float top = r.YMax - pad.Top - y0 - row * (_cell.Y + _spacing.Y);
                kids[i].PlaceDriven(1, size, self.Pivot, top - _cell.Y, _cell.Y);
            }
            // Keeps the pass from placing the child by its own anchors when it reaches it.
            pass.MarkDriven(kids[i]);
        }
    }
}
