/*
 * Checks how wake-up, situation and weather alarms turn into calls to the platform. The tests of
 * registration build an AlarmRig at a fixed time, which already plans the alarms once, and compare
 * the recorded calls as text, order included. Where a later reset is the subject, they clear
 * rig.Host first so that only that reset's calls are compared. The tests of the next-alarm search,
 * the bedtime window and the weather rule need no rig: they pass a bare AlarmSettings, the
 * consumed time and the current time to static AlarmSystem methods, with DateTime.MinValue
 * standing for no consumed time.
 */
using Kuon.Alarm;
using Kuon.Data.Records;
using static Kuon.Data.Records.AlarmSettings;

namespace Kuon.Tests.Alarm;

public class AlarmSchedulingTests
{
    // 2026-04-01 is a Wednesday
    private static readonly DateTime Wednesday9 = new(2026, 4, 1, 9, 0, 0);
    /// <summary>
    /// The quotes belong to the value, because the recorded calls show their string arguments
    /// quoted.
    /// </summary>
    private const string Sound0 = "\"alarm_default\"";

    /// <summary>
    /// Builds the text of one expected SetAlarm call. The numbers are unpadded and seconds are left
    /// out, so 07:00 on 6 April for id 1 reads "SetAlarm(2026, 4, 6, 7, 0, 1, ...)".
    /// </summary>
    private static string Set(int id, DateTime t, string sound = Sound0) =>
        $"SetAlarm({t.Year}, {t.Month}, {t.Day}, {t.Hour}, {t.Minute}, {id}, {sound})";

    /// <summary>
    /// The week argument is a set of weekday bits: values of Week are combined with |, and 127 sets
    /// all seven.
    /// </summary>
    private static NewWakeUpAlarm Listed(int hour, int minute, int week, bool on = true, int sound = 0) =>
        new() { NewAlarmHour = hour, NewAlarmMinute = minute, NewAlarmWeek = week, NewAlarmTotal = on, NewSoundId = sound };

    private static void UseList(AlarmSettings s, params NewWakeUpAlarm[] alarms)
    {
        // The conversion comes before the list is replaced. Settings prepared this way get ids
        // from 30 up, while the untouched settings of a new user get 1 to 5.
        s.ConvertToNewAlarm();
        s.NewAlarmList.Clear();
        s.NewAlarmList.AddRange(alarms);
    }

    [Fact]
    public void A_new_user_gets_weekday_alarms_1_to_5_after_every_id_was_cancelled_in_order()
    {
        using var rig = new AlarmRig(Wednesday9);
        var calls = rig.PlatformCalls();
        // The ranges are start and count: alarms 0 to 6 and 30 to 78, then notifications 10 to 21,
        // 90 and 91. A list alarm's id is 30 + 7 * position + weekday with Sunday as 0, so the 49
        // ids from 30 cover seven positions.
        var cancels = Enumerable.Range(0, 7).Concat(Enumerable.Range(30, 49)).Select(id => $"CancelAlarm({id})")
            .Concat(Enumerable.Range(10, 12).Concat([90, 91]).Select(id => $"CancelNotification({id})"));
        // The cancels must all come before the first SetAlarm, or a fresh alarm could be cancelled
        // again. The new alarms follow in id order, not by date: at 09:00 on Wednesday today's
        // 07:00 has passed, so id 3 goes to 8 April while id 4 gets tomorrow.
        Assert.Equal(cancels.Concat(
        [
            Set(1, new DateTime(2026, 4, 6, 7, 0, 0)),
            Set(2, new DateTime(2026, 4, 7, 7, 0, 0)),
            Set(3, new DateTime(2026, 4, 8, 7, 0, 0)),
            Set(4, new DateTime(2026, 4, 2, 7, 0, 0)),
            Set(5, new DateTime(2026, 4, 3, 7, 0, 0)),
        ]), calls);
    }

    [Fact]
    public void Listed_alarms_at_one_moment_reach_the_platform_once_and_a_switched_off_alarm_not_at_all()
    {
        using var rig = new AlarmRig(Wednesday9, s => UseList(s,
            Listed(7, 0, (int)Week.Monday, sound: 1),
            Listed(7, 0, (int)Week.Monday | (int)Week.Tuesday),
            Listed(6, 30, 127, on: false)));
        // Both alarms ask for Monday 07:00 and the first in the list wins, which shows in its id
        // 31 (30 + 0 + 1) and its bell sound. The second keeps only its Tuesday, with id 39 (30 +
        // 7 + 2).
        Assert.Equal(
        [
            Set(31, new DateTime(2026, 4, 6, 7, 0, 0), "\"alarm_bell\""),
            Set(30 + 7 + 2, new DateTime(2026, 4, 7, 7, 0, 0)),
        ], rig.Registered());
    }

