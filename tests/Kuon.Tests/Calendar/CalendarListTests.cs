/*
 * Checks the list of a day's events below the calendar: its heading, the order and texts of its
 * rows, the weather row, and the taps that change what the grid shows. Events go in through the
 * store, the screen is opened on a fixed day, and the tests read the rows or tap their parts.
 * Changes are then looked for on all sides they reach: the row, the grid cell and the store file
 * or saved option.
 */
using Kuon.Calendar;
using Kuon.Data.Save;
using REPEAT = Kuon.Calendar.CalendarEventStoreData.EventData.REPEAT;

namespace Kuon.Tests.Calendar;

public sealed class CalendarListTests
{
    private static DateTime D(int y, int m, int d) => new(y, m, d);

    /// <summary>
    /// Month and day are not padded with zeros, four spaces separate date and weekday, and the
    /// weekday is a short English name.
    /// </summary>
    [Theory]
    [InlineData(2024, 5, 3, "2024/5/3    Fri")]
    [InlineData(2024, 12, 29, "2024/12/29    Sun")]
    [InlineData(2025, 1, 4, "2025/1/4    Sat")]
    public void The_list_heading_is_the_date_and_the_weekday(int y, int m, int d, string text)
    {
        using var app = new CalendarApp(new DateTime(y, m, d, 9, 0, 0));
        app.Open();
        Assert.Equal(text, app.List.dayText!.Value);
        Assert.True(app.List.addEventText!.ActiveSelf);
    }

    [Fact]
    public void Rows_show_times_or_the_all_day_label_in_order_and_names_as_typed()
    {
        using var app = new CalendarApp(new DateTime(2024, 5, 3, 9, 0, 0));
        var timed = CalendarApp.Event("<color=#f00>赤</color>", D(2024, 5, 3), allDay: false);
        var late = CalendarApp.Event("{0}", D(2024, 5, 3), allDay: false);
        // 25:70 is no valid time. The row shows it as 23:59, while the stored file keeps the 25.
        late.startDateTimeHour = 25;
        late.startDateTimeMinute = 70;
        var allDay = CalendarApp.Event(new string('長', 500), D(2024, 5, 3));
        // A weekly event from 26 April recurs on 3 May, so it belongs to the day shown although
        // its stored date is a week older.
        var emoji = CalendarApp.Event("🎂\n二行目", D(2024, 4, 26), (int)REPEAT.EachWeek, allDay: false);
        app.Store(timed, late, allDay, emoji);
        app.Open();
        var rows = app.List.Rows;
        Assert.Equal(4, rows.Count);
        // by stored date: the weekly one keeps its first date; then all-day first
        Assert.Equal(emoji.ID, rows[0].EventData!.ID);
        Assert.Equal(allDay.ID, rows[1].EventData!.ID);
        Assert.True(rows[1].endDateText!.ActiveSelf);
        Assert.False(rows[1].startTimeText!.GameObject.ActiveSelf);
        Assert.False(rows[1].endTimeText!.GameObject.ActiveSelf);
        var timedRow = rows.Single(r => r.EventData!.ID == timed.ID);
        Assert.Equal("9:05", timedRow.startTimeText!.Value);
        Assert.Equal("10:30", timedRow.endTimeText!.Value);
        Assert.False(timedRow.endDateText!.ActiveSelf);
        Assert.Equal("23:59", rows.Single(r => r.EventData!.ID == late.ID).startTimeText!.Value);
        foreach (var r in rows)
        {
            // With rich text off, the colour tag in the first name appears as plain characters and
            // changes no colour.
            Assert.False(r.eventNameText!.RichText);
            Assert.Equal(r.EventData!.name, r.eventNameText.Value);
        }
        // stored as typed, shown clipped by the name box
        Assert.Contains("\"startDateTimeHour\":25", app.ReadStore());
        // The name's parent carries the mask that clips what does not fit, such as the name of 500
        // characters.
        Assert.NotNull(rows[0].eventNameText!.GameObject.Transform.Parent!.GameObject.GetComponent<Kuon.Engine.UI.RectMask2D>());
    }

