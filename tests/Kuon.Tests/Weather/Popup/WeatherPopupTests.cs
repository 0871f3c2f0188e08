/*
 * Checks the weather popup from the service's answer to the text, icon and alarm that come of it.
 * A PopupRig sets the clock and save data, the service gets its answers, and the popup is opened
 * so that it asks for whatever is not fresh and then shows the result. Most tests read the shown
 * items afterwards; those about running requests hold an answer and act before the time-out. The
 * rain warning and the reminder are planned as the popup opens, so they are read from the alarm
 * settings after that. Prefetch stores a forecast beforehand, which keeps the opening from asking
 * for it.
 */
using Kuon.Data.Records;
using Kuon.TestSupport;
using Kuon.Weather;
using Kuon.Weather.Popup;
using StateType = Kuon.Data.Master.WeatherInfo.Type.StateType;

namespace Kuon.Tests.Weather.Popup;

/// <summary>The home's weather popup: what it shows from the stored forecasts, its messages, areas and tabs.</summary>
public sealed class WeatherPopupTests
{
    /// <summary>
    /// The messages are spelled out here and not taken from the popup, so a changed wording fails
    /// the tests. Maintenance is what appears where the service was given no answer or was told to
    /// forget it.
    /// </summary>
    public const string Received = "天気予報を受け取りました";
    public const string NotReceived = "天気予報を受け取れませんでした";
    public const string TimedOut = "天気予報の受け取りに時間がかかっています。\n電波のよいところで、もう一度ためしてください";
    public const string Maintenance = "天気予報サービスは一時的にメンテナンス中です。\nしばらくしてから、もう一度ためしてください";

    /// <summary>
    /// Twenty minutes before midnight near the end of a month, so the slots run into the next day
    /// and the week into June.
    /// </summary>
    private static readonly DateTime LateThursday = new(2026, 5, 28, 23, 40, 0);

    [Fact]
    public void The_days_the_slots_and_the_week_come_from_the_stored_forecasts()
    {
        var now = LateThursday;
        var daily = new DateTime(2026, 5, 3, 11, 0, 0);
        var hourly = new DateTime(2026, 5, 3, 5, 5, 0);
        using var rig = new PopupRig(now, answers: s =>
        {
            // The daily forecast takes two requests, one for each day, and each needs its own
            // answer.
            s.Reply("daily", Sky.Daily(now.Date, daily, "100", "12", "20", probs: ["10", "20", "30", "40"]), "today");
            s.Reply("daily", Sky.Daily(now.Date.AddDays(1), daily, "200", "14", "22", probs: ["0", "10", "30", "50"]), "tomorrow");
            // Eight slots of three hours from 21:00: index 6 is 21 + 18 = 39, that is 15:00
            // tomorrow, and holds a 300.
            s.Reply("hour3", Sky.Hour3(now.Date.AddHours(21), hourly, ["100", "100", "200", "200", "300", "300", "300", "100"]));
            s.Reply("weekly", Sky.Weekly(now.Date, hourly, 8));
        });
        rig.Open();
        var p = rig.Popup;
        Assert.True(p.IsShowing);
        Assert.Equal(["21", "0", "3", "6", "9", "12", "15", "18"], rig.HourTitles);
        var fifteen = p.HourItems[6];
        // The percentages follow the four daily probabilities, one for each quarter of the day:
        // 15:00 takes the third, 30, and the slot at 21:00 takes today's last, 40, not tomorrow's
        // 50.
        Assert.Equal(("18℃", "30％", StateType.Rainy), (fifteen.Celsius!.Value, fifteen.RainyPercent!.Value, fifteen.Icon!.State));
        Assert.Equal("40％", p.HourItems[0].RainyPercent!.Value);

        var (today, tomorrow) = (p.DayItems[0], p.DayItems[1]);
        Assert.Equal(["今日", "5/28 Thu.", "晴れ", "12℃/20℃"], rig.Shown([today.Day, today.Date, today.Info, today.Celsius]));
        Assert.Equal(["明日", "5/29 Fri.", "くもり", "14℃/22℃"], rig.Shown([tomorrow.Day, tomorrow.Date, tomorrow.Info, tomorrow.Celsius]));
        Assert.Equal(StateType.Sunny, today.Icon!.State);
        Assert.NotNull(today.Icon.Shown);
        Assert.Equal("5月3日11:00発表", p.DayAnnouncement);
        Assert.Equal("5月3日5:05発表", p.WeekHourAnnouncement);
        // the home fetched today's forecast as it came up: only the 3-hourly one was asked now, and that says nothing
        Assert.Equal("", p.MessageText);
        // The order is message, day announcement, then the one shared by the slots and the week.
        // An empty message has its object switched off.
        Assert.Equal(["(hidden)", "5月3日11:00発表", "5月3日5:05発表"], rig.Popup.textsUi.Select(t => t!.GameObject.ActiveSelf ? t.Value : "(hidden)").ToArray());

        rig.Tab(1);
        // The week begins two days after today, since the day items already hold today and
        // tomorrow: 5/28 gives 5/30 to 6/3. The split mark is on only at index 2, where the month
        // changes.
        Assert.Equal(["5/30", "5/31", "6/1", "6/2", "6/3"], rig.WeekTitles);
        Assert.Equal([false, false, true, false, false], p.WeekItems.Select(i => i.TitleSplit!.ActiveSelf).ToArray());
        Assert.All(p.WeekItems, i => Assert.Equal(("12/20", "40％", StateType.Cloudy), (i.Celsius!.Value, i.RainyPercent!.Value, i.Icon!.State)));
        Assert.Equal("5月3日5:05発表", p.WeekHourAnnouncement);
        rig.Close();
        Assert.False(p.IsShown);
    }

