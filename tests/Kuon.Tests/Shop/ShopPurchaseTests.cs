/*
 * Exercises the purchase dialog from what it displays to what a payment leaves behind in the save.
 * A test builds a rig with a few products, sets balances or held items, opens a product and then
 * reads the dialog's widgets or presses a price. A payment goes through the dialog to the coin or
 * ticket balance, the product data and any extras tied to the contents, after which a success
 * message waits for an answer. The character's thanks and some of the notices come only once that
 * message is closed, so those tests call AnswerDialog before checking them.
 */
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.TestSupport;
using Kuon.Shop;
using static Kuon.Tests.Shop.ShopRig;
using Category = Kuon.Data.Master.ProductInfo.Types.Category;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;
using Target = Kuon.Data.Records.FavoriteData.TargetType;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.Tests.Shop;

public sealed class ShopPurchaseTests
{
    /// <summary>
    /// Leaves the rig at its defaults: the clock at Start, both levels at 10 and the parser already
    /// built, so later changes to the save happen after that build.
    /// </summary>
    private static ShopRig Rig(params Kuon.Data.Master.ProductInfo.TableParam[] products) => new(products);

    /// <summary>
    /// Tests the whole parent chain, so a widget that is active itself but sits under a hidden
    /// parent counts as not shown; so does a missing one.
    /// </summary>
    private static bool Shown(Component? c) => c != null && c.GameObject.ActiveInHierarchy;
    private static bool Shown(GameObject? go) => go != null && go.ActiveInHierarchy;

    [Fact]
    public void TheDialogShowsNameNotesAndPrices()
    {
        // The three rows cover the price rules: both prices, free in coins with no ticket price,
        // and no price at all. A price of -1 hides its button group, while 0 is a real price that
        // is displayed.
        using var rig = Rig(
            P(41050, Category.Set, name: "[2周年] 記念セット", contents: [C(12010), C(11020)]),
            P(2, Category.Clothes, coin: 0, ticket: -1, contents: C(11010)),
            P(3, Category.Set, coin: -1, ticket: -1, contents: [C(11010), C(12010)]));
        rig.Coins = 0;
        rig.Tickets = 5;
        rig.Open(41050);
        var d = rig.Purchase;
        // A name that starts with a bracketed tag is broken after the tag and its space, so the
        // title takes an extra line; the plain name of product 2 further down stays whole.
        Assert.Equal("「[2周年] \n記念セット」\nを購入しますか？", d.title!.Value);
        Assert.True(Shown(d.purcashLinks));
        // Neither 12010 nor 11020 can be recoloured in the rig's clothes table, whereas product 2
        // holds 11010, which can, and so shows the text.
        Assert.False(Shown(d.colorChangeText));
        Assert.Equal("100", d.purcashValue[0]!.Value);
        // With 0 coins against a price of 100 this button is off, while 5 tickets cover the price
        // of 1 and leave the other on.
        Assert.False(d.purcashButton[0]!.Interactable);
        Assert.True(d.purcashButton[1]!.Interactable);
        Assert.True(Shown(d.lines[0]));
        Assert.True(Shown(d.equipCheck));
        d.OnCancel();

        rig.Open(2);
        Assert.Equal("「商品2」\nを購入しますか？", d.title.Value);
        Assert.False(Shown(d.purcashLinks));
        Assert.Equal("※クローゼットで色変更ができます。\n色の変更には5000メモリまたは\n\u30003チケットが別途必要になります。", d.colorChangeText!.Value);
        Assert.True(Shown(d.colorChangeText));
        Assert.True(Shown(d.purcashParent[0]));
        Assert.Equal("0", d.purcashValue[0]!.Value);
        // The balance is still 0 coins, which is enough for a price of 0.
        Assert.True(d.purcashButton[0]!.Interactable);
        Assert.False(Shown(d.purcashParent[1]));
        // The line appeared with two prices on offer and is hidden now that just one is left.
        Assert.False(Shown(d.lines[0]));
        d.OnCancel();

        rig.Open(3);
        Assert.False(Shown(d.purcashParent[0]));
        Assert.False(Shown(d.purcashParent[1]));
    }

