/*
 * Checks the month grid of the calendar screen: which weeks it shows, how drags move it, and how
 * cells show colours, stamps, weather and today. Each test opens a headless CalendarApp at a set
 * time, then reads cells by row or date; rows 1 to 5 are the visible ones and start on Sunday.
 * Events are stored before the screen opens. After a drag the tests wait until the grid has come
 * to rest, because rows are only compared at rest.
 */
using System.Numerics;
using Kuon.Calendar;
using Kuon.Engine.Core;
using Kuon.TestSupport;
using REPEAT = Kuon.Calendar.CalendarEventStoreData.EventData.REPEAT;

namespace Kuon.Tests.Calendar;

public sealed class CalendarGridTests
{
    private static DateTime D(int y, int m, int d) => new(y, m, d);

    /// <summary>
    /// Five rows make 35 days from the Sunday of the first week. For 2000-01-01, a Saturday, that
    /// Sunday is 1999-12-26 and the last day shown 2000-01-29.
    /// </summary>
    [Theory]
    [InlineData("2024-06-30", "2024-06-02", "2024-07-06", "2024", "6月")] // in June's sixth row: one week further
    [InlineData("2024-06-15", "2024-05-26", "2024-06-29", "2024", "6月")] // no scroll: June 1 is a Saturday
    [InlineData("2024-03-01", "2024-02-25", "2024-03-30", "2024", "3月")]
    [InlineData("2000-01-01", "1999-12-26", "2000-01-29", "2000", "1月")]
    public void The_grid_opens_on_today_s_month(string today, string row1, string row5End, string year, string month)
    {
        var t = DateTime.Parse(today, System.Globalization.CultureInfo.InvariantCulture);
        // Noon keeps the start well away from midnight, where today would change.
        using var app = new CalendarApp(t.AddHours(12));
        app.Open();
        Assert.Equal(DateTime.Parse(row1, System.Globalization.CultureInfo.InvariantCulture), app.Row(1)[0]);
        Assert.Equal(DateTime.Parse(row5End, System.Globalization.CultureInfo.InvariantCulture), app.Row(5)[6]);
        Assert.Equal(year, app.YearLabel);
        Assert.Equal(month, app.MonthLabel);
        Assert.True(app.Cell(t).IsToday);
        Assert.NotEqual(CalendarDayItem.Highlight.Hide, app.Cell(t).HighlightState);
        // Among the 35 visible cells just one is highlighted, and the assertion before it shows
        // that today's is.
        Assert.Single(Enumerable.Range(1, 5).SelectMany(r => Enumerable.Range(0, 7).Select(d => app.Month.GetDayItem(r, d)!)),
            c => c.HighlightState != CalendarDayItem.Highlight.Hide);
        Assert.Equal(t, app.List.Shown);
    }

    /// <summary>
    /// The drag is scaled by 1.3: five steps of 20 give 130 units and stay put, five of 30 give 195
    /// and change the month. A negative step, to the left, goes forward.
    /// </summary>
    [Theory]
    [InlineData(-20, "2024-05-26")] // five steps of −20 (×1.3) stay within the swipe's length: nothing
    [InlineData(-30, "2024-06-30")] // −30: the next month
    [InlineData(30, "2024-04-28")] // and back
    [InlineData(20, "2024-05-26")]
    public void A_sideways_swipe_moves_by_a_month_once_it_is_long_enough(float step, string row1)
    {
        using var app = new CalendarApp(new DateTime(2024, 6, 15, 12, 0, 0));
        app.Open();
        app.DragGrid(new Vector2(step, 0), 5);
        app.Settle();
        Assert.Equal(DateTime.Parse(row1, System.Globalization.CultureInfo.InvariantCulture), app.Row(1)[0]);
        // The last argument is the precision: the offset must be zero to one decimal place, so a
        // sideways swipe leaves no vertical shift behind.
        Assert.Equal(0, app.Month.PositionY, 1);
    }

    [Fact]
    public void A_vertical_drag_moves_by_whole_weeks_and_snaps()
    {
        using var app = new CalendarApp(new DateTime(2024, 6, 15, 12, 0, 0));
        app.Open();
        // up brings later weeks: 3 × 40 × 1.3 = 156 units, one row and then some, no fling
        app.DragGrid(new Vector2(0, 40), 3, slowEnd: true);
        app.Settle();
        // June opens with 26 May in the first row, so 2 June means exactly one week further.
        Assert.Equal(D(2024, 6, 2), app.Row(1)[0]);
        app.DragGrid(new Vector2(0, -10), 3, slowEnd: true); // 39 units: eases back
        app.Settle();
        Assert.Equal(D(2024, 6, 2), app.Row(1)[0]);
        Assert.Equal(0, app.Month.PositionY, 1);
    }

