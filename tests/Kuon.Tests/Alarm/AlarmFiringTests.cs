/*
 * Moves a test clock over alarm times and checks what rings, where and how often. AlarmRig holds
 * the alarm system, its settings, the log and a recording platform host; a test opens a scene,
 * sets the time and steps frames, after which the alarm appears in the dialog, goes to a taker the
 * home has registered, or waits. Waiting happens while a scene loads, during the launch scene,
 * during a rewarded video and while alarms are paused. The bonus rises by 5 for each alarm taken,
 * so the tests use it to detect one that was handled twice. The last group covers the reminder and
 * bedtime listeners and the lookup of sound and volume.
 */
using Kuon.Ads;
using Kuon.Alarm;
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Frame.Inputs;
using Kuon.Frame.Scenes;
using Kuon.Home;
using Kuon.TestSupport;

namespace Kuon.Tests.Alarm;

public class AlarmFiringTests
{
    // a Wednesday; the new user's single alarm rings Monday to Friday at 07:00 (identifier 3 on Wednesdays)
    private static readonly DateTime Before7 = new(2026, 4, 1, 6, 59, 50);
    private static readonly DateTime At7 = new(2026, 4, 1, 7, 0, 0);
    private const string CallText = "起床の時間になりました\n\nクオンが呼んでいます。";

    /// <summary>
    /// Counts the log lines written when the clock check raises an alarm. An alarm can be raised
    /// without being shown, so this is checked separately from the dialog.
    /// </summary>
    private static int Raises(AlarmRig rig, int id) => rig.Log.Count("Alarm:call alarm in CheckAlarm alarmId:" + id);

    /// <summary>
    /// Replaces the situation alarms with enabled ones at the given times. They get the identifiers
    /// 10, 11 and so on by their place in the list, and they ring although AlarmTotal is off.
    /// </summary>
    private static void Situations(AlarmSettings s, params (int hour, int minute)[] times)
    {
        s.AlarmTotal = false;
        s.Situation.Clear();
        foreach (var (h, m) in times)
            s.Situation.Add(new AlarmSettings.SituationAlarm(AlarmSettings.SituCategory.Outing) { Hour = h, Minute = m, Enable = true, SoundId = 1 });
    }

    [Fact]
    public void The_clock_passing_the_alarm_rings_it_once_in_the_dialog_and_OK_records_the_called_alarm()
    {
        using var rig = new AlarmRig(Before7);
        rig.Open(AlarmRig.AlarmSettingsScene);
        var pressed = new List<int>();
        rig.Alarms.AlarmDialogEvent.AddListener(pressed.Add);
        rig.At(At7.AddSeconds(-1));
        Assert.False(rig.DialogShowing);

        rig.At(At7);
        Assert.True(rig.DialogShowing);
        Assert.Equal(CallText, rig.DialogText);
        Assert.Equal(["OK"], rig.Alarms.dialog!.Buttons.Where(b => b.GameObject.ActiveSelf).Select(b => b.text!.Value));
        Assert.Equal(3, rig.Alarms.CallAlarmId);
        Assert.True(InputGate.AlarmDialogShowing!());
        Assert.False(InputSystem.CanInput());
        Assert.Equal(5, rig.User.HighTouchBonus);
        // Seven more checks between 07:00:01 and 07:00:43, within the alarm's minute, where a
        // check that compared only hour and minute would ring again.
        for (int s = 1; s < 50; s += 7) rig.At(At7.AddSeconds(s));
        Assert.Equal(1, Raises(rig, 3));

        rig.PressOk();
        Assert.Equal([3], pressed);
        Assert.Equal(3, rig.Alarms.CalledAlarmId);
        Assert.Equal(At7, rig.Alarms.CalledAlarmTime);
        Assert.Equal(3, rig.Alarms.CalledNormalAlarmId);
        Assert.Equal(At7, rig.Alarms.CalledNormalAlarmTime);
        Assert.False(rig.Alarms.IsCalling);
        // The alarm stops calling at once on OK, but the dialog takes some frames to close.
        Assert.True(rig.Session.StepUntil(() => !rig.DialogShowing, 60));
        // Cuts each recorded line down to the bare method name: the part after the last dot and
        // before the opening bracket.
        Assert.Contains("ClearAlarmFlags", rig.Host.Lines().Select(l => l.Split('.').Last().Split('(')[0]));

        rig.Alarms.ResetCalledAlarm();
        Assert.Equal(-1, rig.Alarms.CalledAlarmId);
        Assert.Equal(-1, rig.Alarms.CalledNormalAlarmId); // same alarm and time: forgotten together
    }

