/*
 * Works out column and row counts from the number of children, the constraint and, when flexible,
 * the rectangle's width, then gives each child its cell through SetChild. LayoutGroup.Arrange
 * gathers the children and calls ArrangeChildren, the only place the settings are read, so a
 * changed property shows at the next arrangement.
 */
using System.Numerics;

namespace ConcreteCrown.Platform.UI;

public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible = 0,
    FixedColumnCount = 1,
    FixedRowCount = 2,
}

/// <summary>
/// Children in cells of one size, row by row from the upper left. With
/// <see cref="LayoutGroup.FitToContent"/> the group's height follows the number of rows.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100f, 100f);

    public Vector2 Spacing { get; set; }

    public GridConstraint Constraint { get; set; }

    /// <summary>
    /// Ignored when flexible; values below 1 count as 1.
    /// </summary>
    public int ConstraintCount { get; set; } = 2;

    /// <summary>Columns and rows as of the last arrangement.</summary>
    public (int Columns, int Rows) Cells { get; private set; }

    internal override void ArrangeChildren(List<RectTransform> items, RectTransform self)
    {
        int n = items.Count;
        Rect r = self.Rect;
        Padding pad = Padding;
        Vector2 cell = Vector2.Max(CellSize, Vector2.Zero);
        int columns, rows;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = Math.Max(1, ConstraintCount);
                rows = Math.Max(1, (n + columns - 1) / columns);
                break;
            case GridConstraint.FixedRowCount:
                rows = Math.Max(1, ConstraintCount);
                columns = Math.Max(1, (n + rows - 1) / rows);
                break;
            default:
                float width = r.Width - pad.Horizontal + Spacing.X;
                // n columns need only n - 1 gaps, hence the extra spacing in width: 320 units with
                // cells of 100 and spacing 10 give 330 / 110 = 3. The small addend absorbs
                // rounding error.
                columns = Math.Max(1, (int)MathF.Floor((width + 0.001f) / MathF.Max(1e-3f, cell.X + Spacing.X)));
                rows = Math.Max(1, (n + columns - 1) / columns);
                break;
        }
        // Keeps empty columns out of blockW, so a short single row is aligned by its real width.
        if (n > 0 && Constraint != GridConstraint.FixedColumnCount) columns = Math.Min(columns, n);
        Cells = (columns, rows);
        float blockW = columns * cell.X + (columns - 1) * Spacing.X;
        float blockH = rows * cell.Y + (rows - 1) * Spacing.Y;
        if (FitToContent)
        {
            FitSelf(self, 1, blockH + pad.Vertical);
            // Read again because FitSelf may have changed the height that y0 depends on.
            r = self.Rect;
        }
        float x0 = pad.Left + MathF.Max(0f, r.Width - pad.Horizontal - blockW) * ChildAlignment.Horizontal();
        float y0 = pad.Top + MathF.Max(0f, r.Height - pad.Vertical - blockH) * ChildAlignment.Vertical();
        for (int i = 0; i < n; i++)
        {
            int col = i % columns, row = i / columns;
            SetChild(items[i], x0 + col * (cell.X + Spacing.X), y0 + row * (cell.Y + Spacing.Y), cell.X, cell.Y);
        }
    }
}
