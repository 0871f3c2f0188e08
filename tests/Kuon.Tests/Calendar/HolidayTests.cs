/*
 * Checks the holiday map that CalendarMonthItem builds from its table of rules for the years 2000
 * to 2099. The table yields the named holidays of a year; substitute days and days caught between
 * two holidays are added on top, each with its own kind. Known dates, dates that must be absent
 * and checks over the whole map cover the result, and a build counter shows that month views share
 * one map.
 */
using Kuon.Calendar;
using Kind = Kuon.Calendar.CalendarMonthItem.HolidayKind;

namespace Kuon.Tests.Calendar;

public sealed class HolidayTests
{
    private static IReadOnlyDictionary<DateTime, CalendarMonthItem.Holiday> Map => CalendarMonthItem.Holidays;

    /// <summary>
    /// Two examples: 22 September 2026 lies between the third Monday, the 21st, and the equinox on
    /// the 23rd. 6 May 2019 is a substitute because 5 May, a holiday, was a Sunday.
    /// </summary>
    public static TheoryData<string, Kind, string> Days => new()
    {
        { "2019-04-30", Kind.国民の休日, "国民の休日" },
        { "2019-05-02", Kind.国民の休日, "国民の休日" },
        { "2000-05-04", Kind.国民の休日, "国民の休日" },
        { "2009-09-22", Kind.国民の休日, "国民の休日" },
        { "2006-05-04", Kind.国民の休日, "国民の休日" }, // before 2007 May 4 lies between two holidays
        { "2026-09-22", Kind.国民の休日, "国民の休日" },
        { "2099-09-22", Kind.国民の休日, "国民の休日" },
        { "2019-05-06", Kind.振替休日, "振替休日" },
        { "2019-08-12", Kind.振替休日, "振替休日" },
        { "2019-11-04", Kind.振替休日, "振替休日" },
        { "2020-02-24", Kind.振替休日, "振替休日" },
        { "2021-08-09", Kind.振替休日, "振替休日" },
        { "2000-03-20", Kind.国民の祝日, "春分の日" },
        { "2000-09-23", Kind.国民の祝日, "秋分の日" },
        { "2012-03-20", Kind.国民の祝日, "春分の日" },
        { "2012-09-22", Kind.国民の祝日, "秋分の日" },
        { "2092-03-19", Kind.国民の祝日, "春分の日" },
        { "2019-05-01", Kind.国民の祝日, "天皇の即位の日" },
        { "2021-07-23", Kind.国民の祝日, "スポーツの日" },
        { "2024-01-08", Kind.国民の祝日, "成人の日" },
    };

    [Theory]
    [MemberData(nameof(Days))]
    public void A_day_off_has_its_kind_and_name(string date, Kind kind, string name)
    {
        // The indexer throws on a missing key, so a date that is no holiday fails here as well.
        var h = Map[DateTime.Parse(date, System.Globalization.CultureInfo.InvariantCulture)];
        Assert.Equal(kind, h.Kind);
        Assert.Equal(name, h.Name);
    }

    [Theory]
    [InlineData("2019-05-07")] // the substitute takes the first free day only
    [InlineData("2012-03-21")] // the equinox is computed, not the table's day
    [InlineData("2020-07-20")] // the sea day moved in 2020
    [InlineData("2019-12-23")] // the emperor's birthday moved
    public void Days_the_rules_do_not_give_are_no_holiday(string date) =>
        Assert.False(Map.ContainsKey(DateTime.Parse(date, System.Globalization.CultureInfo.InvariantCulture)));

    [Fact]
    public void The_rules_never_give_one_date_twice_and_no_kind_is_a_weekday()
    {
        for (int year = CalendarMonthItem.HolidayFirstYear; year <= CalendarMonthItem.HolidayLastYear; year++)
        {
            // A rule returns null for a year in which it gives no holiday; those are dropped
            // before looking for duplicates.
            var dates = CalendarMonthItem.holidaylist.Select(r => r.MakeHoliday(year)).Where(h => h != null).Select(h => h!.Date).ToList();
            Assert.Equal(dates.Count, dates.Distinct().Count());
        }
        Assert.DoesNotContain(Map.Values, h => h.Kind == Kind.平日);
        Assert.All(Map, p => Assert.Equal(p.Key, p.Value.Date));
        // Over 100 years this means 17 to 19 days off a year on average, a coarse guard against a
        // rule lost or applied too widely.
        Assert.InRange(Map.Count, 1700, 1900);
        // Enumerating the map must give the dates in ascending order.
        Assert.Equal(Map.Keys.Order(), Map.Keys);
        Assert.All(Map.Keys, d => Assert.InRange(d.Year, 2000, 2099));
        // the added days never sit on a holiday of the table
        var table = CalendarMonthItem.holidaylist.SelectMany(r => Enumerable.Range(2000, 100).Select(r.MakeHoliday)).Where(h => h != null).Select(h => h!.Date).ToHashSet();
        // A substitute or in-between day may not take a date that the table already names, or its
        // real name would be hidden.
        Assert.All(Map.Values.Where(h => h.Kind != Kind.国民の祝日), h => Assert.DoesNotContain(h.Date, table));
    }

    /// <summary>
    /// 1 January 2024 is itself a Monday and counts as the first, so the second is the 8th. 1
    /// October 2023 is a Sunday, so the Mondays are the 2nd and the 9th.
    /// </summary>
    [Theory]
    [InlineData(2, 2024, 1, "2024-01-08")]
    [InlineData(3, 2024, 7, "2024-07-15")]
    [InlineData(2, 2023, 10, "2023-10-09")]
    [InlineData(1, 2024, 4, "2024-04-01")] // the first is a Monday
    public void The_nth_monday(int nth, int year, int month, string expected) =>
        Assert.Equal(DateTime.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), CalendarMonthItem.HolidayStatic.GetNthMonday(nth, year, month));

    [Fact]
    public void The_map_is_built_once_for_every_month_view()
    {
        // Reading the map first forces the build, so the count taken next is 1 whichever test ran
        // before.
        _ = CalendarMonthItem.Holidays;
        int built = CalendarMonthItem.HolidayBuildCount;
        using (var app = new CalendarApp(new DateTime(2024, 5, 2, 9, 0, 0))) app.Open();
        using (var app = new CalendarApp(new DateTime(2024, 5, 2, 9, 0, 0))) app.Open();
        Assert.Equal(1, built);
        Assert.Equal(1, CalendarMonthItem.HolidayBuildCount);
    }
}
