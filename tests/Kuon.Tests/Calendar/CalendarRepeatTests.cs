/*
 * Checks on which dates each repeat kind falls and how clearing past schedules rewrites stored
 * events. Most tests add one event to a CalendarFixture and compare hand-worked dates or counts
 * with what DaysOf2024 collects by calling GetRepeatEvent for each day of the leap year 2024. The
 * range test goes through GetEvents instead, and the clean-up test runs ClearCalendar over a mixed
 * store and then reads the same event objects again. That works because the store keeps the
 * instances passed to AddEvent, so a test can also change a flag on its event and query again.
 */
using Kuon.Calendar;
using EventData = Kuon.Calendar.CalendarEventStoreData.EventData;

namespace Kuon.Tests.Calendar;

/// <summary>Where repeating events occur over a calendar year, and how the past-event clean-up moves them.</summary>
public sealed class CalendarRepeatTests
{
    private static readonly DateTime YearStart = new(2024, 1, 1);

    /// <summary>The days of 2024 on which the event occurs, as "MM-dd", asked day by day.</summary>
    private static List<string> DaysOf2024(CalendarFixture f, EventData e)
    {
        var days = new List<string>();
        // The loop ends when the year changes, so it covers all 366 days, 29 February included.
        for (var d = YearStart; d.Year == 2024; d = d.AddDays(1))
        {
            // a query carries any time of day; only the date counts
            var hits = f.Calendar.GetRepeatEvent(d.AddHours(d.Day % 24).AddMinutes(37));
            // At most one hit is allowed, so the fixture must hold no other repeating event when
            // this helper is used.
            Assert.True(hits.Count <= 1);
            if (hits.Count == 1)
            {
                // GetRepeatEvent gives the stored object, not a dated copy, so the day has to be
                // taken from the loop and not from the hit's Date.
                Assert.Same(e, hits[0]);
                days.Add(d.ToString("MM-dd"));
            }
        }
        return days;
    }

    /// <summary>
    /// The 31st skips months that lack it instead of moving to their last day, while EndMonth
    /// ignores its day number, 15, and takes each month's last. 8 March 2024 is a Friday with (8 -
    /// 1) / 7 + 1 = 2, so EachMonthWeek gives second Fridays, and without showPast none before
    /// March. None and the undefined kind 9 occur on no day, even with past days shown.
    /// </summary>
    public static TheoryData<EventData.REPEAT, DateTime, bool, string[]> YearCases => new()
    {
        { EventData.REPEAT.EachMonth, new DateTime(2024, 1, 31), false, ["01-31", "03-31", "05-31", "07-31", "08-31", "10-31", "12-31"] },
        { EventData.REPEAT.EndMonth, new DateTime(2024, 1, 15), true,
            ["01-31", "02-29", "03-31", "04-30", "05-31", "06-30", "07-31", "08-31", "09-30", "10-31", "11-30", "12-31"] },
        { EventData.REPEAT.EachMonthWeek, new DateTime(2024, 3, 8), false,
            ["03-08", "04-12", "05-10", "06-14", "07-12", "08-09", "09-13", "10-11", "11-08", "12-13"] },
        { EventData.REPEAT.EachYear, new DateTime(2020, 2, 29), false, ["02-29"] },
        { EventData.REPEAT.EachYear, new DateTime(2023, 7, 7), true, ["07-07"] },
        { EventData.REPEAT.None, new DateTime(2024, 7, 7), true, [] },
        { (EventData.REPEAT)9, new DateTime(2024, 7, 7), true, [] },
    };

    [Theory]
    [MemberData(nameof(YearCases))]
    public void A_repeating_event_occurs_on_its_days_of_the_year(EventData.REPEAT kind, DateTime date, bool showPast, string[] expected)
    {
        using var f = new CalendarFixture(new DateTime(2024, 1, 1, 8, 0, 0));
        var e = CalendarFixture.Event("予定", date, kind, showPast: showPast);
        Assert.True(f.Calendar.AddEvent(e));
        Assert.Equal(expected, DaysOf2024(f, e));
    }

