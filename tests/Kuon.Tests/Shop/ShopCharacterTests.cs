/*
 * Checks which clothes the shop character shows while products are previewed, deselected or
 * bought, and while a saved outfit is listed. Each test opens its own ShopApp, acts through taps
 * on cards and tabs, then compares the shown models in Character.ModelDic with the saved ids in
 * CharacterData.ClothesIds. The two differ during a preview, which changes the models but not the
 * save. Pick and ShowTab wait until the character has finished loading, so a test that needs a
 * state in mid-load taps and steps the session by hand.
 */
using Kuon.Data.Master;
using Kuon.Closet;
using Kuon.Data.Records;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Shop;
using Kuon.TestSupport;
using Category = Kuon.Data.Master.ProductInfo.Types.Category;
using InnerType = Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType;
using ItemId = Kuon.Data.Master.ItemInfo.Item.ID;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;

namespace Kuon.Tests.Shop;

/// <summary>Kuon in the shop wearing the selected product: the swap in one frame, the worn clothes back, the wear after a purchase.</summary>
public sealed class ShopCharacterTests
{
    /// <summary>
    /// The row comes from Extra(), so a test that picks this id passes products: Extra() to
    /// ShopApp; Card throws when no enabled card carries the id.
    /// </summary>
    private const int ThreeAccessories = 49001;
    private static readonly int[] Accessories = [15010, 16010, 19010]; // hat, hair ornament, necklace: slots she does not wear at first

    /// <summary>
    /// Product repeats the one kind for each id, giving three Clothes entries, and sets the price
    /// to 100 coins and the unlock level to 1, below the level 11 that ShopApp gives her.
    /// </summary>
    private static IEnumerable<ProductInfo.TableParam> Extra() =>
        [ShopApp.Product(ThreeAccessories, Category.Set, Kind.Clothes, Accessories)];

    /// <summary>
    /// Sorted, so comparisons do not depend on the order of the slots. An entry counts by its id
    /// even when its Model is null.
    /// </summary>
    private static int[] Worn(ShopApp app) => app.Character.ModelDic.Values.Select(m => m.Id).Order().ToArray();

    [Fact]
    public void A_new_top_is_placed_hidden_when_its_loads_end_and_replaces_the_worn_top_in_the_next_frame()
    {
        using var app = new ShopApp();
        var old = app.Character.ModelDic[InnerType.Clothes];
        Assert.Equal(11000, old.Id);
        var oldModel = old.Model!;
        // Press and release are sent by hand because Pick would settle, running past the frame in
        // which both tops exist.
        var card = app.Card(42010);
        app.ScrollTo(app.List.itemParent!, card.GameObject);
        var at = RectTransformUtility.ScreenCenter(card.RectTransform!)!.Value;
        app.Session.Press(at);
        app.Session.Release(at);
        GameObject? placed = null;
        // Pending is looked at before each step, so the loop stops in the very frame in which the
        // single pending entry gets its model; a step first would already have swapped the tops.
        // After 300 frames without one, placed stays null and the next assertion fails.
        for (int frame = 0; frame < 300 && placed == null; frame++)
        {
            if (app.Character.Pending is [{ nextActivate: { } m }]) placed = m.GameObject;
            else app.Session.Step();
        }
        Assert.NotNull(placed);
        // the frame the loads end: the new top exists at scale 0, the worn one still shows
        Assert.Equal(System.Numerics.Vector3.Zero, placed!.Transform.LocalScale);
        Assert.Same(oldModel, app.Character.ModelDic[InnerType.Clothes].Model);
        Assert.True(app.Character.IsLoading);
        app.Session.Step();
        // the next: the new one shows in its slot and the old is gone, with the veil
        Assert.Equal(11010, app.Character.ModelDic[InnerType.Clothes].Id);
        Assert.Same(placed, app.Character.ModelDic[InnerType.Clothes].Model);
        Assert.Equal(System.Numerics.Vector3.One, placed.Transform.LocalScale);
        // Being replaced in the slot is not enough: the old model must also be destroyed, or two
        // tops would stand in the scene.
        Assert.True(oldModel.IsDestroyed);
        Assert.False(app.Character.IsLoading);
        Assert.False(app.Scene.clothCharacter!.clothLoadUI!.IsShown);
        Assert.Equal([11010, 12000, 13000], Worn(app));
    }

