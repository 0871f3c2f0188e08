/*
 * Follows the night from the press of the alarm bar through the day evaluation, the bedtime tip
 * and sleep to the ways out of it: flick, touch, alarm bar or alarm. Bedtime builds the home at a
 * given time, GoToSleep brings her to sleep, and SleepOf exposes the sleep state for checking. The
 * clock stands still while frames are stepped, so tests set Now or call Pass to let time go by,
 * and exact time comparisons hold. The motion sensor is a static setting that tests replace once
 * she is asleep.
 */
using Kuon.Data.Records;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Motion;
using Kuon.Frame.ProcessModes;
using Kuon.Frame.Sound;
using Kuon.Home;
using State = Kuon.Home.GameScene.State;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;

namespace Kuon.Tests.Home.Wake;

public class SleepTests
{
    private static readonly DateTime Sunday = WakeHarness.Sunday;

    /// <summary>
    /// The object is taken from the state map whether or not that state is active, so its flags
    /// have to be checked to know that she sleeps.
    /// </summary>
    private static CharaStateSleep SleepOf(WakeHarness w) => WakeHarness.StateOf<CharaStateSleep>(w.H.Character, Kuon.Home.Character.State.Sleep);

    /// <summary>The alarm bar at bedtime; the talks end at once and the bedtime tip is answered, so she falls asleep.</summary>
    private static void GoToSleep(WakeHarness w)
    {
        // Ends the bedtime talks without input, including the day evaluation, which is then left
        // unanswered.
        w.Talk.EndAtOnce = true;
        w.Alarm.OnPress();
        w.Step(2);
        // a night outfit is put on behind the loading overlay first
        var tips = w.H.Scene.homeUI!.homeTips!; // the home's own tips panel
        // The long limit leaves room for an outfit to load, and the tip counts only once the
        // loading overlay has gone.
        Assert.True(w.H.Rig.StepUntil(() => tips.IsShowing && !Kuon.Frame.Scenes.LoadSystem.Instance!.IsLoadingUI, 900), "no bedtime tip");
        Assert.Equal("就寝の前に", tips.textsUi[0]!.Value);
        w.H.Rig.Answer(tips, 0);
        Assert.True(w.H.Rig.StepUntil(() => SleepOf(w).IsAsleep, 60), "she did not fall asleep");
    }

    private static WakeHarness Bedtime(DateTime at, Action<SaveData>? setup = null, int hour = 7) => new(at, setup: setup, hour: hour);

    /// <summary>
    /// The limit lies between the rows at 45 and 55 degrees. FromDown(0) gives gravity (0, 0, 1),
    /// and 180 gives (0, 0, -1), the screen facing up.
    /// </summary>
    public static TheoryData<double, bool> Tilts => new()
    {
        // degrees from facing straight down -> display off
        { 0, true },
        { 45, true },
        { 55, false },
        { 180, false },
    };

    [Theory, MemberData(nameof(Tilts))]
    public void Face_down_within_fifty_degrees_switches_the_display_off_and_picking_up_restores_it(double degrees, bool off)
    {
        using var w = Bedtime(Sunday.AddHours(23));
        GoToSleep(w);
        var sensor = new HeldMotionSensor { Gravity = HeldMotionSensor.FromDown(degrees) };
        MotionSensor.Current = sensor;
        w.Step(3);
        var modes = ProcessModeSystem.Instance!;
        Assert.Equal(off ? ProcessModeSystem.Mode.NoDisplay : ProcessModeSystem.Mode.Normal, modes.NowMode);
        // Touch input goes off together with the display, so a phone lying on its face takes no
        // touches.
        Assert.Equal(!off, Kuon.Frame.Inputs.InputSystem.EventSystem!.Enabled);
        // Upright gravity is 90 degrees from face down, beyond the limit, so display and input
        // must come back; in the rows that never went dark they must simply stay on.
        sensor.Gravity = new System.Numerics.Vector3(0, -1, 0);
        w.Step(3);
        Assert.Equal(ProcessModeSystem.Mode.Normal, modes.NowMode);
        Assert.True(Kuon.Frame.Inputs.InputSystem.EventSystem!.Enabled);
    }

    /// <summary>
    /// The sensor is put in only after the choice is open. Its angle of 0 would otherwise switch
    /// the display off, as the tilt test shows.
    /// </summary>
    [Fact]
    public void An_open_wake_up_choice_keeps_the_display_on_face_down()
    {
        using var w = Bedtime(Sunday.AddHours(23));
        GoToSleep(w);
        w.H.Character.OnFlickToAwake();
        w.Step(2);
        MotionSensor.Current = new HeldMotionSensor { Gravity = HeldMotionSensor.FromDown(0) };
        w.Step(3);
        Assert.Equal(ProcessModeSystem.Mode.Normal, ProcessModeSystem.Instance!.NowMode);
    }