    /// <summary>
    /// 6 March is day 66 of 2024, which leaves 43 Wednesdays up to day 366. Setting showPastRepeat
    /// on the stored object takes effect at the next query and adds the nine earlier ones, back to
    /// 3 January, for 52.
    /// </summary>
    [Fact]
    public void A_weekly_event_occurs_every_week_from_its_date_or_also_before_it()
    {
        using var f = new CalendarFixture(new DateTime(2024, 1, 1, 8, 0, 0));
        var e = CalendarFixture.Event("ごみ", new DateTime(2024, 3, 6), EventData.REPEAT.EachWeek);
        Assert.True(f.Calendar.AddEvent(e));
        var days = DaysOf2024(f, e);
        Assert.Equal(43, days.Count);
        Assert.Equal("03-06", days[0]);
        Assert.All(days, d => Assert.Equal(DayOfWeek.Wednesday, DateTime.Parse("2024-" + d).DayOfWeek));

        e.showPastRepeat = true;
        Assert.Equal(52, DaysOf2024(f, e).Count);
    }

    /// <summary>
    /// The fortnight is counted from the event's own date, not from the week of the year. 8 May is
    /// day 129, so stepping back by 14 reaches day 3 and gives 26 days in the year, of which 17 are
    /// on or after the date. A wrong parity would show up as 1 or 15 May.
    /// </summary>
    [Fact]
    public void A_second_week_event_occurs_every_fourteen_days_in_both_directions_and_never_seven_days_off()
    {
        using var f = new CalendarFixture(new DateTime(2024, 1, 1, 8, 0, 0));
        var date = new DateTime(2024, 5, 8);
        var e = CalendarFixture.Event("資源ごみ", date, EventData.REPEAT.SecondWeek, showPast: true);
        Assert.True(f.Calendar.AddEvent(e));
        var days = DaysOf2024(f, e);
        Assert.Equal(26, days.Count);
        Assert.Contains("05-22", days); // 14 days after
        Assert.Contains("06-05", days); // 28 days after
        Assert.Contains("04-24", days); // 14 days before
        Assert.DoesNotContain("05-15", days);
        Assert.DoesNotContain("05-01", days);

        e.showPastRepeat = false;
        var fromDate = DaysOf2024(f, e);
        Assert.Equal("05-08", fromDate[0]);
        Assert.Equal(17, fromDate.Count);
    }

    [Fact]
    public void A_thirty_day_range_lists_a_weekly_event_once_per_week()
    {
        using var f = new CalendarFixture(new DateTime(2024, 1, 1, 8, 0, 0));
        Assert.True(f.Calendar.AddEvent(CalendarFixture.Event("英会話", new DateTime(2024, 1, 2), EventData.REPEAT.EachWeek, startHour: 19)));
        Assert.True(f.Calendar.AddEvent(CalendarFixture.Event("一回", new DateTime(2024, 1, 10), startHour: 12)));
        Assert.True(f.Calendar.AddEvent(CalendarFixture.Event("範囲外", new DateTime(2024, 3, 10), startHour: 12)));

        // The first occurrence began at 19:00, so a range opening at 20:00 leaves it out and
        // starts with 9 January. The range ends on 1 February at 20:00, which leaves the 9th,
        // 16th, 23rd and 30th.
        var start = new DateTime(2024, 1, 2, 20, 0, 0); // after the first occurrence has started
        var list = f.Calendar.GetEvents(start, start.AddDays(30));
        var weekly = list.Where(e => e.name == "英会話").ToList();
        Assert.Equal(4, weekly.Count);
        // Distinct dates show that no occurrence is listed twice and that each copy carries its
        // own day.
        Assert.Equal(weekly.Count, weekly.Select(e => e.Date).Distinct().Count());
        Assert.Equal(new DateTime(2024, 1, 9), weekly[0].Date);
        Assert.Equal(["英会話", "一回", "英会話", "英会話", "英会話"], list.Select(e => e.name));

        // Opening at midnight on the 2nd brings the first occurrence back, which makes five.
        var five = f.Calendar.GetEvents(new DateTime(2024, 1, 2), new DateTime(2024, 1, 31, 23, 59, 0));
        Assert.Equal(5, five.Count(e => e.name == "英会話"));
    }

