/*
 * Checks the bars at the edges of the home: where they slide, how they give way to each other and
 * to the menu, when each is shown or ready, and what a press leads to. InterfaceRig supplies the
 * loaded home, and Bars fetches the bar objects the tests read. Conditions come from the save and
 * the clock; a test changes either and steps a frame so that the bars take it up. Positions are
 * read after stepping long enough for the slide to end. The microphone permission and the bonus
 * rule are static hooks that tests replace.
 */
using System.Numerics;
using Kuon.Data.Records;
using Kuon.Frame.Device;
using Kuon.Frame.Scenes;
using Kuon.Home.Interface;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;

namespace Kuon.Tests.Home.Interface;

public class HomeBarsTests
{
    /// <summary>
    /// A fixed day that study times and clock times are both counted from, so that remaining times
    /// come out exact.
    /// </summary>
    private static readonly DateTime Day = new(2024, 5, 6);

    private static HomeBarsBuilder.Bars Bars(InterfaceRig rig) => rig.HomeUI.GetComponentInChildren<HomeBarsBuilder.BarsHolder>()!.Bars;

    /// <summary>
    /// Relation level 1 is the lowest at which the study bar shows; at 0 it stays hidden.
    /// </summary>
    private static Action<SaveData> Studied(DateTime when) => d => { d.UserData.StudyChangeTime = when; d.CharacterData.RelationLevel = 1; };

    /// <summary>
    /// Meets the voice bar's key, option and level conditions, with 11 just above the limit of 10.
    /// The story level is left to the test.
    /// </summary>
    private static void VoiceUser(SaveData d)
    {
        d.ProductData.AddItemUnlockKey(Kind.Function, HomeKeys.VoiceReco);
        d.OptionData.UseVoice = true;
        d.CharacterData.NowRelationLevel = d.CharacterData.RelationLevel = 11;
    }

    /// <summary>
    /// Stops the clock from following the frames, so later steps do not move the time, then runs
    /// one frame for the bars to read it.
    /// </summary>
    private static void At(InterfaceRig rig, DateTime now)
    {
        rig.H.Session.Clock.FollowFrames = false;
        rig.H.Session.Clock.Now = now;
        rig.Step();
    }

    [Fact]
    public void A_right_edge_bar_opens_at_0_peeks_at_W_minus_88_and_hides_at_W_and_a_left_edge_one_mirrors_it()
    {
        using var rig = new InterfaceRig(Studied(Day));
        var alarm = Bars(rig).Alarm;
        var study = Bars(rig).Study;
        float w = HomeBarsBuilder.BarWidth;
        // For both edges leftPosX is the open place, rightPosX the peek and offPosX the hidden
        // one. A left-edge bar has the last two negated, so its rightPosX lies further left than
        // its leftPosX.
        Assert.Equal((0f, w - 88, w), (alarm.leftPosX, alarm.rightPosX, alarm.offPosX));
        Assert.Equal((0f, -w + 88, -w), (study.leftPosX, study.rightPosX, study.offPosX));
        // Gives the bars time to slide from hidden to their peek.
        rig.Seconds(0.6f);
        Assert.Equal(w - 88, alarm.X, 2);
        Assert.Equal(-w + 88, study.X, 2);
        Assert.True(alarm.Interactable && study.Interactable);
        // a tap on the tab pulls it out within the tap's cap and announces it
        var events = new List<object>();
        // Records openings alone, so a bar that closes adds nothing to the list.
        rig.HomeUI.OnDisplay.AddListener((s, on) => { if (on) events.Add(s); });
        rig.H.Session.Tap(rig.Center("Bars/AlarmBar/Rail/Target/Tab"));
        rig.Seconds(0.3f);
        Assert.Equal(0, alarm.X, 2);
        Assert.Equal([alarm], events);
        // the menu opening closes it: one panel at a time
        rig.H.Session.Tap(rig.Center("Menu/Knob"));
        rig.Seconds(0.35f);
        Assert.Equal(w - 88, alarm.X, 2);
        Assert.True(rig.Menu.OpenMenu);
        // Closes the menu again before the study bar is tried, as an open menu and an open bar
        // exclude each other.
        rig.H.Session.Tap(rig.Center("Menu/Knob"));
        rig.Seconds(0.35f);
        rig.H.Session.Tap(rig.Center("Bars/StudyBar/Rail/Target/Tab"));
        rig.Seconds(0.3f);
        Assert.Equal(0, study.X, 2);
    }

