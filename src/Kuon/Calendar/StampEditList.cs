/*
 * Builds the editable rows for one list of the stamp table and reports whether any name was
 * edited. Init discards the earlier rows, reads the stamp count through stampViewer, then
 * instantiates, places and fills a row per stamp. The viewer's table must be loaded before Init,
 * otherwise the list comes out empty.
 */
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Calendar;

/// <summary>The rows of one stamp list on the stamp settings page, one per stamp of the table's list.</summary>
public sealed class StampEditList : Component
{
    public Prefab? stampEditListItemTemplate;
    public RectTransform? rootTransform;
    public StampViewer? stampViewer;
    public int stampEditListIndex;
    public List<StampEditListItem> stampEditListItemList = new();

    public const float RowHeight = 110;

    public void Init()
    {
        // Old rows go before the checks below, so a missing root or template leaves an empty list,
        // not a stale one.
        foreach (var row in stampEditListItemList) Destroy(row.GameObject);
        stampEditListItemList = new List<StampEditListItem>();
        if (rootTransform == null || stampEditListItemTemplate == null) return;
        // No viewer, no table or an index past the table's lists gives 0 rows and a root of height
        // 0.
        int count = stampViewer?.stampInfo is { } table && stampEditListIndex < table.StampListInfo.Count
            ? table.StampListInfo[stampEditListIndex].StampItemInfo.Count : 0;
        for (int i = 0; i < count; i++)
        {
            var go = stampEditListItemTemplate.Instantiate(rootTransform);
            var rt = go.RectTransform!;
            // The half row centres each step: row 0 lies at -55, row 1 at -165.
            rt.AnchoredPosition = new System.Numerics.Vector2(0, -RowHeight * (i + 0.5f));
            var row = go.GetComponent<StampEditListItem>()!;
            row.Init(stampEditListIndex, i, stampViewer);
            stampEditListItemList.Add(row);
        }
        rootTransform.SizeDelta = rootTransform.SizeDelta with { Y = RowHeight * count };
    }

    public bool CheckChanged() => stampEditListItemList.Any(r => r.IsChanged);
}
