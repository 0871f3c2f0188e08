/*
 * Checks the two panels beside the kept-outfit grid: the description with header, comment and
 * garment rows, and the one listing garments not owned. The tests start from an outfit in slot 1
 * and either call the description's Show directly or select the slot in the grid. Names pass
 * through the input and a confirming dialog before they reach the record. The way to the shop is
 * followed through the shared scene context into the shop scene.
 */
using Kuon.Closet.Favorites;
using Kuon.Data.Master;
using Kuon.Shop;
using Kuon.Engine.UI;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;
using Tab = Kuon.Closet.ClosetFavoritePage.FavoriteTab;

namespace Kuon.Tests.Closet.Favorites;

/// <summary>The kept-outfit panels: the header, the comment, owned and missing garments, the way to the shop, renaming.</summary>
public sealed class FavoritePanelTests
{
    /// <summary>
    /// Puts an outfit with a name, a date and an existing icon into slot 1 before the closet opens.
    /// With the icon on disk and its name in the record, no picture is missing at the start. The
    /// comment index stays at -1 unless a test sets it.
    /// </summary>
    private static FavoriteRig Kept(params int[] ids) => new(s =>
    {
        s.CharacterData.SelfishClosetAdded = true;
        var rec = FavoriteRig.Kept("夏", new DateTime(2024, 3, 5, 9, 30, 0), ids);
        rec.FileName = "fc1";
        s.CharacterData.CoordinateList[1] = rec;
        FavoriteRig.WriteIcon("fc1", new Engine.Core.Color32(120, 160, 220, 255));
    });

    /// <summary>
    /// The name is wrapped in noparse so that typed tags appear as text, and the date has no
    /// leading zeros: 2024/3/5, not 2024/03/05.
    /// </summary>
    [Fact]
    public void The_header_shows_the_typed_name_as_typed_and_the_date_unpadded()
    {
        using var rig = Kept(11000, 12000, 13000);
        rig.ShowTab(Tab.Fashion);
        rig.Description.Show(rig.Page.Parser, 1);
        Assert.Equal("「<noparse>夏</noparse>」\n2024/3/5作成", rig.Description.contents!.Value);
        Assert.Equal(new[] { 11000, 12000, 13000 }.Select(rig.Page.Parser!.GetClothTypeAndName), rig.Description.Rows.Select(r => r.titledescription!.Value));
        Assert.StartsWith("【服】", rig.Description.Rows[0].titledescription!.Value);
        Assert.True(rig.Description.IsShown);
    }

    /// <summary>
    /// The three garments yield two features, so the valid indices are 0 and 1; -1, 2 and 7 each
    /// fall outside.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]     // as many as the features: past them
    [InlineData(7)]
    public void A_comment_index_outside_the_features_is_drawn_anew_and_saved(int stored)
    {
        using var rig = Kept(11000, 12000, 13000);
        var rec = rig.Save.CharacterData.CoordinateList[1];
        rec.CommentIndex = stored;
        // A second analysis of the same ids gives the expected features without relying on the
        // panel.
        var analyzer = new Kuon.Closet.Outfit.CoordinateAnalyzer();
        analyzer.Analyze(rec.ClothIdList);
        var features = analyzer.GetFeatrues();
        Assert.Equal(2, features.Count);
        rig.ShowTab(Tab.Fashion);
        var before = rig.SavedFiles();
        // Replaces the random draw by the highest index, here 1. The expected comment is therefore
        // the first memo of the last feature.
        rig.Description.draw = n => n - 1;
        rig.Description.Show(rig.Page.Parser, 1);
        Assert.Equal(features.Count - 1, rec.CommentIndex);
        Assert.True(rig.UntilWritten(before));
        var memo = Kuon.Closet.Outfit.ClothesData.Instance.CoordInfo.MemoSheet.Param.First(m => m.Parameter == features[^1]);
        Assert.Equal(memo.Memo[0], rig.Description.tips!.Value);
        Assert.NotEqual("", rig.Description.tips.Value);
    }

    [Fact]
    public void A_comment_index_inside_the_features_is_kept_without_a_save()
    {
        using var rig = Kept(11000, 12000, 13000);
        var rec = rig.Save.CharacterData.CoordinateList[1];
        rec.CommentIndex = 0;
        rig.ShowTab(Tab.Fashion);
        // A draw would throw and fail the test, so passing shows that the stored 0 was accepted as
        // it is.
        rig.Description.draw = _ => throw new InvalidOperationException("drawn again");
        rig.Description.Show(rig.Page.Parser, 1);
        Assert.Equal(0, rec.CommentIndex);
    }

