/*
 * Drives the closet's favourites page inside a running headless closet. A FavoriteRig is built per
 * test; its callback edits the save before the closet opens, then the test calls the page's
 * handlers, answers the dialogs and steps frames until the work has finished. Results are read
 * back from the save records, the icon files and the live character. The remake flags are static
 * and the show's outfit travels in the shared scene context, so the rig must be disposed after
 * each test: its Dispose resets both.
 */
using Kuon.Closet;
using Kuon.Closet.Favorites;
using Kuon.Closet.Outfit;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Engine.Content;
using Kuon.Frame.Effects;
using Kuon.Frame.Skins;
using Kuon.Frame.Util;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;
using Tab = Kuon.Closet.ClosetFavoritePage.FavoriteTab;
using Touch = Kuon.Data.Master.EffectInfo.TouchData.Tag;

namespace Kuon.Tests.Closet.Favorites;

/// <summary>The favourites page through the real closet: registering, loading, keeping a show's outfit, retakes and buying slots.</summary>
public sealed class FavoritePageTests
{
    /// <summary>
    /// RelationLevel and NowRelationLevel are both set before the closet opens. The two rows sit on
    /// either side of the threshold: at 10 the tab shows question marks under its mask, at 11 its
    /// real label with the mask off.
    /// </summary>
    [Theory]
    [InlineData(10, "？？？", true)]
    [InlineData(11, "保存コーデ", false)]
    public void The_kept_outfits_tab_opens_at_the_last_level(int level, string label, bool masked)
    {
        using var rig = new FavoriteRig(s => s.CharacterData.RelationLevel = s.CharacterData.NowRelationLevel = level);
        Assert.Equal(label, rig.Page.fashionTabText!.Value);
        Assert.Equal(masked, rig.Page.tabs[1]!.mask!.ActiveSelf);
    }

    [Fact]
    public void Registering_a_never_used_slot_asks_to_overwrite_and_keeps_the_whole_look()
    {
        using var rig = new FavoriteRig(s =>
        {
            ClosetRig.Hold(s, Kind.Clothes, 11010);
            ClosetRig.Hold(s, Kind.Skin, 20010);
            s.CharacterData.ClothesIds = [11010, 12000, 13000];
        });
        var poses = new List<(float Speed, string A, string B, string C)>();
        var animator = rig.Closet.Character.Linker!.animator!;
        // Replaces the renderer, so each picture taken notes the animator's speed and the state of
        // its three layers at that instant. The list compared below holds one tuple, so the
        // registration must render exactly once.
        rig.Session.Backend.FrameRenderer = (_, w, h) =>
        {
            poses.Add((animator.Speed, animator.GetCurrentAnimatorStateInfo(0).Name, animator.GetCurrentAnimatorStateInfo(1).Name, animator.GetCurrentAnimatorStateInfo(2).Name));
            return new Texture2D(w, h);
        };
        // The hue moves the garment's colour away from white. Without it the colour check below
        // would also pass for a registration that stored only default colours.
        rig.Closet.Colors.ChangeEnable(11010);
        rig.Closet.Colors.hueSlider!.Value = 40;        // shown, not yet paid for
        rig.Closet.Row.OnSelectSkin(20010);
        EffectSystem.Instance!.NowTouchTag = Touch.Ex02;
        // The last slot held. The record count is at most this index, so no record exists there
        // yet, and still the dialog expected is the overwriting one.
        int slot = rig.User.Held - 1;                   // never registered
        Assert.True(rig.Save.CharacterData.GetFavoriteCount() <= slot);
        rig.User.OnSelect(slot);
        rig.Page.OnRegistUser();
        var (text, buttons) = rig.Closet.Dialog();
        Assert.Equal("現在のコーディネートを\n上書き登録します\n本当によろしいですか？", text);
        Assert.Equal(["はい", "いいえ"], buttons);
        rig.Closet.Answer(0);
        // Registration spans several frames because the picture is taken and written on the way;
        // the record is read only after IsRegisting has dropped.
        Assert.True(rig.Session.StepUntil(() => !rig.Page.IsRegisting, 300));
        var fav = rig.Save.CharacterData.GetFavorite(slot);
        Assert.Equal(rig.Closet.Character.GetClothIds(), fav.ClothesIds);
        Assert.Contains(11010, fav.ClothesIds);
        // Colors runs parallel to ClothesIds, so a garment's colour is looked up by its position
        // in the id array, not by the id.
        Assert.Equal(rig.Closet.Colors.GetTemporaryData(11010).Pack(), fav.Colors[Array.IndexOf(fav.ClothesIds, 11010)]);
        Assert.NotEqual(HSV.White.Pack(), fav.Colors[Array.IndexOf(fav.ClothesIds, 11010)]);
        Assert.Equal(20010, fav.SkinId);
        Assert.Equal(Touch.Ex02, fav.TouchEffectTag);
        // The icon is named after the slot index, so slot 4 would get the file name "4".
        Assert.Equal(slot.ToString(), fav.FileName);
        Assert.False(fav.IsLock);
        Assert.True(File.Exists(OutfitIcon.PathOf(fav.FileName)));
        // the pose held still while the picture was taken, and let go after
        Assert.Equal([(0f, ClosetFavoritePage.IdleState, ClosetFavoritePage.BlinkState, ClosetFavoritePage.BreathState)], poses);
        Assert.Equal(1f, animator.Speed);
        Assert.NotNull(rig.User.CellOf(slot)!.Picture);
    }

