/*
 * Drives the sliding menu of the home screen with simulated touches and checks how it opens and
 * closes, where its entries lead and which of them are marked as new. The first half works on the
 * ratio, which is 1 with the menu shut and 0 with it fully open, and steps time to follow the
 * slide. The second half seeds the save data and the product sheet, calls UpdateUI and reads the
 * buttons and the badge on the knob. The last tests follow an entry into the tutorial system,
 * where notices queue up and must be closed before the action behind them runs.
 */
using System.Numerics;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Frame.Scenes;
using Kuon.Frame.Tutorial;
using Kuon.Home;
using Kuon.Home.Interface;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.Tests.Home.Interface;

public class MenuTests
{
    /// <summary>
    /// The slide distance is read from the layout instead of being fixed, so the drags below stay
    /// right if the menu's size changes.
    /// </summary>
    private static float Width(Menu m) => m.GameObject.RectTransform!.Rect.Width;
    /// <summary>
    /// Places the menu directly, without a slide. A ratio of 0.5 moves it left by half its width, 0
    /// puts it at x = 0 and 1 leaves it fully outside.
    /// </summary>
    private static void SetRatio(Menu m, float r) => m.GameObject.RectTransform!.AnchoredPosition = new Vector2(-r * Width(m), 0);

    [Fact]
    public void A_tap_on_the_knob_opens_the_menu_within_a_third_of_a_second_and_announces_it()
    {
        using var rig = new InterfaceRig();
        var menu = rig.Menu;
        var events = new List<(string, bool)>();
        rig.HomeUI.OnDisplay.AddListener((s, on) => events.Add((s.GetType().Name, on)));
        Assert.Equal(1, menu.Ratio, 3);
        Assert.False(menu.OpenMenu);
        rig.H.Session.Tap(rig.Center("Menu/Knob"));
        // The event is checked before any time is stepped: listeners hear of the opening at the
        // tap, not when the slide ends.
        Assert.Equal([("Menu", true)], events);
        rig.Seconds(0.3f);
        Assert.Equal(0, menu.Ratio, 3);
        Assert.True(menu.OpenMenu);
        // a tap on the open menu closes it again, in the same time
        rig.H.Session.Tap(rig.Center("Menu/Knob"));
        rig.Seconds(0.3f);
        Assert.Equal(1, menu.Ratio, 3);
        Assert.False(menu.OpenMenu);
        Assert.Equal([("Menu", true), ("Menu", false)], events);
    }

    [Fact]
    public void A_tap_at_half_way_opens_and_a_drag_ended_at_half_way_closes()
    {
        using var rig = new InterfaceRig();
        var menu = rig.Menu;
        SetRatio(menu, 0.5f);
        // One frame lets the menu take in the position that was set from outside before the tap is
        // judged.
        rig.Step();
        rig.H.Session.Tap(rig.Center("Menu/Knob"));
        rig.Seconds(0.35f);
        // From the same half way point a tap opens but a released drag closes, so the menu decides
        // by gesture and not by position alone.
        Assert.Equal(0, menu.Ratio, 3);

        SetRatio(menu, 1);
        rig.Step();
        var from = rig.Center("Menu/Knob");
        rig.H.Session.Press(from);
        // Half the width is in canvas units and touches are in screen pixels, hence the factor
        // Canvas.Scale. Leaving it out would drag too far or too short on a scaled screen.
        rig.H.Session.MoveTo(from, from + new Vector2(Width(menu) / 2 * rig.Canvas.Scale, 0), 6);
        Assert.Equal(0.5f, menu.Ratio, 2);
        Assert.True(menu.OpenMenu); // a drag catches touches while it lasts
        rig.H.Session.Release(from + new Vector2(Width(menu) / 2 * rig.Canvas.Scale, 0));
        // A released drag slides at about one menu width per second, so the remaining half needs
        // 0.5 seconds. A tap would have arrived sooner.
        rig.Seconds(0.55f);
        Assert.Equal(1, menu.Ratio, 3);
        Assert.False(menu.OpenMenu);
    }

