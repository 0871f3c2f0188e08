/*
 * Checks what the shop's tabs, cards, price line and description show for given save data and
 * catalogue rows. Each test prepares the save in ShopApp's setup, which runs before the shop
 * opens, then taps tabs and cards and reads the widgets back. Expected values come partly from the
 * parser, so the display is compared with the same tables that feed it. The new marks depend on
 * ItemData.ProductSelected, which grows when a product is selected for the first time, so the
 * order of the picks matters in those tests.
 */
using Kuon.Data.Master;
using Kuon.Shop;
using Kuon.TestSupport;
using Category = Kuon.Data.Master.ProductInfo.Types.Category;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;

namespace Kuon.Tests.Shop;

/// <summary>The tabs and cards of the shop: labels, new marks, faded and marked cards, bonus badges and the prices.</summary>
public sealed class ShopListTests
{
    /// <summary>
    /// Tabs are indexed by the number of their category. The no-break tag is removed so that the
    /// plain name can be compared.
    /// </summary>
    private static string Label(ShopApp app, Category tab) => app.Tabs.Items[(int)tab]!.text!.Value.Replace("<nobr>", "");

    [Theory]
    [InlineData(Category.Motion, 10, false, "????")]       // a feature not met yet, nothing listed
    [InlineData(Category.Motion, 11, false, "モーション")] // past level 10 its name shows, empty or not
    [InlineData(Category.Motion, 10, true, "モーション")]
    [InlineData(Category.Func, 10, false, "????")]
    [InlineData(Category.BGM, 10, false, "????")]
    [InlineData(Category.Effect, 10, false, "????")]
    [InlineData(Category.HairStyle, 10, false, "髪型")]    // other tabs always read their name
    public void A_feature_tab_reads_question_marks_while_empty_up_to_level_ten(Category tab, int level, bool listed, string label)
    {
        // Runs after ShopApp has set level 11 and so overrides it. When listed is false, keep
        // drops the catalogue rows of this tab alone: for Motion the motion rows go and the other
        // tabs keep theirs.
        using var app = new ShopApp(s => { s.CharacterData.RelationLevel = level; s.CharacterData.NowRelationLevel = level; },
            keep: r => listed || r.type != tab);
        Assert.Equal(label, Label(app, tab));
        // Confirms that the catalogue really was emptied or filled as the case says, so the label
        // is tested against the intended state.
        Assert.Equal(listed, app.Parser.GetProductCount((int)tab) > 0);
    }

    [Fact]
    public void A_never_selected_product_that_can_be_bought_marks_its_card_and_its_tab_until_it_is_selected()
    {
        // With every skin owned, the skin tab has nothing left to buy and must stay unmarked, in
        // contrast to the clothes tab.
        using var app = new ShopApp(s =>
        {
            s.ProductData.AddProduct(43010);
            s.ProductData.AddProduct(43020); // every skin owned
        });
        var clothesTab = (ShopSelectorItem)app.Tabs.Items[(int)Category.Clothes]!;
        var skinTab = (ShopSelectorItem)app.Tabs.Items[(int)Category.Skin]!;
        Assert.True(clothesTab.IsNewMarked);
        Assert.False(skinTab.IsNewProduct());
        Assert.False(skinTab.IsNewMarked);
        Assert.Equal(ColorTag.Text_main, skinTab.TextSkinColor!.ColorTag);
        var card = app.Card(42010);
        Assert.True(card.IsHighlighted);
        Assert.Equal(ColorTag.New_main, card.HighlightColor);

        app.Pick(42010);
        Assert.Equal(ColorTag.Yes_main, card.HighlightColor); // the selection
        Assert.Contains(42010, app.Save.ItemData.ProductSelected);
        // Another product has to be selected first, because the selection colours the card as well
        // and would hide whether the new mark is gone.
        app.Pick(42020);
        Assert.False(card.IsHighlighted); // seen: no new mark any more
        // Taken as a list before the picks, so the loop runs over a fixed set of ids.
        var buyable = app.Parser.ShowProducts[(int)Category.Clothes].Where(p => app.Parser.IsBuyProducts(p.id)).Select(p => p.id).ToList();
        foreach (var id in buyable) app.Pick(id);
        // Choosing the tab again clears the selection. Otherwise the last picked card would keep
        // its highlight and the final assertion would fail.
        app.List.OnChange((int)Category.Clothes);
        app.Settle();
        Assert.False(clothesTab.IsNewProduct());
        Assert.False(clothesTab.IsNewMarked);
        // The open tab takes the selection colour once its new mark is gone, while the skin tab,
        // not open, had the plain text colour.
        Assert.Equal(ColorTag.Yes_main, clothesTab.TextSkinColor!.ColorTag);
        Assert.DoesNotContain(app.List.Items, i => i.IsEnable && i.IsHighlighted);
    }