    [Fact]
    public void A_day_with_weather_only_shows_the_weather_row_and_its_switch_saves_the_option()
    {
        using var app = new CalendarApp(new DateTime(2024, 5, 3, 9, 0, 0));
        CalendarSystem.Instance.SetCalendarWeather(D(2024, 5, 3), 100);
        app.Open();
        var row = Assert.Single(app.List.Rows);
        Assert.True(row.IsWeather);
        Assert.Equal("晴れ<size=60%>(11時発表)</size>", row.weatherNameText!.Value);
        Assert.Equal("ON", row.weatherButtonText!.Value);
        // The day has no events, yet the hint to add one stays hidden, because the weather row
        // already fills the list.
        Assert.False(app.List.addEventText!.ActiveSelf);
        Assert.True(app.Cell(D(2024, 5, 3)).weatherIconBox!.GameObject.ActiveSelf);

        // The stamp palette is closed and its motion awaited, so that the tap below reaches the
        // row.
        app.Stamps.Close(false, true, null, 0);
        app.Settle();
        app.Tap(Kuon.Tests.Screens.AppHarness.Find(row.weatherObject!, "WeatherSwitch"));
        Assert.False(app.Save.OptionData.WeatherOption.CalendarWeatherShow);
        Assert.False(app.Cell(D(2024, 5, 3)).weatherIconBox!.GameObject.ActiveSelf);
        // The row is looked up again, since the tap may have rebuilt the list.
        Assert.Equal("OFF", Assert.Single(app.List.Rows).weatherButtonText!.Value);
    }

    [Fact]
    public void Tapping_a_stamp_hides_it_in_the_grid_and_writes_the_store()
    {
        using var app = new CalendarApp(new DateTime(2024, 5, 3, 9, 0, 0));
        app.Store(CalendarApp.Event("見せる", D(2024, 5, 3), icon: 2));
        app.Open();
        app.Stamps.Close(false, true, null, 0);
        app.Settle();
        Assert.Equal(1, app.Cell(D(2024, 5, 3)).ShownStampCount);
        var row = Assert.Single(app.List.Rows);
        app.Tap(row.stampIconImage!.GameObject);
        Assert.Contains("\"isVisibleOnCalendar\":false", app.ReadStore());
        Assert.Equal(0, app.Cell(D(2024, 5, 3)).ShownStampCount);
        // Hiding the stamp leaves the event itself on the day, so the mark stays.
        Assert.True(app.Cell(D(2024, 5, 3)).HasEventMark);
        // A second tap on the same stamp turns it back on; the row is fetched afresh in case the
        // first tap replaced it.
        app.Tap(Assert.Single(app.List.Rows).stampIconImage!.GameObject);
        Assert.Contains("\"isVisibleOnCalendar\":true", app.ReadStore());
    }

    [Fact]
    public void Ten_events_on_a_day_refuse_another_and_forty_from_a_file_all_list()
    {
        using var app = new CalendarApp(new DateTime(2024, 5, 3, 9, 0, 0));
        // Seven single events and three weekly ones from 26 April together make ten on 3 May, so
        // repeats count towards the limit.
        for (int i = 0; i < 7; i++) app.Store(CalendarApp.Event("一回" + i, D(2024, 5, 3)));
        for (int i = 0; i < 3; i++) app.Store(CalendarApp.Event("毎週" + i, D(2024, 4, 26), (int)REPEAT.EachWeek));
        // The store accepts forty on one day; the limit is met only when the add button is tapped.
        for (int i = 0; i < 40; i++) app.Store(CalendarApp.Event("多い" + i, D(2024, 5, 4)));
        app.Open();
        app.Stamps.Close(false, true, null, 0);
        app.Settle();
        app.Tap(app.MainUI, "AddEvent");
        Assert.Equal("１日の登録上限を超えています\nこれ以上は登録できません", app.Dialog().Text);
        Assert.Equal(["OK"], app.Dialog().Buttons);
        app.Answer(0);
        // Once the notice is dismissed, the event sheet must not have opened.
        Assert.False(app.Sheet.IsOpen);
        app.Tap(app.Cell(D(2024, 5, 4)).GameObject);
        Assert.Equal(40, app.List.Rows.Count);
        // The content is as tall as its forty rows, so none of them is left out of the scrolled
        // area.
        Assert.Equal(40 * Kuon.Calendar.EventViewer.RowHeight, app.List.eventItemRoot!.SizeDelta.Y);
    }
}
