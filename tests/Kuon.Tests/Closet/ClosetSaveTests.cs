/*
 * Drives the closet scene through ClosetRig: a test prepares a save, edits garments, skin, voice
 * or colours, then calls OnSave or one of the exits and reads the result from the save data, the
 * dialog or the main scene's name. Garments go on through Wear, while colours are edited with the
 * sliders on rig.Colors. Dialogs and scene changes need frames to appear, so the session is
 * stepped before the price dialog is read, and the app runs until idle before a finished scene
 * change is checked.
 */
using Kuon.Closet;
using Kuon.Data.Master;
using Kuon.Data.Save;
using Kuon.Frame.Skins;
using Kuon.Frame.Util;
using Kuon.TestSupport;
using CType = Kuon.Data.Master.ClothesInfo.Types.Type;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;
using TutoState = Kuon.Frame.Tutorial.TutorialSystem.TutoState;

namespace Kuon.Tests.Closet;

/// <summary>The closet's save: the change code, the colour price paid with it, the leave question, the ways out.</summary>
public sealed class ClosetSaveTests
{
    /// <summary>
    /// Puts the garments on in the given order and lets the rig settle after each. A refused change
    /// fails the test here, and each id must be known to the parser.
    /// </summary>
    private static void Wear(ClosetRig rig, params int[] ids)
    {
        foreach (var id in ids)
        {
            Assert.True(rig.Character.ChangeClothes(rig.Parser.GetCloth(id)!));
            rig.Settle();
        }
    }

    /// <summary>
    /// At level 11 garment 15430 alone gives 3 and a skin gives 4, but adding 19390 raises the
    /// garment code to 7. At level 10 the same two garments give 1 and the skin gives 2, so both
    /// the level and the item decide.
    /// </summary>
    [Theory]
    [InlineData(11, new[] { 19390, 15430 }, 0, 7)]   // the boutonnière decides, by its place
    [InlineData(10, new[] { 19390, 15430 }, 0, 1)]   // below the last level: clothes changed
    [InlineData(11, new[] { 15430 }, 0, 3)]
    [InlineData(11, new int[0], 20210, 4)]
    [InlineData(10, new int[0], 20210, 2)]
    public void The_change_code_follows_what_changed(int level, int[] wear, int skin, int code)
    {
        using var rig = new ClosetRig(s =>
        {
            s.CharacterData.NowRelationLevel = level;
            ClosetRig.Hold(s, Kind.Clothes, 19390, 15430);
            ClosetRig.Hold(s, Kind.Skin, 20210);
        });
        Wear(rig, wear);
        if (skin != 0) rig.Row.OnSelectSkin(skin);
        // True here and false after OnSave: saving makes the present outfit the new point of
        // comparison.
        Assert.True(rig.Scene.IsChanged());
        rig.Scene.OnSave();
        var (text, buttons) = rig.Dialog();
        Assert.Equal("着せ替えアイテムを\n変更しました", text);
        Assert.Equal(["OK"], buttons);
        Assert.Equal(code, rig.Save.UserData.IsChangeClothes);
        Assert.False(rig.Scene.IsChanged());
        // A skin of 0 in the data row means that none was picked, so there is no id to compare.
        if (skin != 0) Assert.Equal(skin, rig.Save.UserData.SkinId);
        foreach (var id in wear) Assert.Contains(id, rig.Save.CharacterData.ClothesIds);
    }

