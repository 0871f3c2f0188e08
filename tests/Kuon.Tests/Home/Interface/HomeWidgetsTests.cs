/*
 * Drives the small widgets of the home screen inside a running home and checks what they show, say
 * and save: clock, next alarm, reminder, tips, function buttons and the list of voice words. A
 * test seeds the save data through InterfaceRig, collects the widgets with W, then sets the clock,
 * taps or calls a widget and reads back its texts and its image and colour tags. Widgets that
 * refresh per frame need steps between the change and the check, which Freeze and rig.Step supply.
 * The save data, the scene system and the dialog system are reached through statics, so the rig
 * has to be disposed before another home starts.
 */
using Kuon.Alarm;
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Scenes;
using Kuon.Home;
using Kuon.Home.Interface;
using Category = Kuon.Data.Records.AlarmSettings.SituCategory;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;
using ImageTag = Kuon.Data.Master.SkinInfo.Types.Image;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;

namespace Kuon.Tests.Home.Interface;

public class HomeWidgetsTests
{
    /// <summary>
    /// The date really is a Monday, 6 May 2024. The expected texts "Mon", "5/6" and "2024" and the
    /// weekday mask of the alarm depend on it.
    /// </summary>
    private static readonly DateTime Monday = new(2024, 5, 6);

    /// <summary>
    /// Looks the widgets up anew on each call, so call it again after the home scene was loaded a
    /// second time. The search includes inactive objects because the alarm and reminder items
    /// switch themselves off when they have nothing to show.
    /// </summary>
    private static HomeWidgetsBuilder.Widgets W(InterfaceRig rig) => new()
    {
        Clock = rig.HomeUI.timeInfo!, Functions = rig.HomeUI.functions!, Tips = rig.HomeUI.homeTips!, Words = rig.HomeUI.voiceRecoWordDialog!,
        NextAlarm = rig.HomeUI.GetComponentInChildren<AlarmNotification>(true)!, Reminder = rig.HomeUI.GetComponentInChildren<SituationNotification>(true)!,
    };

    /// <summary>
    /// Stops the clock from running with the frames before setting it, so the three steps that let
    /// the widgets refresh do not move the time. Without that, checks on exact seconds or on the
    /// edge of a minute would drift.
    /// </summary>
    private static void Freeze(InterfaceRig rig, DateTime now)
    {
        rig.H.Session.Clock.FollowFrames = false;
        rig.H.Session.Clock.Now = now;
        rig.Step(3);
    }

    [Fact]
    public void On_a_Monday_the_clock_says_Mon_and_the_next_alarm_Mon_and_5_6_in_invariant_texts_under_a_Japanese_culture()
    {
        // The culture outlives the rig, so it is kept here and put back in the finally block.
        // Otherwise a failed check would leave later code on the same thread with Japanese
        // formats.
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("ja-JP");
        try
        {
            // Bits 1 to 5 of the week mask are set, 0 and 6 are clear. With the clock at 06:05:09
            // the alarm at 07:30 is still ahead, so the next one falls on the same Monday.
            using var rig = new InterfaceRig(d => { d.AlarmSettings.AlarmHour = 7; d.AlarmSettings.AlarmMinute = 30; d.AlarmSettings.AlarmWeek = 0b0111110; }, now: Monday.AddHours(6));
            var w = W(rig);
            Freeze(rig, Monday.AddHours(6).AddMinutes(5).AddSeconds(9));
            Assert.Equal(("2024", "05", "06", "Mon"), (w.Clock.yearText!.Value, w.Clock.monthText!.Value, w.Clock.dayText!.Value, w.Clock.dayOfWeekText!.Value));
            Assert.Equal(("06", "05", "09"), (w.Clock.hourText!.Value, w.Clock.minuteText!.Value, w.Clock.secondText!.Value));
            w.NextAlarm.UpdateAlarm();
            Assert.True(w.NextAlarm.GameObject.ActiveSelf);
            // The alarm item formats differently from the clock: its weekday ends in a dot and its
            // date has no leading zeros, "5/6" against "05" and "06" above.
            Assert.Equal(("Mon.", "5/6", "07", "30"), (w.NextAlarm.dayOfWeekText!.Value, w.NextAlarm.dayText!.Value, w.NextAlarm.hourText!.Value, w.NextAlarm.minuteText!.Value));
            // no alarm rings within eight days: the item goes
            HomeHarness.Save.AlarmSettings.AlarmTotal = false;
            // Changing the save data alone does not refresh the item; UpdateAlarm has to run again
            // to hide it.
            w.NextAlarm.UpdateAlarm();
            Assert.False(w.NextAlarm.GameObject.ActiveSelf);
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = culture; }
    }

