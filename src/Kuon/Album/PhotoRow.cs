/*
 * Turns a row number into a run of consecutive photos from the grid's list, rebinding the row's
 * cells whenever that number changes.
 */
using Kuon.Frame.Lists;

namespace Kuon.Album;

/// <summary>A recycled row of the grid: three cells showing the photos of the row number it is given.</summary>
public sealed class PhotoRow : ScrollOptimizeContent
{
    public PhotoCell?[] cells = new PhotoCell?[LineUp.Columns];
    public LineUp? lineUp;

    public override void OnChangeNo(int no) => Redraw();

    public void Redraw()
    {
        var items = lineUp?.itemList;
        for (int c = 0; c < cells.Length; c++)
        {
            // With three columns, row 2 shows photos 6 to 8.
            int index = No * LineUp.Columns + c;
            // A negative row or an index past the list's end binds null, hiding the cell.
            cells[c]?.Bind(items != null && No >= 0 && index < items.Count ? items[index] : null);
        }
    }

    public void Refresh(PhotoItem item)
    {
        foreach (var cell in cells)
            if (cell != null && cell.Item == item) cell.Redraw();
    }

    /// <summary>
    /// Null when no active cell here holds this photo.
    /// </summary>
    public PhotoCell? CellOf(PhotoItem item)
    {
        foreach (var cell in cells)
            if (cell != null && cell.Item == item && cell.GameObject.ActiveSelf) return cell;
        return null;
    }
}