    [Fact]
    public void A_colour_alone_costs_its_price_and_keeps_the_code()
    {
        using var rig = new ClosetRig(s =>
        {
            ClosetRig.Hold(s, Kind.Clothes, 11010);
            s.CharacterData.ClothesIds = [11010, 12000, 13000];
            // 6 is a code that no row of the change code test produces, so finding it afterwards
            // shows that a colour save did not write the field.
            s.UserData.IsChangeClothes = 6;
        });
        rig.Coins = 12000;
        uint before = SaveSystem.Instance!.InfoData!.ChangeColorCount;
        rig.Colors.ChangeEnable(11010);
        rig.Colors.hueSlider!.Value = 100;
        rig.Colors.saturationSlider!.Value = 200;
        rig.Colors.valueSlider!.Value = 180;
        // A colour edit is not counted by IsChanged, yet OnSave still finds it and opens the price
        // dialog.
        Assert.False(rig.Scene.IsChanged());
        rig.Scene.OnSave();
        rig.Session.Step(5);
        Assert.True(rig.ColorCheck.IsShowing);
        Assert.Equal("5000", rig.ColorCheck.memoryText!.Value);
        Assert.Equal("3", rig.ColorCheck.ticketText!.Value);
        rig.ColorCheck.UseMemory();
        Assert.Equal(7000, rig.Coins);
        Assert.Equal(before + 1, SaveSystem.Instance.InfoData.ChangeColorCount);
        Assert.Equal(new HSV(100, 200, 180), rig.Save.CharacterData.GetChangeColor(11010));
        Assert.Equal(6, rig.Save.UserData.IsChangeClothes);
        Assert.Equal("着せ替えアイテムを\n変更しました", rig.Dialog().Text);
    }

    [Fact]
    public void Two_colours_cost_twice_and_too_few_coins_leave_only_tickets()
    {
        using var rig = new ClosetRig(s =>
        {
            ClosetRig.Hold(s, Kind.Clothes, 11010, 12010);
            s.CharacterData.ClothesIds = [11010, 12010, 13000];
        });
        // Two garments cost 2 × 5000 = 10000 coins or 2 × 3 = 6 tickets, so the coins are one
        // short and the tickets just enough.
        rig.Coins = 9999;
        rig.Tickets = 6;
        uint before = SaveSystem.Instance!.InfoData!.ChangeColorCount;
        foreach (var id in new[] { 11010, 12010 })
        {
            rig.Colors.ChangeEnable(id);
            rig.Colors.hueSlider!.Value = 30;
            rig.Colors.saturationSlider!.Value = 120;
        }
        rig.Scene.OnSave();
        rig.Session.Step(5);
        Assert.Equal("10000", rig.ColorCheck.memoryText!.Value);
        Assert.Equal("6", rig.ColorCheck.ticketText!.Value);
        Assert.False(rig.ColorCheck.useMemory!.Interactable);
        Assert.True(rig.ColorCheck.useTicket!.Interactable);
        Assert.Equal(["【服】ボーダーのTシャツ", "【髪型】ポニーテール"], rig.ColorCheck.ItemList.Where(t => t.GameObject.ActiveSelf).Select(t => t.Value.Replace(" ", "")));
        // Called directly, past the disabled button: the method itself must refuse, and the dialog
        // must stay usable for the ticket payment that follows.
        rig.ColorCheck.UseMemory();
        Assert.Equal(9999, rig.Coins);
        rig.ColorCheck.UseTicket();
        Assert.Equal(0, rig.Tickets);
        Assert.Equal(before + 2, SaveSystem.Instance.InfoData.ChangeColorCount);
    }

    [Fact]
    public void A_cancelled_price_saves_nothing_and_keeps_the_edit()
    {
        using var rig = new ClosetRig(s =>
        {
            ClosetRig.Hold(s, Kind.Clothes, 11010);
            s.CharacterData.ClothesIds = [11010, 12000, 13000];
        });
        // Exactly the price of one colour, so the unchanged balance comes from the cancel and not
        // from a lack of coins.
        rig.Coins = 5000;
        rig.Colors.ChangeEnable(11010);
        rig.Colors.hueSlider!.Value = 60;
        rig.Colors.saturationSlider!.Value = 60;
        rig.Scene.OnSave();
        rig.Session.Step(5);
        rig.ColorCheck.Cancel();
        Assert.Equal(5000, rig.Coins);
        Assert.False(rig.Save.CharacterData.TryGetChangeColor(11010, out _));
        Assert.True(rig.Colors.CheckChageWork(11010));
    }

