using Kuon.Frame.Lists;

namespace Kuon.Closet.Favorites;

/// <summary>A row of a favourites grid: its cells show the slots row × cells … row × cells + cells − 1.</summary>
public sealed class ClosetFavoriteRow : ScrollOptimizeContent
{
    public ClosetFavoriteCell[] cells = [];
    public ClosetFavoriteVerticalScroll? grid;

    public override void OnChangeNo(int no)
    {
        if (grid == null) return;
        for (int i = 0; i < cells.Length; i++) InitItem(i, no * cells.Length + i);
    }

    public void InitItem(int idx, int slot) => cells[idx].Change(grid!, slot, slot == grid!.SelectNo);
}
