/*
 * Checks the page that edits the single wake-up alarm: weekday toggles, the master switch, time
 * drums, leaving and saving. Each test seeds the settings through AlarmHarness, acts by taps,
 * drags or wheel turns, and then compares the page's own state with app.Settings, which must
 * change only through a save. Weekdays appear in two forms, seven toggles on the page and a bit
 * mask in the settings, where bit d stands for toggle d. The harness also exposes the registered
 * alarm identifiers, so a save can be followed as far as the scheduler.
 */
using Kuon.AlarmScreens.Editors;
using Kuon.AlarmScreens;
using Kuon.Data.Records;
using Kuon.Frame.Dialogs;
using Kuon.TestSupport;

namespace Kuon.Tests.AlarmScreens;

public class SingleAlarmPageTests
{
    /// <summary>
    /// Counts Play calls, which lets a test tell one sound from several fired by the same tap.
    /// </summary>
    private sealed class CountingSound : ISoundEffect
    {
        public int Count;
        public void Play() => Count++;
    }

    /// <summary>
    /// Bits 1, 3 and 5, which make 42. Bit 0 is Sunday, so these match toggles 1, 3 and 5.
    /// </summary>
    private const int MonWedFri = 2 | 8 | 32;

    private static WakeUpAlarmSettings Page(AlarmHarness app) => app.Page<WakeUpAlarmSettings>();
    private static bool[] Days(AlarmHarness app) => Page(app).week.Select(t => t.IsOn).ToArray();
    /// <summary>
    /// Builds the seven expected flags from day indexes: Only(5) is true at index 5 alone, and
    /// Only() is all false.
    /// </summary>
    private static bool[] Only(params int[] days) => Enumerable.Range(0, 7).Select(days.Contains).ToArray();

    [Fact]
    public void Turning_off_every_weekday_switches_the_alarm_off_and_on_again_brings_back_the_last_one()
    {
        using var app = new AlarmHarness();
        app.Open();
        var page = Page(app);
        Assert.Equal(Only(1, 2, 3, 4, 5), Days(app));
        // Goes upwards from Monday, so Friday is the last day turned off and the one that must
        // come back. The check inside the loop shows that the master switch stays on until the
        // fifth tap.
        for (int d = 1; d <= 5; d++)
        {
            Assert.True(page.alarmTotal!.IsOn);
            app.Tap(page.week[d].GameObject);
        }
        Assert.False(page.alarmTotal!.IsOn);
        Assert.True(page.alarmTotalOff!.IsOn);
        Assert.False(page.IsEnableWeakToggle());
        // the weekdays take no taps while the alarm is off
        app.Tap(page.week[0].GameObject);
        Assert.Equal(Only(), Days(app));
        app.Tap(page.alarmTotal.GameObject);
        Assert.True(page.alarmTotal.IsOn);
        Assert.Equal(Only(5), Days(app));
        Assert.True(page.IsEnableWeakToggle());
    }

    [Fact]
    public void An_alarm_switched_off_keeps_its_weekdays_through_a_save()
    {
        using var app = new AlarmHarness(s => s.AlarmSettings.AlarmWeek = MonWedFri);
        app.Open();
        var page = Page(app);
        app.Tap(page.alarmTotalOff!.GameObject);
        Assert.Equal(Only(), Days(app));
        // The toggles are all dark, yet WeekSet still reports the remembered days. This is what
        // lets the save below store 42 together with a switched-off alarm.
        Assert.Equal(MonWedFri, page.WeekSet());
        Assert.True(page.IsSave());
        app.Tap(page, "Save");
        var (text, buttons) = app.Dialog();
        Assert.Equal(WakeUpAlarmSettings.SavedText, text);
        Assert.Equal(["OK"], buttons);
        app.Answer(0);
        Assert.Same(page, app.Controller.NowPage);
        Assert.Equal((MonWedFri, false), (app.Settings.AlarmWeek, app.Settings.AlarmTotal));
        // The weekdays are saved, but with the alarm off none of them may reach the scheduler.
        Assert.Empty(app.RegisteredAlarmIds());
        Assert.False(page.IsSave());
        app.Tap(page.alarmTotal!.GameObject);
        Assert.Equal(Only(1, 3, 5), Days(app));
    }

