/*
 * Drives the forecast client through real HTTP requests to a loopback server and checks the
 * address sent, the result class, the stored record, the events and the log. A test opens a
 * WeatherRig, sets the server's replies per directory, starts a request and then calls
 * rig.WaitUntil, which runs until the result is done; assertions on the outcome belong after that
 * wait. Timeout, network check and service settings are static, so they are set after the rig is
 * made and before the request starts. Some tests call the client directly, others go through
 * WeatherAccesser, which also decides whether a request is due.
 */
using Kuon.Data.Records;
using Kuon.TestSupport;
using Kuon.Weather;
using static Kuon.Weather.WeatherConnect;

namespace Kuon.Tests.Weather;

/// <summary>The forecast client against a service of the test's own on 127.0.0.1.</summary>
public sealed class WeatherConnectTests
{
    private static readonly DateTime Morning = new(2026, 4, 1, 9, 30, 0);
    /// <summary>
    /// The area code 6200 appears again in the expected addresses, the record and the log lines
    /// below.
    /// </summary>
    private static WeatherData.LocationSetting Osaka => new(WeatherData.LocationEnum.Area1, "6200");

    /// <summary>
    /// Daily requests alone carry the day, as p2; the hourly and weekly addresses leave it out, so
    /// their day argument has no effect on the result.
    /// </summary>
    [Theory]
    [InlineData(ConnectType.Daily, DayType.Today, "daily/?p1=6200&p2=today&type=json")]
    [InlineData(ConnectType.Daily, DayType.Tomorrow, "daily/?p1=6200&p2=tomorrow&type=json")]
    [InlineData(ConnectType.Hourly, DayType.Today, "hour3/?p1=6200&type=json")]
    [InlineData(ConnectType.Weekly, DayType.Today, "weekly/?p1=6200&type=json")]
    public void Request_address_carries_kind_area_and_day_and_the_log_masks_the_account(ConnectType kind, DayType day, string tail)
    {
        using var rig = new WeatherRig(Morning);
        var r = kind switch
        {
            ConnectType.Daily => rig.Client.ConnectForecastAPI_Daily(Osaka, day),
            ConnectType.Hourly => rig.Client.ConnectForecastAPI_Hourly(Osaka),
            _ => rig.Client.ConnectForecastAPI_Weekly(Osaka),
        };
        // The request counts as running as soon as the call returns, before the rig has waited at
        // all.
        Assert.True(r.IsConnect);
        Assert.True(rig.Client.IsConnecting());
        rig.WaitUntil(() => r.IsDone);

        // The server must see the real account in the path, while RequestedUrl and the log carry
        // four asterisks in its place. CreateConnectUrl returns the unmasked address, so its
        // result must not be logged as it is.
        Assert.Equal(["/" + WeatherRig.Account + "/" + tail], rig.Server.Targets);
        Assert.Equal(rig.Server.BaseUrl + WeatherRig.Account + "/" + tail, CreateConnectUrl("6200", kind, day));
        Assert.Equal(rig.Server.BaseUrl + "****/" + tail, r.RequestedUrl);
        Assert.DoesNotContain(rig.Log.All, l => l.Contains(WeatherRig.Account));
        Assert.Contains(rig.Log.All, l => l.Contains("****/" + tail));
        Assert.Equal(0, rig.Client.GetConnectCount());
    }

    [Fact]
    public void An_area_code_cannot_add_query_parameters()
    {
        // The ampersand and the equals sign inside the code become %26 and %3D, so the whole text
        // stays the value of p1 and no second p2 appears.
        Assert.Equal("p1=62%26p2%3Dx&type=json", BuildQueryString("62&p2=x", ConnectType.Hourly, DayType.Today));
        // A kind outside the enum gives an empty directory name and does not throw.
        Assert.Equal("", GetDirectoryName((ConnectType)7));
        Assert.Equal(5, ConnectTimeout_s);
    }

