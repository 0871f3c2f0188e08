/*
 * Takes the home's wake-up alarm through ringing, snoozing, sleeping and getting up, and reads the
 * outcome from the scene's state. An alarm arrives through Alarm.OnAlarm, or through the
 * scheduler, Alarms, which shows its own dialog when the home does not take it. Getting up leads
 * to WakeUp; more sleep leads to WaitAlarm, where the home rings again once the clock reaches
 * SnoozeTime. The harness sets the time, and the tests step a few frames after each action before
 * they read the state.
 */
using Kuon.Frame.Sound;
using Kuon.Home;
using Kuon.Home.Wake;
using State = Kuon.Home.GameScene.State;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;

namespace Kuon.Tests.Home.Wake;

public class AlarmTests
{
    private static readonly DateTime Seven = WakeHarness.Sunday.AddHours(7);

    /// <summary>At seven, the alarm delivered from outside and ringing in the home.</summary>
    private static WakeHarness Ringing(bool snooze = true, int sound = 0)
    {
        var w = new WakeHarness(Seven, snooze: snooze, sound: sound);
        try
        {
            // Delivered as external, because the home is in Wait and would otherwise refuse it.
            w.Alarm.OnAlarm(WakeHarness.AlarmId, true);
            w.Step(2);
            return w;
        }
        catch
        {
            // The caller's using has no harness to dispose of until this method returns, so a
            // failure in here must clean up itself.
            w.Dispose();
            throw;
        }
    }

    public static TheoryData<bool, State, bool> Deliveries => new()
    {
        // external, home state -> taken
        { false, State.Wait, false },
        { true, State.Wait, true },
        { false, State.WaitAlarm, true },
        { true, State.WaitAlarm, true },
    };

    [Theory, MemberData(nameof(Deliveries))]
    public void A_wake_up_alarm_is_taken_when_it_came_from_outside_or_the_home_waits_for_it(bool external, State home, bool taken)
    {
        using var w = new WakeHarness(Seven);
        // Pressing the alarm bar is what brings the home from Wait to WaitAlarm.
        if (home != State.Wait) { w.Alarm.OnPress(); w.Step(2); }
        Assert.Equal(home, w.Scene.GetState);
        // The answer comes back at once, while the state is read two frames later. Only an alarm
        // that is not external and meets a home in Wait is refused.
        Assert.Equal(taken, w.Alarm.OnAlarm(WakeHarness.AlarmId, external));
        w.Step(2);
        Assert.Equal(taken ? State.Alarm : home, w.Scene.GetState);
        if (!taken) return;
        Assert.Equal(Kuon.Home.Character.State.Alarm, w.H.Character.NowState);
        Assert.Contains((Ident.Alarm, 0, true, false), w.Talk.Played);
        Assert.True(w.Log.Any("AlarmG:call onAlarm(30) in OnAlarm"));
        Assert.Equal(["起きる", "もう少し"], w.ChoiceTexts());
    }

    [Fact]
    public void The_scheduler_rings_an_alarm_the_home_does_not_take_in_its_own_dialog()
    {
        // Starts a minute early, so the alarm becomes due only when the clock is moved to seven
        // below.
        using var w = new WakeHarness(Seven.AddMinutes(-1));
        w.Now = Seven;
        w.Step(2);
        Assert.True(w.Alarms.IsShowing);
        Assert.Equal(State.Wait, w.Scene.GetState);
    }

