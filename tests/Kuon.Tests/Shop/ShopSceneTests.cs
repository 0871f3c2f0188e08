/*
 * Runs the shop screen from opening to leaving: the built catalogue, the tips, the return bonus,
 * the purchase dialog and the skin left behind. ShopApp opens the shop unless told not to; tests
 * then tap, answer dialogs and step frames, and check the save as well as the screen. Tests of a
 * second visit go to the Game screen and open the shop again within the same app, so the save
 * carries over between the visits.
 */
using Kuon.Data.Master;
using Kuon.Frame.Inputs;
using Kuon.Frame.Scenes;
using Kuon.Frame.Skins;
using Kuon.Engine.Platform;
using Kuon.Shop;
using Kuon.TestSupport;
using Category = Kuon.Data.Master.ProductInfo.Types.Category;
using ItemId = Kuon.Data.Master.ItemInfo.Item.ID;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.Tests.Shop;

/// <summary>The shop screen as a whole: its load, its tips, the return bonus, the way back and what it leaves behind.</summary>
public sealed class ShopSceneTests
{
    /// <summary>
    /// Used to filter what CloseTips returns, so that tips belonging to other screens do not upset
    /// the comparison of order and number.
    /// </summary>
    private static readonly HashSet<int> ShopTips =
        [.. new[] { TutoEx.Shop, TutoEx.AddSummerItem, TutoEx.AddMasterFullVoice }.Concat(ShopScene.LaterTutorials).Select(t => (int)t)];

    /// <summary>
    /// Disabled list items are skipped, because the list may hold more items than the tab has
    /// products; the enabled ones must follow the catalogue's order.
    /// </summary>
    [Fact]
    public void It_opens_on_the_clothes_tab_with_the_catalogue_built_before_the_screen_and_nothing_selected()
    {
        using var app = new ShopApp();
        // the screen's load end found the catalogue built: one tab per category row but the last
        Assert.Equal(app.Parser.ProductInfo.TypesSheet.Param.Count - 1, app.Tabs.Items.Count);
        Assert.Equal(ShopScene.StartType, app.Tabs.NowType);
        Assert.Equal(app.Parser.ShowProducts[ShopScene.StartType].Select(p => p.id), app.List.Items.Where(i => i.IsEnable).Select(i => i.Product!.id));
        Assert.Null(app.List.NowProduct);
        Assert.False(app.Footer.CanBuy);
        Assert.Equal(ShopSubSelector.NoSelectTitle, app.Scene.closetDescription!.titleText!.Value);
        Assert.Equal("<nobr>" + ShopSubSelector.NoSelectDescript, app.Scene.closetDescription.descriptionText!.Value);
    }

    public static TheoryData<int, int[]> TipsByLevel => new()
    {
        { 10, [(int)TutoEx.Shop] },
        { 11, [.. new[] { TutoEx.Shop }.Concat(ShopScene.LaterTutorials).Select(t => (int)t)] },
    };

    /// <summary>
    /// The expected lists leave out the summer and full voice tips although ShopTips contains them,
    /// so this also proves that neither shows with the default clock and keys. The order counts:
    /// Shop first, then LaterTutorials as declared.
    /// </summary>
    [Theory]
    [MemberData(nameof(TipsByLevel))]
    public void Its_tips_come_in_order_and_those_of_later_features_only_above_level_ten(int level, int[] expected)
    {
        using var app = new ShopApp(s => { s.CharacterData.NowRelationLevel = level; s.CharacterData.RelationLevel = level; }, tips: true);
        Assert.Equal(expected, app.CloseTips().Where(ShopTips.Contains));
        app.Open(AppHarnessGame);
        app.Open();
        Assert.DoesNotContain(app.CloseTips(), ShopTips.Contains); // each once
    }