    /// <summary>
    /// The rows cover a one-digit month and day, which get no leading zero, and two-digit ones.
    /// </summary>
    [Theory]
    [InlineData(2024, 3, 5, "3/5 Tue.")]
    [InlineData(2026, 12, 31, "12/31 Thu.")]
    public void A_day_is_written_month_slash_day_and_the_english_weekday(int y, int m, int d, string text) =>
        Assert.Equal(text, WeatherItem.DateText(m, d, new DateTime(y, m, d).DayOfWeek));

    /// <summary>
    /// Ok is a good answer waiting for the opening, Bad an empty JSON object, Hold an answer that
    /// never comes before the time-out, and Fresh a forecast fetched beforehand, so that opening
    /// does not ask for it.
    /// </summary>
    public enum Answer { Ok, Bad, Hold, Fresh }

    /// <summary>
    /// A failure of either forecast decides the message even when the other arrived. Without one, a
    /// newly received daily forecast is announced, while a 3-hourly one received alone says
    /// nothing, as the rows Ok/Fresh and Fresh/Ok show.
    /// </summary>
    [Theory]
    [InlineData(Answer.Ok, Answer.Hold, TimedOut)]
    [InlineData(Answer.Bad, Answer.Ok, NotReceived)]
    [InlineData(Answer.Fresh, Answer.Ok, "")]
    [InlineData(Answer.Ok, Answer.Fresh, Received)]
    [InlineData(Answer.Fresh, Answer.Fresh, "")]
    public void The_message_is_the_first_failure_else_what_was_received(Answer daily, Answer hourly, string message)
    {
        var now = new DateTime(2026, 5, 3, 9, 10, 0);
        using var rig = new PopupRig(now);
        // Ok and Fresh set the same answers; they differ only in being given before or after the
        // prefetch.
        void Give(Answer a, bool isDaily)
        {
            if (a == Answer.Ok || a == Answer.Fresh)
            {
                if (isDaily)
                {
                    rig.Service.Reply("daily", Sky.Daily(now.Date, now), "today");
                    rig.Service.Reply("daily", Sky.Daily(now.Date.AddDays(1), now), "tomorrow");
                }
                else rig.Service.Reply("hour3", Sky.Hour3(now.Date.AddHours(9), now, ["100", "100", "100", "100", "100", "100", "100", "100"]));
            }
            else if (a == Answer.Bad) rig.Service.Reply(isDaily ? "daily" : "hour3", "{}");
            else rig.Service.Reply(isDaily ? "daily" : "hour3", LoopbackHttpServer.Reply.Hold());
        }
        if (daily == Answer.Fresh) { Give(daily, true); rig.Prefetch(WeatherConnect.ConnectType.Daily); }
        if (hourly == Answer.Fresh) { Give(hourly, false); rig.Prefetch(WeatherConnect.ConnectType.Hourly); }
        // The prefetches have to come before this count and the other answers after it, so that
        // the difference holds just the requests of the opening.
        int asked = rig.Service.Server.Targets.Count;
        if (daily != Answer.Fresh) Give(daily, true);
        if (hourly != Answer.Fresh) Give(hourly, false);

        rig.Open();
        Assert.Equal(message, rig.Popup.MessageText);
        Assert.Equal(message.Length > 0, rig.Popup.textsUi[0]!.GameObject.ActiveSelf);
        // A daily forecast costs two requests and a 3-hourly one costs one: Ok with Hold makes 2 +
        // 1 = 3, Fresh with Ok makes 0 + 1 = 1.
        int expected = (daily == Answer.Fresh ? 0 : 2) + (hourly == Answer.Fresh ? 0 : 1);
        Assert.Equal(expected, rig.Service.Server.Targets.Count - asked);
        Assert.False(rig.Wait.IsShowing);
        // Whatever the outcome, failures included, the close button is the only one left showing.
        Assert.Equal([WeatherHomePopup.CloseText], rig.Popup.Buttons.Where(b => b.GameObject.ActiveSelf).Select(b => b.text!.Value));
        rig.Close();
    }

