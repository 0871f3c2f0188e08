/*
 * Checks what the concierge reads out from the calendar and from the stored forecast. The calendar
 * tests put events in with Add, open the menu and choose with Open, then follow the spoken lines;
 * the forecast tests do the same with StoreForecast, WeatherRig and OpenWeather. Ending a line
 * with rig.Talk.End moves a report on, and stepping past the two-second wait brings the choices
 * back. The clock given to the rig decides what counts as started, today or tomorrow, so events
 * and forecasts are placed relative to Today1030. The rig must be created before anything is
 * stored, because the calendar and save systems are reached through static instances.
 */
using Kuon.Calendar;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Frame.Actions;
using Kuon.Engine.Core;
using Kuon.Talk.Concierge;
using Kuon.Weather;
using static Kuon.Tests.Talk.ConciergeRig;
using EventData = Kuon.Calendar.CalendarEventStoreData.EventData;
using Func = Kuon.Data.Master.ConciergeInfo.FuncList.Key;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;
using Label = Kuon.Data.Master.ConciergeInfo.TalkLabel.Key;

namespace Kuon.Tests.Talk;

/// <summary>The concierge's read-out reports: today's events, the coming events one at a time, the forecasts.</summary>
public sealed class ConciergeReportTests
{
    // 1 the calendar group; 5 after a coming event; 8 the weather group; 11 after a forecast
    private static ConciergeInfo Menu() => Table(
    [
        Row("今日の予定", Func.FUNC_TODAYSCHEDULE, 0, Label.CALENDAR),
        Row("これからの予定", Func.FUNC_LATERSCHEDULE, 5, Label.CALENDAR),
        Row("おわり", Func.EXIT, 0, Label.END),
        Separator,
        Row("つぎの予定", Func.FUNC_NEXTSCHEDULE, 0, Label.CALENDAR),
        Row("この予定を変える", Func.FUNC_CHANGESHEDULE, 0, Label.CHANGE_SCHEDULE),
        Separator,
        Row("今日の天気", Func.FUNC_WEATHER_TODAY, 11, Label.WEATHER_TODAY),
        Row("明日の天気", Func.FUNC_WEATHER_TOMORROW, 11, Label.WEATHER_TOMORROW),
        Separator,
        Row("くわしく", Func.FUNC_WEATHER_YES),
        Row("いい", Func.FUNC_WEATHER_NO, 0, Label.END),
    ],
    [
        Line(Label.START, "なにする？"),
        Line(Label.END, "またね"),
        Line(Label.CALENDAR, "予定だね"),
        Line(Label.CHANGE_SCHEDULE, "開くね"),
        Line(Label.REPORT_TODAY_SCHEDULE, "<EventCount>つめ、<EventTime><EventName>"),
        Line(Label.REPORT_LATER_SCHEDULE, "<EventCount>:<EventDay>、<EventTime><EventName>"),
        Line(Label.NO_TODAY_SCHEDULE, "今日はもうないよ"),
        Line(Label.END_TODAY_SCHEDULE, "今日はこれでぜんぶ"),
        Line(Label.NO_LATER_SCHEDULE, "この先はないよ"),
        Line(Label.END_LATER_SCHEDULE, "これでぜんぶ"),
        Line(Label.WEATHER_TODAY, "見てくるね"),
        Line(Label.WEATHER_TOMORROW, "明日を見てくるね"),
        Line(Label.WEATHER_MORE, "もっと見る？"),
        Line(Label.VOICE_WEATHER_END, "以上だよ"),
    ]);

    /// <summary>
    /// A Wednesday, which matters to the weekly events: one first held 7 days earlier falls on this
    /// day again, and one from 12 days earlier falls on the Friday after it.
    /// </summary>
    private static readonly DateTime Today1030 = new(2026, 4, 1, 10, 30, 0);