    [Fact]
    public void More_sleep_snoozes_five_minutes_and_then_rings_again_with_sound_and_snooze()
    {
        using var w = Ringing();
        var ringing = (CharaStateAlarm)null!;
        Assert.True(SoundSystem.Instance!.ResidentAlarm[0] is DefaultAlarmSound);
        w.Answer("もう少し");
        Assert.Equal(State.WaitAlarm, w.Scene.GetState);
        Assert.True(w.Alarm.IsSnooz);
        Assert.Equal(Seven.AddMinutes(5), w.Alarm.SnoozeTime);
        // the snooze offers only getting up
        Assert.Equal(["起きる"], w.ChoiceTexts());
        // 4.9 minutes bring the clock to 7:04:54, just short of the snooze time of 7:05; the next
        // 0.2 bring it to 7:05:06 and the alarm rings.
        w.Pass(TimeSpan.FromMinutes(4.9));
        Assert.Equal(State.WaitAlarm, w.Scene.GetState);
        w.Pass(TimeSpan.FromMinutes(0.2));
        w.Step(2);
        Assert.True(w.Log.Any("AlarmG:call snooz(30) in Update"));
        Assert.Equal(State.Alarm, w.Scene.GetState);
        Assert.True(w.Alarm.IsSound);
        // The snooze flag stays set while the alarm rings again, and more sleep is on offer once
        // more.
        Assert.True(w.Alarm.IsSnooz);
        Assert.Equal(["起きる", "もう少し"], w.ChoiceTexts());
        _ = ringing;
        w.Answer("起きる");
        Assert.Equal(State.WakeUp, w.Scene.GetState);
    }

    public static TheoryData<bool, string[]> SnoozeOnOff => new()
    {
        { true, ["起きる", "もう少し"] },
        { false, ["起きる"] },
    };

    [Theory, MemberData(nameof(SnoozeOnOff))]
    public void An_alarm_without_snooze_offers_only_getting_up(bool snooze, string[] texts)
    {
        using var w = Ringing(snooze: snooze);
        Assert.Equal(texts, w.ChoiceTexts());
    }

    [Fact]
    public void A_closed_ringing_choice_snoozes_and_a_closed_waking_only_choice_does_nothing()
    {
        using var w = Ringing();
        // Closing the ringing choice without an answer counts as more sleep. The choice shown
        // afterwards offers only getting up, and closing that one leaves the snooze running.
        w.Choice.Off();
        w.Step(2);
        Assert.Equal(State.WaitAlarm, w.Scene.GetState);
        Assert.True(w.Alarm.IsSnooz);
        Assert.Equal(["起きる"], w.ChoiceTexts());
        w.Choice.Off();
        w.Step(2);
        Assert.Equal(State.WaitAlarm, w.Scene.GetState);
        Assert.True(w.Alarm.IsSnooz);
    }

    [Fact]
    public void Without_snooze_any_answer_of_the_ringing_choice_gets_her_up()
    {
        using var w = Ringing(snooze: false);
        // With no snooze to fall back on, closing the choice counts as getting up.
        w.Choice.Off();
        w.Step(2);
        Assert.Equal(State.WakeUp, w.Scene.GetState);
        Assert.False(w.Alarm.IsSnooz);
    }

    [Fact]
    public void The_alarm_bar_answering_the_ringing_closes_the_choice_and_never_snoozes_mid_waking()
    {
        using var w = Ringing();
        // The bar also closes the open choice, and that closing must not be taken for a request
        // for more sleep, as it is when the choice is closed by itself.
        w.Alarm.OnPress();
        w.Step(2);
        Assert.Equal(State.WakeUp, w.Scene.GetState);
        Assert.False(w.Alarm.IsSnooz);
        Assert.Empty(w.ChoiceTexts());
    }

    public static TheoryData<double, bool> CalledAlarms => new()
    {
        // minutes after the alarm time when the scheduler's dialog was answered -> rings silently in the home
        { 3, true },
        { 6, false },
    };

    /// <summary>
    /// At 7:03 the answered alarm is passed on to the home and rings there without sound; at 7:06
    /// it is too late and the home stays in Wait.
    /// </summary>
    [Theory, MemberData(nameof(CalledAlarms))]
    public void An_alarm_answered_in_the_scheduler_dialog_rings_silently_within_five_minutes(double minutes, bool rings)
    {
        using var w = new WakeHarness(Seven.AddMinutes(minutes));
        w.Alarms.OnAlarm(WakeHarness.AlarmId, false, false);
        w.Step(20);
        Assert.True(w.Alarms.IsShowing);
        w.H.Session.Tap(w.Alarms.dialog!.Buttons[0].GameObject);
        w.Step(4);
        Assert.Equal(rings ? State.Alarm : State.Wait, w.Scene.GetState);
        // The called id is cleared in both cases, so an alarm that came too late is not left
        // pending.
        Assert.Equal(-1, w.Alarms.CalledAlarmId);
        Assert.Equal(rings, w.Log.Any("AlarmG:call delay(30) in Update"));
        if (rings) Assert.False(w.Alarm.IsSound);
    }