    /// <summary>
    /// Answers 0 and 2 add 20 points and answer 1 adds 10. The last row reaches the cap: 30 + 20 =
    /// 50 is cut to 40.
    /// </summary>
    public static TheoryData<int, int, int> Evaluations => new()
    {
        // points before, answer -> points after
        { 0, 0, 20 },
        { 0, 1, 10 },
        { 5, 2, 25 },
        { 30, 0, 40 },
    };

    /// <summary>
    /// The talk is ended by hand here, because the answer has to be given while the evaluation talk
    /// is still open.
    /// </summary>
    [Theory, MemberData(nameof(Evaluations))]
    public void The_day_evaluation_adds_twenty_for_a_good_day_and_ten_for_a_bad_one_capped_at_forty(int before, int answer, int after)
    {
        using var w = Bedtime(Sunday.AddHours(23));
        w.Save.UserData.HighTouchBonus = before;
        w.Alarm.OnPress();
        w.Step(2);
        Assert.Equal((Ident.SetAlarm, 0), (w.Talk.Played[^1].Identifier, w.Talk.Played[^1].Id));
        // the evaluation talk's own choice, as its script shows it
        w.Choice.Play(["いい", "いまいち", "ふつう"], ["0", "1", "2"], null, false, false);
        w.Choice.OnChoice(answer);
        w.Talk.End();
        w.Step(2);
        Assert.Equal(after, w.Save.UserData.HighTouchBonus);
        // The evaluation time is saved along with the points; it is what blocks a second
        // evaluation on the same day.
        Assert.Equal(w.Now, w.Save.UserData.SleepBonusTime);
        Assert.True(w.Log.Any("一日評価設定"));
    }

    [Fact]
    public void The_evaluation_comes_once_a_day()
    {
        using var w = Bedtime(Sunday.AddHours(23));
        // 23 hours before 23:00 is midnight at the start of the same Sunday, which still counts as
        // evaluated, so the first bedtime talk must be missing.
        w.Save.UserData.SleepBonusTime = w.Now.AddHours(-23);
        w.Talk.EndAtOnce = true;
        w.Alarm.OnPress();
        w.Step(2);
        Assert.DoesNotContain(w.Talk.Played, p => p.Identifier == Ident.SetAlarm && p.Id == 0);
        Assert.True(w.Log.Any("既に一日評価済み"));
    }

    /// <summary>
    /// One hour of music is set, and the loop plays it through second by second to find when it
    /// stops.
    /// </summary>
    [Fact]
    public void Falling_asleep_records_the_night_turns_the_room_dark_and_plays_the_sleep_music_for_its_hours()
    {
        using var w = Bedtime(Sunday.AddHours(23), d => { d.AlarmSettings.SleepBGM = true; d.AlarmSettings.SleepBGMTime = 1; d.AlarmSettings.SleepBGMId = 1; });
        GoToSleep(w);
        var sleep = SleepOf(w);
        Assert.True(w.Save.SleepData.SleepReco.HasPending);
        Assert.True(sleep.IsSleepBgm);
        Assert.Equal(w.Now.AddHours(1), sleep.SleepBgmEndTime);
        var start = w.Now;
        double stoppedAt = -1;
        // The limit of 3700 seconds lies past the one-hour end. If the music never stops,
        // stoppedAt stays at -1 and the range check fails.
        for (int s = 0; s < 3700 && stoppedAt < 0; s++)
        {
            // The clock and the frame time both advance by one second, so code that reads either
            // one sees the same time pass.
            w.Now = w.Now.AddSeconds(1);
            w.H.Session.Step(1, 1f);
            if (!sleep.IsSleepBgm) stoppedAt = (w.Now - start).TotalSeconds;
        }
        // The music goes off shortly before its end time: 38 to 50 seconds short of 3600.
        Assert.InRange(stoppedAt, 3550, 3562);
        Assert.True(w.Log.Any("睡眠BGM停止: "));
    }

    /// <summary>
    /// Each row breaks one of the two conditions while music stays switched on. GoToSleep itself
    /// asserts that she falls asleep, and the log must still mention the music.
    /// </summary>
    [Theory]
    [InlineData(999, 1)] // a piece without a row
    [InlineData(1, 0)]   // no hours
    public void Sleep_music_without_a_row_or_hours_is_not_played_and_sleep_goes_on(int id, int hours)
    {
        using var w = Bedtime(Sunday.AddHours(23), d => { d.AlarmSettings.SleepBGM = true; d.AlarmSettings.SleepBGMTime = hours; d.AlarmSettings.SleepBGMId = id; });
        GoToSleep(w);
        Assert.False(SleepOf(w).IsSleepBgm);
        Assert.True(w.Log.Any("睡眠BGM: "));
    }