    [Fact]
    public void An_opening_bar_closes_another_open_bar_and_a_drag_released_at_half_way_peeks()
    {
        using var rig = new InterfaceRig(Studied(Day));
        var bars = Bars(rig);
        rig.Seconds(0.6f);
        rig.H.Session.Tap(rig.Center("Bars/StudyBar/Rail/Target/Tab"));
        rig.Seconds(0.35f);
        Assert.Equal(0, bars.Study.X, 2);
        // Measured while the bar peeks. It returns there after the first drag, so the same point
        // serves for the second.
        var alarmTab = rig.Center("Bars/AlarmBar/Rail/Target/Tab");
        // Distance from the peek (W - 88) to half way (W / 2), scaled from canvas units to screen
        // pixels. It equals 88 - W / 2: a width of 600 would give -212, a drag to the left.
        float half = (HomeBarsBuilder.BarWidth / 2 - (HomeBarsBuilder.BarWidth - 88)) * rig.Canvas.Scale;
        rig.H.Session.Press(alarmTab);
        rig.H.Session.MoveTo(alarmTab, alarmTab + new Vector2(half, 0), 6);
        Assert.Equal(0.5f, bars.Alarm.Ratio, 2);
        rig.H.Session.Release(alarmTab + new Vector2(half, 0));
        rig.Seconds(0.55f);
        // Exactly half way still falls back to the peek; opening takes more than half.
        Assert.Equal(HomeBarsBuilder.BarWidth - 88, bars.Alarm.X, 2);
        // dragged further it opens and the study bar goes back to its peek
        rig.H.Session.Press(alarmTab);
        // Forty units beyond half way are enough to open.
        rig.H.Session.MoveTo(alarmTab, alarmTab + new Vector2(half - 40 * rig.Canvas.Scale, 0), 6);
        rig.H.Session.Release(alarmTab + new Vector2(half - 40 * rig.Canvas.Scale, 0));
        rig.Seconds(0.55f);
        Assert.Equal(0, bars.Alarm.X, 2);
        Assert.Equal(-HomeBarsBuilder.BarWidth + 88, bars.Study.X, 2);
    }

    /// <summary>
    /// A study at 10:00 is ready again at 13:00. At 12:00:00 one hour is left, and at 13:00:00
    /// sharp the time is gone and the bar is ready.
    /// </summary>
    public static TheoryData<int, int, int, string?> StudyTimes => new()
    {
        // hour, minute, second after a study at 10:00:00 -> the time shown (null: ready)
        { 12, 0, 0, "01:00:00" },
        { 12, 59, 59, "00:00:01" },
        { 13, 0, 0, null },
    };

    [Theory, MemberData(nameof(StudyTimes))]
    public void The_study_bar_counts_down_three_hours_to_the_second_and_is_pressable_when_ready(int h, int m, int s, string? shown)
    {
        using var rig = new InterfaceRig(d => { d.UserData.StudyChangeTime = Day.AddHours(10); d.CharacterData.RelationLevel = 2; });
        var study = Bars(rig).Study;
        // The middle case runs at 12:59:59.3 with 0.7 seconds left and still expects 00:00:01: the
        // remainder is rounded up, so the display does not reach zero before the bar is ready.
        At(rig, Day.Add(new TimeSpan(h, m, s)).AddMilliseconds(shown == "00:00:01" ? 300 : 0));
        Assert.Equal(shown == null, study.IsReady);
        Assert.Equal(shown != null, study.timeText!.Enabled);
        if (shown != null) Assert.Equal(shown, study.timeText.Value);
        // The bar takes touches just when it is ready.
        Assert.Equal(shown == null, study.rayreciever!.RaycastTarget);
    }

