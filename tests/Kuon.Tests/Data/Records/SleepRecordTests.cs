/*
 * Checks how the sleep record turns fall-asleep and wake-up times into nights keyed by the minute
 * of waking. A night arrives in two steps, RegisterAsleepTime leaving a pending entry that
 * RegisterAwakeTime completes, or at once through RegisterSleepTime, whose last argument marks a
 * hand entry. The tests cover which nights are refused or replaced, which ones the range and
 * nearness lookups pick, and what a restart keeps. Refusals are read from the fixture's log as
 * well as from the record.
 */
using Scale = Kuon.Data.Records.SleepRecord.Scale;
using Kuon.Data.Records;
using Kuon.Engine.Json;
using Kuon.Engine.Platform;

namespace Kuon.Tests.Data.Records;

public class SleepRecordTests
{
    /// <summary>
    /// Puts each time in March 2026, so a test gives only day and time: T(9, 23, 10) is 9 March,
    /// 23:10.
    /// </summary>
    private static DateTime T(int day, int hour, int minute, int second = 0) => new(2026, 3, day, hour, minute, second);

    [Fact]
    public void Falling_asleep_and_waking_make_one_night()
    {
        using var f = new RecordFixture();
        var r = new SleepRecord();
        r.RegisterAsleepTime(T(9, 23, 10));
        Assert.True(r.HasPending);
        r.RegisterAwakeTime(T(10, 6, 40));
        Assert.False(r.HasPending);
        var night = Assert.Single(r.GetRecord(T(1, 0, 0), T(20, 0, 0), Scale.Day)!);
        Assert.Equal((T(10, 6, 40), T(9, 23, 10)), (night.AwakeTime, night.AsleepTime));
        // The key comes from the wake-up, so this night belongs to the 10th although it began on
        // the 9th.
        Assert.Equal(SleepRecord.DateTimeToBin(T(10, 6, 40)), night.Key);
        Assert.False(r.GetUserRecordParam(T(10, 6, 40))!.UserInput);
        Assert.Contains(f.Log, l => l.StartsWith("[Sleep]就寝(Asleep):"));
        Assert.Contains(f.Log, l => l.StartsWith("[Sleep]起床(Awake):") && l.Contains(" 就寝(Asleep):"));
    }

    [Fact]
    public void Waking_without_falling_asleep_changes_nothing()
    {
        using var f = new RecordFixture();
        var r = new SleepRecord();
        r.RegisterAwakeTime(T(10, 6, 40));
        Assert.Equal(0, r.Count);
        Assert.Contains("[Sleep]就寝データがない", f.Log);
    }

    [Fact]
    public void Second_automatic_wake_up_of_a_day_replaces_the_first()
    {
        using var f = new RecordFixture();
        var r = new SleepRecord();
        r.RegisterSleepTime(T(10, 6, 40), T(9, 23, 0), false);
        // This sleep, 07:30 to 09:15, does not overlap the first one. Waking on the same day, the
        // 10th, is enough for it to take the first one's place.
        r.RegisterSleepTime(T(10, 9, 15), T(10, 7, 30), false);
        var night = Assert.Single(r.GetRecord(T(1, 0, 0), T(20, 0, 0), Scale.Day)!);
        Assert.Equal(T(10, 9, 15), night.AwakeTime);
        // The mark of the replaced night goes with it; otherwise a mark would stay behind for a
        // key that has no night.
        Assert.Null(r.GetUserRecordParam(T(10, 6, 40)));
    }

    [Fact]
    public void Hand_entry_is_never_replaced_by_an_automatic_wake_up()
    {
        using var f = new RecordFixture();
        var r = new SleepRecord();
        Assert.True(r.RegisterSleepTime(T(10, 7, 0), T(9, 23, 30), true));
        r.RegisterAsleepTime(T(10, 0, 30));
        r.RegisterAwakeTime(T(10, 8, 0));
        var night = Assert.Single(r.GetRecord(T(1, 0, 0), T(20, 0, 0), Scale.Day)!);
        Assert.Equal(T(10, 7, 0), night.AwakeTime);
        Assert.True(r.GetUserRecordParam(T(10, 7, 0))!.UserInput);
        // The refused wake-up still uses up the pending entry, so a later wake-up cannot pair with
        // 00:30.
        Assert.False(r.HasPending);
        Assert.Contains($"[Sleep]{SleepRecord.DateTimeToBin(T(10, 7, 0))}はユーザー入力のデータ", f.Log);
    }

    [Fact]
    public void Hand_entry_replaces_an_automatic_night_of_the_same_day()
    {
        using var f = new RecordFixture();
        var r = new SleepRecord();
        r.RegisterSleepTime(T(10, 6, 40), T(9, 23, 0), false);
        // The hand entry has another key (07:30 instead of 06:40), so the replacement has to go by
        // day and not by equal key.
        r.RegisterSleepTime(T(10, 7, 30), T(10, 0, 0), true);
        var night = Assert.Single(r.GetRecord(T(1, 0, 0), T(20, 0, 0), Scale.Day)!);
        Assert.Equal(T(10, 7, 30), night.AwakeTime);
        Assert.True(r.GetUserRecordParam(T(10, 7, 30))!.UserInput);
    }