    /// <summary>
    /// Music is switched on in the settings on purpose: its absence then comes from the snooze and
    /// not from the setup. The alarm bar and the bedtime tip are not involved, so GoToSleep is not
    /// used.
    /// </summary>
    [Fact]
    public void A_snooze_puts_her_to_sleep_without_a_night_record_or_music()
    {
        using var w = Bedtime(Sunday.AddHours(7), d => { d.AlarmSettings.SleepBGM = true; d.AlarmSettings.SleepBGMTime = 1; d.AlarmSettings.SleepBGMId = 1; });
        w.Alarm.OnAlarm(WakeHarness.AlarmId, true);
        w.Step(2);
        w.Answer("もう少し");
        Assert.Equal(State.WaitAlarm, w.Scene.GetState);
        var sleep = SleepOf(w);
        Assert.True(sleep.IsAsleep);
        Assert.False(sleep.IsSleepBgm);
        Assert.False(w.Save.SleepData.SleepReco.HasPending);
        Assert.Equal((Ident.SetAlarm, 2), (w.Talk.Played[^1].Identifier, w.Talk.Played[^1].Id));
    }

    /// <summary>
    /// The alarm is at 07:00, so 05:01 is 1 h 59 min ahead of it and 04:59 is 2 h 1 min, one minute
    /// on either side of the two-hour limit.
    /// </summary>
    public static TheoryData<string, string[]> Flicks => new()
    {
        { "05:01", ["もう起きる", "設定時間まで寝る"] },
        { "04:59", ["お話したい", "やっぱり寝る", "起床する"] },
    };

    [Theory, MemberData(nameof(Flicks))]
    public void A_flick_within_two_hours_of_the_alarm_offers_getting_up_else_a_talk(string at, string[] texts)
    {
        using var w = Bedtime(Sunday.AddHours(1));
        GoToSleep(w);
        // The clock jumps straight to the hour instead of passing through the night; no alarm lies
        // in between.
        w.Now = Sunday + TimeSpan.Parse(at);
        w.Step();
        w.H.Character.OnFlickToAwake();
        w.Step(2);
        Assert.Equal(texts, w.ChoiceTexts());
    }

    /// <summary>
    /// Getting up early stores the time of the alarm still to come, 07:00, as the last alarm, and
    /// that alarm must then stay silent.
    /// </summary>
    [Fact]
    public void Getting_up_in_the_bedtime_window_skips_the_coming_alarm()
    {
        using var w = Bedtime(Sunday.AddHours(1), d => { d.AlarmSettings.ScheduleHour = 0; d.AlarmSettings.ScheduleMinute = 30; });
        GoToSleep(w);
        w.Now = Sunday.AddHours(5).AddMinutes(1);
        w.Step();
        w.H.Character.OnFlickToAwake();
        w.Step(2);
        w.Answer("もう起きる");
        Assert.Equal(State.WakeUp, w.Scene.GetState);
        Assert.Equal(Sunday.AddHours(7), w.Save.UserData.LastAlarmTime);
        // 2.1 hours from 05:01 leads to 07:07, past the alarm, in steps of one minute so that the
        // moment of 07:00 is really crossed.
        w.Pass(TimeSpan.FromHours(2.1), 60);
        Assert.False(w.Log.Any("Alarm:call alarm in CheckAlarm alarmId:30"));
        Assert.False(w.Alarms.IsShowing);
    }

    /// <summary>
    /// The alarm bar works both ways: pressed during sleep it returns to the waiting home. The
    /// pending night record is discarded, and the touch area for waking her is switched off.
    /// </summary>
    [Fact]
    public void Leaving_sleep_for_the_awake_home_drops_the_night_begun()
    {
        using var w = Bedtime(Sunday.AddHours(23));
        GoToSleep(w);
        Assert.True(w.Save.SleepData.SleepReco.HasPending);
        w.Alarm.OnPress();
        w.Step(2);
        Assert.Equal(State.Wait, w.Scene.GetState);
        Assert.False(w.Save.SleepData.SleepReco.HasPending);
        Assert.False(w.H.Character.stateData!.sleepToAwakeRaycaster!.ActiveSelf);
    }