    [Fact]
    public void Selecting_a_product_adds_it_to_the_seen_ones_once_and_the_selected_card_again_does_nothing()
    {
        using var app = new ShopApp();
        int before = app.Save.ItemData.ProductSelected.Count;
        app.Pick(42010);
        Assert.Equal(before + 1, app.Save.ItemData.ProductSelected.Count);
        // Keeps the model objects themselves, not their ids, so a reload that put identical
        // clothes back would still be noticed.
        var worn = app.Character.ModelDic.Values.Select(m => m.Model).ToArray();
        Fingers.Tap(app.Session, app.Card(42010).GameObject);
        Assert.False(app.Character.IsLoading); // no reload
        Assert.Equal(worn, app.Character.ModelDic.Values.Select(m => m.Model));
        app.Pick(42020);
        app.Pick(42010);
        // Three picks of two products: 42010 and 42020 add one entry each, and the return to 42010
        // adds none, hence + 2.
        Assert.Equal(before + 2, app.Save.ItemData.ProductSelected.Count);
    }

    [Fact]
    public void Cards_fade_what_cannot_be_bought_and_mark_what_is_owned_or_held_already()
    {
        using var app = new ShopApp(s =>
        {
            s.ProductData.AddProduct(42010);                              // owned
            s.ProductData.AddItemUnlockKey(Kind.Clothes, 11020);          // all of 42020 held without it
        });
        var owned = app.Card(42010);
        var held = app.Card(42020);
        var buy = app.Card(42030);
        Assert.Equal((ShopParser.ShowState.Has, ShopParser.ShowState.Already, ShopParser.ShowState.Buy),
            (app.Parser.GetState(42010), app.Parser.GetState(42020), app.Parser.GetState(42030)));
        Assert.Equal((ShopSubSelectorItem.DisableAlpha, ShopSubSelectorItem.DisableAlpha, ShopSubSelectorItem.EnableAlpha),
            (owned.icon!.Color.A, held.icon!.Color.A, buy.icon!.Color.A));
        // The names mislead here: alreadyObj marks a product that was bought (state Has), while
        // deactiveObj marks one whose contents are all held without it (state Already). Both are
        // faded alike, so these marks are what tells them apart.
        Assert.Equal((true, false), (owned.alreadyObj!.ActiveSelf, owned.deactiveObj!.ActiveSelf));
        Assert.Equal((false, true), (held.alreadyObj!.ActiveSelf, held.deactiveObj!.ActiveSelf));
        Assert.Equal((false, false), (buy.alreadyObj!.ActiveSelf, buy.deactiveObj!.ActiveSelf));
        Assert.NotNull(buy.icon.Texture);
        Assert.Equal(app.Parser.GetCloth(11030)!.icon, buy.IconName); // a single item lends its own icon
        app.Pick(42010);
        // The footer follows the selected card: an owned product blocks buying, and selecting a
        // buyable one allows it again.
        Assert.False(app.Footer.CanBuy);
        app.Pick(42030);
        Assert.True(app.Footer.CanBuy);
        Assert.Equal(ShopFooter.BuyText, app.Footer.BuyLabel);
    }

    /// <summary>
    /// Order decides. In the first case 11010 is the first top and gives 5% coins; 11735 and 11020
    /// share its slot and are skipped, and the hair 12010 adds nothing. With 11020 first, its 5%
    /// sync counts and the coins of 11010 do not. The last case has no bonus at all, so no badge
    /// shows.
    /// </summary>
    [Theory]
    [InlineData(new[] { 11010, 11735, 11020, 12010 }, "+5%", null, null)] // the later tops are not counted
    [InlineData(new[] { 11020, 11010 }, null, "+5%", null)]
    [InlineData(new[] { 11010, 15010 }, "+5%", null, null)]
    [InlineData(new[] { 12010, 15010 }, null, null, null)]
    public void The_bonus_badges_sum_the_first_clothes_of_each_slot(int[] clothes, string? coin, string? sync, string? exp)
    {
        using var app = new ShopApp(products: [ShopApp.Product(49100, Category.Set, Kind.Clothes, clothes)]);
        app.ShowTab(Category.Set);
        var card = app.Card(49100);
        // A badge without a bonus is hidden through its parent object, so the text is read only
        // while that parent is active and null stands for hidden. The indexes 0, 1 and 2 are coin,
        // sync and exp.
        string? Shown(int i) => card.bonus[i]!.Transform.Parent!.GameObject.ActiveSelf ? card.bonus[i]!.Value : null;
        Assert.Equal((coin, sync, exp), (Shown(0), Shown(1), Shown(2)));
    }