    /// <summary>
    /// Stores an event and returns the object that was added. A negative hour, the default, makes
    /// an all-day event, with the hour raised to 0 so that the date parts stay valid. A timed event
    /// ends on the next full hour: 10:30 ends at 11:00. Callers stay at 19 or earlier, so that end
    /// remains within the day.
    /// </summary>
    private static EventData Add(string name, DateTime day, int hour = -1, int minute = 0, EventData.REPEAT repeat = EventData.REPEAT.None)
    {
        var e = EventData.Create(name, 0, hour < 0, day.Year, day.Month, day.Day, Math.Max(hour, 0), minute, Math.Max(hour, 0) + 1, 0, (int)repeat);
        Assert.True(CalendarSystem.Instance.AddEvent(e));
        return e;
    }

    /// <summary>
    /// The steps give the panel time to show its rows before one is chosen by its text.
    /// </summary>
    private static void Open(ConciergeRig rig, string choice)
    {
        rig.Concierge.StartupConcierge(true);
        rig.Session.Step(20);
        rig.Choose(choice);
    }

    /// <summary>
    /// An event is skipped once its start has passed: 10:15 is left out at 10:30, while one
    /// starting exactly at 10:30 is still read. The all-day event comes first, although it was
    /// added third, and the weekly one counts as today's.
    /// </summary>
    [Fact]
    public void Todays_report_skips_what_has_started_reads_the_rest_in_order_then_offers_the_menu_again()
    {
        using var rig = new ConciergeRig(Menu(), now: Today1030);
        Add("朝会", Today1030.Date, 10, 15);
        Add("打ち合わせ", Today1030.Date, 10, 30);
        Add("誕生日", Today1030.Date);
        Add("ジム", Today1030.Date.AddDays(-7), 18, 0, EventData.REPEAT.EachWeek);
        Add("明日のこと", Today1030.Date.AddDays(1), 9, 0);
        Open(rig, "今日の予定");
        for (int i = 0; i < 3; i++) rig.Talk.End();
        // Skip(1) passes over the start line. The first event follows it directly, so the CALENDAR
        // talk on the chosen row is not spoken.
        Assert.Equal(["1つめ、終日誕生日", "2つめ、10時30分から打ち合わせ", "3つめ、18時00分からジム"], rig.Talk.Texts.Skip(1).Take(3));
        Assert.All(rig.Talk.Lines.Skip(1).Take(3), l => Assert.True(l.UiInput && l.AutoEnd));
        Assert.Equal(("今日はこれでぜんぶ", false), (rig.Talk.Last!.Text, rig.Talk.Last.AutoEnd));
        // The closing line does not end by itself; the choices come back after a wait of about two
        // seconds, without a call to End.
        Assert.Empty(rig.Shown());
        rig.Session.StepSeconds(2.1f);
        Assert.Equal(["今日の予定", "これからの予定", "おわり"], rig.Shown());
    }

    /// <summary>
    /// The only event began at 9:00, before the clock's 10:30, so the list is empty and a different
    /// line is used from the one that closes a report.
    /// </summary>
    [Fact]
    public void With_nothing_left_today_the_report_says_so()
    {
        using var rig = new ConciergeRig(Menu(), now: Today1030);
        Add("朝会", Today1030.Date, 9, 0);
        Open(rig, "今日の予定");
        Assert.Equal("今日はもうないよ", rig.Talk.Last!.Text);
        rig.Session.StepSeconds(2.1f);
        Assert.Equal(3, rig.Shown().Length);
    }