    [Fact]
    public void An_alarm_saved_off_shows_no_days_and_on_again_brings_back_its_saved_days()
    {
        using var app = new AlarmHarness(s => { s.AlarmSettings.AlarmWeek = MonWedFri; s.AlarmSettings.AlarmTotal = false; });
        app.Open();
        var page = Page(app);
        Assert.False(page.alarmTotal!.IsOn);
        Assert.Equal(Only(), Days(app));
        // Days hidden because the alarm was loaded off do not set isEscapeWeek, and loading alone
        // is no unsaved change either.
        Assert.False(page.isEscapeWeek);
        Assert.False(page.IsSave());
        app.Tap(page.alarmTotal.GameObject);
        Assert.Equal(Only(1, 3, 5), Days(app));
        // A second round trip, because the first one restored the days from the saved mask and
        // this one has to restore days switched off on the page.
        app.Tap(page.alarmTotalOff!.GameObject);
        app.Tap(page.alarmTotal.GameObject);
        Assert.Equal(Only(1, 3, 5), Days(app));
    }

    [Fact]
    public void Leaving_unchanged_asks_nothing_and_leaving_changed_asks_first()
    {
        using (var app = new AlarmHarness())
        {
            app.Open();
            Assert.False(Page(app).IsSave());
            // the page fits its view, so it does not scroll
            Assert.False(Page(app).scroll!.Vertical);
            app.Back();
            app.StepUntilIdle();
            Assert.Equal(AlarmHarness.Game, app.MainScene);
        }
        using (var app = new AlarmHarness())
        {
            app.Open();
            var page = Page(app);
            // One wheel notch on the hour drum is enough to count as a change; the steps after it
            // let the drum come to rest.
            Fingers.Wheel(app.Session, Fingers.Center(page.hourScroll!.GameObject), -1);
            app.Session.Step(30);
            Assert.True(page.IsSave());
            app.Back();
            var (text, buttons) = app.Dialog();
            Assert.Equal("設定が変更されています<br>保存せずに画面を移動しますか？", text);
            Assert.Equal(["はい", "いいえ"], buttons);
            // Answer 1 is いいえ and stays on the screen. Answer 0, given on the second try, leaves
            // and discards the change, so the saved hour is still 7.
            app.Answer(1);
            Assert.Equal(AlarmSettingsScene.SceneName, app.MainScene);
            app.Back();
            app.Answer(0);
            app.StepUntilIdle();
            Assert.Equal(AlarmHarness.Game, app.MainScene);
            Assert.Equal(7, app.Settings.AlarmHour);
        }
    }

    [Fact]
    public void The_save_writes_the_time_and_rings_on_the_scheduled_days()
    {
        using var app = new AlarmHarness();
        app.Open();
        var page = Page(app);
        Fingers.Drag(app.Session, page.hourScroll!.GameObject, new System.Numerics.Vector2(0, -90));
        app.Session.Step(60);
        // The hour is read from the drum instead of being fixed in the test. The check after it
        // makes sure the drag moved the drum, since otherwise the save could pass by writing the
        // old 7.
        int hour = page.hourScroll.CurrectContentNo;
        Assert.NotEqual(7, hour);
        app.Tap(page.snooze!.GameObject);
        app.Tap(page, "Save");
        app.Answer(0);
        // 62 is 2 + 4 + 8 + 16 + 32, the untouched default of Monday to Friday.
        Assert.Equal((hour, 0, true, 62, true), (app.Settings.AlarmHour, app.Settings.AlarmMinute, app.Settings.Snooze, app.Settings.AlarmWeek, app.Settings.AlarmTotal));
        // One identifier per ringing weekday, sorted because the order of registration does not
        // matter here.
        Assert.Equal([1, 2, 3, 4, 5], app.RegisteredAlarmIds().Order());
    }