    [Fact]
    public void The_past_clean_up_drops_old_one_offs_and_moves_repeats_to_their_next_day()
    {
        var today = new DateTime(2024, 5, 15, 9, 0, 0); // a Wednesday
        using var f = new CalendarFixture(today);
        var nextMonday = new DateTime(2024, 5, 20);
        // Its date is still ahead, but showPast makes it occur on earlier Mondays too, so the
        // clean-up has something to remove without having to move the date.
        var weekly = CalendarFixture.Event("月曜", nextMonday, EventData.REPEAT.EachWeek, showPast: true);
        var twoWeekly = CalendarFixture.Event("隔週", new DateTime(2024, 4, 10), EventData.REPEAT.SecondWeek);
        var monthly = CalendarFixture.Event("月末日", new DateTime(2024, 1, 31), EventData.REPEAT.EachMonth);
        var endMonth = CalendarFixture.Event("締め", new DateTime(2024, 1, 31), EventData.REPEAT.EndMonth);
        var monthWeek = CalendarFixture.Event("第二金曜", new DateTime(2024, 3, 8), EventData.REPEAT.EachMonthWeek);
        var yearly = CalendarFixture.Event("誕生日", new DateTime(2020, 2, 29), EventData.REPEAT.EachYear);
        var future = CalendarFixture.Event("先の週", new DateTime(2024, 6, 3), EventData.REPEAT.EachWeek);
        var oldOnce = CalendarFixture.Event("昨日", new DateTime(2024, 5, 14));
        var todayOnce = CalendarFixture.Event("今日", new DateTime(2024, 5, 15));
        foreach (var e in new[] { weekly, twoWeekly, monthly, endMonth, monthWeek, yearly, future, oldOnce, todayOnce })
            Assert.True(f.Calendar.AddEvent(e));

        // This must be checked before the clean-up, as it proves that the past Monday was really
        // shown and that its absence later is the clean-up's doing.
        Assert.Contains(weekly, f.Calendar.GetRepeatEvent(new DateTime(2024, 5, 13)));
        f.Calendar.ClearCalendar(CalendarSystem.ClearData.PastSchedule);

        Assert.Equal(new DateTime(2024, 5, 20), weekly.Date);
        Assert.False(weekly.showPastRepeat);
        Assert.DoesNotContain(weekly, f.Calendar.GetRepeatEvent(new DateTime(2024, 5, 13)));
        // Repeats move by their own rule to the first occurrence from today on. From 10 April,
        // steps of 14 days give 24 April, 8 May and then 22 May. May's second Friday, the 10th, is
        // already past, so that event goes on to 14 June, and 29 February waits for 2028.
        Assert.Equal(new DateTime(2024, 5, 22), twoWeekly.Date);
        Assert.Equal(new DateTime(2024, 5, 31), monthly.Date);
        Assert.Equal(new DateTime(2024, 5, 31), endMonth.Date);
        Assert.Equal(new DateTime(2024, 6, 14), monthWeek.Date);
        Assert.Equal(new DateTime(2028, 2, 29), yearly.Date);
        // A repeat that starts later than today keeps its date.
        Assert.Equal(new DateTime(2024, 6, 3), future.Date);
        var names = f.Calendar.EventStore!.EventList.Select(e => e.name).ToList();
        Assert.DoesNotContain("昨日", names);
        Assert.Contains("今日", names);
        // Only the fortnightly event ends up on a 22nd, so finding it in the file proves that the
        // moved dates were written and not just changed in memory.
        Assert.Contains("\"day\":22", f.ReadStore());
    }
}