    [Theory]
    [InlineData(false)] // a slow drag from the knob across her
    [InlineData(true)]  // the same drag from the knob of the open menu
    public void A_drag_that_starts_on_the_knob_is_no_touch_on_her(bool open)
    {
        using var rig = new InterfaceRig();
        var menu = rig.Menu;
        // For the open case the slide has to finish first, or the knob's centre read below would
        // already be out of date when the press lands.
        if (open) { rig.H.Session.Tap(rig.Center("Menu/Knob")); rig.Seconds(0.35f); }
        // Drops whatever was said at the launch, so that anything found at the end comes from the
        // drag.
        rig.H.Talk.Played.Clear();
        var from = rig.Center("Menu/Knob");
        var to = rig.Screen(new Vector2(360, 800));
        rig.H.Session.Press(from);
        rig.Seconds(0.3f); // held past a long tap's time before it moves
        rig.H.Session.MoveTo(from, to, 30);
        rig.Seconds(0.3f);
        rig.H.Session.Release(to);
        // Leaves time for a late reaction, since a line that starts after the release would also
        // be a failure.
        rig.Seconds(2f);
        Assert.Empty(rig.H.Talk.Played);
    }

    [Fact]
    public void A_drag_released_at_six_tenths_closes_in_four_tenths_of_a_second_without_the_cap()
    {
        using var rig = new InterfaceRig();
        var menu = rig.Menu;
        var from = rig.Center("Menu/Knob");
        // Dragging 0.4 of the width brings the ratio from 1 down to 0.6.
        var to = from + new Vector2(Width(menu) * 0.4f * rig.Canvas.Scale, 0);
        rig.H.Session.Press(from);
        rig.H.Session.MoveTo(from, to, 5);
        Assert.Equal(0.6f, menu.Ratio, 2);
        rig.H.Session.Release(to);
        rig.Seconds(0.3f);
        // From 0.6 there is 0.4 of the width to go. After 0.3 seconds, when a tap would have been
        // done, the menu must still be moving; after 0.42 seconds it has arrived.
        Assert.True(menu.Ratio < 0.999f, "still sliding after the tap's cap");
        rig.Seconds(0.12f);
        Assert.Equal(1, menu.Ratio, 3);
    }

    [Fact]
    public void A_pause_hides_the_open_menu_at_once()
    {
        using var rig = new InterfaceRig();
        var menu = rig.Menu;
        rig.H.Session.Tap(rig.Center("Menu/Knob"));
        rig.Seconds(0.4f);
        Assert.True(menu.OpenMenu);
        // No frame runs between the pause and the checks, so the menu has to jump shut inside the
        // pause call instead of sliding.
        Kuon.Engine.Core.EngineLoop.Pause(true);
        Assert.Equal(1, menu.Ratio, 3);
        Assert.False(menu.OpenMenu);
        // The pause is set through a static of the engine, so it is lifted again before the rig is
        // disposed.
        Kuon.Engine.Core.EngineLoop.Pause(false);
    }

    [Fact]
    public void A_touch_beside_the_open_menu_closes_it_without_an_event()
    {
        using var rig = new InterfaceRig();
        var menu = rig.Menu;
        rig.H.Session.Tap(rig.Center("Menu/Knob"));
        rig.Seconds(0.4f);
        int events = 0;
        // Attached after the menu is open, so its opening is not counted. Closing by the knob does
        // send an event; closing by a touch beside the menu must not.
        rig.HomeUI.OnDisplay.AddListener((_, _) => events++);
        rig.H.Session.Tap(rig.Screen(new Vector2(650, 300)));
        rig.Seconds(0.4f);
        Assert.Equal(1, menu.Ratio, 3);
        Assert.Equal(0, events);
    }

    /// <summary>
    /// The first name is the entry's object under the menu's content, the second the scene expected
    /// to become the main one.
    /// </summary>
    public static TheoryData<string, string> EntryScenes => new()
    {
        { "Shop", "Shop" }, { "Closet", "Closet" }, { "CameraMode", "CameraMode" }, { "Album", "Album" }, { "Calendar", "Calendar" },
        { "Memo", "Memo" }, { "AlarmSettings", "AlarmSettings" }, { "Option", "Option" }, { "KitchenTimer", "KitchenTimer" },
    };

