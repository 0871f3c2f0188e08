/*
 * Pins down DietRecord, a series of dated values keyed by day as yyyymmdd and read newest first,
 * and the way DietData uses two such series to decide whether it needs saving. Days and MarchDays
 * build a series through SetOrAdd, and the tests then query it by key, by position from the newest
 * day, or by a date range with a scale. Later tests send a series or a whole DietData through
 * JSON. Tests that look at the log or the clock create a RecordFixture first.
 */
using Scale = Kuon.Data.Records.DietRecord.Scale;
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Engine.Json;
using Kuon.Engine.Platform;

namespace Kuon.Tests.Data.Records;

public class DietRecordTests
{
    /// <summary>
    /// The value is worked out from the date, so days of one month get different values: 5 March
    /// 2024 gives 24 + 3 + 0.05 = 27.05. A mixed-up day therefore shows in the value too.
    /// </summary>
    private static DietRecord Days(params (int y, int m, int d)[] days)
    {
        var r = new DietRecord();
        foreach (var (y, m, d) in days) r.SetOrAdd(y, m, d, y % 100 + m + d / 100f);
        return r;
    }

    private static DietRecord MarchDays(params int[] days) => Days(days.Select(d => (2024, 3, d)).ToArray());

    /// <summary>
    /// Keeps only the day of the month, so it suits ranges whose records lie in one month; tests
    /// across months compare keys instead. A null array throws here and fails the test.
    /// </summary>
    private static int[] DaysOf(DietRecord.Record[]? records) => records!.Select(r => r.Time.Day).ToArray();

    [Fact]
    public void Same_day_twice_keeps_the_second_value()
    {
        var r = new DietRecord();
        r.SetOrAdd(2024, 3, 5, 50.5f);
        r.SetOrAdd(2024, 3, 5, 49.8f);
        Assert.Equal(1, r.Count);
        Assert.Equal(49.8f, r.GetRecord(20240305)!.Value.Value);
        Assert.True(r.Changed);
    }

    /// <summary>
    /// Remove sets Changed without regard to whether the day was held. Clear leaves the flag as it
    /// was, even though 1 March is still in the series when it is called.
    /// </summary>
    [Fact]
    public void Removing_a_day_that_is_not_held_still_marks_the_series_changed()
    {
        var r = MarchDays(1);
        r.Changed = false;
        r.Remove(20240302);
        Assert.True(r.Changed);
        r.Changed = false;
        r.Clear();
        Assert.False(r.Changed);
    }

    [Theory]
    [InlineData(20240305u, 5)]   // held
    [InlineData(20240307u, 5)]   // not held: the nearest older day
    [InlineData(20240301u, 3)]   // older than every day: the oldest
    [InlineData(20251231u, 9)]   // newer than every day: the newest
    public void NearestDay(uint key, int day)
    {
        var r = MarchDays(3, 5, 9);
        Assert.Equal(day, r.GetRecordNear(key)!.Value.Time.Day);
    }

    /// <summary>
    /// Each read has its own answer for an empty series: null for records, DateTime.MinValue for
    /// dates and 0 for values and counts.
    /// </summary>
    [Fact]
    public void Empty_series_reads_as_nothing()
    {
        var r = new DietRecord();
        Assert.Null(r.GetRecordNear(20240301));
        Assert.Null(r.GetRecord(new DateTime(2024, 3, 1), new DateTime(2024, 3, 9), Scale.Day));
        Assert.Equal(DateTime.MinValue, r.GetNewestDate());
        Assert.Equal(0, r.GetNewestData());
        Assert.Equal(DateTime.MinValue, r.GetDateFromNewest(0));
        Assert.Equal(0, r.ContinuityCount());
    }

    /// <summary>
    /// Positions count back from 0, the newest day: with 3, 5 and 9 held, position 1 is the 5th and
    /// position 2 the 3rd. Position 3 is past the end and gives DateTime.MinValue, not an
    /// exception.
    /// </summary>
    [Fact]
    public void Reads_from_the_newest_day()
    {
        var r = MarchDays(3, 5, 9);
        Assert.Equal(new DateTime(2024, 3, 9), r.GetNewestDate());
        Assert.Equal(new DateTime(2024, 3, 5), r.GetDateFromNewest(1));
        Assert.Equal(r.GetRecord(20240303)!.Value.Value, r.GetDataFromNewest(2));
        Assert.Equal(DateTime.MinValue, r.GetDateFromNewest(3));
    }

    /// <summary>
    /// Counting starts at the newest held day, not at today, and stops at the first gap. For 2, 3,
    /// 5, 6, 7 it takes 7, 6 and 5, then stops because the 4th is missing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 4 }, 1)]
    [InlineData(new[] { 1, 2, 3, 4 }, 4)]
    [InlineData(new[] { 7 }, 1)]
    [InlineData(new[] { 2, 3, 5, 6, 7 }, 3)]
    public void ConsecutiveDaysFromTheNewest(int[] days, int count) => Assert.Equal(count, MarchDays(days).ContinuityCount());

