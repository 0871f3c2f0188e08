using System.Text.RegularExpressions;
using Kuon.Engine.Content;
using Kuon.Home.Interface;
using Kuon.Tests.Launch;
using Kuon.Tests.Weather;
using Kuon.Tests.Weather.Popup;
using Kuon.TestSupport;
using Kuon.Weather;
using Xunit.Abstractions;
using static Kuon.Tests.Window.Pixels;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;

namespace Kuon.Tests.Window;

/// <summary>
/// The weather popup and the weather settings in a real window, against a forecast service of the test's own: both
/// tabs, a failure over the stored forecast, both areas; the settings with the city list open and the delete question.
/// Pictures are kept in KUON_SHOTS when that names a folder.
/// </summary>
public class WeatherWindowTests(ITestOutputHelper output)
{
    private static readonly DateTime Now = new(2026, 5, 28, 9, 10, 0);

    /// <summary>Answers for each area asked; the first area's 3-hourly forecast fails, so its message stands over the stored days.</summary>
    private static LoopbackHttpServer.Reply? Answer(string target)
    {
        string area = Regex.Match(target, "p1=([0-9]*)").Groups[1].Value;
        string dir = target.Split('/', StringSplitOptions.RemoveEmptyEntries).ElementAtOrDefault(1) ?? "";
        var update = Now.AddMinutes(-10);
        string telop = area == "4410" ? "300" : "101";
        return dir switch
        {
            "daily" when target.Contains("p2=tomorrow") => LoopbackHttpServer.Reply.Json(Sky.Daily(Now.Date.AddDays(1), update, "200", "15", "24", area)),
            "daily" => LoopbackHttpServer.Reply.Json(Sky.Daily(Now.Date, update, telop, "13", "22", area)),
            "hour3" when area == "6200" => new LoopbackHttpServer.Reply(404, ""),
            "hour3" => LoopbackHttpServer.Reply.Json(Sky.Hour3(Now.Date.AddHours(9), update, ["100", "101", "200", "300", "302", "200", "100", "100"], area)),
            "weekly" => LoopbackHttpServer.Reply.Json(Sky.Weekly(Now.Date, update, 8, "111", "14", "25", "20", area)),
            _ => null,
        };
    }

    private WindowApp Start(LaunchRig rig, ForecastService service, int width, int height) =>
        HomeWindow.Start(rig, output, d =>
        {
            // as the interface's window test: no first-meeting talk over the home
            d.CharacterData.NowRelationLevel = d.CharacterData.RelationLevel = 11;
            d.UserData.StudyChangeTime = Now.AddHours(-1);
            d.PlayedTutorialEx.Add((int)Kuon.Data.Master.TutorialInfo.Ex.TutoEx.Transfer_tutorial); // the option screen's tip of the last stage
            d.ProductData.AddItemUnlockKey(Kind.Function, HomeKeys.Weather);
            d.OptionData.WeatherOption.SetWeatherArea(0, "6200");
            d.OptionData.WeatherOption.SetWeatherArea(1, "4410");
        }, ["--now", Now.ToString("yyyy-MM-ddTHH:mm:ss")],
        new Dictionary<string, string?>
        {
            [WeatherServiceSettings.BaseUrlVariable] = service.Server.BaseUrl,
            [WeatherServiceSettings.AccountVariable] = ForecastService.Account,
        }, width, height);

    /// <summary>The popup's window: its near-white face covers much of the middle of the screen.</summary>
    private static int Face(Texture2D t) => Count(t, c => c.R == 255 && c.G is >= 249 and <= 252 && c.B is >= 247 and <= 250);