    [Fact]
    public void A_portrait_that_cannot_be_written_stores_nothing_and_says_so()
    {
        using var rig = new FavoriteRig();
        // A plain file is put where the icon folder belongs, so no picture can be written below
        // that path. The parent directory has to exist first or WriteAllText itself would throw.
        Directory.CreateDirectory(Path.GetDirectoryName(OutfitIcon.FolderPath)!);
        File.WriteAllText(OutfitIcon.FolderPath, "in the way");
        var before = rig.Save.CharacterData.GetFavorite(0).ClothesIds;
        int count = rig.Save.CharacterData.GetFavoriteCount();
        rig.User.OnSelect(4);
        rig.Page.OnRegistUser();
        rig.Closet.Dialog();
        rig.Closet.Answer(0);
        // IsRegisting must also drop when the write fails, or the page would stay busy.
        Assert.True(rig.Session.StepUntil(() => !rig.Page.IsRegisting, 300));
        var (text, buttons) = rig.Closet.Dialog();
        Assert.Equal("アイコン画像の保存に\n失敗しました。", text);
        Assert.Equal(["はい"], buttons);
        // Slot 4 was selected for registering; an unchanged count shows that no record was added
        // once its picture failed.
        Assert.Equal(count, rig.Save.CharacterData.GetFavoriteCount());
    }

    /// <summary>
    /// Three loads in a row: a garment not owned, an id missing from the catalogue, then a look
    /// that can be worn. The first two must leave her clothes and the record untouched, the third
    /// changes the live character but not the saved clothes.
    /// </summary>
    [Fact]
    public void Loading_is_refused_for_garments_not_owned_and_otherwise_dresses_her_and_closes()
    {
        using var rig = new FavoriteRig(s =>
        {
            ClosetRig.Hold(s, Kind.Clothes, 11020);
            s.CharacterData.SaveFavorite([11010, 12000, 13000], [0xFFu, 0xFFu, 0xFFu], 20000, default, default, 0, "");     // 11010 not owned
            // Slot 1 has the owned dress 11020 and the known ids 12000 and 13000, so 999999 alone
            // is the reason for its refusal.
            s.CharacterData.SaveFavorite([11020, 12000, 13000, 999999], [new HSV(10, 20, 30).Pack(), 0xFFu, 0xFFu], 20010, default, Touch.Ex01, 1, "");
        });
        var worn = rig.Closet.Character.GetClothIds();
        rig.User.OnSelect(0);
        rig.Page.OnLoadUser();
        Assert.Equal("コーディネートを読み込みます\n本当によろしいですか？", rig.Closet.Dialog().Text);
        // Agreeing brings up the refusal as a second dialog straight away, so the helper waits for
        // that one instead of for an empty screen.
        AnswerToNext(rig);
        var (text, buttons) = rig.Closet.Dialog();
        Assert.Equal("未購入アイテムが含まれているため読み込みできません", text);
        Assert.Equal(["OK"], buttons);
        rig.Closet.Answer(0);
        Assert.Equal(worn, rig.Closet.Character.GetClothIds());

        // an id the catalogue lacks (an old save) is not possessed either
        rig.User.OnSelect(1);
        rig.Page.OnLoadUser();
        rig.Closet.Dialog();
        AnswerToNext(rig);
        Assert.Equal("未購入アイテムが含まれているため読み込みできません", rig.Closet.Dialog().Text);
        rig.Closet.Answer(0);
        // A refused load does not tidy the record: the unknown id is still in it.
        Assert.Equal([11020, 12000, 13000, 999999], rig.Save.CharacterData.GetFavorite(1).ClothesIds);

        // Writes slot 1 again with the same look minus 999999. The slot is still selected, so the
        // next load differs from the refused one only by that id.
        rig.Save.CharacterData.SaveFavorite([11020, 12000, 13000], [new HSV(10, 20, 30).Pack(), 0xFFu, 0xFFu], 20010, default, Touch.Ex01, 1, "");
        rig.Page.OnLoadUser();
        rig.Closet.Dialog();
        rig.Closet.Answer(0);
        // Dressing goes on after the dialog has closed, so the clothes, colour, skin and touch
        // effect are compared only after these frames.
        rig.Closet.Settle();
        rig.Session.Step(30);
        Assert.Contains(11020, rig.Closet.Character.GetClothIds());
        Assert.Equal(new HSV(10, 20, 30), rig.Closet.Colors.GetTemporaryData(11020));
        Assert.Equal(20010, SkinSystem.Instance.NowId);
        Assert.Equal(Touch.Ex01, EffectSystem.Instance!.NowTouchTag);
        Assert.NotSame(rig.Page, rig.Closet.Scene.pageChanger!.NowPage);
        // the loaded look is the closet's work, stored only by its own save
        Assert.DoesNotContain(11020, rig.Save.CharacterData.ClothesIds);
    }