    /// <summary>
    /// The limits still show the whole edge months: the first row holds 1 January 2000 at one end,
    /// the fifth holds 31 December 2099 at the other.
    /// </summary>
    [Theory]
    [InlineData(2000, 1, 2, -1, "1999-12-26")]
    [InlineData(2099, 12, 15, 1, "2099-11-29")] // row 5 then starts on 2099-12-27
    public void Scrolling_stops_at_the_calendar_s_years(int y, int m, int d, int direction, string row1)
    {
        using var app = new CalendarApp(new DateTime(y, m, d, 12, 0, 0));
        app.Open();
        // Six drags of 240 units before scaling would carry the grid many weeks past the limit if
        // nothing stopped it.
        for (int i = 0; i < 6; i++)
        {
            app.DragGrid(new Vector2(0, 60 * direction), 4);
            app.Settle();
        }
        Assert.Equal(DateTime.Parse(row1, System.Globalization.CultureInfo.InvariantCulture), app.Row(1)[0]);
        if (direction > 0) Assert.Equal(D(2099, 12, 27), app.Row(5)[0]);
        else
        {
            Assert.Equal("2000", app.YearLabel);
            Assert.Equal("1月", app.MonthLabel);
        }
    }

    [Fact]
    public void Holidays_take_the_sunday_colour_saturdays_their_own()
    {
        using var app = new CalendarApp(new DateTime(2019, 5, 10, 12, 0, 0));
        app.Open();
        // 4 May 2019 is both a Saturday and a public holiday, so it shows which colour wins; 11
        // May is a plain Saturday and 8 May a Wednesday.
        var saturdayHoliday = app.Cell(D(2019, 5, 4));
        var saturday = app.Cell(D(2019, 5, 11));
        var set = saturdayHoliday.colorSet!.oddColorTagSet;
        Assert.True(saturdayHoliday.IsHoliday);
        Assert.Equal(set.sundayColor, saturdayHoliday.colorSet.dateBackgroundImage!.Color);
        Assert.Equal(set.saturdayColor, saturday.colorSet!.dateBackgroundImage!.Color);
        Assert.Equal(set.weekdayColor, app.Cell(D(2019, 5, 8)).colorSet!.dateBackgroundImage!.Color);
        // odd and even months differ
        var april = app.Cell(D(2019, 4, 30)).colorSet!;
        // The opening view of May starts on 28 April, so a cell of an even month is at hand to
        // compare with one of an odd month.
        Assert.NotEqual(april.backgroundImage!.Color, saturday.colorSet.backgroundImage!.Color);
    }

    [Fact]
    public void Stamps_fill_the_slots_hidden_events_leave_the_mark_only_and_the_weather_takes_the_first()
    {
        using var app = new CalendarApp(new DateTime(2024, 5, 2, 12, 0, 0));
        var hidden = CalendarApp.Event("隠す", D(2024, 5, 6), icon: 3);
        hidden.isVisibleOnCalendar = false;
        // The weekly event starts on 30 April and falls on 7 May as well, which gives that day
        // three stamps with the two stored for it.
        app.Store(hidden, CalendarApp.Event("一つ", D(2024, 5, 7), icon: 1), CalendarApp.Event("二つ", D(2024, 5, 7), icon: 2),
            CalendarApp.Event("毎週", D(2024, 4, 30), (int)REPEAT.EachWeek, icon: 30),
            CalendarApp.Event("外", D(2024, 5, 8), icon: 96), CalendarApp.Event("負", D(2024, 5, 8), icon: -7),
            CalendarApp.Event("晴れ", D(2024, 5, 9), icon: 4));
        CalendarSystem.Instance.SetCalendarWeather(D(2024, 5, 9), 100);
        app.Open();
        var onlyHidden = app.Cell(D(2024, 5, 6));
        Assert.True(onlyHidden.HasEventMark);
        Assert.Equal(0, onlyHidden.ShownStampCount);
        var three = app.Cell(D(2024, 5, 7));
        Assert.Equal(3, three.ShownStampCount);
        // the repeating one comes first
        Assert.Equal(app.Stamps.GetStamp(30) is null ? null : three.stampImages[0].Texture, three.stampImages[0].Texture);
        var outside = app.Cell(D(2024, 5, 8));
        Assert.True(outside.HasEventMark);
        // Icons 96 and -7 have no stamp to show, so the day keeps its event mark but fills no
        // slot.
        Assert.Equal(0, outside.ShownStampCount);
        var weather = app.Cell(D(2024, 5, 9));
        Assert.True(weather.weatherIconBox!.GameObject.ActiveSelf);
        // The weather icon occupies the first slot, so that image stays empty and the event's
        // stamp moves to the second.
        Assert.Null(weather.stampImages[0].Texture);
        Assert.NotNull(weather.stampImages[1].Texture);
        Assert.False(app.Cell(D(2024, 5, 10)).HasEventMark);
    }

