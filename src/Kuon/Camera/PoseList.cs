/*
 * Shows the pose rows whose motion is in the fixed set or among the unlocked motions, sets those
 * up, then refreshes the toggle colour.
 */
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;

namespace Kuon.Camera;

/// <summary>The pose picker: the eight poses always offered and every pose motion the user holds.</summary>
public sealed class PoseList : CameraPicker
{
    public static readonly int[] AlwaysOffered = [200, 201, 202, 203, 204, 205, 206, 207];

    public List<PoseListItem> items = new();

    public override IEnumerable<CameraListItem> Items => items;

    public void Init()
    {
        var offered = new HashSet<int>(AlwaysOffered);
        // Without a save the fixed eight stand alone; a motion in both sources counts once because
        // the set merges them.
        if (Save?.ProductData.GetUnlockItemList(Kind.Motion) is { } held) offered.UnionWith(held);
        foreach (var item in items)
        {
            bool show = offered.Contains(item.MotionId);
            item.GameObject.SetActive(show);
            if (show) item.Init();
        }
        UpdateColor();
    }
}
