/*
 * Tests the timer itself, without the talk: states, shown time, sent events, alarm entries, and
 * its behaviour when the clock jumps. TimerRig supplies pickers, buttons and a clock that moves
 * only when told to; Frame makes one jump, and Walk covers a span in steps. Two things run side by
 * side: the scheduler rings at the entry's UTC instant, while the timer's own count down stops one
 * second later. Most figures here come from that second, so the time shown and the time left
 * differ while a count down runs.
 */
using Kuon.Engine.Core;
using Kuon.Frame.Skins;
using Kuon.TestSupport;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using Timer = Kuon.KitchenTimer.KitchenTimer;
using Event = Kuon.KitchenTimer.KitchenTimer.PlayEvent;
using State = Kuon.KitchenTimer.KitchenTimer.PlayState;
using Mode = Kuon.KitchenTimer.KitchenTimer.TimerMode;

namespace Kuon.Tests.KitchenTimer;

public class KitchenTimerTests
{
    private static readonly TimeSpan Second = TimeSpan.FromSeconds(1);
    /// <summary>
    /// Four frames a second, fine enough to catch a time that shows for only part of a second.
    /// </summary>
    private static readonly TimeSpan Frame = TimeSpan.FromMilliseconds(250);

    [Fact]
    public void The_start_up_sends_End_once_and_leaves_a_stopped_count_down_at_zero_with_play_off()
    {
        using var r = new TimerRig();
        // The End belongs to the start-up, so the event lists in the other tests begin with it
        // too.
        Assert.Equal([Event.End], r.Events);
        Assert.Equal(State.Stop, r.Timer.State);
        Assert.Equal("00:00", r.Shown);
        Assert.False(r.UI.PlayEnabled);
        Assert.Equal(ColorTag.Deactive_main, r.UI.playButton!.GetComponent<SkinColor>()!.ColorTag);
        // With both pickers at zero the press must change nothing: no state, no entry.
        r.Play();
        Assert.Equal(State.Stop, r.Timer.State);
        Assert.Empty(r.Entries);
        r.SetPickers(0, 5);
        Assert.True(r.UI.PlayEnabled);
    }

    [Fact]
    public void An_8_30_count_down_reminds_draws_its_random_minutes_shows_0_00_for_the_last_second_and_ends_one_second_later()
    {
        using var r = new TimerRig();
        // A fixed seed makes the drawn minutes the same on each run; the ranges below hold
        // whatever the seed.
        RandomGen.Seed(7);
        r.SetPickers(8, 30);
        // Drops the End of the start-up, so the reports compared at the end begin with Play.
        r.Reports.Clear();
        r.Play();
        var start = r.UtcNow;
        var drawn = r.Timer.RandomRemindTime.ToArray();
        // each gap's minute lies strictly inside its gap and off the marks' neighbours
        int[][] ranges = [[61, 98], [31, 58], [16, 28], [11, 13], [6, 8], [4, 4], [2, 2]];
        for (int i = 0; i < 7; i++) Assert.InRange(drawn[i], ranges[i][0], ranges[i][1]);
        Assert.Single(r.Entries);
        // 8:30 is 510 seconds, and the entry holds the true end, without the extra second of the
        // display.
        Assert.Equal(start + TimeSpan.FromSeconds(510), r.Entries[0].AlarmTime);
        Assert.Equal(DateTimeKind.Utc, r.Entries[0].AlarmTime.Kind);

        r.Walk(TimeSpan.FromSeconds(509.5), Frame);
        Assert.Equal("00:01", r.Shown);
        // Moves to 510.25 seconds. The shown value is the time left plus one second, cut to whole
        // seconds: -0.25 + 1 gives 0.75 and so 00:00, while the timer still plays. At 511 the sum
        // reaches zero and it stops.
        r.Frame(TimeSpan.FromMilliseconds(750));
        Assert.Equal("00:00", r.Shown);
        Assert.Equal(State.Play, r.Timer.State);
        r.Walk(TimeSpan.FromMilliseconds(750), Frame);
        r.Alarm.Session.Step();
        Assert.Equal(State.Stop, r.Timer.State);

        // The gap between 10 and 5, whose minute is 6, 7 or 8. The earlier gaps start at 11 and
        // are out of reach for a count down of 8:30, so they bring no report.
        int gap4 = drawn[4];
        // a minute is reported in the first frame that shows it, 8:30 - m:00 after the start
        int At(int m) => 510 - m * 60;
        var expected = new List<(int At, string What)> { (0, "Play@0") };
        foreach (int m in new[] { 5, 3, 1 }) expected.Add((At(m), $"Remind {m}@{At(m)}"));
        foreach (int m in new[] { gap4, 4, 2 }) expected.Add((At(m), $"Random {m}@{At(m)}"));
        expected.Add((511, "End@511"));
        // The minutes are all different, so sorting by time gives one fixed order.
        Assert.Equal(expected.OrderBy(e => e.At).Select(e => e.What), r.Reports);
    }