    [Fact]
    public void A_tap_while_a_preview_loads_is_ignored()
    {
        using var app = new ShopApp();
        var first = app.Card(42010);
        app.ScrollTo(app.List.itemParent!, first.GameObject);
        Fingers.Tap(app.Session, first.GameObject);
        // Proves that the second tap really falls within the load; without it the test could pass
        // on a preview that had already ended.
        Assert.True(app.Character.IsLoading);
        Fingers.Tap(app.Session, app.Card(42020).GameObject);
        app.Settle();
        // The list's selection must stay on the first product as well, so that card, price and
        // worn model keep agreeing.
        Assert.Equal(42010, app.List.NowProduct!.id);
        Assert.Equal(11010, app.Character.ModelDic[InnerType.Clothes].Id);
    }

    [Fact]
    public void Selecting_nothing_brings_the_worn_clothes_back_and_a_second_reset_queues_nothing()
    {
        using var app = new ShopApp(products: Extra());
        app.ShowTab(Category.Set);
        app.Pick(ThreeAccessories);
        // The accessories fill slots of their own, so nothing is replaced: 3 worn clothes + 3
        // accessories = 6 ids.
        Assert.Equal([.. new[] { 11000, 12000, 13000 }.Concat(Accessories).Order()], Worn(app));
        app.List.OnChange((int)Category.Set); // the tab again: nothing selected
        app.Settle();
        Assert.Null(app.List.NowProduct);
        Assert.Equal([11000, 12000, 13000], Worn(app));
        // She already wears her saved clothes here, so a further reset finds no slot to change and
        // the queue stays empty.
        app.Character.AddReset();
        Assert.Equal(0, app.Character.QueuedSteps);
        Assert.Equal([11000, 12000, 13000], app.Save.CharacterData.ClothesIds); // nothing written by a preview
    }

    [Fact]
    public void Wearing_a_bought_set_of_three_new_slots_keeps_the_rest_and_sums_every_bonus()
    {
        // 5000 coins cover the 100 that Product sets as the price.
        using var app = new ShopApp(s => s.ItemData.AddItem(ItemId.Coin, 5000), products: Extra());
        app.ShowTab(Category.Set);
        app.Pick(ThreeAccessories);
        app.Tap(app.Footer.buyButton!.GameObject);
        app.Session.Step(2);
        app.Tap(app.Scene.purchaser!.purcashButton[0]!.GameObject);
        app.Answer(0);
        app.Settle();
        var chara = app.Save.CharacterData;
        int[] all = [11000, 12000, 13000, .. Accessories];
        Assert.Equal(all.Order(), chara.ClothesIds.Order());
        var rows = all.Select(id => app.Parser.GetCloth(id)!).ToArray();
        // The expected sums run over all six rows, so a bonus taken from the three new pieces
        // alone would not match when a kept piece has one.
        Assert.Equal((rows.Sum(r => r.coinBonus), rows.Sum(r => r.syncBonus), rows.Sum(r => r.expBonus)), (chara.CoinBonus, chara.SyncBonus, chara.ExpBonus));
        Assert.True(app.Log.Any(ShopSubSelector.EquipLog));
        Assert.Equal(all.Order(), Worn(app)); // and she goes on wearing them
    }