    /// <summary>
    /// Neighbouring days must be compared as dates, since their keys can lie far apart: 20240229
    /// and 20240301 differ by 72. Once the three later days are removed, 1 January is the newest
    /// and the run goes back over the year end to 30 December.
    /// </summary>
    [Fact]
    public void Consecutive_days_cross_month_and_year_ends()
    {
        var r = Days((2023, 12, 30), (2023, 12, 31), (2024, 1, 1), (2024, 2, 28), (2024, 2, 29), (2024, 3, 1));
        Assert.Equal(3, r.ContinuityCount());
        r.Remove(DietRecord.DateTimeToKey(2024, 2, 28));
        r.Remove(DietRecord.DateTimeToKey(2024, 2, 29));
        r.Remove(DietRecord.DateTimeToKey(2024, 3, 1));
        Assert.Equal(3, r.ContinuityCount());
    }

    /// <summary>
    /// The key is year * 10000 + month * 100 + day, so year 1 gives the short key 10101. The time
    /// of day is dropped, and converting back gives midnight.
    /// </summary>
    [Theory]
    [InlineData(2024, 2, 29, 20240229u)]
    [InlineData(2024, 3, 5, 20240305u)]
    [InlineData(1, 1, 1, 10101u)]
    [InlineData(9999, 12, 31, 99991231u)]
    public void Day_keys(int y, int m, int d, uint key)
    {
        Assert.Equal(key, DietRecord.DateTimeToKey(y, m, d));
        Assert.Equal(key, DietRecord.DateTimeToKey(new DateTime(y, m, d, 13, 5, 0)));
        Assert.Equal(new DateTime(y, m, d), DietRecord.KeyToDateTime(key));
    }

    // held days of March 2024, old day, new day, scale, days returned in order
    public static TheoryData<int[], DateTime, DateTime, Scale, int[]> Ranges => new()
    {
        // one day on each side
        { Enumerable.Range(1, 10).ToArray(), new(2024, 3, 4), new(2024, 3, 6), Scale.Day, new[] { 7, 6, 5, 4, 3 } },
        // the range holds nothing: the nearest day after and the nearest day before
        { new[] { 1, 10 }, new(2024, 3, 4), new(2024, 3, 6), Scale.Day, new[] { 10, 1 } },
        // nothing before the range
        { new[] { 5, 6, 9 }, new(2024, 3, 4), new(2024, 3, 6), Scale.Day, new[] { 9, 6, 5 } },
        // nothing after the range
        { new[] { 1, 5, 6 }, new(2024, 3, 4), new(2024, 3, 6), Scale.Day, new[] { 6, 5, 1 } },
        // everything after the range
        { new[] { 20, 25 }, new(2024, 3, 4), new(2024, 3, 6), Scale.Day, new[] { 20 } },
        // everything before the range
        { new[] { 1, 2 }, new(2024, 3, 4), new(2024, 3, 6), Scale.Day, new[] { 2 } },
        // week: Sunday 3rd to Saturday 16th; old moves back to Saturday 2nd; a week of neighbours each side
        { Enumerable.Range(1, 31).ToArray(), new(2024, 3, 3), new(2024, 3, 16), Scale.Week,
            new[] { 23, 22, 21, 20, 19, 18, 17, 16, 15, 14, 13, 12, 11, 10, 9, 8, 7, 6, 5, 4, 3, 2, 1 } },
        // month: the whole month shown with no neighbours held
        { new[] { 1, 15, 31 }, new(2024, 3, 10), new(2024, 3, 20), Scale.Month, new[] { 31, 15, 1 } },
    };

    /// <summary>
    /// Results are newest first and include neighbours outside the range. On the Day scale that is
    /// one held day per side, however far off: with 1 and 10 held, a range of 4 to 6 still returns
    /// both. With 20 and 25 held, only the closer 20 comes back.
    /// </summary>
    [Theory]
    [MemberData(nameof(Ranges))]
    public void Range_read(int[] held, DateTime oldDate, DateTime newDate, Scale scale, int[] expected)
    {
        Assert.Equal(expected, DaysOf(MarchDays(held).GetRecord(oldDate, newDate, scale)));
    }