    private static readonly DateTime Morning = new(2026, 5, 3, 9, 10, 0);
    /// <summary>
    /// The announcement time inside the forecasts, later than the clock's 9:10. The reminder is
    /// counted from it, not from the clock: 24 hours on is 5/4 11:00.
    /// </summary>
    private static readonly DateTime HourlyUpdate = new(2026, 5, 3, 11, 0, 0);

    /// <summary>Answers of the 3-hourly forecast from 9:00 with the slots given ("-" leaves one out).</summary>
    private static void Slots(ForecastService s, string slots, DateTime? update = null)
    {
        // A slot left out stays in the list as null, so the later ones keep their hours:
        // "100,-,400" is 9:00, nothing at 12:00, and 400 at 15:00. The rest is filled with 100 up
        // to eight slots, which adds no further rain.
        var telops = slots.Split(',').Select(t => t == "-" ? null : t).ToList();
        while (telops.Count < 8) telops.Add("100");
        s.Reply("hour3", Sky.Hour3(Morning.Date.AddHours(9), update ?? HourlyUpdate, [.. telops]));
        // The daily answers keep the 11:00 announcement even when update is given, so only the
        // 3-hourly one moves.
        s.Reply("daily", Sky.Daily(Morning.Date, HourlyUpdate), "today");
        s.Reply("daily", Sky.Daily(Morning.Date.AddDays(1), HourlyUpdate), "tomorrow");
    }

    /// <summary>A wake-up alarm at noon every day with bedtime from 10:30: 11:00 lies in its quiet window.</summary>
    private static void NoonAlarm(SaveData d)
    {
        // 127 has all seven weekday bits set, so the quiet window from 10:30 to 12:00 applies on
        // whichever day the test runs.
        d.AlarmSettings.AlarmWeek = 127;
        d.AlarmSettings.AlarmHour = 12;
        d.AlarmSettings.AlarmMinute = 0;
        d.AlarmSettings.ScheduleHour = 10;
        d.AlarmSettings.ScheduleMinute = 30;
    }

