/*
 * Drives the home scene's wake-up flow through a WakeHarness, with test code playing the user's
 * part. AnswerDialogs and HighTouch step the engine while they tap and touch, so each call also
 * moves the scene forward. HighTouch comes after the scene has been brought to the wake-up, either
 * by answering the alarm or by GoHighTouch. The harness's talk and log records grow over a whole
 * run, so a count for one night is the difference between two readings.
 */
using Kuon.Alarm;
using Kuon.Frame.Dialogs;
using Kuon.Home;
using Kuon.TestSupport;
using Kuon.Weather;
using State = Kuon.Home.GameScene.State;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;

namespace Kuon.Tests.Home.Wake;

public class WakeLongRunTests
{
    private static readonly DateTime Sunday = WakeHarness.Sunday;

    /// <summary>
    /// Runs exactly the given number of frames whether or not a dialog appears, so callers also
    /// rely on it to let time pass in the scene.
    /// </summary>
    private static void AnswerDialogs(WakeHarness w, int frames = 120)
    {
        // The counter also paces the item result, which is clicked only on frames 0, 20, 40 and so
        // on: at most 3 clicks in 60 frames and 12 in 240.
        for (int i = 0; i < frames; i++)
        {
            // the system's dialogs and the home's own tips panel
            var d = DialogSystem.Instance!.CurrentDialog is { IsShowing: true } shown ? shown : w.H.Scene.homeUI?.homeTips is { IsShowing: true } tips ? tips : null;
            // A dialog counts as ready only once its animator is in the "On" state; until then the
            // frame just passes.
            if (d != null && d.animator!.GetCurrentAnimatorStateInfo(0).Name == "On")
            {
                w.H.Session.Tap(d.Buttons[0].GameObject);
            }
            // the bonus: taken as it is
            else if (w.Provider.getItemResult is { IsShowing: true } result && result.Buttons.Count > 0 && i % 20 == 0) result.OnClick(0);
            w.Step();
        }
    }

    /// <summary>
    /// Presses the left hand, drags to the right one and adds the second button there, so both are
    /// down together before they are released.
    /// </summary>
    private static void HighTouch(WakeHarness w)
    {
        var s = w.H.Session;
        w.Step(30);
        s.Backend.PointerDown(w.H.ScreenOfDrawable(Kuon.Home.ModelLinker.HandLName));
        w.Step(2);
        // Looked up after the first press has been held for two frames, so the position is the
        // drawable's current one.
        var r = w.H.ScreenOfDrawable(Kuon.Home.ModelLinker.HandRName);
        s.Backend.PointerMove(r);
        w.Step();
        s.Backend.SecondaryDown(r);
        w.Step(2);
        s.Backend.BothUp(r);
        w.Step(2);
    }