    [Fact]
    public void The_scheduler_rings_the_end_at_its_instant_while_the_last_second_still_shows_and_the_close_puts_the_start_back_at_the_stop()
    {
        using var r = new TimerRig();
        r.SetPickers(0, 10);
        r.Play();
        r.Walk(TimeSpan.FromSeconds(9), Second);
        Assert.False(r.Alarm.DialogShowing);
        r.Frame(Second);
        // At ten seconds the entry is due and the dialog opens, though the timer still plays and
        // shows 00:01.
        Assert.True(r.Alarm.DialogShowing);
        Assert.Equal(100, r.Alarm.Alarms.CallAlarmId);
        Assert.Equal(State.Play, r.Timer.State);
        r.Alarm.PressOk();
        // Closing the dialog removes the entry but does not stop the timer; that happens with the
        // next second, which also brings back 00:10.
        Assert.Empty(r.Entries);
        Assert.Equal("00:01", r.Shown);
        r.Frame(Second);
        r.Alarm.Session.Step();
        Assert.Equal(State.Stop, r.Timer.State);
        Assert.Equal("00:10", r.Shown);
        Assert.True(r.UI.PlayEnabled);
    }

    [Fact]
    public void Pause_at_3_27_empties_the_entry_and_the_resume_is_a_Replay_from_3_27()
    {
        using var r = new TimerRig();
        r.SetPickers(5, 0);
        r.Play();
        r.Walk(TimeSpan.FromSeconds(94), Second);
        // After 94 of 300 seconds 3:26 is left, and the display adds its second.
        Assert.Equal("03:27", r.Shown);
        r.Play();
        Assert.Equal(State.Pause, r.Timer.State);
        Assert.Empty(r.Entries);
        Assert.True(r.UI.resetButton!.ActiveSelf);
        // Ten minutes go by while paused and must not count.
        r.Walk(TimeSpan.FromMinutes(10), TimeSpan.FromMinutes(1));
        Assert.Equal("03:27", r.Shown);
        r.Play();
        Assert.Equal([Event.End, Event.Play, Event.Pause, Event.Replay], r.Events);
        // The resume starts from the time shown, 3 * 60 + 27 = 207 seconds, not from the 206 that
        // were really left.
        Assert.Equal(r.UtcNow + TimeSpan.FromSeconds(207), r.Entries[0].AlarmTime);
        // The start minute stays at the 5 that was set, as a resume is not a new start.
        Assert.Equal(5, r.Timer.StartCountDownMinute);
        r.Frame(TimeSpan.FromSeconds(2));
        // Two seconds after the resume 205 are left, and one more makes 3:26.
        Assert.Equal("03:26", r.Shown);
    }

