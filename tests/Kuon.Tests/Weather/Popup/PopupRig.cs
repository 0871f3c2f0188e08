using System.Globalization;
using Kuon.Alarm;
using Kuon.Data.Records;
using Kuon.Home;
using Kuon.Home.Interface;
using Kuon.Tests.Home;
using Kuon.TestSupport;
using Kuon.Weather;
using Kuon.Weather.Popup;

namespace Kuon.Tests.Weather.Popup;

/// <summary>
/// The home with the weather key, on a clock that moves only when the test moves it, against a forecast service of
/// the test's own; request time-outs run on a clock of their own that the test moves too.
/// </summary>
public sealed class PopupRig : IDisposable
{
    public ForecastService Service { get; private set; } = null!;
    public ManualTimeProvider Timeouts { get; } = new(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));
    public HomeHarness Home { get; }
    public LogCapture Log { get; } = new();

    /// <param name="answers">What the service answers before the home loads (the home asks for today's forecast at once).</param>
    public PopupRig(DateTime now, Action<SaveData>? setup = null, Action<ForecastService>? answers = null)
    {
        Home = new HomeHarness(d =>
        {
            d.ProductData.AddItemUnlockKey(Kuon.Data.Master.ProductInfo.Item.Contains.Function, HomeKeys.Weather);
            setup?.Invoke(d);
        }, now: now, prepare: () =>
        {
            Service = new ForecastService();
            answers?.Invoke(Service);
            WeatherConnect.TimeSource = Timeouts;
        });
        // the home asks for today's forecast as it comes up
        WaitUntil(() => Home.Scene.homeUI!.timeInfo!.weatherstep == 3 && !Connecting);
    }

    private int timedOut;

    public WeatherHomePopup Popup => Home.Scene.homeUI!.WeatherHomePopup!;
    public WeatherWait Wait => Home.Scene.homeUI!.WeatherWait!;
    public WeatherData Record => WeatherData.GetWeatherData()!;
    public static WeatherOption Option => WeatherData.GetOptionData()!;
    public static AlarmSystem Alarms => AlarmSystem.Instance!;

    public DateTime Now
    {
        get => Home.Session.Clock.Now;
        set => Home.Session.Clock.Now = value;
    }

    public bool Connecting => WeatherAccesser.Instance.IsConnecting();

    /// <summary>
    /// Steps frames until the condition holds. Once every request under way is one the service holds, the time-out
    /// clock moves past the time-out, so those requests time out and no other.
    /// </summary>
    public void WaitUntil(Func<bool> condition, int seconds = 20)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < end, "timed out waiting");
            Home.Session.Step();
            int held = Service.Held;
            if (held > timedOut && WeatherAccesser.Instance.GetConnectCount() == held - timedOut)
            {
                Timeouts.Advance(TimeSpan.FromSeconds(WeatherConnect.ConnectTimeout_s + 1));
                timedOut = held;
            }
            Thread.Sleep(1);
        }
    }

    public void WaitIdle() => WaitUntil(() => !Connecting);

    /// <summary>Opens the popup and waits for its cycle to end with the popup shown.</summary>
    public void Open()
    {
        int before = Popup.ShowCount;
        Popup.Show(true, null, null);
        WaitShown(before);
    }

    public void WaitShown(int before)
    {
        WaitUntil(() => Popup.ShowCount > before && Popup.State == WeatherHomePopup.WeatherState.WeatherIdle);
        Home.Rig.Step(2);
    }

    /// <summary>Presses "閉じる" and waits until the popup has closed.</summary>
    public void Close()
    {
        var button = Popup.Buttons[0];
        Assert.Equal(WeatherHomePopup.CloseText, button.text!.Value);
        Home.Session.Tap(button.GameObject);
        WaitUntil(() => !Popup.IsShowing);
    }

    public void Tab(int tab)
    {
        int before = Popup.ShowCount;
        var toggle = Popup.GetComponent<WeatherTabController>()!.Tabs[tab]!.GetComponent<Kuon.Engine.UI.Toggle>()!;
        Home.Session.Tap(toggle.GameObject);
        WaitShown(before);
    }

    /// <summary>Asks for the kinds now, as the home does, and waits for the answers.</summary>
    public void Prefetch(params WeatherConnect.ConnectType[] kinds)
    {
        foreach (var k in kinds)
            _ = k switch
            {
                WeatherConnect.ConnectType.Daily => (object)WeatherAccesser.Instance.UpdateWeatherDataDaily(WeatherData.LocationEnum.Area1),
                WeatherConnect.ConnectType.Hourly => WeatherAccesser.Instance.UpdateWeatherDataHourly(WeatherData.LocationEnum.Area1),
                _ => WeatherAccesser.Instance.UpdateWeatherDataWeekly(WeatherData.LocationEnum.Area1),
            };
        WaitIdle();
    }

    public string[] Shown(IEnumerable<Kuon.Engine.UI.Text?> texts) => texts.Select(t => t?.Value ?? "").ToArray();
    public string[] HourTitles => Popup.HourItems.Select(i => i.Title!.Value).ToArray();
    public string[] WeekTitles => Popup.WeekItems.Select(i => i.Title!.Value).ToArray();

    public void Dispose()
    {
        Log.Dispose();
        Home.Dispose();
        Service?.Dispose();
    }
}