    /// <summary>
    /// From 2 March to 20 April is exactly 49 days, so the moved start gives whole weeks. Asking
    /// from Sunday 3 or Monday 4 March both ends up at Saturday 2 March, hence the same four keys.
    /// </summary>
    [Fact]
    public void Week_range_moves_the_old_day_back_to_the_weekday_of_the_new_day()
    {
        // new: Saturday 20 April; old: the Sunday seven weeks before (3 March) becomes Saturday 2 March
        var r = Days((2024, 3, 1), (2024, 3, 2), (2024, 3, 3), (2024, 4, 20));
        var days = r.GetRecord(new DateTime(2024, 3, 3), new DateTime(2024, 4, 20), Scale.Week)!.Select(x => x.Key).ToArray();
        Assert.Equal(new uint[] { 20240420, 20240303, 20240302, 20240301 }, days);
        // Saturday 2nd is inside the range, so Friday 1st is the week before it
        var inside = r.GetRecord(new DateTime(2024, 3, 4), new DateTime(2024, 4, 20), Scale.Week)!.Select(x => x.Key).ToArray();
        Assert.Equal(new uint[] { 20240420, 20240303, 20240302, 20240301 }, inside);
    }

    /// <summary>
    /// The range of 15 to 16 March widens to the whole month. 31 January and 2 May are held only to
    /// show where the neighbours end; neither may appear.
    /// </summary>
    [Fact]
    public void Month_range_brings_the_neighbouring_months()
    {
        var r = Days((2024, 1, 31), (2024, 2, 1), (2024, 2, 20), (2024, 3, 10), (2024, 4, 1), (2024, 4, 30), (2024, 5, 2));
        var keys = r.GetRecord(new DateTime(2024, 3, 15), new DateTime(2024, 3, 16), Scale.Month)!.Select(x => x.Key).ToArray();
        // March itself, then the month after (April: its days up to 1 May) and the month before (all of February)
        Assert.Equal(new uint[] { 20240430, 20240401, 20240310, 20240220, 20240201 }, keys);
    }

    /// <summary>
    /// The days go in out of order, so the key list at the start of the JSON proves the stored
    /// order. Reading a series back must not count as a change, or a load would at once ask for a
    /// save.
    /// </summary>
    [Fact]
    public void Series_survives_a_restart_newest_first()
    {
        var r = MarchDays(3, 9, 5);
        var json = FieldJson.Serialize(r);
        Assert.StartsWith("{\"keySerialize\":[20240309,20240305,20240303]", json);
        var back = FieldJson.Deserialize<DietRecord>(json)!;
        Assert.Equal(r.All, back.All);
        Assert.False(back.Changed);
    }

    /// <summary>
    /// Month 13 and 30 February are no dates and are logged by key. For the repeated 20240305 the
    /// first stored value, 50, wins over 52, the opposite of calling SetOrAdd twice.
    /// </summary>
    [Fact]
    public void Damaged_stored_days_are_skipped_with_a_log_line()
    {
        using var f = new RecordFixture();
        var r = FieldJson.Deserialize<DietRecord>("""{"keySerialize":[20240305,20241305,20240305,20240230],"valueSerialize":[50,51,52,53]}""")!;
        Assert.Equal(1, r.Count);
        Assert.Equal(50, r.GetNewestData());
        Assert.Contains(f.Log, l => l.Contains("20241305"));
        Assert.Contains(f.Log, l => l.Contains("20240230"));
    }

    /// <summary>
    /// IsNeedSave must notice a change in either series as well as in a plain field, and OnSave
    /// must reset it. The Remove step relies on a removal marking its series changed whether or not
    /// the day is held.
    /// </summary>
    [Fact]
    public void Diet_root_needs_saving_after_any_change()
    {
        using var f = new RecordFixture();
        var diet = new DietData();
        diet.Initialize();
        Assert.Equal(54f, diet.WeightGoal);
        Assert.False(diet.IsNeedSave());
        diet.WeightReco.SetOrAdd(2026, 4, 1, 52.3f);
        Assert.True(diet.IsNeedSave());
        diet.OnSave();
        Assert.False(diet.IsNeedSave());
        diet.HeightReco.Remove(20260401);
        Assert.True(diet.IsNeedSave());
        diet.OnSave();
        diet.GoalWeighToggle = DietData.GoalWeight.Beauty;
        Assert.True(diet.IsNeedSave());

        // DietEnterTime is not set by this test, yet it must come back as RecordFixture.Start. A
        // DietData that was just read has nothing to save.
        diet.ShareRewardTime = new DateTime(2026, 4, 1, 3, 0, 0);
        var back = RecordFixture.RoundTrip(diet);
        Assert.Equal(52.3f, back.WeightReco.GetNewestData());
        Assert.Equal(DietData.GoalWeight.Beauty, back.GoalWeighToggle);
        Assert.Equal(diet.ShareRewardTime, back.ShareRewardTime);
        Assert.Equal(RecordFixture.Start, back.DietEnterTime);
        Assert.False(back.IsNeedSave());
    }
}