    /// <summary>
    /// Slots start at 9:00. "100,200,300" is dry at 9:00 and 12:00 and wet at 15:00, so the warning
    /// is at 14:00. Rain in the first slot has no dry one before it and gives none, written as hour
    /// -1. With the noon alarm, rain at 12:00 would warn at 11:00, inside the quiet window, so the
    /// next change at 18:00 is used and warns at 17:00. A 302 is stored as 300, and a missing slot
    /// does not break the step from dry to wet.
    /// </summary>
    [Theory]
    [InlineData("100,200,300", false, 14, 300, 15)]
    [InlineData("300,100,100,100,100,100,100,100", false, -1, 0, 0)]
    [InlineData("100,300,100,300", true, 17, 300, 18)]
    [InlineData("100,302", false, 11, 300, 12)]
    [InlineData("100,-,400", false, 14, 400, 15)]
    [InlineData("100,-,200,-,400", false, 20, 400, 21)]
    public void The_rain_warning_comes_an_hour_before_the_first_rain_after_a_dry_slot(string slots, bool noonAlarm, int hour, int weather, int slotHour)
    {
        using var rig = new PopupRig(Morning, setup: noonAlarm ? NoonAlarm : null);
        Slots(rig.Service, slots);
        // Counted before opening, because planning the warning and the reminder together may reset
        // the platform alarm just once.
        int resets = rig.Log.Count("Alarm:ResetPlatformAlarm");
        rig.Open();
        var warning = PopupRig.Alarms.GetWeatherAlarm(WeatherHomePopup.RainWarning);
        if (hour < 0) Assert.Null(warning);
        else
        {
            Assert.NotNull(warning);
            Assert.Equal((Morning.Date.AddHours(hour), weather, slotHour), (warning.Time, warning.Weather, warning.Hour));
        }
        var reminder = PopupRig.Alarms.GetWeatherAlarm(WeatherHomePopup.Reminder)!;
        Assert.Equal((HourlyUpdate.AddHours(24), -1, 11), (reminder.Time, reminder.Weather, reminder.Hour));
        Assert.Equal(resets + 1, rig.Log.Count("Alarm:ResetPlatformAlarm"));
        // The alarms also have to reach the save file: the reminder alone, or the reminder and the
        // warning.
        Assert.True(rig.Home.Rig.StepUntilWritten(() => rig.Home.Rig.ReadSaveData().AlarmSettings.WeatherAlarmList.Count == (hour < 0 ? 1 : 2)));
    }

    [Fact]
    public void The_same_warning_and_reminder_again_change_nothing_and_an_older_update_never_pulls_the_reminder_earlier()
    {
        using var rig = new PopupRig(Morning);
        Slots(rig.Service, "100,200,300");
        rig.Open();
        rig.Close();
        var before = PopupRig.Alarms.GetWeatherAlarm(WeatherHomePopup.RainWarning);
        int resets = rig.Log.Count("Alarm:ResetPlatformAlarm");
        rig.Open();
        // Runs the planning once more without an opening; with the forecasts unchanged it must not
        // touch the platform alarm either.
        WeatherHomePopup.CheckWeatherAlarm();
        Assert.Equal(resets, rig.Log.Count("Alarm:ResetPlatformAlarm"));
        // Compares the object and not its values, so an equal warning put in place of the old one
        // would fail.
        Assert.Same(before, PopupRig.Alarms.GetWeatherAlarm(WeatherHomePopup.RainWarning));
        rig.Close();

        // later the service sends a forecast announced earlier than the one the reminder was planned from
        rig.Now = Morning.AddHours(2);
        // At 11:10 the stored forecast is stale and gets replaced. Counted from 5:05, the reminder
        // would fall on 5/4 5:05, before the planned 5/4 11:00, so the later time has to stay.
        Slots(rig.Service, "100,200,300", update: new DateTime(2026, 5, 3, 5, 5, 0));
        rig.Open();
        Assert.Equal("5月3日5:05発表", rig.Popup.WeekHourAnnouncement);
        Assert.Equal(HourlyUpdate.AddHours(24), PopupRig.Alarms.GetWeatherAlarm(WeatherHomePopup.Reminder)!.Time);
        Assert.Single(Kuon.Tests.Home.HomeHarness.Save.AlarmSettings.WeatherAlarmList, a => a.Weather == -1);
    }