    /// <summary>"はい" on a question whose answer opens the next dialog at once.</summary>
    private static void AnswerToNext(FavoriteRig rig)
    {
        // The text is remembered before the tap because the next dialog is recognised by its
        // different text. Two successive dialogs with the same wording would run into the
        // 120-frame limit here.
        var first = Kuon.Frame.Dialogs.DialogSystem.Instance!.CurrentDialog!;
        var text = first.textsUi[0]!.Value;
        rig.Session.Step(20);
        Kuon.TestSupport.Fingers.Tap(rig.Session, first.Buttons[0].GameObject);
        Assert.True(rig.Session.StepUntil(() => Kuon.Frame.Dialogs.DialogSystem.Instance!.CurrentDialog is { } d && d.textsUi[0]!.Value != text, 120), "no next dialog");
    }

    /// <summary>
    /// The price depends on how many slots are held already: with 0 held the next costs 3000 coins
    /// or 3 tickets, with 2 held 10000 or 10. Nine held gives the same figures as two.
    /// </summary>
    [Theory]
    [InlineData(0, 3000, 3)]
    [InlineData(1, 5000, 5)]
    [InlineData(2, 10000, 10)]
    [InlineData(9, 10000, 10)]      // past the table: its last row
    public void A_slot_costs_the_row_of_the_slots_held(int held, int coins, int tickets)
    {
        using var rig = new FavoriteRig();
        // The count is passed in directly, so the save's own slots play no part; the callback is
        // empty since nothing is bought.
        rig.Check.Show(held, _ => { });
        Assert.Equal(coins.ToString(), rig.Check.memoryText!.Value);
        Assert.Equal(tickets.ToString(), rig.Check.ticketText!.Value);
    }

    /// <summary>
    /// Both tabs must sell a slot the same way, so the one test runs against either grid.
    /// </summary>
    [Theory]
    [InlineData(Tab.User)]
    [InlineData(Tab.Fashion)]
    public void A_bought_slot_comes_with_its_price_in_one_save(Tab tab)
    {
        using var rig = new FavoriteRig();
        rig.ShowTab(tab);
        rig.Closet.Coins = 20000;
        ClosetFavoriteVerticalScroll grid = tab == Tab.User ? rig.User : rig.Fashion;
        int held = grid.Held;
        // Read before buying, because the price is looked up by the held count and the purchase
        // raises that count.
        int price = rig.Page.Parser!.FavoritePrice(held)!.memory;
        int expansions = 0;
        rig.Page.onExpansion.AddListener(() => expansions++);
        if (tab == Tab.User) rig.Page.OnAddUser(); else rig.Page.OnAddFashion();
        rig.Session.Step(5);
        Assert.True(rig.Check.IsShowing);
        // Taken after the panel is up and before paying, so a difference on disk comes after the
        // purchase. The comparison shows that the files changed, not what is in them.
        var before = rig.SavedFiles();
        rig.Check.UseMemory();
        Assert.Equal(20000 - price, rig.Closet.Coins);
        Assert.Equal(held + 1, grid.Held);
        Assert.Equal((held + 1).ToString(), grid.countText!.Value);
        Assert.Equal(1, expansions);
        Assert.True(rig.UntilWritten(before));
        // cancelled: nothing taken, nothing added
        if (tab == Tab.User) rig.Page.OnAddUser(); else rig.Page.OnAddFashion();
        // The price panel is open for a second slot here. Cancelling must leave the figures of the
        // first purchase: had that cost 3000, 17000 coins would remain both times.
        rig.Session.Step(5);
        rig.Check.Cancel();
        Assert.Equal(held + 1, grid.Held);
        Assert.Equal(20000 - price, rig.Closet.Coins);
    }