    /// <summary>
    /// A Sunday alarm at 02:30 in Berlin, the clock walked a minute a frame over the night's change: the
    /// local times at which it rang (the dialog opened), each answered with OK.
    /// </summary>
    private static List<DateTime> RingsOverTheChange(DateTime utcFrom, DateTime utcTo)
    {
        // Local time comes from the zone's rules while the loop moves real instants, so the walk
        // passes through the skipped or repeated hour just as a device would.
        var clock = ZonedClock.Berlin(utcFrom);
        using var rig = new AlarmRig(clock.Now, s =>
        {
            s.ConvertToNewAlarm();
            s.NewAlarmList.Clear();
            // Replaces the converted list by a single Sunday alarm, so no other wake-up alarm can
            // add an entry to the result.
            s.NewAlarmList.Add(new AlarmSettings.NewWakeUpAlarm { NewAlarmHour = 2, NewAlarmMinute = 30, NewAlarmWeek = (int)AlarmSettings.Week.Sunday });
        });
        rig.Open(AlarmRig.AlarmSettingsScene);
        // The rig starts and opens the scene on its own clock, so the zoned one takes over only
        // here, showing the same local time.
        Clock.Current = clock;
        var rang = new List<DateTime>();
        while (clock.UtcNow < utcTo)
        {
            clock.Advance(TimeSpan.FromMinutes(1));
            rig.Session.Step();
            if (!rig.DialogShowing) continue;
            rang.Add(clock.Now);
            rig.PressOk();
            // Frames pass while the dialog closes but this clock stands still, so no minute of the
            // walk goes unchecked.
            Assert.True(rig.Session.StepUntil(() => !rig.DialogShowing, 60));
        }
        return rang;
    }

    /// <summary>
    /// The walk runs from 01:50 to 03:40 local time. The clock goes from 01:59 straight to 03:00,
    /// so 02:30 is never shown and the alarm has to be recognised as passed at 03:00.
    /// </summary>
    [Fact]
    public void An_alarm_in_the_hour_the_clocks_skip_rings_at_the_first_minute_after_it() =>
        // 28 March 2027: 02:00 CET becomes 03:00 CEST (01:00 UTC)
        Assert.Equal([new DateTime(2027, 3, 28, 3, 0, 0)],
            RingsOverTheChange(new DateTime(2027, 3, 28, 0, 50, 0), new DateTime(2027, 3, 28, 1, 40, 0)));

    /// <summary>
    /// The walk runs from 02:10 CEST to 03:00 CET and shows 02:30 twice, 60 steps apart. A single
    /// entry in the list means that the second one was passed over.
    /// </summary>
    [Fact]
    public void An_alarm_in_the_hour_that_occurs_twice_rings_once_at_the_first() =>
        // 31 October 2027: 03:00 CEST becomes 02:00 CET (01:00 UTC); 02:30 comes at 00:30 and 01:30 UTC
        Assert.Equal([new DateTime(2027, 10, 31, 2, 30, 0)],
            RingsOverTheChange(new DateTime(2027, 10, 31, 0, 10, 0), new DateTime(2027, 10, 31, 2, 0, 0)));

    [Fact]
    public void The_back_key_presses_OK_and_on_the_home_the_text_is_the_short_one()
    {
        using var rig = new AlarmRig(Before7);
        rig.Open(GameScene.SceneName);
        rig.At(At7);
        Assert.Equal("起床の時間になりました", rig.DialogText);
        rig.Session.Step(20);
        Fingers.Back(rig.Session);
        Assert.False(rig.Alarms.IsCalling);
        Assert.Equal(3, rig.Alarms.CalledAlarmId);
        // On the home, OK does not clear the platform's alarm flags, unlike in the settings scene.
        Assert.DoesNotContain("ClearAlarmFlags", rig.Host.Lines().Select(l => l.Split('.').Last().Split('(')[0]));
    }