    [Fact]
    public void Reset_while_paused_returns_to_the_start_unlocked_and_the_next_play_is_a_fresh_start_with_new_minutes()
    {
        using var r = new TimerRig();
        // Five numbers serve seven gaps, because the last two gaps have only one possible minute
        // each, 4 and 2.
        RandomGen.Scripted = new Queue<int>([70, 40, 20, 12, 7]);
        r.SetPickers(20, 0);
        r.Play();
        var firstStart = r.UtcNow;
        r.Walk(TimeSpan.FromSeconds(30), Second);
        r.Play();
        r.ResetButton();
        Assert.Equal("20:00", r.Shown);
        // Reset leaves the state at Pause but unlocks the pickers and the mode switch, so the
        // state alone does not tell whether a run can be resumed.
        Assert.Equal(State.Pause, r.Timer.State);
        Assert.True(r.Timer.minuteScroll!.IsInput);
        Assert.True(r.UI.UpDownEnabled);
        Assert.False(r.UI.resetButton!.ActiveSelf);

        // These numbers differ from the first set, so finding them below proves a new draw.
        RandomGen.Scripted = new Queue<int>([90, 50, 25, 13, 8]);
        r.Frame(TimeSpan.FromMinutes(3));
        r.Play();
        // The last event is Play and not Replay, although the state before it was Pause.
        Assert.Equal([Event.End, Event.Play, Event.Pause, Event.Reset, Event.Play], r.Events);
        Assert.Equal([90, 50, 25, 13, 8, 4, 2], r.Timer.RandomRemindTime);
        Assert.Equal(r.UtcNow + TimeSpan.FromMinutes(20), r.Entries[0].AlarmTime);
        Assert.NotEqual(firstStart, r.UtcNow);
    }

    [Fact]
    public void A_count_up_paused_for_five_minutes_sets_its_entry_five_minutes_later_and_stops_at_100_00_with_Limit_never_above_99_59()
    {
        // The picked time has no effect on a count up, which starts at zero and runs to 100
        // minutes.
        using var r = new TimerRig();
        r.SetPickers(12, 34);
        r.ModeButton();
        Assert.Equal(Mode.CountUp, r.Timer.CurrentTimerMode);
        Assert.Equal("00:00", r.Shown);
        Assert.False(r.Timer.minuteScroll!.IsInput);
        r.Play();
        var start = r.UtcNow;
        Assert.Equal(start + TimeSpan.FromMinutes(100), r.Entries[0].AlarmTime);
        r.Walk(TimeSpan.FromMinutes(10), TimeSpan.FromSeconds(30));
        r.Play();
        Assert.Empty(r.Entries);
        r.Frame(TimeSpan.FromMinutes(5));
        r.Play();
        // The entry moves by the length of the pause: 100 + 5 minutes after the first start.
        Assert.Equal(start + TimeSpan.FromMinutes(105), r.Entries[0].AlarmTime);
        Assert.Equal("10:00", r.Shown);
        // 10 minutes plus 89.5 plus 29 seconds is 99:59, one second short of the limit.
        r.Walk(TimeSpan.FromMinutes(89.5), TimeSpan.FromSeconds(30));
        r.Frame(TimeSpan.FromSeconds(29));
        Assert.Equal("99:59", r.Shown);
        Assert.DoesNotContain(Event.Limit, r.Events);
        r.Frame(TimeSpan.FromSeconds(1));
        // The display is held at its highest value while CurrentMinute already says 100.
        Assert.Equal("99:59", r.Shown);
        Assert.Equal(100, r.Timer.CurrentMinute);
        // Limit comes with the frame that reaches 100 minutes; this further step brings the End
        // and the stop.
        r.Alarm.Session.Step();
        Assert.Equal([Event.End, Event.Play, Event.Pause, Event.Replay, Event.Limit, Event.End], r.Events);
        Assert.Equal(State.Stop, r.Timer.State);
        Assert.Contains("Elapsed 5@", string.Join(",", r.Reports));
        // The part after the @ is cut off, so only the order and number of the reports count.
        Assert.Equal(["Elapsed 5", "Elapsed 10", "Elapsed 15", "Elapsed 30", "Elapsed 60"],
            r.Reports.Where(x => x.StartsWith("Elapsed", StringComparison.Ordinal)).Select(x => x[..x.IndexOf('@')]));
    }

