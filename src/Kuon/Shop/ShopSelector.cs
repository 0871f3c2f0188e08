using Kuon.Closet.Selectors;
using Kuon.Data.Master;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Category = Kuon.Data.Master.ProductInfo.Types.Category;

namespace Kuon.Shop;

/// <summary>
/// The shop's category tabs: one per category row but the last (the outfit shop has one). Tabs of features
/// not met yet read "????" while they list nothing and her highest level is 10 or less.
/// </summary>
public sealed class ShopSelector : TabSelector
{
    public const string FashionTabName = "ファッションショーコーデ";
    public const string HiddenTabName = "????";
    public const int HiddenUntilLevel = 10;
    public static readonly Category[] HiddenTabs = [Category.Func, Category.Effect, Category.TouchEffect, Category.Voice, Category.Motion, Category.BGM];

    public ShopParser? parser;

    public static bool IsFashionShop => DataBase.Instance?.SceneContext.ClosetFavoriteToShop == true;

    public void Init(ShopParser catalogue, int startType)
    {
        parser = catalogue;
        if (IsFashionShop) Init(0, 1);
        else Init(startType, Math.Max(0, catalogue.ProductInfo.TypesSheet.Param.Count - 1));
    }

    protected override TabSelectorItem? CreateItem(int idx)
    {
        if (parser == null || template == null || itemParent == null) return null;
        var item = template(itemParent);
        item.GameObject.Name = "Tab" + idx;
        if (item is ShopSelectorItem shop) shop.InitNew(parser);
        item.Init(idx, TabName(idx), OnSelect);
        return item;
    }

    public string TabName(int idx)
    {
        if (IsFashionShop) return FashionTabName;
        var rows = parser?.ProductInfo.TypesSheet.Param;
        string name = rows != null && idx >= 0 && idx < rows.Count ? rows[idx].name : "";
        int reached = SaveSystem.Instance?.SaveData?.CharacterData.RelationLevel ?? 0;
        if (HiddenTabs.Contains((Category)idx) && (parser?.GetProductCount(idx) ?? 0) == 0 && reached <= HiddenUntilLevel) return HiddenTabName;
        return name;
    }

    /// <summary>Redraws the highlights and new marks (after a selection or a purchase).</summary>
    public void OnChildSelect() => UpdateItemUI();
}