    [Fact]
    public void The_bonus_switch_hides_and_shows_every_cards_badges_and_is_kept()
    {
        using var app = new ShopApp();
        var toggle = app.List.itemInfoToggle!;
        app.Tap(toggle.GameObject);
        app.Settle();
        Assert.False(app.List.IsShowBonus);
        // Covers each card in the list, in use or not, so a card reused later does not bring its
        // badges back.
        Assert.All(app.List.Items, i => Assert.False(i.bonusParent!.ActiveSelf));
        Assert.False(app.Save.ProductData.ActiveShopInfo);
        app.Tap(toggle.GameObject);
        app.Settle();
        Assert.All(app.List.Items, i => Assert.True(i.bonusParent!.ActiveSelf));
        Assert.True(app.Save.ProductData.ActiveShopInfo);
    }

    [Fact]
    public void The_prices_show_dashes_for_none_and_the_description_the_products_own_words()
    {
        using var app = new ShopApp(s => ShopApp.Hold(s, Kind.Function, 50020));
        var info = app.Scene.clothSubSelector!.productInfo!;
        // No product is selected yet, so both prices show the dash.
        Assert.Equal(("-", "-"), (info.coinNum!.Value, info.ticketNum!.Value));
        Assert.Equal(ShopProductInfo.DisableColor, info.coinColor!.ColorTag);
        app.ShowTab(Category.Func);
        app.Pick(41060); // tickets only
        Assert.Equal(("-", "15"), (info.coinNum.Value, info.ticketNum.Value));
        Assert.Equal((ShopProductInfo.DisableColor, ShopProductInfo.EnableColor), (info.coinColor.ColorTag, info.ticketColor!.ColorTag));
        var description = app.Scene.closetDescription!;
        var product = app.Parser.GetProduct(41060)!;
        var content = app.Parser.GetFunction(product.containsId[0])!;
        Assert.StartsWith(product.name + " ", description.titleText!.Value); // one function: its count, 1
        Assert.EndsWith("1", description.titleText.Value);
        // A product with a single function shows the description of that function; the set further
        // down shows the product's own.
        Assert.Equal("<nobr>" + content.description, description.descriptionText!.Value);
        app.Answer(0); // its personality refusal
        app.ShowTab(Category.Set);
        app.Pick(40010);
        Assert.Equal(("1500", "2"), (info.coinNum.Value, info.ticketNum.Value));
        Assert.Equal("<nobr>" + app.Parser.GetProduct(40010)!.description, description.descriptionText.Value);
        // The title ends with the number of contents, 2 for this set against 1 for the single
        // function.
        Assert.EndsWith("2", description.titleText.Value);
    }

    [Fact]
    public void The_cards_scroll_by_drag_and_wheel_and_a_tab_change_scrolls_back()
    {
        using var app = new ShopApp();
        var content = app.List.scrollRect!.Content!;
        var row = app.List.scrollRect.GameObject;
        Fingers.Drag(app.Session, row, new System.Numerics.Vector2(-300, 0));
        app.Session.Step(30);
        float dragged = content.AnchoredPosition.X;
        // The strip starts at 0 and moves to negative X as later cards come into view. The limit
        // is well short of the 300 dragged, since the strip stops at its last card.
        Assert.True(dragged < -100, "the drag did not scroll: " + dragged);
        Assert.Null(app.List.NowProduct); // a drag is no tap
        Fingers.Wheel(app.Session, Fingers.Center(row), 3); // back towards the first cards (the drag reached the last)
        app.Session.Step(30);
        Assert.True(content.AnchoredPosition.X > dragged + 10, $"the wheel did not scroll: {dragged} → {content.AnchoredPosition.X}");
        app.ShowTab(Category.Set);
        // Compared to one decimal place, as the position is a float. The wheel left the strip away
        // from its start or at it, so the new tab must begin at 0 in either case.
        Assert.Equal(0, content.AnchoredPosition.X, 1);
    }
}