    /// <summary>
    /// Each row holds a label, the reply, the expected class and whether an event is raised. The
    /// class and the event are separate matters: status 500 with a readable forecast body is still
    /// a maintenance failure, yet the event fires. The size limit is inclusive, so a body of
    /// exactly MaxBodyBytes is accepted and one byte more is refused.
    /// </summary>
    public static TheoryData<string, LoopbackHttpServer.Reply, ResultEnum, bool> Outcomes => new()
    {
        { "valid", LoopbackHttpServer.Reply.Json(ForecastSamples.Hour3("2026-04-01")), ResultEnum.Success, true },
        { "404", new LoopbackHttpServer.Reply(404, "not here"), ResultEnum.Failed_Temp_Maintainance, false },
        { "500", new LoopbackHttpServer.Reply(500, ""), ResultEnum.Failed_Maintainance, false },
        { "503", new LoopbackHttpServer.Reply(503, ""), ResultEnum.Failed, false },
        { "500 with a forecast body", new LoopbackHttpServer.Reply(500, ForecastSamples.Hour3("2026-04-01")), ResultEnum.Failed_Maintainance, true },
        { "stall", LoopbackHttpServer.Reply.Hold(), ResultEnum.Failed_Timeout, false },
        { "not json", LoopbackHttpServer.Reply.Json("<html>busy</html>"), ResultEnum.Failed, false },
        { "an array", LoopbackHttpServer.Reply.Json("[1,2]"), ResultEnum.Failed, false },
        { "empty", LoopbackHttpServer.Reply.Json(""), ResultEnum.Failed, false },
        { "no areaCode", LoopbackHttpServer.Reply.Json("""{"date":"2026-04-01","time":"05:00:00","hour3":{}}"""), ResultEnum.Failed, false },
        { "a valid forecast padded to the size limit", LoopbackHttpServer.Reply.Json(PaddedForecast(WeatherHttp.MaxBodyBytes)), ResultEnum.Success, true },
        { "a valid forecast padded one byte past it", LoopbackHttpServer.Reply.Json(PaddedForecast(WeatherHttp.MaxBodyBytes + 1)), ResultEnum.Failed, false },
    };

    /// <summary>A whole forecast with white space inside, exactly <paramref name="bytes"/> long in UTF-8.</summary>
    private static string PaddedForecast(int bytes)
    {
        var json = ForecastSamples.Hour3("2026-04-01");
        // Counted in bytes, not characters, because the limit is in bytes and a character outside
        // ASCII takes more than one in UTF-8. A space takes exactly one, so the padding adds up to
        // the requested size.
        int pad = bytes - System.Text.Encoding.UTF8.GetByteCount(json);
        // The limit has to be larger than the sample, otherwise there would be nothing to pad and
        // the size would be wrong.
        Assert.True(pad > 0);
        // The spaces go after the opening brace, so the closing brace is the last byte and the
        // forecast is complete only when the whole body has been read.
        return "{" + new string(' ', pad) + json[1..];
    }

    /// <summary>
    /// The last number counts requests at the server, the first one included. Three hops make 1 + 3
    /// = 4 requests; with four hops the fourth redirect is refused, so a4 is never asked and the
    /// count is 4 as well. A changed host, port or scheme stops after the first request, even when
    /// the name leads to the same machine.
    /// </summary>
    public static TheoryData<string, string[], ResultEnum, int> Redirects => new()
    {
        { "one hop on the same host", ["/" + WeatherRig.Account + "/a1/?p1=6200&type=json"], ResultEnum.Success, 2 },
        { "three hops", ["../a1/", "../a2/", "/" + WeatherRig.Account + "/a3/"], ResultEnum.Success, 4 },
        { "four hops", ["../a1/", "../a2/", "../a3/", "../a4/"], ResultEnum.Failed, 4 },
        { "to itself, again and again", ["/" + WeatherRig.Account + "/hour3/?p1=6200&type=json"], ResultEnum.Failed, 4 },
        { "to another host", ["http://localhost:{port}/" + WeatherRig.Account + "/a1/"], ResultEnum.Failed, 1 },
        { "to another port", ["http://127.0.0.1:{other}/" + WeatherRig.Account + "/a1/"], ResultEnum.Failed, 1 },
        { "to https", ["https://127.0.0.1:{port}/" + WeatherRig.Account + "/a1/"], ResultEnum.Failed, 1 },
    };

