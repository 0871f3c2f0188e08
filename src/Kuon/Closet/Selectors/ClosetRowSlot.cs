using Kuon.Frame.Lists;

namespace Kuon.Closet.Selectors;

/// <summary>A pooled place of the closet's row: its button shows whichever entry the place number names.</summary>
public sealed class ClosetRowSlot : ScrollOptimizeContent
{
    public ClosetSubSelectorItem? item;
    public ClosetSubSelector? row;

    public override void OnChangeNo(int no)
    {
        if (item != null) row?.ShowAt(item, no);
    }
}