    [Theory]
    [InlineData(Category.Clothes, 10, "※特売セット内、\n「セットA」\n「セットB」\nに含まれている商品です。")]
    [InlineData(Category.Motion, 10, "※カメラポーズ内、\n「セットA」\n「セットB」\nに含まれている商品です。")]
    public void ASingleProductNamesTheSetsHoldingIt(Category type, int level, string note)
    {
        // Products 1 and 3 are sets with 11010 in them, so both are named, in table order. Product
        // 2 holds that same cloth in both runs; only its category changes, which shows that the
        // heading follows the product's category and not its contents. No set holds product 4's
        // cloth, so its note stays hidden.
        using var rig = Rig(P(1, Category.Set, name: "セットA", contents: [C(11010), C(12010)]), P(2, type, contents: C(11010)),
            P(3, Category.Set, name: "セットB", contents: [C(11020), C(11010)]), P(4, Category.Clothes, contents: C(12035)));
        rig.Save.CharacterData.NowRelationLevel = level;
        rig.Open(2);
        Assert.Equal(note, rig.Purchase.singleWarnText!.Value);
        Assert.True(Shown(rig.Purchase.singleWarnText));
        rig.Purchase.OnCancel();
        rig.Open(4);
        Assert.False(Shown(rig.Purchase.singleWarnText));
    }

    [Theory]
    [InlineData(10, false)]
    [InlineData(11, true)]
    public void TheNoteOf15022WaitsForTheLastLevel(int level, bool shown)
    {
        // The reached level stays at the rig's 10 in both runs, so the note depends on the current
        // level: hidden at 10, shown at 11.
        using var rig = Rig(P(1, Category.Set, contents: [C(15022), C(11010)]), P(15022, Category.OnHead, contents: C(15022)));
        rig.Save.CharacterData.NowRelationLevel = level;
        rig.Open(15022);
        Assert.Equal(shown, Shown(rig.Purchase.singleWarnText));
    }

    [Fact]
    public void ASetListsWhatIsHeldFirstInTheWarningColour()
    {
        // The contents are mixed on purpose to show the sorting into held, not yet bought and
        // limited.
        using var rig = Rig(P(1, Category.Set, contents: [C(12035), C(11010), C(12010), C(12055), C(11020)]), P(2, Category.Set, contents: [C(11010), C(12010)]));
        // The key is added after the parser was built and without a reset; the dialog must still
        // notice it when it opens.
        rig.Hold(Kind.Clothes, 12010);
        rig.Open(1);
        var d = rig.Purchase;
        Assert.True(Shown(d.setWarn));
        // Any colour of six upper-case hex digits passes, so the palette may change without
        // breaking the test.
        Assert.Matches("^※このセットには\n<color=#[0-9A-F]{6}>購入済みのアイテム</color>が含まれています。$", d.setWarnText!.Value);
        var rows = d.setWarnItems.Where(r => r.GameObject.ActiveSelf).Select(r => (r.Category, r.Title, r.IsWarn)).ToList();
        // The set's order is 12035, 11010, 12010, 12055, 11020. The held 12010 moves to the front,
        // then come 11010 and 11020, then the limited 12035 and 12055, each group keeping the
        // set's order. Only the first row of a group carries its heading; the rest have an empty
        // one.
        Assert.Equal(
        [
            ("購入済み", "【髪型】服12010", true),
            ("未購入", "【服】服11010", false), ("", "【服】服11020", false),
            ("限定品", "【髪型】服12035", false), ("", "【髪型】服12055", false),
        ], rows);
        Assert.Equal(ShopPurchash.SetTips, d.setWarnTips!.Value);
        d.OnCancel();
        // the rows are reused and the ones left over hidden
        rig.Open(2);
        Assert.True(Shown(d.setWarn));
        // Five rows were filled before and this set needs two, so three must have been switched
        // off. ActiveSelf is read because it reflects each row's own switch.
        Assert.Equal(2, d.setWarnItems.Count(r => r.GameObject.ActiveSelf));
        d.OnCancel();
    }

    [Fact]
    public void ASetOfWhichNothingIsHeldHasNoNotice()
    {
        using var rig = Rig(P(1, Category.Set, contents: [C(11010), C(12010)]));
        rig.Open(1);
        Assert.False(Shown(rig.Purchase.setWarn));
    }