    [Fact]
    public void The_home_takes_a_wake_up_alarm_it_waits_for_and_nothing_is_shown_but_the_bonus_grows()
    {
        using var rig = new AlarmRig(Before7);
        rig.Open(GameScene.SceneName);
        var offered = new List<(int, bool)>();
        // Returning true means that the taker handles the alarm itself, and the dialog then stays
        // closed. Identifier 3 belongs to a wake-up alarm, so it is taken; the false beside it
        // says that the clock raised it and not the platform.
        rig.Alarms.SetAlarmCB((id, external) =>
        {
            offered.Add((id, external));
            return AlarmSettings.GetAlarmTypeFromId(id) is AlarmSettings.AlarmType.WakeUp or AlarmSettings.AlarmType.NewWakeup;
        });
        rig.At(At7);
        Assert.Equal([(3, false)], offered);
        Assert.False(rig.DialogShowing);
        Assert.Equal(5, rig.User.HighTouchBonus);
    }

    [Fact]
    public void Two_situation_alarms_at_one_minute_ring_once_as_several()
    {
        using var rig = new AlarmRig(new DateTime(2026, 4, 1, 11, 59, 30), s => Situations(s, (12, 0), (12, 0)));
        rig.Open(AlarmRig.AlarmSettingsScene);
        rig.At(new DateTime(2026, 4, 1, 12, 0, 5));
        // Only the first of the two is raised; the second shows up as the multiple flag and not as
        // a call of its own.
        Assert.Equal(1, Raises(rig, 10));
        Assert.Equal(0, Raises(rig, 11));
        Assert.Equal("「アラーム」の\n時間になりました", rig.DialogText);
        rig.PressOk();
        Assert.Equal(10, rig.Alarms.CalledAlarmId);
        Assert.True(rig.Alarms.CalledAlarmMultiple);
        // The check ran at 12:00:05, but the time recorded is the one the alarm was set for.
        Assert.Equal(new DateTime(2026, 4, 1, 12, 0, 0), rig.Alarms.CalledAlarmTime);
        Assert.Equal(-1, rig.Alarms.CalledNormalAlarmId);
    }

    [Fact]
    public void While_a_wake_up_dialog_rings_a_situation_alarm_is_not_shown_but_a_timer_replaces_it()
    {
        // The situation alarm starts disabled and is moved to 07:01 only after the wake-up dialog
        // is up, so that it comes due while that dialog is ringing.
        using var rig = new AlarmRig(Before7, s => s.Situation[0].Enable = false);
        rig.Open(AlarmRig.AlarmSettingsScene);
        rig.At(At7);
        rig.Settings.Situation[0].Hour = 7;
        rig.Settings.Situation[0].Minute = 1;
        rig.Settings.Situation[0].Enable = true;
        rig.At(At7.AddMinutes(1));
        Assert.Equal(1, Raises(rig, 10));
        Assert.Equal(CallText, rig.DialogText);
        Assert.Equal(3, rig.Alarms.CallAlarmId);
        // The bonus counts the situation alarm as well, although the dialog still shows the
        // wake-up alarm.
        Assert.Equal(10, rig.User.HighTouchBonus);

        // Timers are numbered from 100 by their place in the list, so this one is 100. It takes
        // over the ringing dialog and brings the bonus to 15.
        rig.Settings.KitchenTimerAlarmList.Add(new AlarmSettings.KitchenTimerAlarm(At7.AddMinutes(1)));
        rig.Session.Step();
        Assert.Equal("アラームが鳴りました", rig.DialogText);
        Assert.Equal(100, rig.Alarms.CallAlarmId);
        Assert.Equal(15, rig.User.HighTouchBonus);
    }