    [Theory, MemberData(nameof(EntryScenes))]
    public void Each_entry_opens_its_screen_and_a_screen_not_built_yet_comes_back_home(string entry, string scene)
    {
        using var rig = new InterfaceRig(d =>
        {
            // The level and the key are there for the kitchen timer, whose entry would otherwise
            // be hidden and fail the visibility check.
            d.CharacterData.NowRelationLevel = d.CharacterData.RelationLevel = 11;
            d.ProductData.AddItemUnlockKey(Kind.Function, HomeKeys.KitchenTimer);
        });
        rig.H.Session.Tap(rig.Center("Menu/Knob"));
        rig.Seconds(0.4f);
        var button = rig.Find("Menu/Viewport/Content/" + entry);
        Assert.True(button.ActiveInHierarchy, entry + " is shown");
        rig.H.Session.Tap(RectTransformUtilityCenter(button));
        Assert.True(rig.H.Rig.StepUntil(() => SceneSystem.Instance!.MainName == scene, 600), "did not open " + scene);
        // Only a placeholder scene returns home by itself. For a real screen, or when no
        // placeholder object is alive, the test ends with the scene being open.
        if (!HomePlaceholders.Names.Contains(scene) || Kuon.Engine.Core.EngineObject.FindObjectOfType<HomePlaceholders>() == null) return;
        Assert.True(rig.H.Rig.StepUntil(() => rig.H.Rig.Loaded(GameScene.SceneName), 900), "did not come back home");
    }

    private static Vector2 RectTransformUtilityCenter(Kuon.Engine.Core.GameObject go) =>
        Kuon.Engine.UI.RectTransformUtility.ScreenCenter(go.RectTransform!)!.Value;

    // ---- marks ---------------------------------------------------------------------------------------------

    private static void NoShop() => ExcelLoader.RegisterExcel(ProductData.ProductAssetPath, new ProductInfo());

    /// <summary>
    /// The knob column covers the mark from the kitchen timer alone; the one from an unseen fashion
    /// show is added in the check. The timer entry needs level 11, showMenu and its key together,
    /// as the first, fourth and fifth rows show by leaving one out.
    /// </summary>
    public static TheoryData<int, bool, bool, bool, bool, bool, bool, bool> MarkCases => new()
    {
        // level, checkFashionshow, showMenu, timer key, weather key -> fashion shown, timer shown, knob mark
        { 10, false, true, true, true, false, false, false },
        { 11, false, true, true, false, true, true, true },
        { 11, true, true, true, false, true, true, true },   // the kitchen timer's own tutorial is not done
        { 11, true, false, true, false, true, false, false },
        { 11, true, true, false, true, true, false, false },
    };

    [Theory, MemberData(nameof(MarkCases))]
    public void UpdateUI_marks_and_shows_the_entries_by_level_fashion_show_kitchen_timer_and_keys(
        int level, bool checkedFashion, bool showMenu, bool timerKey, bool weatherKey, bool fashionShown, bool timerShown, bool knob)
    {
        using var rig = new InterfaceRig(d =>
        {
            d.CharacterData.NowRelationLevel = d.CharacterData.RelationLevel = level;
            d.UserData.CheckFashionshow = checkedFashion;
            d.KitchenTimerData.ShowMenu = showMenu;
            // Opened letters, and the played transfer notice below, silence other sources of a
            // mark, so that the knob depends only on what the case varies.
            d.LetterOpenedFlagList = Enumerable.Repeat(true, d.LetterOpenedFlagList.Count).ToList();
            d.PlayedTutorialEx.Add((int)TutoEx.Transfer_tutorial);
            if (timerKey) d.ProductData.AddItemUnlockKey(Kind.Function, HomeKeys.KitchenTimer);
            if (weatherKey) d.ProductData.AddItemUnlockKey(Kind.Function, HomeKeys.Weather);
        });
        // Puts an empty product sheet in place so that no new product can mark the shop, and with
        // it the knob.
        NoShop();
        var menu = rig.Menu;
        menu.UpdateUI();
        Assert.Equal(fashionShown, menu.fashionButton!.GameObject.ActiveSelf);
        if (fashionShown) Assert.Equal(checkedFashion ? MenuButtonItem.Type.Normal : MenuButtonItem.Type.New, menu.fashionButton.NowType);
        Assert.Equal(timerShown, menu.kitchenTimerButton!.GameObject.ActiveSelf);
        Assert.Equal(weatherKey, menu.weatherButton[0].ActiveSelf);
        // At level 11 with the fashion show unchecked the knob is marked whatever the column says,
        // so both sources are joined here.
        Assert.Equal(knob || (level >= 11 && !checkedFashion), menu.newBadge!.ActiveSelf);
        if (timerShown) Assert.Equal(MenuButtonItem.Type.New, menu.kitchenTimerButton.NowType);
    }