    [Fact]
    public void PayingTheWholeBalanceGrantsAndThanks()
    {
        // Price and balance are both 300, the edge at which paying is still allowed and leaves
        // exactly 0.
        using var rig = Rig(P(1, Category.Clothes, coin: 300, contents: C(11020)));
        rig.Coins = 300;
        rig.Open(1);
        Assert.True(rig.Purchase.purcashButton[0]!.Interactable);
        // This is a real tap on the button, so its wiring is tested too; most other tests call the
        // handler directly.
        Fingers.Tap(rig.App.Session, rig.Purchase.purcashButton[0]!.GameObject);
        Assert.Equal(0, rig.Coins);
        Assert.True(rig.Save.ProductData.HasProduct(1));
        Assert.True(rig.DialogShowing);
        Assert.Equal(ShopPurchash.SuccessText, rig.DialogText);
        // The voice must stay silent while the success message is open; motion and clip are
        // checked after the answer.
        Assert.Null(rig.Voice.Clip);
        rig.AnswerDialog();
        Assert.False(rig.Purchase.isShowing);
        Assert.InRange(rig.Chara.GetInteger(ShopPurchash.MotionParam), 41, 42);
        Assert.Equal("thanks", rig.Voice.Clip?.Name);
        // The test never resets the parser, so the purchase itself has to bring the listing up to
        // date.
        Assert.True(rig.Parser.IsHasProducts(1));
        Assert.Equal(1, rig.Save.ProductData.HasProductCount);
    }

    [Fact]
    public void ASecondPressChargesNothing()
    {
        using var rig = Rig(P(1, Category.Clothes, coin: 300, ticket: 2, contents: C(11020)));
        rig.Coins = 1000;
        rig.Tickets = 10;
        rig.Open(1);
        // Three presses arrive without a frame between them, as with fast tapping. Only the first
        // counts: 1000 - 300 = 700 coins, and the 10 tickets stay untouched.
        rig.Purchase.OnConsumeCoin();
        rig.Purchase.OnConsumeCoin();
        rig.Purchase.OnConsumeTicket();
        Assert.Equal(700, rig.Coins);
        Assert.Equal(10, rig.Tickets);
        rig.AnswerDialog();
        // a new dialog, but the product is owned now: nothing is charged
        rig.Purchase.Purchase(rig.Product(1));
        rig.Purchase.OnConsumeCoin();
        Assert.Equal(700, rig.Coins);
        Assert.False(rig.Purchase.isShowing);
    }

    [Fact]
    public void APriceNoLongerAffordableChargesNothing()
    {
        using var rig = Rig(P(1, Category.Clothes, coin: 300, contents: C(11020)));
        rig.Coins = 300;
        rig.Open(1);
        // The balance falls from 300 to 200 while the dialog is open, so the button's state is out
        // of date and the price has to be checked again at the press.
        rig.Coins = 200;
        rig.Purchase.OnConsumeCoin();
        Assert.Equal(200, rig.Coins);
        Assert.False(rig.Save.ProductData.HasProduct(1));
        Assert.False(rig.DialogShowing);
    }

    [Theory]
    [InlineData(6, CharacterData.FullvoiceState.Equip)]
    [InlineData(0, CharacterData.FullvoiceState.NotEquip)]
    public void AFullVoiceIsInUseWhenItIsTheCurrentPersonalitys(int personality, CharacterData.FullvoiceState expected)
    {
        using var rig = Rig(P(1, Category.Voice, contents: F(80010)));
        rig.Save.CharacterData.Personality = personality;
        // The save starts with the opposite of the expected value, so the test passes only if the
        // purchase writes the state. Function 80010 belongs to personality 6; with personality 0
        // it must end up not equipped.
        rig.Save.CharacterData.EquipFullvoice = personality == 6 ? CharacterData.FullvoiceState.NotEquip : CharacterData.FullvoiceState.Equip;
        rig.Coins = 100;
        rig.Open(1);
        rig.Purchase.OnConsumeCoin();
        Assert.Equal(expected, rig.Save.CharacterData.EquipFullvoice);
    }