    [Fact]
    public void A_cool_time_of_100_hours_or_more_shows_the_top_figure_and_a_hidden_study_bar_below_level_1()
    {
        // From 100 hours on the text is pinned to 99:99:99, so 99:59:59 is the longest true time.
        // Hours are total hours: 27 stays 27 and does not become a day and 3.
        Assert.Equal("99:99:99", GameBarBase.RemainText(TimeSpan.FromHours(100)));
        Assert.Equal("99:59:59", GameBarBase.RemainText(TimeSpan.FromHours(100) - TimeSpan.FromSeconds(1)));
        Assert.Equal("27:00:00", GameBarBase.RemainText(TimeSpan.FromHours(27)));
        // The study time lies 200 hours ahead of the clock; with the three-hour wait, 203 hours
        // remain, well over the cap.
        using var rig = new InterfaceRig(d => { d.UserData.StudyChangeTime = Day.AddHours(200); d.CharacterData.RelationLevel = 0; });
        var study = Bars(rig).Study;
        At(rig, Day);
        rig.Seconds(0.6f);
        Assert.Equal(-HomeBarsBuilder.BarWidth, study.X, 2);
        Assert.False(study.Interactable);
        // Changes the running save, and the bar follows on the next frame without a reload.
        HomeHarness.Save.CharacterData.RelationLevel = 1;
        rig.Step();
        Assert.Equal("99:99:99", study.timeText!.Value);
        Assert.False(study.rayreciever!.RaycastTarget);
    }

    [Fact]
    public void The_study_bar_plays_its_first_visit_talk_once_then_goes_to_study()
    {
        using var rig = new InterfaceRig(Studied(Day));
        var study = Bars(rig).Study;
        // The first press plays the talk and stays in the home; the scene changes when that talk
        // ends.
        study.OnClick();
        Assert.Equal((Ident.TutorialEx, 0), (rig.H.Talk.Played[^1].Identifier, rig.H.Talk.Played[^1].Id));
        Assert.Equal("Game", SceneSystem.Instance!.MainName);
        rig.H.Talk.End();
        // The scene name changes before its load completes, so the two are waited for separately.
        Assert.True(rig.H.Rig.StepUntil(() => SceneSystem.Instance!.MainName == "Study", 300));
        Assert.True(rig.H.Rig.StepUntil(() => rig.H.Rig.Loaded("Study"), 900));
    }

    /// <summary>
    /// Each false row fails one condition. Levels 10 and 11 and stories 6 and 7 sit on either side
    /// of their limits.
    /// </summary>
    public static TheoryData<bool, bool, int, int, bool> VoiceGates => new()
    {
        // key, voice option, level, voice story -> shown
        { true, true, 11, 6, true },
        { false, true, 11, 6, false },
        { true, false, 11, 6, false },
        { true, true, 10, 6, false },
        { true, true, 11, 7, false },
    };