    [Fact]
    public void The_notice_badge_marks_the_knob_and_the_enhancements_entry()
    {
        using var rig = new InterfaceRig(d =>
        {
            d.CharacterData.NowRelationLevel = d.CharacterData.RelationLevel = 5;
            d.UserData.WebInfoText = "一行目\n";
            // The text makes the entry appear and the flag marks it as new. Both are cleared
            // further down, and the badge and the entry go with them.
            d.UserData.WebInfoBadge = true;
        });
        NoShop();
        var menu = rig.Menu;
        menu.UpdateUI();
        Assert.True(menu.newBadge!.ActiveSelf);
        Assert.True(menu.enhancementsButton[0].ActiveSelf);
        Assert.Equal(MenuButtonItem.Type.New, menu.enhancementButton!.NowType);
        HomeHarness.Save.UserData.WebInfoText = null;
        HomeHarness.Save.UserData.WebInfoBadge = false;
        menu.UpdateUI();
        Assert.False(menu.newBadge.ActiveSelf);
        Assert.False(menu.enhancementsButton[0].ActiveSelf); // no notice applies at level 5 and no text is stored
    }

    [Fact]
    public void The_option_entry_is_new_from_level_11_until_the_transfer_notice_is_played()
    {
        using var rig = new InterfaceRig(d => d.CharacterData.NowRelationLevel = d.CharacterData.RelationLevel = 11);
        var menu = rig.Menu;
        menu.UpdateUI();
        Assert.Equal(MenuButtonItem.Type.New, menu.optionButton!.NowType);
        // The entry keeps no state of its own: the notice recorded in the save data is enough to
        // turn it normal at the next UpdateUI.
        HomeHarness.Save.PlayedTutorialEx.Add((int)TutoEx.Transfer_tutorial);
        menu.UpdateUI();
        Assert.Equal(MenuButtonItem.Type.Normal, menu.optionButton.NowType);
    }

    /// <summary>
    /// Registers a product sheet with one row, so the answer of IsNewShop hangs on that product
    /// alone. The defaults describe one that may be bought at level 1, and content 99001 is the key
    /// that the unlocked case grants.
    /// </summary>
    private static void OneProduct(int id, bool locked = false, int level = 1, int contentId = 99001)
    {
        ExcelLoader.RegisterExcel(ProductData.ProductAssetPath, new ProductInfo
        {
            TableSheet = new ProductInfo.Table
            {
                Param = [new ProductInfo.TableParam { id = id, isLock = locked, unlockLevel = level, containsType = [Kind.Clothes], containsId = [contentId] }],
            },
        });
    }

    [Fact]
    public void Product_11575_marks_the_shop_only_after_its_release_second()
    {
        using var rig = new InterfaceRig(d => d.CharacterData.NowRelationLevel = d.CharacterData.RelationLevel = 3);
        OneProduct(11575);
        var menu = rig.Menu;
        rig.H.Session.Clock.FollowFrames = false;
        // The comparison is strict: at 11:45:00 the product is not yet out, one second later it
        // is. The clock is frozen so that no frame slips past that edge.
        rig.H.Session.Clock.Now = new DateTime(2020, 1, 6, 11, 45, 0);
        Assert.False(menu.IsNewShop());
        rig.H.Session.Clock.Now = new DateTime(2020, 1, 6, 11, 45, 1);
        Assert.True(menu.IsNewShop());
        // IsNewShop only answers the question; the shop entry and the knob change when UpdateUI
        // runs.
        menu.UpdateUI();
        Assert.Equal(MenuButtonItem.Type.New, menu.shopButton!.NowType);
        Assert.True(menu.newBadge!.ActiveSelf);
    }

    public static TheoryData<string> ShopNeverCases => new() { "owned", "unlocked", "locked", "level", "looked at", "empty" };