    [Fact]
    public void Switching_to_count_up_and_back_restores_the_count_down_value_and_logs_the_state_requests()
    {
        using var r = new TimerRig();
        using var log = new LogCapture();
        r.SetPickers(7, 45);
        r.ModeButton();
        Assert.Equal("00:00", r.Shown);
        // Zero blocks play for a count down only; a count up starts there.
        Assert.True(r.UI.PlayEnabled);
        r.ModeButton();
        Assert.Equal(Mode.CountDown, r.Timer.CurrentTimerMode);
        Assert.Equal("07:45", r.Shown);
        Assert.True(r.Timer.minuteScroll!.IsInput);
        r.Play();
        Assert.Contains("TimerState:Stop -> Play", log.Lines);
        Assert.Contains("OnClickUpDownButton", log.Lines);
        Assert.False(r.UI.UpDownEnabled);
    }

    /// <summary>
    /// The columns are state, mode, whether the time is zero, pause sprite, body colour, icon
    /// colour and whether play is enabled. Only a stopped count down at zero is disabled.
    /// </summary>
    public static TheoryData<State, Mode, bool, bool, ColorTag, ColorTag, bool> PlayIcons => new()
    {
        { State.Play, Mode.CountDown, false, true, ColorTag.No_main, ColorTag.No_sub, true },
        { State.Pause, Mode.CountDown, false, false, ColorTag.New_main, ColorTag.New_sub, true },
        { State.Stop, Mode.CountDown, true, false, ColorTag.Deactive_main, ColorTag.Deactive_sub, false },
        { State.Stop, Mode.CountDown, false, false, ColorTag.New_main, ColorTag.New_sub, true },
        { State.Stop, Mode.CountUp, true, false, ColorTag.New_main, ColorTag.New_sub, true },
    };

    [Theory]
    [MemberData(nameof(PlayIcons))]
    public void The_play_icon_follows_state_mode_and_zero(State state, Mode mode, bool zero, bool pauseSprite, ColorTag main, ColorTag sub, bool enabled)
    {
        using var r = new TimerRig();
        // Called directly with each combination, so no timer has to be brought into that state
        // first.
        r.UI.UpdatePlayIcon(mode, state, zero);
        Assert.Same(pauseSprite ? r.UI.spritePause : r.UI.spritePlay, r.UI.PlayIconSprite);
        Assert.Equal(main, r.UI.playButton!.GetComponent<SkinColor>()!.ColorTag);
        Assert.Equal(sub, r.UI.playButton.Transform.Find("Icon")!.GetComponent<SkinColor>()!.ColorTag);
        Assert.Equal(enabled, r.UI.PlayEnabled);
    }

    /// <summary>
    /// The chosen direction has the main colour on its body and the sub colour on its icon, the
    /// other one the reverse. Once the switch is locked, the chosen one changes from Yes to
    /// Deactive colours but keeps that arrangement.
    /// </summary>
    public static TheoryData<State, Mode, bool, ColorTag, ColorTag, ColorTag, ColorTag, bool> ModeSwitch => new()
    {
        // state, mode, → switch enabled, up body, up icon, down body, down icon, reset shown
        { State.Stop, Mode.CountDown, true, ColorTag.Deactive_sub, ColorTag.Deactive_main, ColorTag.Yes_main, ColorTag.Yes_sub, false },
        { State.Stop, Mode.CountUp, true, ColorTag.Yes_main, ColorTag.Yes_sub, ColorTag.Deactive_sub, ColorTag.Deactive_main, false },
        { State.Play, Mode.CountDown, false, ColorTag.Deactive_sub, ColorTag.Deactive_main, ColorTag.Deactive_main, ColorTag.Deactive_sub, false },
        { State.Pause, Mode.CountUp, false, ColorTag.Deactive_main, ColorTag.Deactive_sub, ColorTag.Deactive_sub, ColorTag.Deactive_main, true },
    };