    [Fact]
    public void A_part_whose_model_cannot_load_is_left_out_the_veil_lifts_and_the_rest_shows()
    {
        var err = new StringWriter();
        var oldErr = Console.Error;
        try
        {
            // Console.Error is shared by the whole process, so the old writer is put back in the
            // finally block even when an assertion fails.
            Console.SetError(err);
            // With open: false the constructor returns before opening, which leaves time to
            // register the failing asset before the shop loads anything. The test then has to call
            // Open and CloseLevelUps itself.
            using var app = new ShopApp(products: Extra(), open: false);
            Assets.Register("Character/cloth_16010", () => null!);
            app.Open();
            app.CloseLevelUps();
            app.ShowTab(Category.Set);
            app.Pick(ThreeAccessories);
            Assert.False(app.Character.IsLoading);
            Assert.False(app.Scene.clothCharacter!.clothLoadUI!.IsShown);
            Assert.NotNull(app.Character.ModelDic[InnerType.Clothes].Model);
            // GetCloth gives the slot of the id; the slot's entry must exist, with a null Model.
            Assert.Null(app.Character.ModelDic[app.Parser.GetCloth(16010)!.innerType].Model); // recorded without its part
            Assert.NotNull(app.Character.ModelDic[app.Parser.GetCloth(15010)!.innerType].Model);
            Assert.Contains("Kuon: the clothes model Character/cloth_16010 cannot be loaded", err.ToString());
            Assert.Equal(ThreeAccessories, app.List.NowProduct!.id);
        }
        finally { Console.SetError(oldErr); }
    }

    /// <summary>
    /// The ids go into entry 1 whatever index is; index only sets the selection. Passing 1 selects
    /// that outfit, while -1 or 7 selects none although the outfit exists. It runs as ShopApp's
    /// setup, before the scene opens, so the shop starts with the flag already set.
    /// </summary>
    private static void Outfit(SaveData save, int index, params int[] ids)
    {
        while (save.CharacterData.CoordinateList.Count < 3) save.CharacterData.AddEmptyCordinateData();
        save.CharacterData.CoordinateList[1].ClothIdList = ids;
        var context = DataBase.Instance!.SceneContext;
        context.ClosetFavoriteToShop = true;
        context.SelectedCoordinateIndex = index;
    }

    [Fact]
    public void The_outfit_shop_dresses_her_in_the_outfit_and_lists_its_products_leaving_out_clothes_the_catalogue_lacks()
    {
        using var app = new ShopApp(s => Outfit(s, 1, 11010, 99999, 12010, 13000));
        Assert.Equal([11010, 12010, 13000], Worn(app));
        Assert.Equal(ShopSelector.FashionTabName, Assert.Single(app.Tabs.Items)!.text!.Value.Replace("<nobr>", ""));
        // Items also holds cards that are not in use, hence the filter on IsEnable.
        var listed = app.List.Items.Where(i => i.IsEnable).Select(i => i.Product!.id).ToArray();
        Assert.Contains(42010, listed); // the top
        Assert.Contains(40010, listed); // a set sharing the top and the hair
        // Listing and dressing each skip the unknown id and each log it, so both messages are
        // expected.
        Assert.True(app.Log.Any("衣装 99999 はカタログにないため一覧に出しません"));
        Assert.True(app.Log.Any("衣装 99999 はカタログにないため着せません"));
        Assert.Equal([11010, 99999, 12010, 13000], app.Save.CharacterData.CoordinateList[1].ClothIdList); // the outfit is kept as saved
        Assert.Equal([11000, 12000, 13000], app.Save.CharacterData.ClothesIds);
        app.Back();
        app.StepUntilIdle();
        Assert.False(DataBase.Instance!.SceneContext.ClosetFavoriteToShop); // the mode ends with the visit
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(7)]
    public void An_outfit_index_outside_the_list_gives_an_empty_listing_and_the_worn_clothes(int index)
    {
        // Entry 1 still holds 11010, so seeing 11000 worn shows that no neighbouring outfit was
        // taken in place of the missing one.
        using var app = new ShopApp(s => Outfit(s, index, 11010));
        Assert.False(app.Load.IsLoadingUI); // the held overlay finished all the same
        Assert.Equal([11000, 12000, 13000], Worn(app));
        Assert.DoesNotContain(app.List.Items, i => i.IsEnable);
        Assert.Equal(ShopSubSelector.NoSelectTitle, app.Scene.closetDescription!.titleText!.Value);
    }
}