    /// <summary>
    /// Two garments are owned and two are not, with 11010 first among the missing. One missing
    /// garment is enough to disable loading and to mark the cell.
    /// </summary>
    [Fact]
    public void Owned_and_missing_garments_are_listed_apart_and_the_shop_lists_the_outfit()
    {
        using var rig = Kept(11000, 11010, 12035, 13000);
        rig.ShowTab(Tab.Fashion);
        rig.Fashion.OnSelect(1);
        var panel = rig.NotPossessed;
        Assert.True(panel.IsShown);
        Assert.False(rig.Fashion.loadButton!.Interactable);
        Assert.True(rig.Fashion.CellOf(1)!.notPossessed!.ActiveSelf);
        // The category label stands only on the first row of each group; the second row leaves it
        // empty and is told apart by its colour tag.
        var rows = panel.Rows.Select(r => (r.category!.Value, r.skincolor!.colorTag)).ToList();
        Assert.Equal([("購入済み", ColorTag.Warn_main), ("", ColorTag.Warn_main), ("未購入", ColorTag.Text_main), ("", ColorTag.Text_main)], rows);
        Assert.Equal(rig.Page.Parser!.GetClothTypeAndName(11010), panel.Rows[2].title!.Value);

        // Leaves a flag and the slot index in the scene context, which is how the choice survives
        // the change of scene.
        panel.OnClickShop();
        var ctx = DataBase.Instance!.SceneContext;
        Assert.True(ctx.ClosetFavoriteToShop);
        Assert.Equal(1, ctx.SelectedCoordinateIndex);
        rig.Closet.App.StepUntilIdle();
        Assert.Equal("Shop", rig.Closet.MainScene);
        var shop = new ShopParser();
        shop.Build(MasterDataLoader.Load<ClothesInfo>(ShopParser.ClothesAssetPath), MasterDataLoader.Load<ProductInfo>(Kuon.Data.Records.ProductData.ProductAssetPath),
            MasterDataLoader.Load<FunctionInfo>(ShopParser.FuncAssetPath), new MotionInfo(), new ClosetInfo());
        // containsType and containsId are parallel lists. Zipping them makes kind and id match in
        // the same entry, so another kind of item numbered 11010 would not count.
        Assert.Contains(shop.ShowProducts.SelectMany(p => p), p => p.containsType.Zip(p.containsId).Any(c => c.First == Kind.Clothes && c.Second == 11010));
    }

    [Fact]
    public void The_shop_button_does_nothing_once_the_panel_closes()
    {
        using var rig = Kept(11010);
        rig.ShowTab(Tab.Fashion);
        rig.Fashion.OnSelect(1);
        // OnClick closes the panel; a press on the shop button after that must not set the flag.
        rig.NotPossessed.OnClick();
        rig.NotPossessed.OnClickShop();
        Assert.False(DataBase.Instance!.SceneContext.ClosetFavoriteToShop);
    }

    /// <summary>
    /// Takes one input through refusal, an empty name and an overlong one. The record keeps "夏"
    /// until a name is confirmed.
    /// </summary>
    [Fact]
    public void A_refused_name_reopens_the_input_with_it_and_a_confirmed_one_is_saved()
    {
        using var rig = Kept(11000, 12000, 13000);
        rig.ShowTab(Tab.Fashion);
        var d = rig.Description;
        d.Show(rig.Page.Parser, 1);
        d.OnRenameClick();
        rig.Session.Step(2);
        var input = d.fashionCoordinateName!;
        Assert.True(input.GameObject.ActiveInHierarchy);
        Assert.Equal("夏", input.input_NameText!.Text);
        input.input_NameText.Text = "秋<b>の</b>日";
        input.OnDecision();
        var (text, buttons) = rig.Closet.Dialog();
        Assert.Equal("「<noparse>秋<b>の</b>日</noparse>」", text);
        Assert.Equal(["はい", "いいえ"], buttons);
        rig.Closet.Answer(1);
        rig.Session.Step(2);
        Assert.True(input.GameObject.ActiveInHierarchy);
        Assert.Equal("秋<b>の</b>日", input.input_NameText.Text);
        Assert.Equal("夏", rig.Save.CharacterData.CoordinateList[1].UserInputCoordName);
        // An empty name raises the warning instead of being accepted, and the input stays usable
        // for the next try.
        input.input_NameText.Text = "";
        input.OnDecision();
        Assert.True(input.warningText!.ActiveSelf);
        // Seventeen characters are typed; the last three, "ですよ", are dropped, and both the record
        // and the header show the shortened name.
        input.input_NameText.Text = "冬のおでかけ用コーディネートですよ";
        input.OnDecision();
        rig.Closet.Dialog();
        rig.Closet.Answer(0);
        Assert.Equal("冬のおでかけ用コーディネート", rig.Save.CharacterData.CoordinateList[1].UserInputCoordName);   // cut to 14
        Assert.StartsWith("「<noparse>冬のおでかけ用コーディネート</noparse>」", d.contents!.Value);
    }
}
