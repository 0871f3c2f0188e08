/*
 * Lays children out in equal cells, first reporting the size wanted and then positioning through
 * Place, which both axes share. Without a fixed ColumnCount, Columns reads the current rect width.
 * The width must therefore be settled before the row count and vertical placement are right.
 */
using System.Numerics;

namespace Kuon.Engine.UI;

/// <summary>Lays its children out in cells of one size, row by row from the upper left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    /// <summary>Columns per row; 0 fits as many as the width allows.</summary>
    public int ColumnCount { get; set; }

    private int Columns()
    {
        if (ColumnCount > 0) return ColumnCount;
        float width = Rect.Rect.Width - Padding.Horizontal;
        // n cells need only n - 1 gaps, hence the added spacing: width 320, cell 100 and gap 10
        // give 330 / 110 = 3. The minimum of 1 keeps the row divisions valid.
        return Math.Max(1, (int)MathF.Floor((width + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        // The width may still change here, so the preferred size assumes a single row and the
        // minimum a single cell.
        int cols = ColumnCount > 0 ? ColumnCount : Math.Max(1, RectChildren.Count);
        float w = Padding.Horizontal + (CellSize.X + Spacing.X) * cols - Spacing.X;
        float min = Padding.Horizontal + (ColumnCount > 0 ? w - Padding.Horizontal : CellSize.X);
        SetLayoutInputForAxis(min, w, -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        // Rounds up: 7 children in 3 columns take 3 rows.
        int rows = (RectChildren.Count + Columns() - 1) / Columns();
        float h = Padding.Vertical + (CellSize.Y + Spacing.Y) * rows - (rows > 0 ? Spacing.Y : 0);
        SetLayoutInputForAxis(h, h, -1, 1);
    }

    public override void SetLayoutHorizontal() => Place(0);
    public override void SetLayoutVertical() => Place(1);

    private void Place(int axis)
    {
        int cols = Columns();
        int count = RectChildren.Count;
        int rows = (count + cols - 1) / cols;
        int usedCols = Math.Min(cols, count);
        // With no children this is minus one gap, which the Max below lifts to 0.
        float required = axis == 0 ? usedCols * CellSize.X + (usedCols - 1) * Spacing.X : rows * CellSize.Y + (rows - 1) * Spacing.Y;
        float start = GetStartOffset(axis, MathF.Max(0, required));
        for (int i = 0; i < count; i++)
        {
            int col = i % cols, row = i / cols;
            if (axis == 0) SetChildAlongAxis(RectChildren[i], 0, start + (CellSize.X + Spacing.X) * col, CellSize.X);
            else SetChildAlongAxis(RectChildren[i], 1, start + (CellSize.Y + Spacing.Y) * row, CellSize.Y);
        }
    }
}