    [Fact]
    public void No_slot_is_offered_or_charged_at_the_maximum()
    {
        // A thousand expansion items bring the slots to their maximum before the closet opens. The
        // coins would cover any price in the table above, so lack of money cannot be why the panel
        // stays hidden.
        using var rig = new FavoriteRig(s => s.ItemData.AddItem(ItemInfo.Item.ID.FavoriteEx, 1000));
        rig.Closet.Coins = 20000;
        rig.Page.OnAddUser();
        rig.Session.Step(5);
        Assert.False(rig.Check.IsShowing);
        Assert.Equal(20000, rig.Closet.Coins);
    }

    /// <summary>
    /// Follows one outfit from the show through two closet visits. The first names and stores it
    /// without a picture and goes on to the game; the second takes the picture. The page is not
    /// opened by the rig, since the context flags alone must lead to it.
    /// </summary>
    [Fact]
    public void In_save_mode_the_show_s_outfit_is_named_kept_and_photographed_at_the_next_start()
    {
        var outfit = FavoriteRig.Kept("", new DateTime(2026, 5, 1, 12, 0, 0), 11000, 12000, 13000);
        using var rig = new FavoriteRig(s =>
        {
            s.CharacterData.SelfishClosetAdded = true;
            var ctx = DataBase.Instance!.SceneContext;
            ctx.FashionShowToCloset = ctx.SaveClosetFashion = true;
            ctx.coordinatedata = outfit;
        }, showPage: false);
        rig.Session.Step(30);
        Assert.Equal(Tab.Fashion, rig.Page.NowTab);
        // leaving before keeping it asks first; "いいえ" stays
        rig.Page.OnBack();
        var (text, _) = rig.Closet.Dialog();
        Assert.Equal("保存しないで終了すると\nコーディネートは失われます。\n本当によろしいですか？", text);
        // Button 1 is "いいえ", so the closet must still be the main scene afterwards.
        rig.Closet.Answer(1);
        Assert.Equal("Closet", rig.Closet.MainScene);

        rig.Fashion.OnSelect(0);
        rig.Page.OnRegistFashion();
        Assert.Equal(ClosetFavoritePage.registNewText, rig.Closet.Dialog().Text);
        rig.Closet.Answer(0);
        rig.Session.Step(2);
        var input = rig.Page.fashionCoordinateName!;
        Assert.True(input.GameObject.ActiveInHierarchy);
        input.input_NameText!.Text = "雨の日";
        input.OnDecision();
        Assert.Equal("「<noparse>雨の日</noparse>」", rig.Closet.Dialog().Text);
        rig.Closet.Answer(1);           // refused: the input again, with the typed name
        rig.Session.Step(2);
        Assert.Equal("雨の日", input.input_NameText.Text);
        input.OnDecision();
        rig.Closet.Dialog();
        rig.Closet.Answer(0);
        // Confirming the name stores the outfit and starts the scene change, which has to finish
        // before the scene name is checked.
        rig.Closet.App.StepUntilIdle();
        Assert.Equal("Game", rig.Closet.MainScene);
        var kept = rig.Save.CharacterData.CoordinateList[0];
        Assert.Equal("雨の日", kept.UserInputCoordName);
        // The empty file name marks the outfit as not yet photographed; the next visit acts on it.
        Assert.Equal("", kept.FileName);
        var ctx = DataBase.Instance!.SceneContext;
        // Both flags must be down, or the second visit would start in save mode again.
        Assert.False(ctx.FashionShowToCloset || ctx.SaveClosetFashion);

        // the next start photographs it behind the veil, then lets the veil go
        rig.Closet.Open();
        // The name is "fc" plus the slot index, here 0. Both conditions are needed, as the record
        // may be named before the remake has ended.
        Assert.True(rig.Session.StepUntil(() => kept.FileName == "fc0" && !rig.Page.IsRemaking, 600));
        Assert.True(File.Exists(OutfitIcon.PathOf("fc0")));
        // The outfit was made with a comment index of -1, so a value from 0 to 5 shows that one
        // was chosen along the way.
        Assert.InRange(kept.CommentIndex, 0, 5);
        Assert.True(rig.Session.StepUntil(() => !Kuon.Frame.Scenes.LoadSystem.Instance!.IsWaitLoadEnd, 120));
    }