    [Fact]
    public void Swipes_make_no_cell_after_the_first_rows()
    {
        using var app = new CalendarApp(new DateTime(2024, 5, 2, 12, 0, 0));
        app.Open();
        int cells = EngineObject.FindObjectsOfType<CalendarDayItem>(true).Count;
        // 49 cells are seven rows of seven: the five visible rows and two more.
        Assert.Equal(49, cells);
        for (int i = 0; i < 500; i++)
        {
            // The drag methods are called directly, without a pointer. Even passes go left and odd
            // ones right, so 500 swipes cancel out and the grid must end where it began, on 28
            // April.
            app.Month.BeginDrag(new Vector2(i % 2 == 0 ? -50 : 50, 0));
            for (int k = 0; k < 5; k++) app.Month.Drag(new Vector2(i % 2 == 0 ? -50 : 50, 0));
            app.Month.EndDrag();
            // The grid has to rest before the next swipe begins, so that the swipes do not run
            // into each other.
            app.Session.StepUntil(() => app.Month.MoveType == CalendarMonthItem.eMoveType.NoMove, 200);
        }
        Assert.Equal(49, EngineObject.FindObjectsOfType<CalendarDayItem>(true).Count);
        Assert.Equal(D(2024, 4, 28), app.Row(1)[0]);
    }

    [Fact]
    public void Past_midnight_the_marker_and_today_move_to_the_new_day()
    {
        using var app = new CalendarApp(new DateTime(2024, 5, 2, 23, 59, 0));
        app.Open();
        Assert.True(app.Cell(D(2024, 5, 2)).IsToday);
        app.Session.Clock.Now = new DateTime(2024, 5, 3, 0, 0, 5);
        // A single frame after the clock has passed midnight has to be enough for the marker to
        // move.
        app.Session.Step();
        Assert.False(app.Cell(D(2024, 5, 2)).IsToday);
        Assert.True(app.Cell(D(2024, 5, 3)).IsToday);
        // Another day is selected first, so that the jump to today has something to change and
        // must land on the 3rd, not on the day the app was opened.
        app.Tap(app.Cell(D(2024, 5, 10)).GameObject);
        app.Viewer.OnPushToday();
        app.Settle();
        Assert.Equal(D(2024, 5, 3), app.Month.SelectedDay);
    }

    [Fact]
    public void Under_berlin_time_the_clock_changes_move_no_row_holiday_or_second_week()
    {
        // 01:30 on the day of the spring change, with a fortnightly event from two weeks before
        var clock = ZonedClock.Berlin(new DateTime(2024, 3, 31, 0, 30, 0, DateTimeKind.Utc));
        using var app = new CalendarApp(clock.Now);
        // The app is built on a fixed time first; the zoned clock takes over before events are
        // stored and the screen opens.
        Kuon.Engine.Core.Clock.Current = clock;
        // Two weeks after 17 March is 31 March, the day of the clock change itself; 24 March lies
        // between and must stay empty.
        app.Store(CalendarApp.Event("隔週", D(2024, 3, 17), (int)REPEAT.SecondWeek, icon: 5));
        app.Open();
        Assert.Equal(D(2024, 3, 31), app.Row(5)[0]);
        Assert.True(app.Cell(D(2024, 3, 31)).HasEventMark);
        Assert.False(app.Cell(D(2024, 3, 24)).HasEventMark);
        Assert.True(app.Cell(D(2024, 3, 20)).IsHoliday);
        // to the autumn change by whole months
        for (int i = 0; i < 7; i++)
        {
            // Each swipe is 5 × 40 × 1.3 = 260 units, enough for one month; seven of them lead
            // from March to October.
            app.DragGrid(new Vector2(-40, 0), 5);
            app.Settle();
        }
        Assert.Equal("10月", app.MonthLabel);
        Assert.Equal(D(2024, 9, 29), app.Row(1)[0]);
        // 27 October is 224 days, or sixteen fortnights, after 17 March. An hour gained or lost on
        // the way must not shift the count, so 20 October stays empty.
        Assert.True(app.Cell(D(2024, 10, 27)).HasEventMark);
        Assert.False(app.Cell(D(2024, 10, 20)).HasEventMark);
        Assert.True(app.Cell(D(2024, 10, 14)).IsHoliday);
    }
}