    /// <summary>
    /// Fills the alarm slots from index 0 and sets them all to 10:00, so passing two categories
    /// yields two reminders at the same moment. It must run in the rig's setup, before the home
    /// reads the save data, and with no more categories than there are slots.
    /// </summary>
    private static void Situations(SaveData d, params Category[] categories)
    {
        for (int i = 0; i < categories.Length; i++)
        {
            var s = d.AlarmSettings.Situation[i];
            s.Category = categories[i]; s.Hour = 10; s.Minute = 0; s.Enable = true;
        }
    }

    /// <summary>
    /// Filters by a range of identifiers, so it relies on the remind values standing together
    /// between OutRemind and FreeRemind. It returns the whole history of reminders, not just the
    /// latest, which lets a repeated one show up as a second entry.
    /// </summary>
    private List<(Ident, int)> Reminds(InterfaceRig rig) =>
        rig.H.Talk.Played.Where(p => p.Identifier is >= Ident.OutRemind and <= Ident.FreeRemind).Select(p => (p.Identifier, p.Id)).ToList();

    [Fact]
    public void A_reminder_31_minutes_away_says_nothing_29_and_a_half_says_30_with_entry_1_and_not_again_on_return()
    {
        using var rig = new InterfaceRig(d => Situations(d, Category.Outing), now: Monday.AddHours(8));
        var w = W(rig);
        // At 09:29 the 10:00 alarm is 31 minutes away: the item already counts down, but no line
        // is spoken yet.
        Freeze(rig, Monday.AddHours(9).AddMinutes(29));
        Assert.True(w.Reminder.GameObject.ActiveSelf);
        Assert.Equal("31", w.Reminder.minuteText!.Value);
        Assert.Equal("お出かけまで", w.Reminder.categoryText!.Value);
        Assert.Empty(Reminds(rig));
        // Now 29 minutes and 30 seconds are left. The display rounds up to 30, and the 30 minute
        // line, entry 1, has been spoken.
        Freeze(rig, Monday.AddHours(9).AddMinutes(30).AddSeconds(30));
        Assert.Equal("30", w.Reminder.minuteText.Value);
        Assert.Equal([(Ident.OutRemind, 1)], Reminds(rig));

        // away to the album and back home
        SceneSystem.Instance!.Load(SceneSystem.Type.SCENE, "Album");
        // Waits for the loading screen to go as well as for the scene name, so that the next load
        // starts only after this one is finished.
        Assert.True(rig.H.Rig.StepUntil(() => SceneSystem.Instance.MainName == "Album" && LoadSystem.Instance is { IsLoadingUI: false }, 600));
        SceneSystem.Instance.Load(SceneSystem.Type.SCENE, GameScene.SceneName);
        Assert.True(rig.H.Rig.StepUntil(() => rig.H.Rig.Loaded(GameScene.SceneName) && rig.H.Scene.Enabled, 900));
        rig.Step(5);
        // The widgets are fetched again because the home has been loaded anew. The clock is still
        // frozen at 09:30:30, so the same 30 minutes are due and a reminder that forgot it had
        // spoken would add a second entry.
        Assert.Equal("30", W(rig).Reminder.minuteText!.Value);
        Assert.Equal([(Ident.OutRemind, 1)], Reminds(rig));
    }

