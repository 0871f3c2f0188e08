using Kuon.Closet.Selectors;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Shop;

/// <summary>
/// One category tab; a new mark shows on it while the tab lists something never looked at. The mark is a badge in
/// the skin's new colour with its dark text: the new colour itself is too pale for a label on a light tab, and so
/// is the "no" colour, so an unselected label reads in the text colour.
/// </summary>
public sealed class ShopSelectorItem : TabSelectorItem
{
    public ShopParser? parser;
    public GameObject? newMark;

    public bool IsNewMarked => newMark is { ActiveSelf: true };

    public void InitNew(ShopParser catalogue) => parser = catalogue;

    /// <summary>The tab lists a product never selected that can still be bought.</summary>
    public bool IsNewProduct()
    {
        if (ShopSelector.IsFashionShop || parser == null) return false;
        if (No < 0 || No >= parser.ShowProducts.Count) return false;
        var seen = SaveSystem.Instance?.SaveData?.ItemData.ProductSelected;
        foreach (var p in parser.ShowProducts[No])
            if (parser.IsBuyProducts(p.id) && seen?.Contains(p.id) != true) return true;
        return false;
    }

    public override void CheckUIEnable()
    {
        selectUi?.SetActive(true);
        textSkinColor?.Change(ColorTag.Yes_main);
        newMark?.SetActive(IsNewProduct());
    }

    public override void CheckUIDisable()
    {
        selectUi?.SetActive(false);
        textSkinColor?.Change(ColorTag.Text_main);
        newMark?.SetActive(IsNewProduct());
    }
}