    /// <summary>
    /// Each report waits for a choice, so it does not end by itself. Within 4 April the all-day
    /// trip is read before the 9:05 dentist, although it was added later, and the count runs on
    /// across days: 40 days after 1 April is 11 May, read as number 3. After the last event the
    /// menu goes back to row 1, where the report was started, instead of staying in group 5.
    /// </summary>
    [Fact]
    public void Coming_events_are_read_one_at_a_time_across_days_and_the_end_returns_to_where_it_began()
    {
        using var rig = new ConciergeRig(Menu(), now: Today1030);
        Add("終わった", Today1030.Date, 8, 0);
        Add("歯医者", Today1030.Date.AddDays(3), 9, 5);
        Add("旅行", Today1030.Date.AddDays(3));
        Add("発表", Today1030.Date.AddDays(40), 13, 0);
        Open(rig, "これからの予定");
        Assert.Equal("1:2026年4月4日、終日旅行", rig.Talk.Last!.Text);
        Assert.Equal((true, false), (rig.Talk.Last.UiInput, rig.Talk.Last.AutoEnd));
        rig.Session.StepSeconds(2.1f);
        Assert.Equal(["つぎの予定", "この予定を変える"], rig.Shown());
        rig.Choose("つぎの予定");
        Assert.Equal("2:2026年4月4日、9時05分から歯医者", rig.Talk.Last!.Text);
        rig.Session.StepSeconds(2.1f);
        rig.Choose("つぎの予定");
        Assert.Equal("3:2026年5月11日、13時00分から発表", rig.Talk.Last!.Text);
        rig.Session.StepSeconds(2.1f);
        rig.Choose("つぎの予定");
        Assert.Equal("これでぜんぶ", rig.Talk.Last!.Text);
        rig.Session.StepSeconds(2.1f);
        Assert.Equal(1, rig.Concierge.ChoiceListNum);
        Assert.Equal(["今日の予定", "これからの予定", "おわり"], rig.Shown());
    }

    /// <summary>
    /// Today counts as the first of the 370 days, so the reach is day 0 to day 369 and an event on
    /// day 370 is already outside. The value -1 means that no event is added.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(400)]
    [InlineData(370)]
    public void Nothing_within_370_days_says_there_is_nothing_ahead(int daysAhead)
    {
        using var rig = new ConciergeRig(Menu(), now: Today1030);
        if (daysAhead >= 0) Add("遠い予定", Today1030.Date.AddDays(daysAhead));
        Open(rig, "これからの予定");
        Assert.Equal("この先はないよ", rig.Talk.Last!.Text);
        rig.Session.StepSeconds(2.1f);
        Assert.Equal(3, rig.Shown().Length);
    }

    /// <summary>
    /// The other side of the same limit: day 369 must still be found.
    /// </summary>
    [Fact]
    public void The_last_day_in_reach_is_read_out()
    {
        using var rig = new ConciergeRig(Menu(), now: Today1030);
        Add("ぎりぎり", Today1030.Date.AddDays(369));
        Open(rig, "これからの予定");
        Assert.EndsWith("終日ぎりぎり", rig.Talk.Last!.Text);
    }

    /// <summary>
    /// The event is stored on 20 March and repeats weekly, so the occurrence read out is 3 April.
    /// Editing has to lead back to the stored event and its own date; opening the occurrence would
    /// show a date on which the event was not entered.
    /// </summary>
    [Fact]
    public void Editing_a_weekly_event_that_was_read_out_opens_the_stored_event_on_its_own_date()
    {
        using var rig = new ConciergeRig(Menu(), now: Today1030);
        var stored = Add("ヨガ", Today1030.Date.AddDays(-12), 19, 0, EventData.REPEAT.EachWeek);
        Open(rig, "これからの予定");
        Assert.EndsWith("19時00分からヨガ", rig.Talk.Last!.Text);
        Assert.Equal(new DateTime(2026, 4, 3), rig.Concierge.EventList[0].Date);
        rig.Session.StepSeconds(2.1f);
        rig.Choose("この予定を変える");
        rig.Talk.End();

        // the calendar screen runs the action after loading
        var screen = CalendarLayout.Build();
        // The action needs a live calendar view and settings sheet, so both are built and
        // initialised before it is popped and invoked by hand. The sheet is hidden first so that
        // finding it active proves the action opened it.
        var view = screen.Transform.FindDeep("CalendarView")!.GameObject.GetComponent<CalendarViewer>()!;
        var sheetObject = screen.Transform.FindDeep("EventSettingUI")!.GameObject;
        var sheet = sheetObject.GetComponent<CalendarEventSettingUI>()!;
        rig.Session.Step();
        view.Init();
        sheetObject.SetActive(false);
        ActionStoreSystem.Instance.PopAction(ConciergeManager.EditEventKeyString)!.Invoke();
        Assert.Equal(stored.Date, view.SelectedDay);
        Assert.True(sheetObject.ActiveSelf);
        Assert.Same(CalendarSystem.Instance.EventStore!.EventIDDictionarysByDayOfWeek[(int)stored.Date.DayOfWeek][stored.ID], sheet.Event);
        Assert.Equal(stored.Date, sheet.Day);
    }

