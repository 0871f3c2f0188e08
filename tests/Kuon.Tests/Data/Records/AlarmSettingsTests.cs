/*
 * Pins the rules of AlarmSettings: which class and which wake-up alarm an identifier belongs to,
 * how a weekday mask is named and tested, how the single older alarm moves into the list, and what
 * is kept when the record is stored and read back. A weekday mask has Sunday in bit 0 and Saturday
 * in bit 6. Tests that need the log, the clock or a round trip open a RecordFixture first; those
 * on plain mask arithmetic do without.
 */
using Type = Kuon.Data.Records.AlarmSettings.AlarmType;
using Kuon.Data.Records;
using Kuon.Engine.Core;

namespace Kuon.Tests.Data.Records;

public class AlarmSettingsTests
{
    /// <summary>
    /// The rows sit on the edges where one class ends and the next begins, such as 9 and 10 or 89
    /// and 90. -1 is Unknown too, but unlike other identifiers outside the classes it leaves no
    /// warning in the log.
    /// </summary>
    [Theory]
    [InlineData(0, Type.WakeUp)]
    [InlineData(9, Type.WakeUp)]
    [InlineData(10, Type.Situation)]
    [InlineData(29, Type.Situation)]
    [InlineData(30, Type.NewWakeup)]
    [InlineData(78, Type.NewWakeup)]
    [InlineData(89, Type.NewWakeup)]
    [InlineData(90, Type.Weather)]
    [InlineData(91, Type.Weather)]
    [InlineData(100, Type.Timer)]
    [InlineData(109, Type.Timer)]
    [InlineData(-1, Type.Unknown)]
    public void Identifier_classes(int id, Type type)
    {
        using var f = new RecordFixture();
        Assert.Equal(type, AlarmSettings.GetAlarmTypeFromId(id));
        Assert.DoesNotContain(f.Log, l => l.Contains("アラームID不正"));
    }

    [Theory]
    [InlineData(110)]
    [InlineData(-7)]
    [InlineData(int.MaxValue)]
    public void Identifiers_outside_every_class_are_unknown_with_a_warning(int id)
    {
        using var f = new RecordFixture();
        Assert.Equal(Type.Unknown, AlarmSettings.GetAlarmTypeFromId(id));
        Assert.Contains(f.Log, l => l == "アラームID不正:" + id);
    }

    /// <summary>
    /// The rows fit seven identifiers per alarm counted from 30: (44 - 30) / 7 is position 2 and
    /// (78 - 30) / 7 is 6, while 79 gives 7, past the end of seven alarms. With two alarms,
    /// position 2 does not exist, so 44 gives null. 12 belongs to another class.
    /// </summary>
    [Theory]
    [InlineData(3, 44, 2)]
    [InlineData(2, 44, -1)]
    [InlineData(7, 78, 6)]
    [InlineData(7, 79, -1)]
    [InlineData(7, 12, -1)]
    [InlineData(7, -1, -1)]
    public void Wake_up_alarm_of_an_identifier(int alarms, int id, int position)
    {
        using var f = new RecordFixture();
        var settings = new AlarmSettings();
        for (int i = 0; i < alarms; i++) settings.NewAlarmList.Add(new AlarmSettings.NewWakeUpAlarm { NewAlarmHour = i });
        var alarm = settings.GetNewAlarmFromId(id);
        // Same, not Equal: the caller gets the list's own object, so a change made to it is a
        // change to the settings.
        if (position < 0) Assert.Null(alarm);
        else Assert.Same(settings.NewAlarmList[position], alarm);
    }

    /// <summary>
    /// 62 is 2+4+8+16+32, Monday to Friday, and 65 is 1+64, the weekend. Six days are named by the
    /// one left out: 127 - 8 = 119 lacks Wednesday. Other masks list their days from Sunday on.
    /// </summary>
    [Theory]
    [InlineData(62, "平日")]
    [InlineData(65, "休日")]
    [InlineData(127, "毎日")]
    [InlineData(0, "設定無し")]
    [InlineData(126, "日曜以外")]
    [InlineData(63, "土曜以外")]
    [InlineData(119, "水曜以外")]
    [InlineData(42, "月水金")]
    [InlineData(1, "日")]
    [InlineData(64, "土")]
    [InlineData(31, "日月火水木")]
    public void Default_names(int week, string name) =>
        Assert.Equal(name, AlarmSettings.NewWakeUpAlarm.GetDefaultAlarmName(week));