    [Theory]
    [MemberData(nameof(ModeSwitch))]
    public void The_mode_switch_and_the_reset_button_follow_the_state(State state, Mode mode, bool enabled, ColorTag upBody, ColorTag upIcon, ColorTag downBody, ColorTag downIcon, bool reset)
    {
        using var r = new TimerRig();
        r.UI.UpdateUpDownButton(state, mode);
        r.UI.UpdateResetButton(state);
        Assert.Equal(enabled, r.UI.UpDownEnabled);
        static ColorTag Body(GameObject g) => g.GetComponent<SkinColor>()!.ColorTag;
        static ColorTag Icon(GameObject g) => g.Transform.Find("Icon")!.GetComponent<SkinColor>()!.ColorTag;
        Assert.Equal((upBody, upIcon, downBody, downIcon), (Body(r.UI.upObj!), Icon(r.UI.upObj!), Body(r.UI.downObj!), Icon(r.UI.downObj!)));
        Assert.Equal(reset, r.UI.resetButton!.ActiveSelf);
    }

    [Fact]
    public void A_clock_set_back_shows_no_more_than_the_time_set_and_a_count_up_shows_zero()
    {
        using var r = new TimerRig();
        r.SetPickers(3, 0);
        r.Play();
        r.Frame(TimeSpan.FromSeconds(20));
        // Puts the clock an hour back, so more time is left than was set; the display is capped at
        // the 3:00 of the start.
        r.Frame(TimeSpan.FromHours(-1));
        Assert.Equal("03:00", r.Shown);
        Assert.Equal(State.Play, r.Timer.State);

        r.Play();
        // The mode switch is locked while a run is paused, so the reset has to come first.
        r.ResetButton();
        r.ModeButton();
        r.Play();
        // The elapsed time is now negative and shows as zero, without stopping the count up.
        r.Frame(TimeSpan.FromMinutes(-30));
        Assert.Equal("00:00", r.Shown);
        Assert.Equal(State.Play, r.Timer.State);
    }

    [Fact]
    public void A_machine_suspended_past_the_end_rings_once_on_waking_and_the_count_down_ends()
    {
        using var r = new TimerRig();
        using var log = new LogCapture();
        r.SetPickers(30, 0);
        r.Play();
        r.Frame(TimeSpan.FromMinutes(10));
        // Moves the clock without a frame in between, as a suspended machine would; the frames
        // after it are the first to see the missed end.
        r.Advance(TimeSpan.FromHours(7));
        r.Alarm.Session.Step(30);
        Assert.Equal(State.Stop, r.Timer.State);
        Assert.True(r.Alarm.DialogShowing);
        Assert.Equal(1, log.Lines.Count(l => l.StartsWith("■タイマーアラーム:", StringComparison.Ordinal)));
        // One End is from the start-up and one from this count down, so the late waking sends no
        // extra event.
        Assert.Equal([Event.End, Event.Play, Event.End], r.Events);
    }

    [Fact]
    public void A_30_minute_count_down_started_at_02_50_on_the_autumn_change_night_ends_thirty_real_minutes_later()
    {
        // 02:50 summer time in Berlin, 27 October 2024: at 03:00 the clocks go back to 02:00
        var clock = ZonedClock.Berlin(new DateTime(2024, 10, 27, 0, 50, 0, DateTimeKind.Utc));
        using var r = new TimerRig(clock.Now, clock);
        // 00:50 UTC is 02:50 in summer time, which is two hours ahead.
        Assert.Equal(new DateTime(2024, 10, 27, 2, 50, 0), clock.Now);
        r.SetPickers(30, 0);
        r.Play();
        r.Walk(TimeSpan.FromMinutes(29.5), TimeSpan.FromSeconds(30));
        // 29.5 minutes and 29.5 seconds leave half a second, so nothing may ring yet.
        r.Frame(TimeSpan.FromSeconds(29.5));
        Assert.False(r.Alarm.DialogShowing);
        Assert.Equal("00:01", r.Shown);
        r.Frame(TimeSpan.FromSeconds(0.5));
        Assert.True(r.Alarm.DialogShowing);
        // The wall clock reads 02:20, earlier than the 02:50 of the start, while UTC has moved on
        // by exactly 30 minutes. A timer measured in local time would be an hour out.
        Assert.Equal(new DateTime(2024, 10, 27, 2, 20, 0), clock.Now);
        Assert.Equal(new DateTime(2024, 10, 27, 1, 20, 0), clock.UtcNow);
        r.Frame(Second);
        r.Alarm.Session.Step();
        Assert.Equal(State.Stop, r.Timer.State);
    }