    private static void TwoAreas(SaveData d)
    {
        // The popup shows 6200 as 大阪 and 4410 as 東京, so the tests can tell the slots apart by the
        // name alone.
        d.OptionData.WeatherOption.SetWeatherArea(0, "6200");
        d.OptionData.WeatherOption.SetWeatherArea(1, "4410");
    }

    [Fact]
    public void One_area_shows_no_arrows_and_the_first_area_mark()
    {
        using var rig = new PopupRig(Morning, answers: s => Sky.All(s, Morning, Morning));
        rig.Open();
        var p = rig.Popup;
        Assert.Equal(("大阪", false, false, true), (p.adressText!.Value, p.backButton!.ActiveSelf, p.nextButton!.ActiveSelf, p.iconFav!.ActiveSelf));
    }

    [Fact]
    public void With_two_areas_the_arrows_move_between_them_but_not_while_a_request_runs()
    {
        using var rig = new PopupRig(Morning, TwoAreas, s => Sky.All(s, Morning, Morning));
        rig.Open();
        var p = rig.Popup;
        Assert.Equal(("大阪", false, true, true), (p.adressText!.Value, p.backButton!.ActiveSelf, p.nextButton!.ActiveSelf, p.iconFav!.ActiveSelf));

        // the second area's answers are held: its request runs until the time-out
        rig.Service.Reply("daily", LoopbackHttpServer.Reply.Hold());
        rig.Service.Reply("hour3", LoopbackHttpServer.Reply.Hold());
        // Taken before the tap, so that WaitShown(shows) below waits for the showing that ends
        // this request.
        int shows = p.ShowCount;
        rig.Home.Session.Tap(p.nextButton);
        rig.Home.Rig.Step(2);
        // After two frames the request is still running, yet the name, arrows and mark already
        // belong to the second area; only the forecasts wait for the end.
        Assert.True(rig.Connecting);
        Assert.Equal(1, p.Adress);
        Assert.Equal(("東京", true, false, false), (p.adressText.Value, p.backButton.ActiveSelf, p.nextButton.ActiveSelf, p.iconFav.ActiveSelf));
        Assert.True(rig.Wait.IsShowing);
        // Called directly while the request runs: it must leave the area as it is, or the late
        // result would end up under another area's name.
        p.AdressBack();
        Assert.Equal(1, p.Adress);
        rig.WaitShown(shows);
        Assert.Equal(TimedOut, p.MessageText);
        Assert.False(rig.Wait.IsShowing);
        Assert.Contains(rig.Service.Server.Targets, t => t.Contains("p1=4410"));
        // Nothing was ever stored for the second area, so a time-out leaves unknown values and not
        // those of the first.
        Assert.All(p.DayItems, d => Assert.Equal(WeatherHomePopup.UnknownWeather, d.Info!.Value));

        p.AdressBack();
        // The time-out was already one showing, so the way back is the second after the count:
        // shows + 1 has to be passed.
        rig.WaitShown(shows + 1);
        Assert.Equal(("大阪", 0), (p.adressText.Value, p.Adress));
    }