    /// <summary>
    /// No event has been read out, so there is nothing to edit and no action may be left in the
    /// store.
    /// </summary>
    [Fact]
    public void Editing_before_any_report_just_opens_the_calendar()
    {
        var table = Table([Row("変える", Func.FUNC_CHANGESHEDULE, 0, Label.CHANGE_SCHEDULE)], [Line(Label.CHANGE_SCHEDULE, "開くね")]);
        using var rig = new ConciergeRig(table);
        Open(rig, "変える");
        rig.Talk.End();
        Assert.Null(ActionStoreSystem.Instance.PopAction(ConciergeManager.EditEventKeyString));
    }

    /// <summary>
    /// Hours are written without padding and minutes with two digits, as in 9時05分. An all-day event
    /// gives 終日 without から, whatever its hour says, and a text without marks comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData(true, 9, 5, "9時05分から")]
    [InlineData(false, 0, 0, "終日")]
    [InlineData(true, 23, 59, "23時59分から")]
    public void A_report_line_fills_its_marks(bool timed, int hour, int minute, string time)
    {
        var e = EventData.Create("会議", 0, !timed, 2027, 1, 2, hour, minute, hour, minute, 0);
        Assert.Equal($"12件目 2027年1月2日 {time} 会議", ConciergeManager.FillReport("<EventCount>件目 <EventDay> <EventTime> <EventName>", e, 12));
        Assert.Equal("そのまま", ConciergeManager.FillReport("そのまま", e, 1));
    }

    // ---- forecasts

    private static void StoreForecast(DateTime now, string? probability = "30", string? temper = "18")
    {
        var area = SaveSystem.Instance!.WeatherData!.GetLocationData(WeatherData.LocationEnum.Area1)!;
        const string code = "6200";
        area.SetElementDays(
        [
            new WeatherElement_Day { Date = now.Date.ToString("yyyy-MM-dd"), Telop = "100", MaxTemper = "22", MinTemper = "9", Probability = probability, UpdateTime = now.ToString("yyyy/MM/dd H:mm:ss") },
            new WeatherElement_Day { Date = now.Date.AddDays(1).ToString("yyyy-MM-dd"), Telop = "300", MaxTemper = "15", MinTemper = "7", Probability = "80", UpdateTime = now.ToString("yyyy/MM/dd H:mm:ss") },
        ], true);
        area.SetElementHours(Enumerable.Range(0, 8).Select(k => new WeatherElement_Hour
        {
            Datetime = now.Date.AddHours(3 * k).ToString(WeatherConnect.DateFormat), Telop = "100", Temper = temper, Probability = "10", WindSpeed = "3",
        }), false);
        foreach (var kind in new[] { WeatherConnect.ConnectType.Daily, WeatherConnect.ConnectType.Hourly }) area.GetConnectInfo(kind)!.AreaCode = code;
    }

    /// <summary>
    /// Opens the menu at the weather group, row 8, instead of row 1, so the forecast rows can be
    /// chosen without a jump.
    /// </summary>
    private static void OpenWeather(ConciergeRig rig, string choice)
    {
        rig.Concierge.StartupConciergeWeather();
        rig.Session.Step(20);
        rig.Choose(choice);
    }

    /// <summary>
    /// Makes the talk entries 0 to 5 known to the rig's talk player, since forecasts are spoken by
    /// identifier and entry number rather than from the talk sheet.
    /// </summary>
    private static ConciergeRig WeatherRig(DateTime now)
    {
        var rig = new ConciergeRig(Menu(), now: now);
        foreach (var e in new[] { 0, 1, 2, 3, 4, 5 }) rig.Talk.Entries.Add((Ident.WeatherConcierge, e));
        return rig;
    }