    /// <summary>
    /// The rows sit one second apart at both ends to pin the strict comparison; the last one is
    /// well inside the dates and fails on its level alone.
    /// </summary>
    [Theory]
    [InlineData("2020-06-30T11:45:00", 11, false)] // the start itself is outside
    [InlineData("2020-06-30T11:45:01", 11, true)]
    [InlineData("2020-08-31T23:59:58", 11, true)]
    [InlineData("2020-08-31T23:59:59", 11, false)] // so is the end
    [InlineData("2020-07-15T12:00:00", 10, false)]
    public void The_summer_tip_shows_strictly_inside_its_dates_above_level_ten(string now, int level, bool shown)
    {
        using var app = new ShopApp(s => { s.CharacterData.NowRelationLevel = level; s.CharacterData.RelationLevel = level; }, tips: true, now: DateTime.Parse(now));
        Assert.Equal(shown, app.CloseTips().Contains((int)TutoEx.AddSummerItem));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_full_voice_tip_needs_the_master_key(bool held)
    {
        using var app = new ShopApp(tips: true, keys: held ? [ShopParser.UnlockMasterItemKey] : []);
        Assert.Equal(held, app.CloseTips().Contains((int)TutoEx.AddMasterFullVoice));
    }

    private const string AppHarnessGame = Kuon.Tests.Screens.AppHarness.Game;

    /// <summary>
    /// An amount of zero leaves its line out. The ticket line ends in a line break even when no
    /// coin line follows, while the coin line has none.
    /// </summary>
    [Theory]
    [InlineData(0, 3, "復帰ボーナスとして下記が付与されました。\n\nチケット:3\n")]
    [InlineData(500, 0, "復帰ボーナスとして下記が付与されました。\n\nメモリ:500")]
    [InlineData(500, 3, "復帰ボーナスとして下記が付与されました。\n\nチケット:3\nメモリ:500")]
    public void A_pending_return_bonus_is_paid_once_with_its_message(int coin, int ticket, string content)
    {
        // The shop is not opened yet, because opening pays the bonus and the counts must be read
        // before that.
        using var app = new ShopApp(s => { s.BonusCoin = coin; s.BonusTicket = ticket; }, open: false);
        int coins = app.Save.ItemData.GetItemCount(ItemId.Coin), tickets = app.Save.ItemData.GetItemCount(ItemId.Ticket);
        app.Open();
        Assert.True(app.DialogShowing);
        Assert.Equal(ShopScene.BonusTitle, app.Dialog().Text);
        Assert.Equal(content, app.DialogContent());
        Assert.Equal(coins + coin, app.Save.ItemData.GetItemCount(ItemId.Coin));
        Assert.Equal(tickets + ticket, app.Save.ItemData.GetItemCount(ItemId.Ticket));
        Assert.Equal((tickets + ticket).ToString(), app.Header.ticketText!.Value);
        // Clearing both pending amounts is what keeps the second visit below from paying again.
        Assert.Equal((0, 0), (app.Save.BonusCoin, app.Save.BonusTicket));
        app.Answer(0);
        app.Open(AppHarnessGame);
        app.Open();
        Assert.False(app.DialogShowing); // a second visit pays nothing
        Assert.Equal(tickets + ticket, app.Save.ItemData.GetItemCount(ItemId.Ticket));
    }

    /// <summary>
    /// Product 43010 puts on skin 20010; the two numbers are of different kinds. Trying it changes
    /// the current skin, and leaving must restore the one recorded before the pick.
    /// </summary>
    [Fact]
    public void Leaving_after_trying_a_skin_gives_the_worn_one_back()
    {
        using var app = new ShopApp();
        int worn = app.Save.UserData.SkinId;
        app.ShowTab(Category.Skin);
        app.Pick(43010);
        Assert.Equal(20010, SkinSystem.Instance.NowId);
        app.Back();
        app.StepUntilIdle();
        Assert.Equal(AppHarnessGame, app.MainScene);
        Assert.Equal(worn, SkinSystem.Instance.NowId);
    }

    /// <summary>
    /// The opposite of trying on: a purchase with the wear box ticked writes 20010 to the save, so
    /// leaving has nothing to restore. The coins are added first so that the product can be paid
    /// for.
    /// </summary>
    [Fact]
    public void Leaving_after_buying_a_skin_to_wear_keeps_it()
    {
        using var app = new ShopApp(s => s.ItemData.AddItem(ItemId.Coin, 5000));
        app.ShowTab(Category.Skin);
        app.Pick(43010);
        app.Tap(app.Footer.buyButton!.GameObject);
        app.Session.Step(2);
        var purchase = app.Scene.purchaser!;
        Assert.True(purchase.isShowing);
        Assert.True(purchase.IsEquip()); // the wear box starts ticked
        app.Tap(purchase.purcashButton[0]!.GameObject);
        app.Answer(0); // "購入しました"
        app.Settle();
        Assert.Equal(20010, app.Save.UserData.SkinId);
        Assert.Null(app.List.NowProduct); // the tab again with nothing selected
        Assert.Equal(20010, SkinSystem.Instance.NowId);
        app.Back();
        app.StepUntilIdle();
        Assert.Equal(AppHarnessGame, app.MainScene);
        Assert.Equal(20010, SkinSystem.Instance.NowId);
    }

    /// <summary>
    /// The same key press is made twice, first with the purchase dialog open and then after
    /// OnCancel has closed it; the steps in between let the dialog finish moving.
    /// </summary>
    [Fact]
    public void The_back_key_leaves_only_when_nothing_covers_the_back_button()
    {
        using var app = new ShopApp(s => s.ItemData.AddItem(ItemId.Coin, 5000));
        app.Pick(42010);
        app.Tap(app.Footer.buyButton!.GameObject);
        app.Session.Step(10);
        app.Back();
        app.Session.Step(10);
        Assert.Equal(ShopScene.SceneName, app.MainScene); // the purchase dialog takes the key
        app.Scene.purchaser!.OnCancel();
        app.Session.Step(10);
        app.Back();
        app.StepUntilIdle();
        Assert.Equal(AppHarnessGame, app.MainScene);
        Assert.False(Kuon.Data.Master.DataBase.Instance!.SceneContext.FashionShowToCloset);
    }

    /// <summary>
    /// The links object is fetched once and checked again for product 40010, since the one dialog
    /// serves both products and must hide the link when it does not apply. The link itself is
    /// checked by its prefix and not pressed.
    /// </summary>
    [Fact]
    public void The_anniversary_sets_purchase_dialog_links_to_the_news_page_through_the_browser_opener()
    {
        using var app = new ShopApp();
        app.ShowTab(Category.Set);
        app.Pick(ShopPurchash.LinkProduct);
        app.Tap(app.Footer.buyButton!.GameObject);
        app.Session.Step(2);
        var links = app.Scene.purchaser!.purcashLinks!;
        Assert.True(links.ActiveInHierarchy);
        var link = Assert.Single(links.GetComponentsInChildren<LinkButton>());
        Assert.StartsWith("https://", link.url);
        app.Scene.purchaser.OnCancel();
        app.Pick(40010);
        app.Tap(app.Footer.buyButton!.GameObject);
        app.Session.Step(2);
        Assert.False(links.ActiveInHierarchy); // other products show none
    }

    /// <summary>
    /// The button is found by its object name under the footer, so renaming it there breaks this
    /// test.
    /// </summary>
    [Fact]
    public void The_closet_button_opens_the_closet()
    {
        using var app = new ShopApp();
        app.Tap(app.Scene.footer!, "ClosetButton");
        app.StepUntilIdle();
        Assert.Equal("Closet", app.MainScene);
    }
}