    [Fact]
    public void Old_alarm_moves_into_the_list_once()
    {
        using var f = new RecordFixture();
        // AlarmTotal is not set here and arrives as true in the moved alarm, so a new record
        // starts switched on. The name comes from the mask, 65.
        var settings = new AlarmSettings { AlarmHour = 6, AlarmMinute = 45, AlarmWeek = 65, Snooze = true, SoundId = 2, Volume = 0.8f };
        Assert.True(settings.ConvertToNewAlarm());
        Assert.False(settings.ConvertToNewAlarm());
        var moved = Assert.Single(settings.NewAlarmList);
        Assert.Equal(("休日", 6, 45, true, 65, true, 2, 0.8f),
            (moved.NewAlarmName, moved.NewAlarmHour, moved.NewAlarmMinute, moved.NewAlarmTotal, moved.NewAlarmWeek, moved.NewSnooze, moved.NewSoundId, moved.NewVolume));
        // The old alarm is switched off by the move; left on, the same alarm would stand in both
        // places.
        Assert.False(settings.AlarmTotal);
        Assert.True(settings.UseNewAlarm);
        Assert.True(RecordFixture.RoundTrip(settings).UseNewAlarm);
    }

    [Theory]
    [InlineData(true, 62, 62)]
    [InlineData(false, 62, 0)]
    [InlineData(false, 127, 0)]
    public void Weekdays_in_force_only_while_on(bool on, int week, int inForce)
    {
        var settings = new AlarmSettings { AlarmTotal = on, AlarmWeek = week };
        var alarm = new AlarmSettings.NewWakeUpAlarm { NewAlarmTotal = on, NewAlarmWeek = week };
        Assert.Equal(inForce, settings.SettingAlarmWeek);
        Assert.Equal(inForce, alarm.NewSettingAlarmWeek);
    }

    /// <summary>
    /// 38 wraps at 32, not at 7: 38 - 32 = 6, as a C# int shift uses the low five bits of its
    /// count. Modulo seven would give 3, Wednesday, which mask 65 lacks.
    /// </summary>
    [Theory]
    [InlineData(62, 0, false, false)]
    [InlineData(62, 1, true, true)]
    [InlineData(62, 6, false, false)]
    [InlineData(65, 6, true, true)]
    [InlineData(65, 38, true, true)] // 38 is Saturday again once wrapped
    public void WeekdayTests(int week, int day, bool onDay, bool on)
    {
        var settings = new AlarmSettings { AlarmWeek = week };
        Assert.Equal(onDay, settings.IsAlarmOnDay(day));
        Assert.Equal(on, settings.IsAlarmOn(day));
        // IsAlarmOn needs the switch as well as the day, whereas the OnDay methods look at the
        // mask alone and still answer when the alarm is off.
        settings.AlarmTotal = false;
        Assert.False(settings.IsAlarmOn(day));
        Assert.Equal(onDay, new AlarmSettings.NewWakeUpAlarm { NewAlarmWeek = week, NewAlarmTotal = false }.IsNewAlarmOnDay(day));
    }

    [Fact]
    public void Kitchen_timers_are_forgotten_and_weather_alerts_kept_across_a_restart()
    {
        using var f = new RecordFixture();
        var settings = new AlarmSettings();
        settings.KitchenTimerAlarmList.Add(new AlarmSettings.KitchenTimerAlarm(f.Now.AddMinutes(3)));
        var when = new DateTime(2026, 4, 2, 6, 30, 0);
        settings.WeatherAlarmList.Add(new AlarmSettings.WeatherAlarm(when, -1, 9));
        settings.Situation[1].Enable = true;
        var back = RecordFixture.RoundTrip(settings);
        Assert.Empty(back.KitchenTimerAlarmList);
        var alert = Assert.Single(back.WeatherAlarmList);
        Assert.Equal((when, -1, 9), (alert.Time, alert.Weather, alert.Hour));
        // The situation alarm at index 1 must come back with its category as well as its switch.
        Assert.Equal(AlarmSettings.SituCategory.Study, back.Situation[1].Category);
        Assert.True(back.Situation[1].Enable);
    }
}