    [Fact]
    public void An_early_wake_up_moves_that_weekday_a_week_on_and_plans_the_others_from_the_consumed_time()
    {
        var monday5 = new DateTime(2026, 4, 6, 5, 0, 0);
        using var rig = new AlarmRig(monday5);
        rig.Host.Clear();
        // The 07:00 alarm is marked as consumed at 05:00, two hours before it is due. Reset(true)
        // keeps that mark, so Monday's next alarm is 13 April although 07:00 today still lies
        // ahead.
        rig.Alarms.SetLastAlarm(new DateTime(2026, 4, 6, 7, 0, 0));
        rig.Alarms.Reset(true);
        Assert.Equal(
        [
            Set(1, new DateTime(2026, 4, 13, 7, 0, 0)),
            Set(2, new DateTime(2026, 4, 7, 7, 0, 0)),
            Set(3, new DateTime(2026, 4, 8, 7, 0, 0)),
            Set(4, new DateTime(2026, 4, 9, 7, 0, 0)),
            Set(5, new DateTime(2026, 4, 10, 7, 0, 0)),
        ], rig.Registered());
        // a plain reset forgets the consumed time again
        rig.Host.Clear();
        // With the mark gone, 07:00 today counts again and id 1 returns from 13 April to 6 April.
        rig.Alarms.Reset(false);
        Assert.Equal(DateTime.MinValue, rig.User.LastAlarmTime);
        Assert.Contains(Set(1, new DateTime(2026, 4, 6, 7, 0, 0)), rig.Registered());
    }

    [Theory]
    [InlineData(7, 59, 0, "2026, 4, 1, 8, 0, 0")]   // still ahead today
    [InlineData(8, 0, 30, "2026, 4, 2, 8, 0, 0")]   // just passed: tomorrow
    public void A_situation_alarm_becomes_a_daily_notification_at_its_next_time_and_a_disabled_one_keeps_its_slot(int h, int m, int sec, string time)
    {
        using var rig = new AlarmRig(new DateTime(2026, 4, 1, h, m, sec), s =>
        {
            // Turning the wake-up alarms off leaves the situation notification as the only
            // registration, so the whole list can be compared.
            s.AlarmTotal = false;
            s.Situation[0].Enable = false;
            s.Situation[1].Enable = true;
            s.Situation[1].Hour = 8;
            s.Situation[1].SoundId = 2;
        });
        // The id is 10 plus the index in Situation: entry 1 gets 11 even though entry 0 is
        // disabled and registers nothing.
        Assert.Equal([$"SetNotification(11, \"アラーム\", \"「勉強」の終了時間になりました\", {time}, 4, \"alarm_bird\")"], rig.Registered());
    }

    [Fact]
    public void Weather_alerts_skip_past_entries_and_each_kind_keeps_its_own_identifier()
    {
        using var rig = new AlarmRig(Wednesday9, s => s.AlarmTotal = false);
        var a = rig.Alarms;
        a.RegistWeatherAlarm(Wednesday9.AddHours(-1), -1, 0);        // past: skipped
        a.RegistWeatherAlarm(Wednesday9.AddHours(5), 999, 15);       // a forecast code the table lacks
        // Registering may itself reach the platform, so the record is emptied and the reset alone
        // has to bring back what is still pending.
        rig.Host.Clear();
        a.Reset(false);
        // A single expected entry also proves that the past alert was dropped. Code 999 has no
        // name to announce, so the text falls back to the general invitation, yet the alert keeps
        // the forecast id 91.
        Assert.Equal(["SetNotification(91, \"天気を確認\", \"クオンと天気を確認しませんか？\", 2026, 4, 1, 14, 0, 0, 0, " + Sound0 + ")"], rig.Registered());

        // the look-again invitation beside it gets 90: the two never replace each other
        a.RegistWeatherAlarm(Wednesday9.AddHours(3), -1, 0);
        rig.Host.Clear();
        a.Reset(false);
        // The order is part of the check: 91 at 14:00 comes before 90 at 12:00, so neither the id
        // nor the time sorts them.
        Assert.Equal(
        [
            "SetNotification(91, \"天気を確認\", \"クオンと天気を確認しませんか？\", 2026, 4, 1, 14, 0, 0, 0, " + Sound0 + ")",
            "SetNotification(90, \"天気を確認\", \"クオンと天気を確認しませんか？\", 2026, 4, 1, 12, 0, 0, 0, " + Sound0 + ")",
        ], rig.Registered());

        // a cleared alert is cancelled by the next reset like every other notification
        Assert.True(a.ClearWeatherAlarm(-1));
        // The result tells whether there was an alert to clear, so a second call for the same kind
        // returns false.
        Assert.False(a.ClearWeatherAlarm(-1));
        rig.Host.Clear();
        a.Reset(false);
        // The cancel does not depend on the alert still being known: a reset cancels the fixed ids
        // 90 and 91 each time, which is how a cleared alert leaves the platform.
        Assert.Contains("CancelNotification(90)", rig.PlatformCalls());
        Assert.DoesNotContain(rig.Registered(), l => l.StartsWith("SetNotification(90", StringComparison.Ordinal));
    }