    [Fact]
    public void Seven_nights_in_one_run_give_one_night_record_and_at_most_one_bonus_each_morning()
    {
        using var w = new WakeHarness(Sunday.AddHours(23), setup: d => d.UserData.HighTouchBonusTime = new DateTime(2000, 1, 1));
        w.Talk.EndAtOnce = true;
        var reco = w.Save.SleepData.SleepReco;
        int evaluations = 0, bonuses = 0;
        for (int night = 0; night < 7; night++)
        {
            var bed = Sunday.AddDays(night).AddHours(23);
            // Jumps the clock from the previous morning straight to 23:00 instead of passing the
            // day frame by frame.
            w.Now = bed;
            w.Step(2);
            int before = w.Talk.Played.Count(p => p.Identifier == Ident.SetAlarm && p.Id == 0);
            w.Alarm.OnPress();
            w.Step(2);
            AnswerDialogs(w, 60);
            evaluations += w.Talk.Played.Count(p => p.Identifier == Ident.SetAlarm && p.Id == 0) - before;
            Assert.Equal(State.WaitAlarm, w.Scene.GetState);
            // the alarm at seven, two snoozes, then up
            w.Pass(TimeSpan.FromHours(8), 60);
            Assert.Equal(State.Alarm, w.Scene.GetState);
            for (int snooze = 0; snooze < 2; snooze++)
            {
                w.Answer("もう少し");
                // 5.1 minutes is 5 minutes 6 seconds; after each such pass the scene must be back
                // in the Alarm state.
                w.Pass(TimeSpan.FromMinutes(5.1), 10);
                Assert.Equal(State.Alarm, w.Scene.GetState);
            }
            w.Answer("起きる");
            Assert.Equal(State.WakeUp, w.Scene.GetState);
            int taken = HighTouchBonusUtilCount(w);
            HighTouch(w);
            AnswerDialogs(w, 240);
            Assert.True(w.H.Rig.StepUntil(() => w.Scene.GetState == State.Wait, 300), "night " + night);
            bonuses += HighTouchBonusUtilCount(w) - taken;
            // The alarm rang three times this morning, yet the night may add only one record.
            Assert.Equal(night + 1, reco.Count);
            Assert.False(reco.HasPending);
        }
        // a bonus each morning, and the evaluation again after each bonus
        Assert.Equal(7, bonuses);
        Assert.Equal(7, evaluations);
        Assert.True(w.Alarms.IsAlarmCB(w.Alarm.OnAlarm));
    }

    private static int HighTouchBonusUtilCount(WakeHarness w) => w.Log.Lines.Count(l => l == "ハイタッチボーナス");

    [Fact]
    public void A_forecast_that_never_answers_gives_the_no_weather_talk_after_the_time_out()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Reply.Hold());
        try
        {
            using var w = new WakeHarness(Sunday.AddHours(7), setup: d =>
            {
                d.ProductData.AddProduct(GameScene.WeatherKey);
                d.UserData.HighTouchBonusTime = Sunday;
            });
            // These settings are static, so the finally block resets them; otherwise later tests
            // would still point at this server.
            WeatherServiceSettings.Use(server.BaseUrl, Kuon.Tests.Weather.WeatherRig.Account);
            w.Talk.EndAtOnce = true;
            w.Alarm.GoHighTouch();
            w.Step(3);
            HighTouch(w);
            Assert.True(w.H.Rig.StepUntil(() => w.Talk.Played.Any(p => p.Identifier == Ident.WeatherHighTouch), 60 * 12));
            Assert.Equal(4, w.Talk.Played.First(p => p.Identifier == Ident.WeatherHighTouch).Id);
            // The log line shows that the scene really waited for the weather before it fell back
            // to entry 4.
            Assert.True(w.Log.Any("天気通信待機中"), string.Join("\n", w.Log.Lines.Where(l => l.Contains("Weather") || l.Contains("天気"))));
            Assert.True(w.H.Rig.StepUntil(() => w.Scene.GetState == State.Wait, 120));
        }
        finally { WeatherServiceSettings.Reset(); }
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 5)]
    public void A_situation_alarm_answered_elsewhere_is_talked_about_back_home(bool several, int entry)
    {
        using var w = new WakeHarness(Sunday.AddHours(9).AddMinutes(2), setup: d =>
        {
            var s = d.AlarmSettings.Situation;
            s.Clear();
            s.Add(new Kuon.Data.Records.AlarmSettings.SituationAlarm(Kuon.Data.Records.AlarmSettings.SituCategory.LastTrain) { Hour = 9, Minute = 0, Enable = true });
        });
        // The alarm is raised by a direct call, not by the clock; the last argument decides
        // between entry 1 and entry 5.
        w.Alarms.OnAlarm(10, false, several);
        w.Step(20);
        w.H.Session.Tap(w.Alarms.dialog!.Buttons[0].GameObject);
        w.Step(4);
        Assert.Contains((Ident.SituAlarm, entry, false, true), w.Talk.Played);
        Assert.Equal(-1, w.Alarms.CalledAlarmId);
    }
}