    [Fact]
    public void A_weekday_tap_sounds_once_after_many_trips_to_the_graph()
    {
        using var app = new AlarmHarness();
        app.Open();
        var page = Page(app);
        var on = new CountingSound();
        var off = new CountingSound();
        // Entry 0 sounds when a day is turned on and entry 1 when it is turned off, as the counts
        // below show.
        page.soundSe = [on, off];
        // If each return from the graph added another listener to the toggles, a single tap would
        // sound up to twenty times too often.
        for (int i = 0; i < 20; i++)
        {
            page.OnGraphButton();
            app.Session.Step(30);
            page.BackGraphPage();
            app.Session.Step(30);
        }
        Assert.True(page.GameObject.ActiveInHierarchy);
        // Sunday is off by default, so the first tap turns it on and the second turns it off.
        app.Tap(page.week[0].GameObject);
        Assert.Equal((1, 0), (on.Count, off.Count));
        app.Tap(page.week[0].GameObject);
        Assert.Equal((1, 1), (on.Count, off.Count));
        // the master switch turning the days off plays its own sound only
        app.Tap(page.alarmTotalOff!.GameObject);
        Assert.Equal((1, 2), (on.Count, off.Count));
    }

    [Fact]
    public void Damaged_saved_values_are_shown_within_range_and_written_only_when_saved()
    {
        using var app = new AlarmHarness(s =>
        {
            // Most of these values lie outside what the page can show; SoundId 42 is instead an id
            // with no sound behind it.
            var a = s.AlarmSettings;
            a.AlarmHour = 30;
            a.AlarmMinute = -5;
            a.AlarmWeek = 255;
            a.Volume = 3;
            a.SleepBGMTime = 0;
            a.ScheduleHour = -1;
            a.SoundId = 42;
        });
        app.Open();
        var page = Page(app);
        // The drums clamp what they are given: hour 30 becomes 23, minute -5 and schedule hour -1
        // become 0, and a music time of 0 becomes 1.
        Assert.Equal((23, 0, 0, 1), (page.hourScroll!.CurrectContentNo, page.minuteScroll!.CurrectContentNo, page.scheduleHourScroll!.CurrectContentNo, page.sleepBGMTimeScroll!.CurrectContentNo));
        // 255 has eight bits set; only the seven weekday bits survive, which gives 127.
        Assert.Equal(127, page.WeekSet());
        Assert.Equal(1f, page.volume);
        Assert.Equal("", page.soundText!.Value);
        Assert.True(app.Log.Any("No alarm sound 42"));
        // Clamping for display is not an edit, so Back below leaves without a question and the
        // stored values stay as they were.
        Assert.False(page.IsSave());
        app.Back();
        app.StepUntilIdle();
        Assert.Equal((30, -5, 255, 3f, 0), (app.Settings.AlarmHour, app.Settings.AlarmMinute, app.Settings.AlarmWeek, app.Settings.Volume, app.Settings.SleepBGMTime));
    }

    [Fact]
    public void Damaged_saved_values_are_written_within_range_by_a_save()
    {
        using var app = new AlarmHarness(s => { s.AlarmSettings.AlarmHour = 30; s.AlarmSettings.AlarmWeek = 255; s.AlarmSettings.SleepBGMTime = -3; });
        app.Open();
        // Save is pressed without any edit, and that alone writes the clamped values: 30 becomes
        // 23, 255 becomes 127 and -3 becomes 1.
        app.Tap(Page(app), "Save");
        app.Answer(0);
        Assert.Equal((23, 127, 1), (app.Settings.AlarmHour, app.Settings.AlarmWeek, app.Settings.SleepBGMTime));
    }
}