    [Fact]
    public void A_forecast_named_in_the_table_is_announced_with_its_hour_and_name()
    {
        using var rig = new AlarmRig(Wednesday9, s => s.AlarmTotal = false);
        // Taking a row from the table itself keeps the test independent of which forecasts it
        // holds; the expected text uses that row's own name.
        var row = new Kuon.Weather.WeatherInfoManager(true).TelopNumberSheetParam.First();
        // The two times differ on purpose: the notification is due at 14:00, and the last
        // argument, 15, is the hour named in its text.
        rig.Alarms.RegistWeatherAlarm(Wednesday9.AddHours(5), row.TelopNumber, 15);
        rig.Host.Clear();
        rig.Alarms.Reset(false);
        Assert.Equal([$"SetNotification(91, \"天気をお知らせ\", \"15時から{row.WeatherName}の予報です\", 2026, 4, 1, 14, 0, 0, 0, {Sound0})"], rig.Registered());
        // Forecast codes share one slot, so an unrelated code returns the very same object. Only
        // -1 has a slot of its own, which is empty here.
        Assert.Same(rig.Alarms.GetWeatherAlarm(row.TelopNumber), rig.Alarms.GetWeatherAlarm(12345));
        Assert.Null(rig.Alarms.GetWeatherAlarm(-1));
    }

    [Fact]
    public void During_the_tutorial_a_reset_registers_nothing()
    {
        using var rig = new AlarmRig(Wednesday9);
        // The state is changed after the rig is built, and the calls made while building are
        // cleared. The check then covers cancels as well as registrations: during the tutorial
        // neither kind of reset may touch the platform.
        rig.Save.TutorialState = 3;
        rig.Host.Clear();
        rig.Alarms.Reset(false);
        rig.Alarms.ResetOnlySituaton();
        Assert.Empty(rig.PlatformCalls());
    }

    // ---- the next-alarm search: pure, over a record ----

    public static TheoryData<string, int, int, bool, string?, int> NextCases => new()
    {
        // only on Wednesdays at 08:00, asked Wednesday 09:00: a week on, the eighth day of the search
        { "08:00 Wed", (int)Week.Wednesday, 127, true, "2026-04-08 08:00", 30 + 3 },
        // switched off: only the search that counts every alarm finds it, on the very next day
        { "08:00 off", (int)Week.Wednesday, 0, false, "2026-04-02 08:00", 30 + 4 },
        { "08:00 off", (int)Week.Wednesday, 0, true, null, 30 },
        // later today
        { "10:00 Wed", (int)Week.Wednesday, 127, true, "2026-04-01 10:00", 30 + 3 },
    };