    [Theory]
    [MemberData(nameof(Redirects))]
    public void Redirects_are_followed_three_times_at_most_and_never_to_another_host(string name, string[] hops, ResultEnum expected, int requests)
    {
        using var rig = new WeatherRig(Morning);
        // This second server would answer with a valid forecast, so a client that wrongly followed
        // the redirect would show up here as a target.
        using var other = new LoopbackHttpServer(_ => LoopbackHttpServer.Reply.Json(ForecastSamples.Hour3("2026-04-01")));
        // The ports are known only once both servers run, so the data rows carry placeholders that
        // are filled in here.
        string Fill(string hop) => hop.Replace("{port}", rig.Server.Port.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .Replace("{other}", other.Port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // hour3 leads to the first hop, a1 to the second, ...; the last one answers with a forecast
        var dirs = new[] { "hour3", "a1", "a2", "a3", "a4" };
        for (int i = 0; i < hops.Length; i++) rig.Reply(dirs[i], LoopbackHttpServer.Reply.Redirect(Fill(hops[i])));
        // A redirect to itself has no final address, so no forecast is set up for that row.
        if (hops.Length > 1 || !hops[0].Contains("hour3")) rig.Reply(dirs[hops.Length], ForecastSamples.Hour3("2026-04-01"));
        // A snapshot taken before the request; a refused redirect must leave the record exactly
        // like this.
        string before = rig.RecordJson();

        var r = rig.Client.ConnectForecastAPI_Hourly(Osaka);
        rig.WaitUntil(() => r.IsDone);

        Assert.True(expected == r.ResultEnum, name + ": " + r.ResultEnum);
        Assert.Equal(requests, rig.Server.Targets.Count);
        Assert.Empty(other.Targets);
        if (expected != ResultEnum.Success) Assert.Equal(before, rig.RecordJson());
    }

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Each_outcome_has_its_class_and_only_a_success_changes_the_record(string name, LoopbackHttpServer.Reply reply, ResultEnum expected, bool evented)
    {
        using var rig = new WeatherRig(Morning);
        // Cuts the wait for the stalled reply from five seconds to 400 ms. It must be set before
        // the request starts.
        TimeoutOverride = TimeSpan.FromMilliseconds(400);
        rig.Reply("hour3", reply);
        string before = rig.RecordJson();

        var r = rig.Client.ConnectForecastAPI_Hourly(Osaka);
        rig.WaitUntil(() => r.IsDone);

        Assert.True(expected == r.ResultEnum, name + ": " + r.ResultEnum);
        Assert.False(r.IsConnect);
        // The server's replies differ in status and body, and this checks the event apart from the
        // result class: one event or none at all.
        Assert.Equal(evented, rig.Events.Count == 1);
        if (expected == ResultEnum.Success)
        {
            Assert.Equal(8, rig.Area1.ElemHours.Count);
            Assert.Equal("6200", rig.Area1.ConnectInfo_Hours.AreaCode);
            // ConnectTime is the rig's clock at 9:30, while UpdateTime is the time given in the
            // forecast itself. Both are written without a leading zero in the hour.
            Assert.Equal("2026/04/01 9:30:00", rig.Area1.ConnectInfo_Hours.ConnectTime);
            Assert.Equal("2026/04/01 5:00:00", rig.Area1.ConnectInfo_Hours.UpdateTime);
        }
        else
        {
            Assert.Equal(before, rig.RecordJson());
            Assert.False(rig.Record.IsNeedSave());
            // an expected failure is one line that shows even with the log off
            Assert.Contains(rig.Log.All, l => l.Contains("[Weather] Hourly(Today) 6200: " + expected));
        }
    }

    [Fact]
    public void A_refused_connection_is_a_system_failure()
    {
        using var rig = new WeatherRig(Morning);
        int port;
        // Opening a server and closing it at once yields a port on which nothing listens any more,
        // so the connection is refused instead of timing out.
        using (var closed = new LoopbackHttpServer(_ => new LoopbackHttpServer.Reply(200, ""))) port = closed.Port;
        // Replaces the rig's own server address, so it has to follow the creation of the rig.
        WeatherServiceSettings.Use($"http://127.0.0.1:{port}/", WeatherRig.Account);
        var r = rig.Client.ConnectForecastAPI_Weekly(Osaka);
        rig.WaitUntil(() => r.IsDone);
        Assert.Equal(ResultEnum.Failed_System, r.ResultEnum);
        Assert.Empty(rig.Events);
    }

    [Fact]
    public void Both_daily_answers_write_the_connect_information_once_from_the_later_one()
    {
        using var rig = new WeatherRig(Morning);
        rig.Reply("daily", ForecastSamples.Daily("2026-04-01", telop: "100", updateTime: "05:00:00"), "today");
        // The two answers differ by five seconds in their update time, which lets the later check
        // tell that the connect information came from one of them.
        rig.Reply("daily", ForecastSamples.Daily("2026-04-02", telop: "200", updateTime: "05:00:05", area: "6200"), "tomorrow");

        var multi = WeatherAccesser.Instance.UpdateWeatherDataDaily(WeatherData.LocationEnum.Area1);
        Assert.True(multi.IsConnect());
        rig.WaitUntil(() => multi.IsDone());

        Assert.Equal(ResultEnum.Success, multi.GetResultEnum());
        Assert.Equal(2, rig.Events.Count);
        Assert.Equal(["2026-04-01", "2026-04-02"], rig.Area1.ElemDays.Select(d => d.Date));
        var info = rig.Area1.ConnectInfo_Days;
        Assert.Equal("2026/04/01 9:30:00", info.ConnectTime);
        Assert.Equal("6200", info.AreaCode);
        // The answers may arrive in either order, so the last digit can be 0 or 5 and is left
        // open.
        Assert.StartsWith("2026/04/01 5:00:0", info.UpdateTime);
        Assert.True(rig.Record.IsNeedSave());

        // current now: the front does not ask again until 11:00
        var again = WeatherAccesser.Instance.UpdateWeatherDataDaily(WeatherData.LocationEnum.Area1);
        Assert.Equal(ResultEnum.Not_Connected, again.GetResultEnum());
        Assert.True(again.IsDone());
        Assert.Equal(2, rig.Server.Targets.Count);
        // Eleven o'clock itself already counts as due. Both days are asked for again, which takes
        // the count from 2 to 4.
        rig.Now = new DateTime(2026, 4, 1, 11, 0, 0);
        var later = WeatherAccesser.Instance.UpdateWeatherDataDaily(WeatherData.LocationEnum.Area1);
        rig.WaitUntil(() => later.IsDone());
        Assert.Equal(4, rig.Server.Targets.Count);
    }

    [Fact]
    public void A_daily_answer_makes_eight_probability_slots_and_the_days_highest_probability()
    {
        using var rig = new WeatherRig(Morning);
        rig.Reply("daily", ForecastSamples.Daily("2026-04-01"));
        var r = rig.Client.ConnectForecastAPI_Daily(Osaka, DayType.Today);
        rig.WaitUntil(() => r.IsDone);

        Assert.Equal(ResultEnum.Success, r.ResultEnum);
        var slots = rig.Area1.ElemHours.Select(h => (h.Datetime, h.Probability)).ToList();
        // The daily answer has four probabilities for six hours each, and each fills two
        // three-hour slots: 10 goes to 00:00 and 03:00, 20 to 06:00 and 09:00, and so on. The day
        // element gets the largest of them, 50.
        Assert.Equal(
        [
            ("2026-04-01 00:00:00", "10"), ("2026-04-01 03:00:00", "10"), ("2026-04-01 06:00:00", "20"), ("2026-04-01 09:00:00", "20"),
            ("2026-04-01 12:00:00", "50"), ("2026-04-01 15:00:00", "50"), ("2026-04-01 18:00:00", "30"), ("2026-04-01 21:00:00", "30"),
        ], slots);
        var day = Assert.Single(rig.Area1.ElemDays);
        Assert.Equal("50", day.Probability);
        Assert.Equal("100", day.Telop);
        Assert.Equal("18", day.MaxTemper);
        Assert.Equal(WeatherElement.TimeStep.Day, day.Step);
        Assert.Equal("2026/04/01 5:00:00", day.UpdateTime);
    }

    /// <summary>
    /// A daily update is two requests, and result 0 is today, result 1 tomorrow. Today's answer is
    /// stored although tomorrow fails, but the combined result reports the failure.
    /// </summary>
    [Fact]
    public void Tomorrow_timing_out_keeps_today_but_leaves_the_daily_update_to_be_asked_again()
    {
        using var rig = new WeatherRig(Morning);
        TimeoutOverride = TimeSpan.FromMilliseconds(400);
        rig.Reply("daily", ForecastSamples.Daily("2026-04-01"), "today");
        rig.Reply("daily", LoopbackHttpServer.Reply.Hold(), "tomorrow");

        var multi = WeatherAccesser.Instance.UpdateWeatherDataDaily(WeatherData.LocationEnum.Area1);
        rig.WaitUntil(() => multi.IsDone());

        Assert.Equal(ResultEnum.Success, multi.GetResult()[0].ResultEnum);
        Assert.Equal(ResultEnum.Failed_Timeout, multi.GetResult()[1].ResultEnum);
        Assert.Equal(ResultEnum.Failed_Timeout, multi.GetResultEnum());
        Assert.Equal("2026-04-01", Assert.Single(rig.Area1.ElemDays).Date);
        // The connect time stays empty until both days have succeeded. That empty value is what
        // makes the next call ask again; if it were written now, tomorrow's forecast would be
        // missing until the next due time.
        Assert.Equal("", rig.Area1.ConnectInfo_Days.ConnectTime);
        Assert.Single(rig.Events);

        // the next occasion asks for both days again
        rig.Reply("daily", ForecastSamples.Daily("2026-04-02"), "tomorrow");
        var retry = WeatherAccesser.Instance.UpdateWeatherDataDaily(WeatherData.LocationEnum.Area1);
        rig.WaitUntil(() => retry.IsDone());
        Assert.Equal(ResultEnum.Success, retry.GetResultEnum());
        Assert.Equal(4, rig.Server.Targets.Count);
        Assert.Equal("6200", rig.Area1.ConnectInfo_Days.AreaCode);
    }

    /// <summary>
    /// The answer lists weather and temperature separately, and entries for the same time must be
    /// merged. Three slots from 09:00 therefore give three elements, each with a telop and a
    /// temperature, and not six halves.
    /// </summary>
    [Fact]
    public void Three_hourly_weather_and_temperature_of_a_slot_meet_in_one_element()
    {
        using var rig = new WeatherRig(Morning);
        rig.Reply("hour3", ForecastSamples.Hour3("2026-04-01", firstHour: 9, slots: 3));
        var r = rig.Client.ConnectForecastAPI_Hourly(Osaka);
        rig.WaitUntil(() => r.IsDone);

        Assert.Equal(3, rig.Area1.ElemHours.Count);
        var first = rig.Area1.ElemHours[0];
        Assert.Equal(("2026-04-01 09:00:00", "100", "晴れ", "0", "10"), (first.Datetime, first.Telop, first.Description, first.WindSpeed, first.Temper));
        Assert.Equal("12", rig.Area1.ElemHours[2].Temper);
        Assert.All(rig.Area1.ElemHours, h => Assert.Equal(WeatherElement.TimeStep.Hour, h.Step));
    }

    [Fact]
    public void Offline_nothing_is_sent_and_nothing_waits()
    {
        using var rig = new WeatherRig(Morning);
        // The check is made when the request is started, so it has to be replaced before the call.
        // The result is then final on return, without any waiting.
        WeatherConnect.NetworkCheck = () => false;
        var r = rig.Client.ConnectForecastAPI_Hourly(Osaka);
        Assert.Equal(ResultEnum.Failed_NoConnection, r.ResultEnum);
        Assert.True(r.IsDone);
        Assert.False(r.IsConnect);
        Assert.False(rig.Client.IsConnecting());
        Assert.Equal(0, rig.Client.GetConnectCount());
        // A few steps give a request sent late the chance to reach the server before the lists are
        // checked.
        rig.Session.Step(3);
        Assert.Empty(rig.Server.Targets);
        Assert.Empty(rig.Events);
    }

    /// <summary>
    /// Unusable are an empty address, a missing account, a scheme other than http or https, plain
    /// http to a host that is not loopback, and an address with a query, behind which the appended
    /// path would become part of the query.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("http://127.0.0.1:9/", "")]
    [InlineData("ftp://example.invalid/", WeatherRig.Account)]
    [InlineData("http://example.invalid/", WeatherRig.Account)]
    [InlineData("https://example.invalid/?x=1", WeatherRig.Account)]
    public void Without_a_usable_service_setting_nothing_is_fetched_and_one_line_says_why(string baseUrl, string account)
    {
        using var rig = new WeatherRig(Morning);
        WeatherServiceSettings.Use(baseUrl, account);
        Assert.False(WeatherServiceSettings.IsConfigured);
        Assert.Equal("", WeatherServiceSettings.ForecastAPI_BaseURL);

        var a = rig.Client.ConnectForecastAPI_Daily(Osaka, DayType.Today);
        var b = rig.Client.ConnectForecastAPI_Weekly(Osaka);
        Assert.Equal(ResultEnum.Failed_NoConnection, a.ResultEnum);
        Assert.True(b.IsDone);
        // Two requests were refused but the reason is logged once, so repeated attempts do not
        // fill the log.
        Assert.Equal(1, rig.Log.All.Count(l => l.Contains("Weather forecasts are not fetched")));
        rig.Session.Step(3);
        Assert.Empty(rig.Server.Targets);
    }

    [Fact]
    public void The_settings_come_from_the_environment_first()
    {
        // Drops settings kept from before; otherwise the variables set next might not be read.
        WeatherServiceSettings.Reset();
        Environment.SetEnvironmentVariable(WeatherServiceSettings.BaseUrlVariable, "https://forecast.example.invalid/api");
        Environment.SetEnvironmentVariable(WeatherServiceSettings.AccountVariable, WeatherRig.Account);
        try
        {
            // The configured address has no slash at its end; one is added before the account and
            // another after it, so that directories can be appended directly.
            Assert.Equal("https://forecast.example.invalid/api/" + WeatherRig.Account + "/", WeatherServiceSettings.ForecastAPI_BaseURL);
            Assert.Equal("https://forecast.example.invalid/api/****/daily/?p1=1",
                WeatherServiceSettings.MaskUrl(WeatherServiceSettings.ForecastAPI_BaseURL + "daily/?p1=1"));
        }
        finally
        {
            // Environment variables belong to the whole process, so they are cleared even when an
            // assertion fails. The reset comes after that, since settings read earlier would
            // otherwise outlive the variables.
            Environment.SetEnvironmentVariable(WeatherServiceSettings.BaseUrlVariable, null);
            Environment.SetEnvironmentVariable(WeatherServiceSettings.AccountVariable, null);
            WeatherServiceSettings.Reset();
        }
        // the shipped settings file names no service
        Assert.False(WeatherServiceSettings.IsConfigured);
    }

    [Fact]
    public void A_request_under_way_when_the_client_goes_away_ends_as_failed()
    {
        using var rig = new WeatherRig(Morning);
        rig.Reply("weekly", LoopbackHttpServer.Reply.Hold());
        var r = rig.Client.ConnectForecastAPI_Weekly(Osaka);
        // Waits until the server has received the request, so that it is really under way and not
        // merely queued when the client is destroyed.
        rig.WaitUntil(() => rig.Server.Targets.Count == 1);
        Kuon.Engine.Core.EngineObject.DestroyImmediate(rig.Client);
        // Checked without another wait: destroying the client must finish the held request itself,
        // or code waiting on IsDone would wait for ever.
        Assert.True(r.IsDone);
        Assert.Equal(ResultEnum.Failed_System, r.ResultEnum);
    }
}