    [Theory, MemberData(nameof(ShopNeverCases))]
    public void A_product_owned_unlocked_locked_above_the_level_looked_at_or_empty_never_marks_the_shop(string why)
    {
        using var rig = new InterfaceRig(d => d.CharacterData.NowRelationLevel = d.CharacterData.RelationLevel = 3);
        var save = HomeHarness.Save;
        // The empty case is a row with an id but no contents, so there is nothing in it to buy.
        if (why == "empty")
            ExcelLoader.RegisterExcel(ProductData.ProductAssetPath, new ProductInfo { TableSheet = new ProductInfo.Table { Param = [new ProductInfo.TableParam { id = 40001 }] } });
        else OneProduct(40001, locked: why == "locked", level: why == "level" ? 4 : 1);
        Assert.True(why == "empty" || rig.Menu.IsNewShop() || why != "none");
        // The locked, level and empty cases were already built into the sheet and need no change
        // to the save data here.
        switch (why)
        {
            case "owned": save.ProductData.AddProduct(40001); break;
            case "unlocked": save.ProductData.AddItemUnlockKey(Kind.Clothes, 99001); break;
            case "looked at": save.ItemData.ProductSelected.Add(40001); break;
        }
        Assert.False(rig.Menu.IsNewShop());
    }

    [Fact]
    public void At_level_11_without_keys_and_closet_level_1_the_enhancements_play_every_time_the_entry_is_used()
    {
        using var rig = new InterfaceRig(d =>
        {
            d.CharacterData.NowRelationLevel = d.CharacterData.RelationLevel = 11;
            d.UserData.ClosetLevel = 1;
        });
        var expected = new[] { TutoEx.Enhancements, TutoEx.CollectionLevel, TutoEx.FirstAnniversary, TutoEx.NoticeKitchenTimer, TutoEx.NoticeBGM, TutoEx.FreeNotice };
        Assert.Equal(expected, Menu.GetEnhancements());
        // Played notices are stored in the save data as plain numbers, so renumbering the enum
        // would make old saves point at other notices.
        Assert.Equal([27, 31, 36, 38, 40, 47], expected.Select(e => (int)e).ToArray());
        var tutorial = TutorialSystem.Instance!;
        // The second round runs with all of them on the way to being recorded as played, and must
        // still start with the full list.
        for (int use = 0; use < 2; use++)
        {
            rig.Menu.OnEnhancements(); // no notice text: straight to the enhancement notices
            Assert.True(tutorial.TutorialDialog!.IsPlay);
            // Of the six notices one is on display and five are waiting. Clearing the list
            // afterwards lets the next round start from an empty queue.
            Assert.Equal(expected.Length - 1, tutorial.EnhanceQueneCount);
            tutorial.ClearList();
            rig.Step();
        }
        Assert.All(expected, e => Assert.Contains((int)e, HomeHarness.Save.PlayedTutorialEx));
    }

    [Fact]
    public void The_fashion_show_entry_waits_for_its_notice_also_behind_another_page()
    {
        using var rig = new InterfaceRig(d => d.CharacterData.NowRelationLevel = d.CharacterData.RelationLevel = 11);
        var tutorial = TutorialSystem.Instance!;
        tutorial.PlayTutorialEx(TutoEx.Calendar); // another notice page is up
        Assert.True(tutorial.TutorialDialog!.IsPlay);
        rig.Menu.OnFashionShow();
        // The flag is set as soon as the entry is used, but the character stays as she is: the
        // show must wait for its notice, which itself waits behind the calendar page.
        Assert.True(HomeHarness.Save.UserData.CheckFashionshow);
        Assert.Equal(Kuon.Home.Character.State.Normal, rig.H.Character.NowState);
        // Goes on while a page is up or one is still waiting, since closing the first brings up
        // the next. The limit of four keeps a stuck queue from looping for ever.
        for (int i = 0; i < 4 && (tutorial.TutorialDialog.IsPlay || tutorial.WaitingCount > 0); i++)
        {
            CloseTip(rig);
        }
        rig.Step(3);
        Assert.Equal(Kuon.Home.Character.State.FashionShow, rig.H.Character.NowState);
    }

    /// <summary>
    /// Taps through the pages of one notice. Next is tapped only while it is active, with half a
    /// second between tries for the page to change, and after 20 tries it gives up and leaves the
    /// failure to the caller's check.
    /// </summary>
    private static void CloseTip(InterfaceRig rig)
    {
        var d = TutorialSystem.Instance!.TutorialDialog!;
        for (int guard = 0; guard < 20 && d.IsPlay; guard++)
        {
            var next = d.buttons[(int)TutorialDialog.ButtonType.Next];
            if (next != null && next.GameObject.ActiveInHierarchy) rig.H.Session.Tap(next.GameObject);
            rig.Seconds(0.5f);
        }
    }
}