    /// <summary>
    /// Today and the seven days after it are searched. An alarm for Wednesday 08:00, asked for on
    /// Wednesday at 09:00, has passed on the first day and is found only on the eighth.
    /// </summary>
    [Theory]
    [MemberData(nameof(NextCases))]
    public void The_next_alarm_is_searched_over_eight_days(string what, int week, int switchedOn, bool onlyCallAlarm, string? expected, int expectedId)
    {
        var s = new AlarmSettings();
        // Only the first two characters of the label are read, as the hour; the rest describes the
        // case.
        var hour = int.Parse(what[..2]);
        UseList(s, Listed(hour, 0, week, on: switchedOn != 0));
        // When every alarm is counted, a switched-off one matches on any day: set for Wednesday,
        // it is found on Thursday, hence id 34.
        var t = AlarmSystem.GetNextAlarmTimeAndId(s, DateTime.MinValue, Wednesday9, onlyCallAlarm, out var id);
        // A search without a result returns DateTime.MaxValue, and the id stays at 30.
        Assert.Equal(expected == null ? DateTime.MaxValue : DateTime.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), t);
        Assert.Equal(expectedId, id);
    }

    [Fact]
    public void Ties_keep_the_earlier_alarm_of_the_list_and_a_consumed_time_moves_the_search_past_it()
    {
        var s = new AlarmSettings();
        UseList(s, Listed(7, 0, 127), Listed(7, 0, 127));
        Assert.Equal(new DateTime(2026, 4, 2, 7, 0, 0), AlarmSystem.GetNextAlarmTimeAndId(s, DateTime.MinValue, Wednesday9, true, out var id));
        // The second alarm would have given 41 (30 + 7 + 4); 34 shows that an equal time does not
        // replace the one found first.
        Assert.Equal(30 + 4, id);
        Assert.Equal(new DateTime(2026, 4, 3, 7, 0, 0), AlarmSystem.GetNextAlarmTimeAndId(s, new DateTime(2026, 4, 2, 7, 0, 0), Wednesday9, true, out id));
        Assert.Equal(30 + 5, id);
        // a damaged consumed time at the end of the calendar finds nothing instead of failing
        Assert.Equal(DateTime.MaxValue, AlarmSystem.GetNextAlarmTimeAndId(s, DateTime.MaxValue.AddDays(-1), Wednesday9, true, out _));
    }

    /// <summary>
    /// The start is included and the end is not: 23:00 is inside, and 06:30, the minute of the
    /// alarm, is outside again.
    /// </summary>
    [Theory]
    [InlineData("2026-04-01 22:59", false)]
    [InlineData("2026-04-01 23:00", true)]
    [InlineData("2026-04-02 06:29", true)]
    [InlineData("2026-04-02 06:30", false)]
    [InlineData("2026-04-02 12:00", false)]
    public void The_bedtime_window_runs_from_the_schedule_hour_to_the_next_alarm_even_one_switched_off(string now, bool inWindow)
    {
        var s = new AlarmSettings();
        // The alarm is off and set for Monday, yet it ends the window on the night from Wednesday
        // to Thursday, because this search counts every alarm on any day.
        UseList(s, Listed(6, 30, (int)Week.Monday, on: false));
        Assert.Equal(inWindow, AlarmSystem.InSleepTime(s, DateTime.MinValue, DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void Without_any_alarm_the_bedtime_window_never_opens()
    {
        var s = new AlarmSettings();
        UseList(s);
        // 23:30 lies past the hour at which the window opens in the cases above, so only the
        // missing alarm can make this false.
        Assert.False(AlarmSystem.InSleepTime(s, DateTime.MinValue, new DateTime(2026, 4, 1, 23, 30, 0)));
    }

    /// <summary>
    /// Two rules are checked from 21:00: the alert must be at least an hour ahead, and it must not
    /// fall between 23:00 and the 06:30 alarm. The end is excluded, so 06:30 itself is allowed.
    /// </summary>
    [Theory]
    [InlineData("2026-04-01 21:30", false)]  // less than an hour ahead
    [InlineData("2026-04-01 22:59", true)]
    [InlineData("2026-04-01 23:30", false)]  // inside the bedtime window before 06:30
    [InlineData("2026-04-02 06:29", false)]
    [InlineData("2026-04-02 06:30", true)]
    public void Weather_alerts_stay_out_of_the_bedtime_window_before_the_next_alarm(string at, bool allowed)
    {
        var s = new AlarmSettings();
        UseList(s, Listed(6, 30, (int)Week.Thursday, on: false));
        var now = new DateTime(2026, 4, 1, 21, 0, 0);
        Assert.Equal(allowed, AlarmSystem.CanWeatherAlarm(s, DateTime.MinValue, now, DateTime.Parse(at, System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void With_no_wake_up_alarm_a_weather_alert_is_allowed_from_an_hour_on()
    {
        var s = new AlarmSettings();
        UseList(s);
        // The hour is inclusive: 30 minutes ahead is refused and exactly 60 is allowed. An empty
        // list leaves no bedtime window to refuse anything else.
        Assert.False(AlarmSystem.CanWeatherAlarm(s, DateTime.MinValue, Wednesday9, Wednesday9.AddMinutes(30)));
        Assert.True(AlarmSystem.CanWeatherAlarm(s, DateTime.MinValue, Wednesday9, Wednesday9.AddHours(1)));
    }

    /// <summary>
    /// The dialog text has the same words as the notification but carries a line break, so the two
    /// must be changed together.
    /// </summary>
    [Theory]
    [InlineData(SituCategory.Outing, "お出かけ", "お出かけまで", "「お出かけ」の時間になりました", "「お出かけ」の\n時間になりました")]
    [InlineData(SituCategory.LastTrain, "終電", "終電まで", "「終電」に間に合うための出発時間になりました", "「終電」に間に合うための\n出発時間になりました")]
    [InlineData(SituCategory.Nap, "お昼寝", "お昼寝終了まで", "「お昼寝」から起きる時間になりました", "「お昼寝」から\n起きる時間になりました")]
    [InlineData(SituCategory.Multiple, "アラーム", "アラームまで", "「アラーム」の時間になりました", "「アラーム」の\n時間になりました")]
    public void Situation_texts(SituCategory c, string name, string remind, string notify, string dialog)
    {
        Assert.Equal(name, AlarmSystem.GetSituationName(c));
        Assert.Equal(remind, AlarmSystem.GetSituationRemind(c));
        Assert.Equal(notify, AlarmSystem.GetSituationNotify(c));
        Assert.Equal(dialog, AlarmSystem.GetSituationDialog(c));
    }
}