    [Fact]
    public void A_count_down_over_midnight_ends_at_its_instant()
    {
        using var r = new TimerRig(new DateTime(2026, 5, 12, 23, 50, 0));
        r.SetPickers(20, 0);
        r.Play();
        // 1180 + 19 seconds is one short of the 1200, and the next second lands on 00:10 of the
        // following day.
        r.Walk(TimeSpan.FromSeconds(1180), TimeSpan.FromSeconds(20));
        r.Frame(TimeSpan.FromSeconds(19));
        Assert.False(r.Alarm.DialogShowing);
        r.Frame(Second);
        Assert.True(r.Alarm.DialogShowing);
        Assert.Equal(new DateTime(2026, 5, 13, 0, 10, 0), Clock.Current.Now);
    }

    [Fact]
    public void The_timer_holds_one_scheduler_listener_and_lets_it_go_with_its_object_other_alarm_kinds_are_ignored()
    {
        using var r = new TimerRig();
        var ev = r.Alarm.Alarms.AlarmDialogEvent;
        int before = ev.ListenerCount;
        Assert.True(r.Timer.IsListening);
        r.SetPickers(4, 0);
        r.Play();
        // The second press pauses the timer, still at 04:00, so a wrongly accepted alarm would
        // show as a change.
        r.Play();
        // The timer's own alarms carry the id 100; calls with 10 or 200 must leave it as it is.
        r.Timer.OnAlarmSelect(10);
        r.Timer.OnAlarmSelect(200);
        Assert.Equal("04:00", r.Shown);
        EngineObject.Destroy(r.Timer.GameObject);
        r.Alarm.Session.Step();
        Assert.Equal(before - 1, ev.ListenerCount);
        // With the timer destroyed, its own id is raised once more and must find no listener of
        // it.
        ev.Invoke(100);
    }

    [Fact]
    public void The_scheduler_rings_an_end_once_however_many_frames_see_it_due_also_when_a_taker_keeps_it()
    {
        using var r = new TimerRig();
        using var log = new LogCapture();
        var taken = new List<int>();
        // Returning true means the callback keeps the alarm, so this run does not depend on a
        // dialog being closed.
        r.Alarm.Alarms.SetAlarmCB((id, _) => { taken.Add(id); return true; });
        r.SetPickers(0, 3);
        r.Play();
        // The entry is due at three seconds, so the frames of the fourth second and the 60 after
        // it see it as past; still only one ring is allowed.
        r.Walk(TimeSpan.FromSeconds(4), Frame);
        r.Alarm.Session.Step(60);
        Assert.Equal(State.Stop, r.Timer.State);
        Assert.Equal([100], taken);
        Assert.Equal(1, log.Lines.Count(l => l.StartsWith("■タイマーアラーム:", StringComparison.Ordinal)));

        // a new end is a new ring
        r.SetPickers(0, 2);
        r.Play();
        r.Walk(TimeSpan.FromSeconds(3), Frame);
        r.Alarm.Session.Step(10);
        // What was rung is remembered per end and not per id, so the same id 100 rings again for
        // the second run.
        Assert.Equal([100, 100], taken);
    }
}