    [Fact]
    public void Seconds_are_dropped()
    {
        // The time is cut to the minute, not rounded: 06:40:59.999 gives the key of 06:40.
        Assert.Equal(SleepRecord.DateTimeToBin(T(10, 6, 40)), SleepRecord.DateTimeToBin(T(10, 6, 40, 59).AddMilliseconds(999)));
        Assert.Equal(T(10, 6, 40), SleepRecord.BinToDateTime(SleepRecord.DateTimeToBin(T(10, 6, 40, 59))));
    }

    // wake-up, fall-asleep, stored, log line
    [Theory]
    [InlineData(6, 40, 23, 10, true, null)]
    [InlineData(23, 10, 23, 10, false, "[Sleep]起床時刻より前に就寝していないデータは登録できません")] // same minute
    [InlineData(22, 0, 23, 10, false, "[Sleep]起床時刻より前に就寝していないデータは登録できません")] // asleep after waking
    public void NightMustStartBeforeItEnds(int wakeHour, int wakeMinute, int sleepHour, int sleepMinute, bool stored, string? line)
    {
        using var f = new RecordFixture();
        var r = new SleepRecord();
        var awake = T(10, wakeHour, wakeMinute);
        // An evening hour before a morning wake-up means the day before: 23:10 with 6:40 becomes
        // the 9th, a night of 7 h 30 min. With wake-ups at 23:10 and 22:00 both times stay on the
        // 10th, which gives an equal pair and a reversed one.
        var asleep = sleepHour >= 12 && wakeHour < 12 ? T(9, sleepHour, sleepMinute) : T(10, sleepHour, sleepMinute);
        Assert.Equal(stored, r.RegisterSleepTime(awake, asleep, true));
        Assert.Equal(stored ? 1 : 0, r.Count);
        if (line != null) Assert.Contains(line, f.Log);
    }

    [Fact]
    public void Night_of_a_day_or_more_is_refused_and_its_pending_entry_is_gone()
    {
        using var f = new RecordFixture();
        var r = new SleepRecord();
        r.RegisterAsleepTime(T(9, 6, 0));
        // Exactly 24 hours, 06:00 to 06:00, is already too long.
        r.RegisterAwakeTime(T(10, 6, 0));
        Assert.Equal(0, r.Count);
        Assert.False(r.HasPending);
        Assert.Contains("[Sleep]24時間以上の睡眠データは登録できません", f.Log);
        // One minute less, 23 h 59 min, is accepted, which fixes the limit from the other side.
        Assert.True(r.RegisterSleepTime(T(10, 5, 59), T(9, 6, 0), false));
    }

    [Fact]
    public void Pending_entry_is_never_read_as_a_night()
    {
        using var f = new RecordFixture();
        var r = new SleepRecord();
        r.RegisterSleepTime(T(10, 6, 40), T(9, 23, 0), false);
        r.RegisterSleepTime(T(12, 6, 40), T(11, 23, 0), false);
        r.RegisterAsleepTime(T(12, 23, 30));
        // The pending entry is not counted: two nights are stored and a third sleep is only begun.
        Assert.Equal(2, r.Count);
        // the "before" neighbour of a range after every night would otherwise reach the pending entry
        var nights = r.GetRecord(T(11, 0, 0), T(20, 0, 0), Scale.Day)!;
        // Newest first. Only the 12th lies in the range; the 10th is added as the neighbour before
        // it.
        Assert.Equal([T(12, 6, 40), T(10, 6, 40)], nights.Select(n => n.AwakeTime));
        var week = r.GetRecord(T(1, 0, 0), T(10, 0, 0), Scale.Week)!;
        // A DateTime that was never set lies in year 1, so such a wake-up would betray a pending
        // entry taken for a night.
        Assert.DoesNotContain(week, n => n.AwakeTime.Year == 1);
        // No night lies before 1 March, so the lookup must go forward to the first real night and
        // not back to the pending entry.
        Assert.Equal(T(10, 6, 40), r.GetRecordNear(SleepRecord.DateTimeToBin(T(1, 0, 0)))!.Value.AwakeTime);
        Assert.Null(r.GetRecord(0L));
    }

    [Fact]
    public void Lookups_by_day_and_by_nearness()
    {
        using var f = new RecordFixture();
        var r = new SleepRecord();
        r.RegisterSleepTime(T(10, 6, 40), T(9, 23, 0), false);
        r.RegisterSleepTime(T(14, 7, 10), T(13, 23, 0), false);
        // A lookup by key matches the day and ignores the time: 22:00 on the 14th finds the
        // wake-up at 07:10.
        Assert.Equal(T(14, 7, 10), r.GetRecord(SleepRecord.DateTimeToBin(T(14, 22, 0)))!.Value.AwakeTime);
        Assert.Null(r.GetRecord(SleepRecord.DateTimeToBin(T(12, 7, 10))));
        // From midnight of the 12th the 10th is 41 h 20 min back and the 14th is 55 h 10 min
        // ahead, so the 10th is nearer.
        Assert.Equal(T(10, 6, 40), r.GetRecordNear(SleepRecord.DateTimeToBin(T(12, 0, 0)))!.Value.AwakeTime);
        Assert.Equal(T(14, 7, 10), r.GetRecordNear(SleepRecord.DateTimeToBin(T(14, 7, 10)))!.Value.AwakeTime);
        Assert.Equal(T(10, 6, 40), r.GetRecordNear(0)!.Value.AwakeTime);
        Assert.Null(new SleepRecord().GetRecordNear(5));
        // With no nights at all a range lookup returns null, not an empty list, so callers must
        // check for it.
        Assert.Null(new SleepRecord().GetRecord(T(1, 0, 0), T(2, 0, 0), Scale.Day));
    }