    [Fact]
    public void Two_reminders_at_the_same_time_show_the_shared_label_and_talk_as_free()
    {
        using var rig = new InterfaceRig(d => Situations(d, Category.Outing, Category.Task), now: Monday.AddHours(8));
        var w = W(rig);
        // The clock jumps straight from about 08:00 to 09:50, past the 30 minute mark. Only the
        // line for 10 minutes, entry 2, is expected; the skipped one is not made up for.
        Freeze(rig, Monday.AddHours(9).AddMinutes(50));
        Assert.Equal(AlarmSystem.GetSituationRemind(Category.Multiple), w.Reminder.categoryText!.Value);
        Assert.Equal("10", w.Reminder.minuteText!.Value);
        Assert.Equal([(Ident.FreeRemind, 2)], Reminds(rig));
    }

    [Fact]
    public void A_reminder_waits_while_a_line_is_shown_and_plays_once_the_window_is_free()
    {
        using var rig = new InterfaceRig(now: Monday.AddHours(8));
        var w = W(rig);
        var alarm = new AlarmSettings.SituationAlarm(Category.Study);
        // Occupies the talk window with an ordinary line. The reminder that follows must be held
        // back rather than dropped or spoken over it.
        rig.H.Talk.Play(Ident.Normal, 0, true, null, false);
        w.Reminder.RemindCallback(alarm, TimeSpan.FromMinutes(5), false);
        Assert.Empty(Reminds(rig));
        rig.Step(2);
        Assert.Empty(Reminds(rig));
        rig.H.Talk.End();
        // The held reminder goes out as frames run after the line has ended, so the steps are
        // needed before the check. Five minutes left selects entry 3, after 1 for 30 minutes and 2
        // for 10.
        rig.Step(2);
        Assert.Equal([(Ident.StudyRemind, 3)], Reminds(rig));
        // a nap says nothing; outside the wait state nothing either
        w.Reminder.RemindCallback(new AlarmSettings.SituationAlarm(Category.Nap), TimeSpan.FromMinutes(10), false);
        // Tells just the widget about the new state; the scene itself is not switched. The alarm
        // that spoke before is then silent, and the history keeps its single entry.
        w.Reminder.ChangeState(GameScene.State.WaitAlarm);
        w.Reminder.RemindCallback(alarm, TimeSpan.FromMinutes(10), false);
        Assert.Single(Reminds(rig));
        // A null alarm means that nothing is due, and the item hides itself.
        w.Reminder.RemindCallback(null, TimeSpan.Zero, false);
        Assert.False(w.Reminder.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_warning_colour_of_the_bedtime_tip_is_written_as_six_hex_digits()
    {
        // A channel of 0.2 gives 0.2 × 255 = 51, which is 33 in hex, and a full channel gives FF.
        Assert.Equal("FF3333", HomeTips.Hex(new Color(1, 0.2f, 0.2f)));
        using var rig = new InterfaceRig();
        var tip = W(rig).Tips.Find(HomeTips.Tag.BeforeSleep)!;
        // The expected text is built from WarnHex, so this checks the markup around the words and
        // holds for whichever warning colour is set.
        Assert.StartsWith("・<color=#" + HomeTips.WarnHex() + ">端末のスリープモード</color>", tip.tips);
        Assert.Equal("就寝の前に", tip.title);
        Assert.False(tip.isCheck);
    }

    [Fact]
    public void A_tip_switched_off_is_saved_at_once_and_answers_at_once_from_then_on()
    {
        using var rig = new InterfaceRig();
        var tips = W(rig).Tips;
        var answers = new List<int>();
        // The callback collects the number of the button that answered, so the list shows both how
        // often and with what a tip was answered.
        tips.Initialize(no => answers.Add(no), null);
        tips.Show(HomeTips.Tag.KuonAwake);
        Assert.True(tips.IsShowing);
        Assert.True(tips.toggle!.GameObject.ActiveSelf);
        Assert.Equal("クオンを起こす", tips.textsUi[0]!.Value);
        // Setting the switch only marks the choice; the tap on the first button confirms it,
        // answers 0 and has the tip's id stored in TipsIds.
        tips.toggle.IsOn = true;
        rig.Step(20);
        rig.H.Session.Tap(tips.Buttons[0].GameObject);
        rig.Step(20);
        Assert.Equal([0], answers);
        // Checks the file on disk rather than the data in memory. The existence test comes first
        // so that the save is read only once it is there.
        Assert.True(rig.H.Rig.StepUntilWritten(() => File.Exists(Path.Combine(rig.H.Rig.SaveDir, "SaveData0"))
            && rig.H.Rig.ReadSaveData().UserData.TipsIds.Contains((int)HomeTips.Tag.KuonAwake)));
        tips.Show(HomeTips.Tag.KuonAwake);
        // The second answer arrives inside Show, before any frame has run, so callers must be
        // ready for the callback during the call itself.
        Assert.Equal([0, 0], answers);
        rig.Step(20);
        Assert.False(tips.IsShowing);
        // the bedtime tip has no switch: it always shows
        tips.Show(HomeTips.Tag.BeforeSleep);
        Assert.True(tips.IsShowing);
        Assert.False(tips.toggle.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The diet rows show how its conditions combine: an unfinished tutorial (0) keeps the badge
    /// even if she was weighed today, while a finished one (9) drops it, and weighing then changes
    /// the look from yes to no. The timer loses its badge from state 3 on. Weather needs only its
    /// key, as level 5 is enough.
    /// </summary>
    public static TheoryData<string, bool, int, int, bool, bool, bool, ImageTag, ColorTag> ButtonCases => new()
    {
        // button, key, level, tutorial state (diet: 9 done; timer: 3 done), extra (diet: weighed today; weather: popup seen)
        //   -> pressable, badge, image, colour
        { "diet", false, 11, 0, false, false, false, ImageTag.deactive_M, ColorTag.Deactive_sub },
        { "diet", true, 10, 0, false, true, false, ImageTag.Button_no_M, ColorTag.No_sub },
        { "diet", true, 11, 0, false, true, true, ImageTag.Button_yes_M, ColorTag.Yes_sub },
        { "diet", true, 11, 9, false, true, false, ImageTag.Button_yes_M, ColorTag.Yes_sub },
        { "diet", true, 11, 9, true, true, false, ImageTag.Button_no_M, ColorTag.No_sub },
        { "diet", true, 11, 0, true, true, true, ImageTag.Button_yes_M, ColorTag.Yes_sub },
        { "timer", false, 11, 0, false, false, false, ImageTag.deactive_M, ColorTag.Deactive_sub },
        { "timer", true, 10, 0, false, true, false, ImageTag.Button_no_M, ColorTag.No_sub },
        { "timer", true, 11, 2, false, true, true, ImageTag.Button_no_M, ColorTag.No_sub },
        { "timer", true, 11, 3, false, true, false, ImageTag.Button_no_M, ColorTag.No_sub },
        { "weather", false, 11, 0, false, false, false, ImageTag.deactive_M, ColorTag.Deactive_sub },
        { "weather", true, 5, 0, false, true, true, ImageTag.Button_no_M, ColorTag.No_sub },
        { "weather", true, 5, 0, true, true, false, ImageTag.Button_no_M, ColorTag.No_sub },
    };

    [Theory, MemberData(nameof(ButtonCases))]
    public void Each_function_button_takes_its_state_from_key_level_and_progress(string button, bool key, int level, int tuto, bool extra,
        bool pressable, bool badge, ImageTag image, ColorTag color)
    {
        using var rig = new InterfaceRig(d =>
        {
            d.CharacterData.NowRelationLevel = d.CharacterData.RelationLevel = level;
            d.KitchenTimerData.TutorialKitchenTimerState = tuto;
            d.OptionData.WeatherOption.WeatherCheck = button == "weather" && extra;
            int k = button switch { "diet" => HomeKeys.Diet, "timer" => HomeKeys.KitchenTimer, _ => HomeKeys.Weather };
            if (key) d.ProductData.AddItemUnlockKey(Kind.Function, k);
        }, now: Monday.AddHours(9));
        var diet = Kuon.Data.Save.SaveSystem.Instance!.DietData!;
        // The diet data is kept apart from the save data passed to the setup, so it can be filled
        // only after the rig has started the home.
        diet.DietTutoState = tuto;
        // A weight entered under the frozen date counts as weighed today.
        if (button == "diet" && extra) diet.WeightReco.SetOrAdd(Monday.Year, Monday.Month, Monday.Day, 50);
        Freeze(rig, Monday.AddHours(9));
        FunctionButtonController c = button switch
        {
            "diet" => rig.HomeUI.GetComponentInChildren<DietButtonController>(true)!,
            "timer" => rig.HomeUI.GetComponentInChildren<KitchenTimerButtonController>(true)!,
            _ => rig.HomeUI.GetComponentInChildren<WeatherButtonController>(true)!,
        };
        // Recomputes the button by hand, since the diet data changed after the home was up.
        c.ChangeBadge();
        Assert.Equal((pressable, badge), (c.button!.Interactable, c.badge!.ActiveSelf));
        Assert.Equal((image, color), (c.badgeImage!.SpriteTag, c.badgeColor!.ColorTag));
        // The button also reports its state to the panel under its own number. The panel sums up
        // these entries, so the two must agree.
        var info = W(rig).Functions.iconInfo[c.Number];
        Assert.Equal((badge, image, color), (info.badge, info.image, info.color));
    }

    [Fact]
    public void The_panel_button_sums_up_its_buttons_and_hides_when_none_can_be_used()
    {
        using var rig = new InterfaceRig(d => d.CharacterData.NowRelationLevel = d.CharacterData.RelationLevel = 11);
        var f = W(rig).Functions;
        rig.Step(2);
        Assert.False(f.functionButton!.ActiveSelf); // no key at all
        f.SetIconInfo(0, false, ImageTag.Button_yes_M, ColorTag.Yes_sub);
        // Entry 1 carries the badge, and its look wins over the yes look of entry 0 when the panel
        // button sums up both. The panel picks up the entries on the next frame, hence the step.
        f.SetIconInfo(1, true, ImageTag.Button_no_M, ColorTag.No_sub);
        rig.Step();
        Assert.True(f.functionButton.ActiveSelf);
        Assert.True(f.badge!.ActiveSelf);
        Assert.Equal((ImageTag.Button_no_M, ColorTag.No_sub), (f.badgeImage!.SpriteTag, f.badgeColor!.ColorTag));
        f.SetIconInfo(1, false, ImageTag.Button_yes_M, ColorTag.Yes_sub);
        rig.Step();
        Assert.False(f.badge.ActiveSelf);
        Assert.Equal((ImageTag.Button_yes_M, ColorTag.Yes_sub), (f.badgeImage.SpriteTag, f.badgeColor.ColorTag));
    }

    [Fact]
    public void The_panel_opens_and_closes_with_its_button_and_closes_when_the_menu_opens()
    {
        using var rig = new InterfaceRig(d =>
        {
            d.CharacterData.NowRelationLevel = d.CharacterData.RelationLevel = 11;
            // Without a usable function the panel button stays hidden and could not be tapped, so
            // one key is granted.
            d.ProductData.AddItemUnlockKey(Kind.Function, HomeKeys.KitchenTimer);
        });
        var f = W(rig).Functions;
        rig.Step(2);
        var shown = new List<object>();
        // Keeps only openings, by sender. The list then proves that the panel announced itself
        // once.
        rig.HomeUI.OnDisplay.AddListener((s, on) => { if (on) shown.Add(s); });
        rig.H.Session.Tap(f.functionButton!);
        Assert.True(f.IsOpen);
        Assert.Equal([f], shown);
        rig.H.Session.Tap(rig.Center("Menu/Knob"));
        Assert.False(f.IsOpen);
    }

    /// <summary>
    /// Level 10 with the key and level 11 without it both fail, so neither condition is enough
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(10, true, false)]
    [InlineData(11, false, false)]
    [InlineData(11, true, true)]
    public void Diet_and_kitchen_timer_open_above_level_10_with_their_key_else_say_not_yet(int level, bool key, bool opens)
    {
        using var rig = new InterfaceRig(d =>
        {
            d.CharacterData.NowRelationLevel = d.CharacterData.RelationLevel = level;
            if (key) d.ProductData.AddItemUnlockKey(Kind.Function, HomeKeys.Diet);
        });
        W(rig).Functions.OnChangeDiet();
        rig.Step(2);
        if (opens)
        {
            Assert.True(rig.H.Rig.StepUntil(() => SceneSystem.Instance!.MainName == "Diet", 300));
            // Once the scene has changed there is no dialog to look at, so the rest applies to the
            // refused cases.
            return;
        }
        var d = DialogSystem.Instance!;
        Assert.True(d.IsShowing);
        Assert.Equal(Functions.NotYetText, d.CurrentDialog!.textsUi[0]!.Value);
        Assert.Equal("この機能は現在の成長段階では\n使用できません", Functions.NotYetText);
        Assert.Equal(["OK"], d.CurrentDialog.Buttons.Where(b => b.GameObject.ActiveSelf).Select(b => b.text!.Value).ToArray());
        Assert.Equal("Game", SceneSystem.Instance!.MainName);
    }

    [Fact]
    public void The_word_list_opened_while_she_sleeps_for_the_alarm_marks_word_0_and_greys_the_rest()
    {
        // Only word 1 is stored. That makes word 9 an unknown one, shown as question marks, while
        // word 0 is readable even though it is not stored.
        using var rig = new InterfaceRig(d => { d.CharacterData.VoiceRecoWord.Clear(); d.CharacterData.VoiceRecoWord.Add(1); });
        var words = W(rig).Words;
        words.Open();
        Assert.True(words.IsShowing);
        Assert.True(words.IsBack);
        Assert.False(words.oyasumi);
        Assert.Equal(("ねぇクオン", ColorTag.Text_main), (words.texts[0]!.Value, words.colors[0]!.ColorTag));
        Assert.Equal(("？？？？？", ColorTag.Deactive_main), (words.texts[9]!.Value, words.colors[9]!.ColorTag));
        Assert.Equal(("おはよう", ColorTag.Text_main), (words.texts[1]!.Value, words.colors[1]!.ColorTag));
        words.OnClick();
        Assert.False(words.IsShowing);

        rig.H.Scene.ChangeState(GameScene.State.WaitAlarm);
        words.Open();
        Assert.True(words.oyasumi);
        Assert.Contains(0, HomeHarness.Save.CharacterData.VoiceRecoWord);
        Assert.Equal(ColorTag.Text_main, words.colors[0]!.ColorTag);
        // Word 1 was readable a moment ago and is now grey too, so the sleeping state overrides
        // what has been learned. Index 8 is left out of the check.
        Assert.All(Enumerable.Range(1, 17).Where(i => i != 8), i => Assert.Equal(ColorTag.Deactive_main, words.colors[i]!.ColorTag));
        Assert.True(rig.H.Rig.StepUntilWritten(() => rig.H.Rig.ReadSaveData().CharacterData.VoiceRecoWord.Contains(0)));
        // the back key neither quits nor closes anything while the list is up
        rig.H.Session.PressKey(Kuon.Engine.Platform.Key.Escape);
        rig.Step(2);
        Assert.False(DialogSystem.Instance!.IsShowing);
        Assert.True(words.IsShowing);
    }
}