    /// <summary>
    /// Kept outfits and registered looks can both lack pictures. Only the kept ones are handled on
    /// this start; the other kind keeps its flag and waits.
    /// </summary>
    [Fact]
    public void With_both_kinds_missing_only_the_kept_outfits_are_photographed_and_the_look_comes_back()
    {
        using var rig = new FavoriteRig(s =>
        {
            s.CharacterData.SelfishClosetAdded = true;
            ClosetRig.Hold(s, Kind.Clothes, 11020);
            ClosetRig.Hold(s, Kind.Skin, 20010);
            // Dress, skin and touch effect all differ from those of the records below, so a look
            // left over from the photographing would show in the final checks.
            s.CharacterData.ClothesIds = [11020, 12000, 13000];
            s.UserData.SkinId = 20010;
            s.UserData.TouchEffectId = Touch.Ex03;
            s.CharacterData.CoordinateList[2] = FavoriteRig.Kept("昼", new DateTime(2026, 4, 2), 11000, 12000, 13000);
            s.CharacterData.SaveFavorite([11000, 12000, 13000], [0xFFu, 0xFFu, 0xFFu], 20000, default, Touch.Ex01, 0, "0");
            // Has to be set inside the callback: the rig's constructor clears both static flags
            // before it runs the setup.
            ClosetScene.RemakeUserNoImage = true;
        }, showPage: false);
        Assert.True(rig.Session.StepUntil(() => !rig.Page.IsRemaking, 600));
        rig.Closet.Settle();
        Assert.Equal("fc2", rig.Save.CharacterData.CoordinateList[2].FileName);
        Assert.False(File.Exists(OutfitIcon.PathOf("0")));
        Assert.True(ClosetScene.RemakeUserNoImage);
        // Sorted before comparing, since the order of the ids does not matter here.
        Assert.Equal([11020, 12000, 13000], rig.Closet.Character.GetClothIds().Order());
        Assert.Equal(20010, SkinSystem.Instance.NowId);
        Assert.Equal(Touch.Ex03, EffectSystem.Instance!.NowTouchTag);
    }

    [Fact]
    public void A_missing_portrait_is_offered_for_a_retake_which_reopens_the_closet_and_takes_it()
    {
        using var rig = new FavoriteRig(s =>
        {
            // Taken literally, "../0" would lead to a file "0" beside the icon folder. The checks
            // at the end look in both places.
            s.CharacterData.SaveFavorite([11000, 12000, 13000], [0xFFu, 0xFFu, 0xFFu], 20000, default, Touch.Ex01, 0, "../0");
            s.UserData.TouchEffectId = Touch.Ex03;
        });
        var (text, buttons) = rig.Closet.Dialog();
        Assert.Equal("「NOIMAGE」になっている\nコーディネートデータがあります。\n再撮影を行いますか？ \n\n※撮影には最大１分程度かかる\n可能性があります。 ", text);
        Assert.Equal(["はい", "いいえ"], buttons);
        rig.Closet.Answer(0);
        // The flag is static, so it outlives the scene and tells the reopened closet what to do.
        Assert.True(ClosetScene.RemakeUserNoImage);
        // Scene is null for a while as the closet reopens, hence the null test first. The flag
        // drops once the retake is done.
        Assert.True(rig.Session.StepUntil(() => rig.Closet.Scene != null && !ClosetScene.RemakeUserNoImage, 900));
        // the slot's own name, never the stored one
        Assert.Equal("0", rig.Save.CharacterData.GetFavorite(0).FileName);
        Assert.True(File.Exists(OutfitIcon.PathOf("0")));
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(OutfitIcon.FolderPath)!, "0")));
        // Her own effect is Ex03 and the photographed look has Ex01, so the retake must have put
        // hers back.
        Assert.Equal(Touch.Ex03, EffectSystem.Instance!.NowTouchTag);
    }
}
