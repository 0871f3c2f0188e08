using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;

namespace Kuon.Camera;

/// <summary>The expression picker: the first set of expressions, or the newer set once the camera update (motion 223) is held.</summary>
public sealed class FaceList : CameraPicker
{
    public const int NewFacesKey = 223;

    public Engine.Core.GameObject? oldFaceList, newFaceList;
    public List<FaceListItem> oldItems = new(), newItems = new();
    private List<FaceListItem> used = new();

    public override IEnumerable<CameraListItem> Items => used;

    public void Init()
    {
        bool fresh = Save?.ProductData.HasItemUnlockKey(Kind.Motion, NewFacesKey) ?? false;
        oldFaceList?.SetActive(!fresh);
        newFaceList?.SetActive(fresh);
        used = fresh ? newItems : oldItems;
        foreach (var item in used) if (item.GameObject.ActiveSelf) item.Init();
        UpdateColor();
    }
}