    [Fact]
    public void Of_two_due_timers_the_later_rings_OK_removes_it_and_the_other_follows_on_the_next_frame()
    {
        using var rig = new AlarmRig(At7);
        rig.Open(AlarmRig.AlarmSettingsScene);
        var timers = rig.Settings.KitchenTimerAlarmList;
        var reset = new List<int>();
        rig.Alarms.AlarmDialogEvent.AddListener(reset.Add);
        timers.Add(new AlarmSettings.KitchenTimerAlarm(At7.AddSeconds(10)));
        timers.Add(new AlarmSettings.KitchenTimerAlarm(At7.AddSeconds(20)));
        // The clock jumps past both timers, at 10 and 20 seconds, so one check finds them due
        // together. Index 1, the later one, rings as 101.
        rig.At(At7.AddSeconds(30));
        Assert.Equal(101, rig.Alarms.CallAlarmId);
        Assert.Equal("アラームが鳴りました", rig.DialogText);
        rig.Session.Step(10);
        Assert.Equal(1, rig.Log.Count("■タイマーアラーム:" + At7.AddSeconds(30) + " - 0 alarmId:101"));

        rig.PressOk();
        Assert.Equal([101], reset);
        Assert.Single(timers);
        Assert.Equal(101, rig.Alarms.CalledAlarmId);
        Assert.Equal(At7.AddSeconds(10), rig.Alarms.CalledAlarmTime); // the first entry's time
        rig.Session.Step();
        // With entry 1 removed, the remaining timer is still at index 0 and therefore rings as
        // 100.
        Assert.Equal(100, rig.Alarms.CallAlarmId);
        Assert.Equal(10, rig.User.HighTouchBonus);
    }

    // ---- waits ----

    [Fact]
    public void An_alarm_due_while_a_scene_loads_waits_for_the_load_end_and_goes_to_the_freshly_loaded_home()
    {
        using var rig = new AlarmRig(Before7);
        rig.Open(AlarmRig.AlarmSettingsScene);
        var offered = new List<(int, bool)>();
        SceneSystem.Instance!.Load(SceneSystem.Type.SCENE, GameScene.SceneName);
        // Holds the load open, so the clock can pass 07:00 while the scene is still loading.
        rig.Load.SusupendLoad();
        // the home's alarm component registers its taker at load-end priority 5
        rig.Load.AddLoadEndCallBack(() => rig.Alarms.SetAlarmCB((id, ext) => { offered.Add((id, ext)); return true; }), 5);
        rig.At(At7);
        rig.Session.Step(30);
        Assert.Equal(1, rig.Alarms.WaitingCount);
        // The bonus is added when the alarm is delivered and not when it starts to wait.
        Assert.Equal(0, rig.User.HighTouchBonus);
        rig.Load.ResumeLoad();
        rig.StepUntilIdle();
        Assert.Equal([(3, false)], offered);
        Assert.Equal(5, rig.User.HighTouchBonus);
        Assert.Equal(0, rig.Alarms.WaitingCount);
        // Logged once for the whole wait, although the load stayed open for over 30 frames.
        Assert.Equal(1, rig.Log.Count("Alarm:IsLoadingOnce1"));
    }