/// <summary>Forecast answers of given days and slots, as the service sends them.</summary>
public static class Sky
{
    private static string D(DateTime t) => t.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
    private static string Hm(DateTime t) => t.ToString("HH:mm:ss", CultureInfo.InvariantCulture);

    private static string Head(DateTime update, string area) => $$"""
        "date":"{{D(update)}}","time":"{{Hm(update)}}","areaCode":"{{area}}"
        """;

    /// <summary>One day; the four probabilities are of 0–6, 6–12, 12–18 and 18–24 o'clock.</summary>
    public static string Daily(DateTime day, DateTime update, string telop = "100", string min = "12", string max = "20",
        string area = "6200", string[]? probs = null)
    {
        probs ??= ["10", "20", "30", "40"];
        string[] spans = ["00-06", "06-12", "12-18", "18-24"];
        var p = string.Join(",", spans.Select((s, i) => $$"""{"time":"{{s}}","prob":"{{probs[i]}}"}"""));
        return $$"""
            { {{Head(update, area)}},
              "daily":{"date":"{{D(day)}}","telop":"{{telop}}","wDescription":"-","minTemp":"{{min}}","maxTemp":"{{max}}","probPrecip":[{{p}}] } }
            """;
    }

    /// <summary>Consecutive 3-hour slots from <paramref name="first"/>; a null telop leaves its slot out.</summary>
    public static string Hour3(DateTime first, DateTime update, string?[] telops, string area = "6200", int temp = 18)
    {
        var weather = new List<string>();
        var temps = new List<string>();
        for (int i = 0; i < telops.Length; i++)
        {
            if (telops[i] == null) continue;
            var t = first.AddHours(3 * i);
            weather.Add($$"""{"date":"{{D(t)}}","time":"{{t:HH}}:00","telop":"{{telops[i]}}","wDescription":"-","ranking":"1"}""");
            temps.Add($$"""{"date":"{{D(t)}}","time":"{{t:HH}}:00","value":"{{temp}}"}""");
        }
        return $$"""
            { {{Head(update, area)}},
              "hour3":{"fromDateTime":"{{D(first)}} 00:00","toDateTime":"{{D(first)}} 21:00","weather":[{{string.Join(",", weather)}}],"temp":[{{string.Join(",", temps)}}] } }
            """;
    }

    public static string Weekly(DateTime from, DateTime update, int days = 7, string telop = "200", string min = "12", string max = "20",
        string prob = "40", string area = "6200")
    {
        var list = Enumerable.Range(0, days).Select(i =>
            $$"""{"date":"{{D(from.AddDays(i))}}","telop":"{{telop}}","wDescription":"-","max":"{{max}}","min":"{{min}}","prob":"{{prob}}"}""");
        return $$"""
            { {{Head(update, area)}},
              "weekly":{"fromDate":"{{D(from)}}","toDate":"{{D(from.AddDays(days - 1))}}","weather":[{{string.Join(",", list)}}] } }
            """;
    }

    /// <summary>Everything the popup asks for, on the day of <paramref name="now"/>: today, tomorrow, 24 hours of slots, the week.</summary>
    public static void All(ForecastService s, DateTime now, DateTime update, string area = "6200", string telop = "100")
    {
        s.Reply("daily", Daily(now.Date, update, telop, area: area), "today");
        s.Reply("daily", Daily(now.Date.AddDays(1), update, telop, area: area), "tomorrow");
        var first = now.Date.AddHours(now.Hour - now.Hour % 3);
        s.Reply("hour3", Hour3(first, update, Enumerable.Repeat<string?>(telop, 8).ToArray(), area));
        s.Reply("weekly", Weekly(now.Date, update, 8, telop, area: area));
    }
}