    [Theory, MemberData(nameof(VoiceGates))]
    public void The_voice_bar_shows_only_with_the_key_the_option_above_level_10_before_the_last_story(bool key, bool option, int level, int story, bool shown)
    {
        using var rig = new InterfaceRig(d =>
        {
            if (key) d.ProductData.AddItemUnlockKey(Kind.Function, HomeKeys.VoiceReco);
            d.OptionData.UseVoice = option;
            d.CharacterData.NowRelationLevel = d.CharacterData.RelationLevel = level;
            d.CharacterData.NowVoiceStoryLevel = story;
        });
        Assert.Equal(shown, Bars(rig).Voice.target!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_voice_bar_is_ready_below_the_level_limit_even_in_its_cool_time()
    {
        using var rig = new InterfaceRig(d =>
        {
            VoiceUser(d);
            // Story level 0 keeps the bar shown, since it disappears at 7.
            d.CharacterData.NowVoiceStoryLevel = 0;
            d.UserData.VoiceReactionMaxtime = Day.AddHours(12);
            // With a ReactionVoiceLimit of 4 the bar is ready whatever the time; from 5 the cool
            // time counts.
            d.UserData.ReactionVoiceLimit = 4;
        });
        var voice = Bars(rig).Voice;
        At(rig, Day.AddHours(12).AddMinutes(5));
        Assert.True(voice.IsReady);
        HomeHarness.Save.UserData.ReactionVoiceLimit = 5;
        rig.Step();
        Assert.False(voice.IsReady);
        // At 12:05 ten minutes remain, so the wait ends 15 minutes after VoiceReactionMaxtime, at
        // 12:15, and that very moment already counts as ready.
        Assert.Equal("00:10:00", voice.timeText!.Value);
        At(rig, Day.AddHours(12).AddMinutes(15));
        Assert.True(voice.IsReady);
    }

    [Fact]
    public void A_denied_microphone_loads_nothing()
    {
        using var rig = new InterfaceRig(VoiceUser);
        // The hook is asked at each press, so switching it to Granted below takes effect without
        // rebuilding the bar.
        VoiceRecognitionBar.Permission = () => PermissionState.Denied;
        Bars(rig).Voice.OnClick();
        // Leaves time for a scene change to begin, so the unchanged name means that none was
        // started.
        rig.Step(30);
        Assert.Equal("Game", SceneSystem.Instance!.MainName);
        VoiceRecognitionBar.Permission = () => PermissionState.Granted;
        Bars(rig).Voice.OnClick();
        Assert.True(rig.H.Rig.StepUntil(() => SceneSystem.Instance!.MainName == "VoiceRecognition", 300));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    public void Outside_bedtime_the_alarm_bar_asks_and_choices_0_and_2_go_to_bed(int choice, int presses)
    {
        using var rig = new InterfaceRig();
        var alarm = Bars(rig).Alarm;
        int pressed = 0;
        // onPress stands for actually going to bed; asking the question does not raise it.
        alarm.onPress += () => pressed++;
        Assert.False(alarm.isNowSleepTime);
        alarm.OnPress();
        Assert.Equal((Ident.SetAlarm, AlarmBar.AskEntry), (rig.H.Talk.Played[^1].Identifier, rig.H.Talk.Played[^1].Id));
        Assert.Equal(0, pressed);
        // Answers the question directly: 0 and 2 raise onPress, 1 leaves things as they are.
        alarm.talkChoice!.OnChoice(choice);
        Assert.Equal(presses, pressed);
        alarm.OnChangeCallback(true); // in the bedtime window a press goes at once
        // Counted before the press, so that an equal count afterwards proves the question was
        // skipped.
        int asked = rig.H.Talk.Played.Count(p => p.Identifier == Ident.SetAlarm && p.Id == AlarmBar.AskEntry);
        alarm.OnPress();
        Assert.Equal(presses + 1, pressed);
        Assert.Equal(asked, rig.H.Talk.Played.Count(p => p.Identifier == Ident.SetAlarm && p.Id == AlarmBar.AskEntry));
    }

    [Fact]
    public void The_high_touch_bar_slides_in_when_the_hour_turns_to_three()
    {
        using var rig = new InterfaceRig();
        // Replaces the bonus rule with a plain hour check, so the result depends on the clock set
        // here.
        HighTouchBar.BonusRule = now => now.Hour >= 3;
        var bar = Bars(rig).HighTouch;
        rig.H.Session.Clock.FollowFrames = false;
        // One second before three, with the clock stopped: the 0.6 seconds stepped next cannot
        // carry it over the hour.
        rig.H.Session.Clock.Now = Day.AddHours(2).AddMinutes(59).AddSeconds(59);
        rig.Seconds(0.6f);
        Assert.False(bar.Showing);
        // hidden past its edge, then peeking 88 units in, whichever edge the layout gives it
        float side = bar.direction ? -1 : 1;
        Assert.Equal(side * HomeBarsBuilder.BarWidth, bar.X, 2);
        // The change of hour alone must bring the bar in; nothing is pressed or reloaded.
        rig.H.Session.Clock.Now = Day.AddHours(3);
        rig.Step();
        Assert.True(bar.Showing);
        rig.Seconds(0.6f);
        Assert.Equal(side * (HomeBarsBuilder.BarWidth - 88), bar.X, 2);
        Assert.True(bar.Interactable);
    }
}