    [Theory]
    [InlineData(44)] // an alarm of the list that is not there any more
    [InlineData(5)]  // an id of the single alarm is always there
    public void An_alarm_id_without_a_record_is_not_taken(int id)
    {
        using var w = new WakeHarness(Seven);
        bool taken = w.Alarm.OnAlarm(id, true);
        // Of the two ids only 5 is below 10 and therefore taken; 44 is refused and leaves a line
        // in the log.
        Assert.Equal(id < 10, taken);
        if (!taken) Assert.True(w.Log.Any("AlarmG:no alarm record for 44"));
    }

    [Fact]
    public void One_occurrence_delivered_twice_rings_once()
    {
        using var w = new WakeHarness(Seven);
        Assert.True(w.Alarm.OnAlarm(WakeHarness.AlarmId, true));
        w.Step(2);
        w.Answer("起きる");
        int talks = w.Talk.Played.Count(p => p.Identifier == Ident.Alarm);
        // The repeat still reports the alarm as taken, but it starts no second talk and leaves
        // WakeUp as it is.
        Assert.True(w.Alarm.OnAlarm(WakeHarness.AlarmId, true));
        w.Step(2);
        Assert.Equal(State.WakeUp, w.Scene.GetState);
        Assert.Equal(talks, w.Talk.Played.Count(p => p.Identifier == Ident.Alarm));
    }

    [Fact]
    public void A_sound_without_a_row_rings_the_default_alarm()
    {
        // An unknown sound number must not stop the alarm: the log has to name the number and the
        // switch to the default.
        using var w = Ringing(sound: 999);
        Assert.True(w.Log.Any("AlarmG:alarm sound 999 cannot be played, the default one rings"));
    }

    [Fact]
    public void The_alarm_bar_puts_her_to_sleep_and_takes_her_out_of_it()
    {
        // Eight hours before seven is 23:00 the evening before. The bar works as a switch here:
        // one press puts her to sleep, the next ends it.
        using var w = new WakeHarness(Seven.AddHours(-8));
        w.Alarm.OnPress();
        w.Step(2);
        Assert.Equal(State.WaitAlarm, w.Scene.GetState);
        Assert.True(w.Alarm.IsSleep);
        w.Alarm.OnPress();
        w.Step(2);
        Assert.Equal(State.Wait, w.Scene.GetState);
        Assert.False(w.Alarm.IsSleep);
    }

    [Fact]
    public void Reloading_the_home_keeps_one_alarm_taker()
    {
        using var w = new WakeHarness(Seven.AddHours(-3));
        var first = w.Alarm;
        Kuon.Frame.Scenes.SceneSystem.Instance!.Load(Kuon.Frame.Scenes.SceneSystem.Type.SCENE, GameScene.SceneName);
        // Waits for an enabled alarm object other than the first, since the old home can still be
        // the main scene for some frames after Load.
        Assert.True(w.H.Rig.StepUntil(() => Kuon.Frame.Scenes.SceneSystem.Instance!.MainScene is GameScene g && g.character?.stateData?.alarm is { } a && a != first && a.Enabled, 1200));
        var second = w.Alarm;
        Assert.True(w.Alarms.IsAlarmCB(second.OnAlarm));
        // The old object's callback must be gone, or the scheduler would go on calling the home
        // that was left.
        Assert.False(w.Alarms.IsAlarmCB(first.OnAlarm));
    }

    [Fact]
    public void Saying_good_night_puts_her_to_sleep_and_in_her_sleep_does_nothing()
    {
        using var w = new WakeHarness(Seven.AddHours(-8));
        w.Scene.OnVoice(GameScene.Oyasumi);
        w.Step(2);
        Assert.Equal(State.WaitAlarm, w.Scene.GetState);
        // Unlike a second press of the alarm bar, a second good night does not wake her.
        w.Scene.OnVoice(GameScene.Oyasumi);
        w.Step(2);
        Assert.Equal(State.WaitAlarm, w.Scene.GetState);
    }
}