    [Fact]
    public void A_tab_switched_during_a_request_ends_in_one_showing_for_the_new_tab()
    {
        using var rig = new PopupRig(Morning, answers: s => Sky.All(s, Morning, Morning));
        rig.Service.Reply("hour3", LoopbackHttpServer.Reply.Hold());
        int shows = rig.Popup.ShowCount;
        // Called on the popup itself, because the test must act while the 3-hourly answer is still
        // held; rig.Open returns only when the popup has been shown.
        rig.Popup.Show(true, null, null);
        rig.Home.Rig.Step(2);
        Assert.True(rig.Connecting);
        var toggle = rig.Popup.GetComponent<WeatherTabController>()!.Tabs[1]!.GameObject;
        WeatherHomePopup.WeatherTabActivate(1);
        rig.WaitShown(shows);
        // The extra frames give a second showing time to appear. The count has to stop at shows +
        // 1, with the week, 5/5 onwards, on screen.
        rig.Home.Rig.Step(30);
        Assert.Equal(shows + 1, rig.Popup.ShowCount);
        Assert.Equal(1, rig.Popup.ActiveTab);
        Assert.Equal(["5/5", "5/6", "5/7", "5/8", "5/9"], rig.WeekTitles);
        Assert.NotNull(toggle);
    }

