using Kuon.Data.Master;
using Kuon.Frame.Scenes;

namespace Kuon.Closet.Favorites;

/// <summary>The panel of a kept outfit with garments not owned: the owned and the missing listed, and the way to the shop.</summary>
public sealed class ClosetFavoriteFashionNotPossessed : ClosetFavoriteFashionPanel
{
    public const string BoughtCategory = "購入済み", UnboughtCategory = "未購入";
    public const string ShopScene = "Shop";

    private int selectNo = -1;

    public int SelectNo => selectNo;

    public void Show(ClosetParser? parser, int coordno, IReadOnlyList<int> boughtIds, IReadOnlyList<int> unboughtIds)
    {
        var list = Chara?.CoordinateList;
        if (list == null || coordno < 0 || coordno >= list.Count) return;
        selectNo = coordno;
        if (contents != null) contents.Value = Header(list[coordno]);
        ClearRows();
        void Group(IReadOnlyList<int> ids, string category, bool owned)
        {
            for (int i = 0; i < ids.Count; i++)
                AddRow()?.SetListItemNotPossessed(i == 0 ? category : "", parser?.GetClothTypeAndName(ids[i]) ?? "", owned);
        }
        Group(boughtIds, BoughtCategory, true);
        Group(unboughtIds, UnboughtCategory, false);
        Open();
    }

    /// <summary>To the shop, which lists the products of this outfit's missing garments.</summary>
    public void OnClickShop()
    {
        if (!IsShown) return;
        animator?.SetBool(AnimatorParam, false);
        if (DataBase.Instance is { } db)
        {
            db.SceneContext.ClosetFavoriteToShop = true;
            db.SceneContext.SelectedCoordinateIndex = selectNo;
        }
        SceneSystem.Instance?.Load(SceneSystem.Type.SCENE, ShopScene);
    }
}