    private static Dictionary<string, Texture2D> PopupSteps(WindowApp app, ForecastService service, float s, float h, string size)
    {
        int X(float canvasX) => (int)(canvasX * s);
        int Y(float fromTop) => (int)(fromTop * s);
        float top = h / 2 - Kuon.Weather.Popup.WeatherPopupBuilder.WindowHeight / 2;
        int face = (int)(300000 * s * s);
        var shots = new Dictionary<string, Texture2D>();
        // her greeting first: its window over the bottom of the screen takes the touches; a tap on it goes on
        static bool TalkClosed(Texture2D t) => Face(Crop(t, 0, t.Height * 4 / 5, t.Width, t.Height / 5 - 4)) < 500;
        for (int i = 0; ; i++)
        {
            shots["home"] = app.Shot("weather_home_" + size);
            if (TalkClosed(shots["home"])) break;
            if (i == 40) throw new Xunit.Sdk.XunitException("her greeting did not end");
            app.Press(X(360), Y(h - 160)).Seconds(1);
        }
        app.Press(X(656), Y(h - 375)).Seconds(1); // the function panel
        app.Press(X(545), Y(h - 375));             // its weather button
        shots["hours"] = app.UntilShot("weather_hours_" + size, t => Face(t) > face && service.Server.Targets.Count >= 4, 600)
            ?? throw new Xunit.Sdk.XunitException("the popup did not open");
        app.Seconds(0.5);
        shots["hours"] = app.Shot("weather_hours_" + size);
        int asked = service.Server.Targets.Count;
        app.Press(X(510), Y(top + 566));           // the weekly tab
        shots["week"] = app.UntilShot("weather_week_" + size, t => service.Server.Targets.Count > asked && Differ(shots["hours"], t) > 2000, 600)
            ?? throw new Xunit.Sdk.XunitException("the weekly tab did not show");
        app.Seconds(0.5);
        shots["week"] = app.Shot("weather_week_" + size);
        asked = service.Server.Targets.Count;
        app.Press(X(630), Y(top + 60));            // the second area
        shots["area2"] = app.UntilShot("weather_area2_" + size, t => service.Server.Targets.Count > asked && Differ(shots["week"], t) > 5000, 600)
            ?? throw new Xunit.Sdk.XunitException("the second area did not show");
        app.Seconds(0.5);
        shots["area2"] = app.Shot("weather_area2_" + size);
        app.Press(X(360), Y(top + 1010));          // 閉じる
        shots["closed"] = app.UntilShot("weather_closed_" + size, t => Face(t) < face / 10, 300)
            ?? throw new Xunit.Sdk.XunitException("the popup did not close");
        return shots;
    }

    [WindowFact]
    public void The_popup_and_the_settings_show_in_the_default_window()
    {
        using var service = new ForecastService { Custom = Answer };
        using var rig = new LaunchRig();
        using var app = Start(rig, service, 540, 960);
        const float s = 0.75f, h = 1280;
        var shots = PopupSteps(app, service, s, h, "540x960");
        Assert.Contains(service.Server.Targets, t => t.Contains("hour3") && t.Contains("p1=6200"));
        Assert.Contains(service.Server.Targets, t => t.Contains("p1=4410"));

        int X(float canvasX) => (int)(canvasX * s);
        int Y(float fromTop) => (int)(fromTop * s);
        // the menu's last entry, the option screen (the kitchen timer's entry is hidden without its key)
        app.Press(X(28), Y(h / 2 - 160)).Seconds(1);
        app.Shot("weather_menu");
        app.Press(X(230), Y(64 + 96 + 5 + 11 * 84 + 37));
        app.UntilScene("Option").Seconds(1.5);
        var options = app.Shot("weather_options");
        app.Press(X(570), Y(h / 2 - 385 + 52)).Seconds(1);
        var settings = app.Shot("weather_settings");
        Assert.True(Differ(options, settings) > 20000, "the weather settings did not open");
        app.Press(X(620), Y(h / 2 - 475 + 116)).Seconds(1);
        var list = app.Shot("weather_area_list");
        app.Press(X(360), Y(h / 2 - 475 + 10 + 40 + 88 * 4)).Seconds(0.5);  // 近畿
        app.Press(X(360), Y(h / 2 - 475 + 10 + 40 + 88 * 6)).Seconds(0.5);  // its 大阪府
        var cities = app.Shot("weather_city_list");
        Assert.True(Differ(list, cities) > 5000, "the region and the prefecture did not open");
        app.Press(X(640), Y(h / 2 - 525)).Seconds(1);                          // 削除
        var question = app.Shot("weather_delete_question");
        Assert.True(Differ(cities, question) > 20000, "no delete question");
        Assert.Null(app.ExitCode);
    }

    [WindowFact]
    public void The_popup_fits_a_tall_21_9_window()
    {
        using var service = new ForecastService { Custom = Answer };
        using var rig = new LaunchRig();
        using var app = Start(rig, service, 480, 1120);
        var shots = PopupSteps(app, service, 480f / 720, 1680, "480x1120");
        Assert.Equal((480, 1120), (shots["hours"].Width, shots["hours"].Height));
    }
}