    /// <summary>
    /// The service has no answers here, so nothing could be stored by the home or by the opening.
    /// The units remain beside the dashes, and the icon falls back to its error picture instead of
    /// staying empty.
    /// </summary>
    [Fact]
    public void With_nothing_stored_and_the_request_failing_every_value_is_unknown()
    {
        using var rig = new PopupRig(Morning);
        rig.Open();
        var p = rig.Popup;
        Assert.All(p.DayItems, d =>
        {
            Assert.Equal((WeatherHomePopup.UnknownWeather, "－℃/－℃", StateType.None), (d.Info!.Value, d.Celsius!.Value, d.Icon!.State));
            Assert.Same(d.Icon.errorIcon, d.Icon.Shown);
        });
        Assert.All(p.HourItems, h => Assert.Equal(("－℃", "－％", StateType.None), (h.Celsius!.Value, h.RainyPercent!.Value, h.Icon!.State)));
        Assert.NotNull(p.HourItems[0].Icon!.Shown);
        Assert.Equal(("", ""), (p.DayAnnouncement, p.WeekHourAnnouncement));
        Assert.Equal(Maintenance, p.MessageText);
        // An announcement without text is hidden, just as an empty message is.
        Assert.False(p.textsUi[1]!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_stale_forecast_stays_on_screen_with_its_own_announcement_under_the_failure()
    {
        var evening = new DateTime(2026, 5, 2, 17, 30, 0);
        var announced = new DateTime(2026, 5, 2, 17, 0, 0);
        using var rig = new PopupRig(evening, answers: s => Sky.All(s, evening, announced));
        rig.Prefetch(WeatherConnect.ConnectType.Daily, WeatherConnect.ConnectType.Hourly);
        rig.Now = Morning;
        // With the stored forecasts stale and the answers gone, the opening asks and fails,
        // leaving only the old data to show.
        rig.Service.Forget("daily", "today");
        rig.Service.Forget("daily", "tomorrow");
        rig.Service.Forget("hour3");
        rig.Open();
        var p = rig.Popup;
        Assert.Equal(Maintenance, p.MessageText);
        Assert.Equal("5月2日17:00発表", p.DayAnnouncement);
        Assert.Equal("5月2日17:00発表", p.WeekHourAnnouncement);
        // The forecast stored on 5/2 as tomorrow's is now today's, so 5/3 still has values, while
        // 5/4 was never fetched and is unknown.
        Assert.Equal(("晴れ", "12℃/20℃"), (p.DayItems[0].Info!.Value, p.DayItems[0].Celsius!.Value));
        Assert.Equal(WeatherHomePopup.UnknownWeather, p.DayItems[1].Info!.Value);
        // the stored slots reach 5/3 12:00; the later ones are dashes
        Assert.Equal(["18℃", "18℃", "－℃", "－℃"], p.HourItems.Take(4).Select(h => h.Celsius!.Value));
    }

    [Fact]
    public void A_forecast_of_another_area_is_never_shown()
    {
        using var rig = new PopupRig(Morning, answers: s => Sky.All(s, Morning, Morning));
        // The 3-hourly forecast is stored for the area chosen at that time; only then does the
        // slot change to 6110. The slot number still matches, so the area code has to keep the old
        // values off the screen.
        rig.Prefetch(WeatherConnect.ConnectType.Hourly);
        PopupRig.Option.SetWeatherArea(0, "6110");
        rig.Open();
        var p = rig.Popup;
        Assert.Equal("京都", p.adressText!.Value);
        Assert.All(p.DayItems, d => Assert.Equal(WeatherHomePopup.UnknownWeather, d.Info!.Value));
        Assert.All(p.HourItems, h => Assert.Equal("－℃", h.Celsius!.Value));
        Assert.Equal(("", ""), (p.DayAnnouncement, p.WeekHourAnnouncement));
    }

    [Fact]
    public void An_update_time_that_is_no_date_leaves_its_line_empty()
    {
        using var rig = new PopupRig(Morning, answers: s => Sky.All(s, Morning, Morning));
        // With both forecasts fresh the opening has nothing to ask, so the damaged time stays in
        // the record until it is read. It costs only its own line: the other announcement is still
        // written.
        rig.Prefetch(WeatherConnect.ConnectType.Hourly);
        rig.Record.GetLocationData(WeatherData.LocationEnum.Area1)!.ConnectInfo_Days.UpdateTime = "garbage";
        rig.Open();
        Assert.Equal("", rig.Popup.DayAnnouncement);
        Assert.Equal("5月3日9:10発表", rig.Popup.WeekHourAnnouncement);
        Assert.True(rig.Log.Any("Area1は日付データではないgarbage"));
    }

    [Fact]
    public void A_weather_code_the_table_lacks_shows_unknown_with_the_temperatures_kept()
    {
        using var rig = new PopupRig(Morning, answers: s => Sky.All(s, Morning, Morning, telop: "999"));
        rig.Open();
        var p = rig.Popup;
        Assert.All(p.DayItems, d => Assert.Equal((WeatherHomePopup.UnknownWeather, "12℃/20℃", StateType.None), (d.Info!.Value, d.Celsius!.Value, d.Icon!.State)));
        // Only the day items keep their temperatures with an unknown code; the slots and the week
        // turn to dashes altogether.
        Assert.All(p.HourItems, h => Assert.Equal(("－℃", "－％", StateType.None), (h.Celsius!.Value, h.RainyPercent!.Value, h.Icon!.State)));
        rig.Tab(1);
        Assert.All(p.WeekItems, w => Assert.Equal(("－/－", StateType.None), (w.Celsius!.Value, w.Icon!.State)));
    }

    [Fact]
    public void An_area_code_the_table_lacks_shows_dashes_and_is_kept()
    {
        using var rig = new PopupRig(Morning, d => d.OptionData.WeatherOption.SetWeatherArea(0, "9999"));
        rig.Open();
        Assert.Equal(WeatherHomePopup.NoAreaText, rig.Popup.adressText!.Value);
        Assert.Equal(Maintenance, rig.Popup.MessageText);
        // The unknown code is still sent to the service as it stands, and closing the popup does
        // not write another one over it.
        Assert.Contains(rig.Service.Server.Targets, t => t.Contains("p1=9999"));
        rig.Close();
        Assert.Equal("9999", PopupRig.Option.GetWeatherArea(0));
    }

    [Fact]
    public void Only_the_second_slot_registered_opens_on_it_and_plans_no_rain_warning()
    {
        using var rig = new PopupRig(Morning, d =>
        {
            d.OptionData.WeatherOption.SetWeatherArea(0, "");
            d.OptionData.WeatherOption.SetWeatherArea(1, "4410");
        }, s =>
        {
            // Dry at 9:00 and wet at 12:00 would give a warning at 11:00 if this were the first
            // slot's area. The warning goes by the first slot, which is empty here, so none is
            // planned.
            s.Reply("hour3", Sky.Hour3(Morning.Date.AddHours(9), Morning, ["100", "300", "300", "300", "300", "300", "300", "300"], "4410"));
            s.Reply("daily", Sky.Daily(Morning.Date, Morning, area: "4410"), "today");
            s.Reply("daily", Sky.Daily(Morning.Date.AddDays(1), Morning, area: "4410"), "tomorrow");
        });
        rig.Open();
        var p = rig.Popup;
        // The mark is on although the index is 1: it belongs to the first registered area, not to
        // slot 0. With both slots filled, index 1 has no mark.
        Assert.Equal((1, "東京", false, false, true), (p.Adress, p.adressText!.Value, p.backButton!.ActiveSelf, p.nextButton!.ActiveSelf, p.iconFav!.ActiveSelf));
        Assert.Equal(StateType.Rainy, p.HourItems[1].Icon!.State);
        Assert.Null(PopupRig.Alarms.GetWeatherAlarm(WeatherHomePopup.RainWarning));
    }

    [Fact]
    public void The_back_key_closes_the_popup_and_not_the_home()
    {
        using var rig = new PopupRig(Morning, answers: s => Sky.All(s, Morning, Morning));
        rig.Open();
        rig.Home.Session.PressKey(Kuon.Engine.Platform.Key.Escape);
        rig.WaitUntil(() => !rig.Popup.IsShowing);
        rig.Home.Rig.Step(5);
        // A dialog here would mean that the same key press had gone on to the home after closing
        // the popup.
        Assert.False(Kuon.Frame.Dialogs.DialogSystem.Instance!.IsShowing);
        Assert.False(rig.Popup.IsShown);
    }

    [Fact]
    public void The_strip_drags_and_takes_the_wheel_its_hints_follow_and_a_new_cycle_brings_it_back()
    {
        using var rig = new PopupRig(Morning, answers: s => Sky.All(s, Morning, Morning));
        rig.Open();
        var p = rig.Popup;
        Assert.Equal((false, true), (p.SelectorLeft!.ActiveSelf, p.SelectorRight!.ActiveSelf));
        var at = Kuon.Engine.UI.RectTransformUtility.ScreenCenter(p.TimeBody!)!.Value;
        // Pulling 120 to the left makes the strip's X negative. Slots are then hidden on both
        // sides, so both hints are on.
        rig.Home.Session.Drag(at, at - new System.Numerics.Vector2(120, 0));
        rig.Home.Rig.Step(2);
        float dragged = p.weatherTimes!.AnchoredPosition.X;
        Assert.True(dragged < -1, "the strip did not follow the drag");
        Assert.Equal((true, true), (p.SelectorLeft.ActiveSelf, p.SelectorRight.ActiveSelf));
        // More turns than the strip needs, so it has to stop at its limit, which is the frame's
        // width minus the strip's: with a frame of 600 and a strip of 1000 that would be -400.
        for (int i = 0; i < 20; i++) rig.Home.Session.Wheel(-1);
        rig.Home.Rig.Step(2);
        // at its end: the strip's last slot at the frame's right edge
        Assert.Equal(p.TimeBody!.Rect.Width - p.weatherTimes.Rect.Width, p.weatherTimes.AnchoredPosition.X, 1);
        Assert.Equal((true, false), (p.SelectorLeft.ActiveSelf, p.SelectorRight.ActiveSelf));
        rig.Tab(1);
        rig.Tab(0);
        Assert.Equal(0, p.weatherTimes.AnchoredPosition.X);
    }
}