    /// <summary>
    /// The setup runs after the harness has added its alarm, so clearing the list leaves none. A
    /// touch then opens the choice directly, where with an alarm ahead it shows a tip.
    /// </summary>
    [Fact]
    public void Without_any_alarm_she_sleeps_in_the_normal_pose_without_breathing_and_a_touch_opens_the_choice()
    {
        using var w = Bedtime(Sunday.AddHours(23), d => d.AlarmSettings.NewAlarmList.Clear());
        GoToSleep(w);
        w.Step(5);
        Assert.Equal(0, w.H.Loader.linker!.Animator!.GetInteger("State"));
        Assert.Equal(0, w.Talk.Breaths);
        w.H.Character.OnTapToAwake();
        w.Step(2);
        Assert.Equal(["もう起きる", "設定時間まで寝る"], w.ChoiceTexts());
    }

    /// <summary>
    /// A touch does not wake her while an alarm is ahead: after the tip she gives a sleepy answer,
    /// stays asleep, and the dialog flag is cleared again.
    /// </summary>
    [Fact]
    public void With_an_alarm_ahead_she_breathes_and_a_touch_shows_the_tip_and_her_sleepy_answer()
    {
        using var w = Bedtime(Sunday.AddHours(23), d => d.AlarmSettings.SleepBreath = true);
        GoToSleep(w);
        w.Step(5);
        Assert.Equal(1, w.H.Loader.linker!.Animator!.GetInteger("State"));
        Assert.True(w.Talk.Breaths > 0);
        w.H.Character.OnTapToAwake();
        var tips = w.H.Scene.homeUI!.homeTips!;
        // The bedtime tip used this same panel, so its title is checked as well as its visibility.
        Assert.True(w.H.Rig.StepUntil(() => tips.IsShowing && tips.textsUi[0]!.Value == "クオンを起こす", 120));
        w.H.Rig.Answer(tips, 0);
        w.Step(3);
        Assert.Contains((Ident.Awake, 0, true, true), w.Talk.Played);
        Assert.True(SleepOf(w).IsAsleep);
        Assert.False(SleepOf(w).IsDialog);
    }

    /// <summary>
    /// Covers both changes of clothes. The saved outfit must become the night favourite before she
    /// sleeps and the own one again by the time the home waits, with separate talk entries for
    /// evening (0 and 3) and morning (2 and 4).
    /// </summary>
    [Fact]
    public void A_night_outfit_is_put_on_for_the_night_and_the_own_outfit_comes_back_in_the_morning()
    {
        int[] pyjamas = [11010, 12000, 13000];
        using var w = Bedtime(Sunday.AddHours(23), d =>
        {
            d.CharacterData.SetFavorite(0, new FavoriteData(pyjamas, [0xFFFFFF, 0xFFFFFF, 0xFFFFFF], d.UserData.SkinId, d.UserData.HomeEffectId, d.UserData.TouchEffectId, ""));
            d.CharacterData.SetFavoriteIndex(FavoriteData.TargetType.Night, 0);
            // She wakes on Monday, so Monday is marked as rewarded; the high touch then goes on
            // without a bonus dialog to answer.
            d.UserData.HighTouchBonusTime = Sunday.AddDays(1);
        });
        // A separate copy taken before the change, so it still holds the own outfit when the
        // morning is compared with it.
        var own = w.Save.CharacterData.ClothesIds.ToArray();
        GoToSleep(w);
        Assert.Contains((Ident.NightChangeOfClothes, 0, true, true), w.Talk.Played);
        Assert.Contains((Ident.NightChangeOfClothes, 3, true, true), w.Talk.Played);
        Assert.Equal(pyjamas, w.Save.CharacterData.ClothesIds);
        // The saved ids alone would not show that the outfit is worn, so the loaded models are
        // checked too.
        Assert.Contains(11010, w.H.Character.ModelDic.Values.Select(m => m.Id));
        // the alarm, up at once, the high touch of a day already rewarded
        w.Pass(TimeSpan.FromHours(8.05), 60);
        w.Answer("起きる");
        w.Step(30);
        var s = w.H.Session;
        s.Backend.PointerDown(w.H.ScreenOfDrawable(Kuon.Home.ModelLinker.HandLName));
        w.Step(2);
        var r = w.H.ScreenOfDrawable(Kuon.Home.ModelLinker.HandRName);
        s.Backend.PointerMove(r);
        w.Step();
        s.Backend.SecondaryDown(r);
        w.Step(2);
        s.Backend.BothUp(r);
        // The wait is long because the own outfit has to be put back on before the home is ready.
        Assert.True(w.H.Rig.StepUntil(() => w.Scene.GetState == State.Wait, 600));
        Assert.Contains((Ident.NightChangeOfClothes, 2, true, true), w.Talk.Played);
        Assert.Contains((Ident.NightChangeOfClothes, 4, true, true), w.Talk.Played);
        Assert.Equal(own, w.Save.CharacterData.ClothesIds);
    }
}