    [Theory]
    [InlineData(1, "Closet")]   // "いいえ": the closet stays
    [InlineData(0, "Game")]
    public void Leaving_after_a_garment_change_asks_first(int answer, string scene)
    {
        using var rig = new ClosetRig(s => ClosetRig.Hold(s, Kind.Clothes, 15010));
        Wear(rig, 15010);
        rig.Page.OnBack();
        var (text, buttons) = rig.Dialog();
        Assert.Equal("変更を破棄して<br>画面を移動します<br>本当によろしいですか？", text);
        Assert.Equal(["はい", "いいえ"], buttons);
        // The answer is the index of the button: 0 discards the change and leaves, 1 keeps the
        // closet open.
        rig.Answer(answer);
        rig.App.StepUntilIdle();
        Assert.Equal(scene, rig.MainScene);
    }

    [Fact]
    public void A_voice_variant_switch_alone_leaves_without_a_question()
    {
        using var rig = new ClosetRig(s => ClosetRig.Hold(s, Kind.Function, 30000));
        rig.ShowType(CType.Voice);
        // Picking 30005 turns EquipFullvoice off, but IsChanged does not count that switch, so
        // OnBack has nothing to ask about.
        rig.Row.OnSelectVoice(30005);
        Assert.False(rig.Scene.EquipFullvoice);
        Assert.False(rig.Scene.IsChanged());
        rig.Page.OnBack();
        // These frames give a dialog time to appear, so that its absence means something.
        rig.Session.Step(3);
        Assert.False(rig.DialogShowing);
        rig.App.StepUntilIdle();
        Assert.Equal("Game", rig.MainScene);
    }

    [Theory]
    [InlineData(TutoState.Closet, TutoState.ClosetAf, "Tutorial")]
    [InlineData(TutoState.Hair, TutoState.ClosetAf, "Tutorial")]
    [InlineData(TutoState.ClosetAf, TutoState.Last, "Game")]
    public void During_the_tutorial_the_way_home_leads_back_into_it(TutoState saved, TutoState after, string scene)
    {
        using var rig = new ClosetRig(s => s.TutorialState = (int)saved);
        // Goes back by input instead of calling the page. Leaving also advances the saved state:
        // Closet and Hair both become ClosetAf and lead to the tutorial, while ClosetAf becomes
        // Last and leads home.
        Fingers.Back(rig.Session);
        rig.App.StepUntilIdle();
        Assert.Equal(scene, rig.MainScene);
        Assert.Equal((int)after, rig.Save.TutorialState);
    }

    [Fact]
    public void The_shop_opens_only_after_the_tutorials_closet_step()
    {
        using var rig = new ClosetRig(s => s.TutorialState = (int)TutoState.Closet);
        rig.Page.OnShop();
        rig.Session.Step(5);
        Assert.Equal("Closet", rig.MainScene);
        // The state is changed in the live save under the same open closet, so OnShop has to read
        // it at each call.
        rig.Save.TutorialState = (int)TutoState.End;
        rig.Page.OnShop();
        rig.App.StepUntilIdle();
        Assert.Equal("Shop", rig.MainScene);
    }

    [Fact]
    public void A_skin_tried_and_not_saved_is_undone_in_the_next_scene()
    {
        using var rig = new ClosetRig(s => ClosetRig.Hold(s, Kind.Skin, 20010));
        int saved = rig.Save.UserData.SkinId;
        rig.Row.OnSelectSkin(20010);
        // The pick is applied to SkinSystem at once while the save keeps the old id, which is what
        // the next scene can return to.
        Assert.Equal(20010, SkinSystem.Instance.NowId);
        rig.Page.OnBack();
        rig.Dialog();
        rig.Answer(0);
        rig.App.StepUntilIdle();
        Assert.Equal("Game", rig.MainScene);
        Assert.Equal(saved, SkinSystem.Instance.NowId);
        Assert.Equal(saved, rig.Save.UserData.SkinId);
    }

    [Fact]
    public void Going_home_clears_the_fashion_show_argument()
    {
        using var rig = new ClosetRig();
        // Set after the rig has opened the closet, so the opening is not affected by it. GoHome
        // has to clear the flag at once, as no frame is stepped before the check.
        DataBase.Instance!.SceneContext.FashionShowToCloset = true;
        rig.Page.GoHome();
        Assert.False(DataBase.Instance.SceneContext.FashionShowToCloset);
    }
}