    [Fact]
    public void TheDietAndKitchenFunctionsBringTheirFavouriteFrames()
    {
        // Products 41010 and 41020 are not bought. They are in the table because the new frames
        // take their skin and clothes from them: 41020 for the kitchen timer, 41010 for the diet.
        using var rig = Rig(P(1, Category.Func, contents: [F(60020), F(60010)]),
            P(41010, Category.Set, contents: [(Kind.Skin, 20030), C(11020)]), P(41020, Category.Set, contents: [(Kind.Skin, 20010), C(12010)]));
        rig.Save.CharacterData.ClothesIds = [11010, 12035];
        rig.Coins = 100;
        rig.Open(1);
        rig.Purchase.OnConsumeCoin();
        var ch = rig.Save.CharacterData;
        Assert.True(ch.HasFavoriteFrame(Target.KitchenTimer));
        Assert.True(ch.HasFavoriteFrame(Target.Diet));
        Assert.False(rig.Save.KitchenTimerData.ShowMenu);
        var kitchen = ch.GetFavorite(ch.GetFavoriteIndex(Target.KitchenTimer));
        // A frame starts from the worn 11010 and 12035 and replaces the piece of the same type.
        // The kitchen's hair 12010 takes the place of 12035, and the diet's clothes 11020 below
        // take the place of 11010.
        Assert.Equal([11010, 12010], kitchen.ClothesIds);
        Assert.Equal(20010, kitchen.SkinId);
        Assert.Equal("KitchenTimerIcon", kitchen.FileName);
        var diet = ch.GetFavorite(ch.GetFavoriteIndex(Target.Diet));
        Assert.Equal([11020, 12035], diet.ClothesIds);
        Assert.Equal("DietIcon", diet.FileName);
        Assert.True(rig.Log.Any(ShopItemController.KitchenTimerFrameLog));
        Assert.True(rig.Log.Any(ShopItemController.DietFrameLog));
    }

    [Theory]
    [InlineData(41030)]
    [InlineData(41060)]
    public void AnniversaryProductsGiveFiveMoreClears(int id)
    {
        using var rig = Rig(P(id, Category.Set, contents: F(70010)));
        // The limit is read first so that the test checks the gain of five and not a fixed total.
        int before = rig.Save.UserData.CoolTimeLimit;
        rig.Coins = 100;
        rig.Open(id);
        rig.Purchase.OnConsumeCoin();
        Assert.Equal(before + 5, rig.Save.UserData.CoolTimeLimit);
    }

    [Theory]
    [InlineData(41050, 50010, TutoEx.Anniversary2Buy)]
    [InlineData(80040, 80040, TutoEx.MasterGymSuit)]
    [InlineData(41040, 60010, TutoEx.AfterPurchaseIdlingVoice)]
    [InlineData(41060, 70020, TutoEx.PervertAddStoryBuy)]
    [InlineData(41070, 70030, TutoEx.SelfishAddStoryBuy)]
    [InlineData(41080, 70040, TutoEx.BokutotsuAddStoryBuy)]
    public void APurchaseShowsItsNotice(int id, int function, TutoEx tutorial)
    {
        using var rig = Rig(P(id, Category.Func, contents: F(function)));
        // The listing tests show the master voice, which holds function 80040, needs key 30040.
        // The parser was built before this key was held, hence the reset.
        rig.Hold(Kind.Function, 30040);
        rig.Parser.Reset();
        // The rig marks all these tutorials as played, and a played one can't prove anything here,
        // so the expected one is made unplayed again.
        rig.Save.PlayedTutorialEx.Remove((int)tutorial);
        rig.Coins = 100;
        rig.Open(id);
        rig.Purchase.OnConsumeCoin();
        rig.App.Session.Step();
        // the notices of a story or the idle voice wait until the success message has closed
        bool atOnce = tutorial is TutoEx.Anniversary2Buy or TutoEx.MasterGymSuit;
        // Checked with the success message still open: the two immediate notices are already
        // recorded, and the others must not be yet.
        Assert.Equal(atOnce, rig.Save.PlayedTutorialEx.Contains((int)tutorial));
        if (atOnce) return;
        rig.AnswerDialog();
        Assert.Contains((int)tutorial, rig.Save.PlayedTutorialEx);
    }
}
