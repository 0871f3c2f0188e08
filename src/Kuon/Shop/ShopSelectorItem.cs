using Kuon.Closet.Selectors;
using Kuon.Data.Save;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Shop;

/// <summary>
/// One category tab; its label turns the new colour while the tab lists something never looked at. An unselected
/// label reads in the text colour: the skin's pale "no" colour does not stand out on a light tab.
/// </summary>
public sealed class ShopSelectorItem : TabSelectorItem
{
    public ShopParser? parser;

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
        textSkinColor?.Change(!ShopSelector.IsFashionShop && IsNewProduct() ? ColorTag.New_main : ColorTag.Yes_main);
    }

    public override void CheckUIDisable()
    {
        selectUi?.SetActive(false);
        textSkinColor?.Change(!ShopSelector.IsFashionShop && IsNewProduct() ? ColorTag.New_main : ColorTag.Text_main);
    }
}