    /// <summary>
    /// Only the wake-up hour on the 20th differs. 06:00 lies before the 07:00 end of the following
    /// week and is included; 08:00 lies after it and is left out.
    /// </summary>
    [Theory]
    [InlineData(6, new[] { 20, 14, 12 })]
    [InlineData(8, new[] { 14, 12 })]
    public void WeekNeighboursKeepTheTimeOfDayOfTheNightTheyStartFrom(int lastWakeHour, int[] days)
    {
        using var f = new RecordFixture();
        var r = new SleepRecord();
        // Thursday 12th inside the week of Friday 6th to Friday 13th; the week after starts from Saturday 14th 07:00
        // and so runs to Friday 20th 07:00, not to midnight
        r.RegisterSleepTime(T(12, 7, 0), T(11, 23, 0), false);
        r.RegisterSleepTime(T(14, 7, 0), T(13, 23, 0), false);
        r.RegisterSleepTime(T(20, lastWakeHour, 0), T(19, 23, 0), false);
        var nights = r.GetRecord(T(6, 0, 0), T(13, 0, 0), Scale.Week)!;
        Assert.Equal(days, nights.Select(n => n.AwakeTime.Day));
    }

    [Fact]
    public void Range_ends_at_midnight_of_the_new_day()
    {
        using var f = new RecordFixture();
        var r = new SleepRecord();
        // The night of the 15th shows that the neighbour after the range is a single one: the 14th
        // is added and the 15th is not.
        foreach (var d in new[] { 13, 14, 15 }) r.RegisterSleepTime(T(d, 7, 0), T(d - 1, 23, 0), false);
        // the 14th's wake-up at 07:00 lies after midnight of the 14th: it is the neighbour after the range
        Assert.Equal([14, 13], r.GetRecord(T(8, 0, 0), T(14, 0, 0), Scale.Day)!.Select(n => n.AwakeTime.Day));
    }

    [Fact]
    public void Reset_and_remove()
    {
        using var f = new RecordFixture();
        var r = new SleepRecord();
        r.RegisterSleepTime(T(10, 6, 40), T(9, 23, 0), true);
        r.RegisterSleepTime(T(11, 6, 40), T(10, 23, 0), true);
        r.RegisterAsleepTime(T(11, 23, 0));
        // Remove takes the key of the night and drops its mark as well; the pending entry is not
        // part of the count of one that remains.
        r.Remove(SleepRecord.DateTimeToBin(T(10, 6, 40)));
        Assert.Equal(1, r.Count);
        Assert.Null(r.GetUserRecordParam(T(10, 6, 40)));
        r.SleepDataReset();
        Assert.Equal(0, r.Count);
        Assert.False(r.HasPending);
        Assert.Null(r.GetUserRecordParam(T(11, 6, 40)));
    }

    [Fact]
    public void Nights_marks_and_pending_entry_survive_a_restart()
    {
        using var f = new RecordFixture();
        var data = new SleepData { SleepTimeGoal = 7 };
        data.SleepReco.RegisterSleepTime(T(10, 6, 40), T(9, 23, 0), true);
        data.SleepReco.RegisterSleepTime(T(11, 6, 40), T(10, 23, 0), false);
        data.SleepReco.RegisterAsleepTime(T(11, 23, 5));
        var json = FieldJson.Serialize(data);
        var back = FieldJson.Deserialize<SleepData>(json)!;
        Assert.Equal(7, back.SleepTimeGoal);
        Assert.Equal(data.SleepReco.RecordList, back.SleepReco.RecordList);
        Assert.True(back.SleepReco.GetUserRecordParam(T(10, 6, 40))!.UserInput);
        Assert.False(back.SleepReco.GetUserRecordParam(T(11, 6, 40))!.UserInput);
        // The stored text is checked too, because a renamed field or another layout would still
        // pass a round trip. The marks stand in the order of their nights: the 10th by hand, then
        // the 11th.
        Assert.Contains("\"valueRecordParamSerialize\":[{\"UserInput\":true},{\"UserInput\":false}]", json);
        // Only a pending entry that was stored, here 23:05 on the 11th, lets this wake-up make a
        // third night.
        back.SleepReco.RegisterAwakeTime(T(12, 6, 0));
        Assert.Equal(3, back.SleepReco.Count);
    }
}