    [Fact]
    public void A_timer_due_while_loading_waits_once_rings_once_and_adds_one_bonus()
    {
        using var rig = new AlarmRig(At7);
        rig.Open(AlarmRig.AlarmSettingsScene);
        rig.Settings.KitchenTimerAlarmList.Add(new AlarmSettings.KitchenTimerAlarm(At7.AddSeconds(1)));
        SceneSystem.Instance!.Load(SceneSystem.Type.SCENE, "Other");
        rig.Load.SusupendLoad();
        rig.At(At7.AddSeconds(2));
        // The timer stays due on each of these frames, so a check that queued it again each time
        // would push the waiting count above 1.
        rig.Session.Step(120);
        Assert.Equal(1, rig.Alarms.WaitingCount);
        Assert.Equal(1, rig.Log.Count("Alarm:IsLoadingOnce1"));
        rig.Load.ResumeLoad();
        rig.StepUntilIdle();
        rig.Session.Step(30);
        Assert.Equal(100, rig.Alarms.CallAlarmId);
        Assert.Equal(5, rig.User.HighTouchBonus);
        Assert.Equal(1, rig.Log.Lines.Count(l => l.StartsWith("■タイマーアラーム:", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_alarm_reported_at_a_cold_start_waits_through_the_launch_scene_and_reaches_the_home_as_external()
    {
        // The rig is not started yet, because the platform's answer has to be in place before the
        // first frame asks which alarm launched the app.
        using var rig = new AlarmRig(At7.AddSeconds(20), start: false);
        rig.Host.Answer("GetLaunchAlarmId", 31);
        rig.Session.Step();
        rig.Open("Launch");
        Assert.Equal(1, rig.Alarms.WaitingCount);
        var offered = new List<(int, bool)>();
        // Takes the alarm only if it is marked as external, that is, reported by the platform.
        rig.Alarms.SetAlarmCB((id, ext) => { offered.Add((id, ext)); return ext; });
        rig.Session.Step(300); // the launch scene stays: the alarm keeps waiting
        Assert.Empty(offered);
        rig.Open(GameScene.SceneName);
        Assert.Equal([(31, true)], offered);
        Assert.Equal(5, rig.User.HighTouchBonus);
        Assert.Contains(rig.Log.Lines, l => l.StartsWith("Alarm:IsLoadingOnce2:Launch", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_alarm_during_a_rewarded_video_rings_once_when_the_video_ends_rewarded_or_dismissed(bool rewarded)
    {
        using var rig = new AlarmRig(Before7);
        rig.Open(AlarmRig.AlarmSettingsScene);
        var ads = AdsSystem.Instance!;
        ads.Show();
        rig.At(At7);
        // These frames are all inside the video; the alarm has to wait through them as a single
        // entry.
        rig.Session.Step(60);
        Assert.False(rig.DialogShowing);
        Assert.Equal(1, rig.Alarms.WaitingCount);
        if (rewarded) rig.Session.StepSeconds(AdsSystem.VideoSeconds + 0.5f);
        else
        {
            ads.Dismiss();
            // One frame after the dismissal is enough for the waiting alarm to ring.
            rig.Session.Step();
        }
        Assert.True(rig.DialogShowing);
        Assert.Equal(5, rig.User.HighTouchBonus);
        Assert.Equal(0, rig.Alarms.WaitingCount);
        // a later video's end finds nothing more to raise
        ads.Show();
        rig.Session.StepSeconds(AdsSystem.VideoSeconds + 0.5f);
        Assert.Equal(5, rig.User.HighTouchBonus);
        // The second video found no alarm due and so added no line.
        Assert.Equal(1, rig.Log.Count("Alarm:IsADSOnce"));
    }

    [Fact]
    public void Paused_alarms_cancel_the_platform_alarms_and_an_alarm_waits_for_the_next_load_end()
    {
        using var rig = new AlarmRig(Before7);
        rig.Open(AlarmRig.AlarmSettingsScene);
        // Forgets the calls made while starting and opening the scene, so the checks below see
        // only what pausing causes.
        rig.Host.Clear();
        rig.Alarms.SetAlarmPause(true);
        Assert.Contains("CancelAlarm(3)", rig.PlatformCalls());
        Assert.Empty(rig.Registered());
        rig.At(At7);
        rig.Session.Step(300);
        Assert.False(rig.DialogShowing);
        // Ending the pause registers the platform alarms again. The alarm that came due meanwhile
        // is delivered at the end of the next scene load, which opening the other scene brings
        // about.
        rig.Alarms.SetAlarmPause(false);
        Assert.NotEmpty(rig.Registered());
        rig.Open("Other");
        Assert.True(rig.DialogShowing);
        Assert.Equal(5, rig.User.HighTouchBonus);
    }

    [Fact]
    public void The_same_alarm_handed_over_again_right_after_it_rang_is_not_rung_twice()
    {
        using var rig = new AlarmRig(Before7);
        rig.Open(AlarmRig.AlarmSettingsScene);
        rig.At(At7);
        Assert.Equal(5, rig.User.HighTouchBonus);
        rig.Host.Answer("GetLaunchAlarmId", 3);
        rig.Now = At7.AddSeconds(2);
        EngineLoop.Pause(false);
        // Coming back to the front asks the platform for its alarm. It names 3, which rang two
        // seconds earlier, so the bonus stays at 5; the different identifier 31 below is accepted
        // and raises it to 10.
        Assert.Equal(5, rig.User.HighTouchBonus);
        rig.PressOk();
        // another alarm handed over is taken as the one that brought the app to the front
        rig.Host.Answer("GetLaunchAlarmId", 31);
        EngineLoop.Pause(false);
        Assert.Equal(31, rig.Alarms.CallAlarmId);
        Assert.Equal(10, rig.User.HighTouchBonus);
    }

    // ---- listeners ----

    [Fact]
    public void The_reminder_reports_the_coming_situation_alarm_once_a_minute_within_the_hour()
    {
        using var rig = new AlarmRig(new DateTime(2026, 4, 1, 16, 58, 30), s => Situations(s, (18, 0)));
        rig.Open(AlarmRig.AlarmSettingsScene);
        var heard = new List<(bool, TimeSpan)>();
        rig.Alarms.AddRemindCB((s, last, multiple) => heard.Add((s != null, last)));
        // A new listener is called at once with the current state. No situation and
        // TimeSpan.MaxValue mean that nothing is due within the hour.
        Assert.Equal([(false, TimeSpan.MaxValue)], heard);
        rig.At(new DateTime(2026, 4, 1, 16, 59, 30)); // 60 whole minutes: not yet
        Assert.Single(heard);
        // From 17:00:30 to 18:00 is 59 minutes 30 seconds, the 3570 seconds expected below; a
        // minute later it is 3510. The call at 17:00:50 adds nothing.
        rig.At(new DateTime(2026, 4, 1, 17, 0, 30)); // 59.5 minutes
        rig.At(new DateTime(2026, 4, 1, 17, 0, 50)); // same minute: no check
        rig.At(new DateTime(2026, 4, 1, 17, 1, 30));
        Assert.Equal([(false, TimeSpan.MaxValue), (true, TimeSpan.FromSeconds(3570)), (true, TimeSpan.FromSeconds(3510))], heard);
        rig.At(new DateTime(2026, 4, 1, 18, 0, 0));
        // At 18:00 the alarm is due itself and no longer a coming one, so the listener hears the
        // empty state again.
        Assert.Equal((false, TimeSpan.MaxValue), heard[^1]);
    }

    [Fact]
    public void The_bedtime_listener_hears_the_window_open_and_close()
    {
        using var rig = new AlarmRig(new DateTime(2026, 4, 1, 22, 59, 0));
        rig.Open(AlarmRig.AlarmSettingsScene);
        var heard = new List<bool>();
        // Adding the listener reports the state at 22:59 straight away, which is the first false
        // in the list. After that it hears changes only: 06:59 is still inside the window and adds
        // nothing.
        rig.Alarms.AddScheduleCB(heard.Add);
        rig.At(new DateTime(2026, 4, 1, 23, 0, 0));
        rig.At(new DateTime(2026, 4, 2, 6, 59, 0));
        Assert.True(AlarmSystem.CheckInSleepTime());
        rig.At(new DateTime(2026, 4, 2, 7, 0, 0));
        Assert.Equal([false, true, false], heard);
        Assert.False(AlarmSystem.CheckInSleepTime());
    }

    [Fact]
    public void Sound_and_volume_follow_the_alarm_the_identifier_names()
    {
        using var rig = new AlarmRig(At7, s =>
        {
            s.SoundId = 2;
            s.Volume = 0.8f;
            s.Situation[1].SoundId = 4;
            s.Situation[1].Volume = 0.3f;
        });
        var a = rig.Alarms;
        // Identifier 5 uses the settings' own sound and volume, and 11 those of Situation[1]. A
        // timer such as 100 has no sound number but shares the general volume of 0.8, while 15 and
        // 90 give -1 and silence.
        Assert.Equal((2, 0.8f), (a.GetSoundId(5), a.GetVolume(5)));
        Assert.Equal((4, 0.3f), (a.GetSoundId(11), a.GetVolume(11)));
        Assert.Equal((-1, 0f), (a.GetSoundId(15), a.GetVolume(15)));
        Assert.Equal((-1, 0.8f), (a.GetSoundId(100), a.GetVolume(100)));
        Assert.Equal((-1, 0f), (a.GetSoundId(90), a.GetVolume(90)));
    }
}