    /// <summary>
    /// The forecast comes in two parts: entry 0 with date, weather and chance of rain, then entry 2
    /// with the temperature. The 18 comes from the hourly slots, not from the daily 22 or 9. The
    /// follow-up question stays up while row 11's group is offered, and choosing くわしく opens the
    /// forecast window, closes the menu and sets WeatherCheck.
    /// </summary>
    [Fact]
    public void Todays_forecast_is_read_with_the_slots_temperature_then_the_weather_group_follows()
    {
        using var rig = WeatherRig(Today1030);
        StoreForecast(Today1030);
        OpenWeather(rig, "今日の天気");
        Assert.Equal("見てくるね", rig.Talk.Last!.Text);
        rig.Talk.End();
        rig.Session.Step(2);
        var first = rig.Talk.Last!;
        Assert.Equal((Ident.WeatherConcierge, 0, false, true), (first.Identifier!.Value, first.Entry, first.UiInput, first.AutoEnd));
        Assert.Equal(["4月1日", "晴れ", "30"], first.Args!.Select(a => a.ToString()!));
        rig.Talk.End();
        var second = rig.Talk.Last!;
        Assert.Equal(2, second.Entry);
        Assert.Equal("18", second.Args![0]);
        rig.Talk.End();
        Assert.Equal(("もっと見る？", false), (rig.Talk.Last!.Text, rig.Talk.Last.AutoEnd));
        rig.Session.Step(20);
        Assert.Equal(["くわしく", "いい"], rig.Shown());
        rig.Choose("くわしく");
        Assert.True(rig.Weather.IsShown);
        Assert.False(rig.Concierge.IsOpen);
        Assert.True(Save.OptionData.WeatherOption.WeatherCheck);
    }

    /// <summary>
    /// Tomorrow uses entry 1, without a date, and entry 4 with the highest and lowest temperature.
    /// A menu opened by voice ends with its own closing line instead of the follow-up question, and
    /// closes only when that line is over.
    /// </summary>
    [Fact]
    public void Tomorrows_forecast_with_both_temperatures_reads_them_and_by_voice_it_ends_the_menu()
    {
        using var rig = WeatherRig(Today1030);
        StoreForecast(Today1030);
        var table = Table([Row("明日の天気", Func.FUNC_WEATHER_TOMORROW, 0, Label.WEATHER_TOMORROW, "set3", 52)],
            [Line(Label.START, "よんだ？"), Line(Label.WEATHER_TOMORROW, "明日を見てくるね"), Line(Label.VOICE_WEATHER_END, "以上だよ")]);
        // Replaces the rig's table before the menu is opened, so that the opening reads the one
        // with a spoken row.
        ExcelLoader.RegisterExcel(ExcelLoader.ConciergeInfoPath, table);
        rig.Concierge.StartupVoiceConcierge();
        rig.Session.StepSeconds(1.6f);
        rig.Choose("明日の天気");
        rig.Talk.End();
        rig.Session.Step(2);
        Assert.Equal(1, rig.Talk.Last!.Entry);
        Assert.Equal(["雨", "80"], rig.Talk.Last.Args!.Select(a => a.ToString()!));
        rig.Talk.End();
        Assert.Equal(4, rig.Talk.Last!.Entry);
        Assert.Equal(["15", "7"], rig.Talk.Last.Args!.Take(2).Select(a => a.ToString()!));
        rig.Talk.End();
        Assert.Equal("以上だよ", rig.Talk.Last!.Text);
        Assert.True(rig.Concierge.IsOpen);
        rig.Talk.End();
        Assert.False(rig.Concierge.IsOpen);
    }

    /// <summary>
    /// A missing forecast and a stored one without a usable chance of rain are treated alike: entry
    /// 5 is said in place of both parts. The follow-up question still comes, so the menu does not
    /// get stuck.
    /// </summary>
    [Theory]
    [InlineData(false, null)]
    [InlineData(true, "")]
    public void Without_a_usable_forecast_the_no_forecast_line_is_said_then_the_follow_up(bool stored, string? probability)
    {
        using var rig = WeatherRig(Today1030);
        if (stored) StoreForecast(Today1030, probability);
        OpenWeather(rig, "今日の天気");
        rig.Talk.End();
        rig.Session.Step(2);
        Assert.Equal(5, rig.Talk.Last!.Entry);
        rig.Talk.End();
        Assert.Equal("もっと見る？", rig.Talk.Last!.Text);
    }
}
