using Kuon.Data.Records;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Home.Effects;
using Kuon.Tests.Launch;
using static Kuon.Tests.Window.Pixels;
using Kuon.Weather;
using Xunit.Abstractions;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;
using SavedTag = Kuon.Data.Master.EffectInfo.DataTag.Tag;

namespace Kuon.Tests.Window;

/// <summary>
/// The home effects and the video lottery in a real window: the Halloween moon, the weather effect and the
/// microphone's effect behind Kuon, the lottery's question, the video's countdown, a prize and a failure dialog.
/// The pictures are kept in KUON_SHOTS when that names a folder.
/// </summary>
public class AdsWindowTests(ITestOutputHelper output)
{
    // the app's clock starts here, so the stored forecast is the current one
    private static readonly DateTime Now = new(2026, 4, 1, 10, 0, 0);

    private WindowApp Start(LaunchRig rig, SavedTag effect, string outcome, string? rain = null)
    {
        rig.WriteSaveData(d =>
        {
            d.IsAgreeUsage = true;
            d.TutorialState = 22;
            d.PlayedTutorialEx.Add((int)Kuon.Data.Master.TutorialInfo.Ex.TutoEx.Lottery);
            d.PlayedTutorialEx.Add((int)Kuon.Data.Master.TutorialInfo.Ex.TutoEx.HighTouch); // its once-only notice would cover the home
            d.ProductData.AddItemUnlockKey(Kind.Effect, (int)effect);
            d.ProductData.AddItemUnlockKey(Kind.Function, HomeEffect.WeatherFunctionKey);
            d.UserData.HomeEffectId = effect;
        });
        if (rain != null) WriteForecast(rig, rain);
        var app = new WindowApp(["--now", Now.ToString("yyyy-MM-ddTHH:mm:ss")], rig.DataRoot, output: output,
            env: new Dictionary<string, string?> { ["KUON_ADS_OUTCOME"] = outcome });
        app.UntilScene("Game").Seconds(3);
        return app;
    }

    /// <summary>A stored hourly forecast of the first area for today, every slot of the given weather.</summary>
    private static void WriteForecast(LaunchRig rig, string telop)
    {
        var w = new WeatherData();
        w.Initialize();
        w.OnLoad();
        var area = w.GetLocationData(WeatherData.LocationEnum.Area1)!;
        area.SetElementHours(Enumerable.Range(0, 8).Select(k => new WeatherElement_Hour
        {
            Datetime = Now.Date.AddHours(3 * k).ToString(WeatherConnect.DateFormat), Telop = telop, Temper = "12", Probability = "80", WindSpeed = "3",
        }), false);
        area.GetConnectInfo(WeatherConnect.ConnectType.Hourly)!.AreaCode = "6200";
        File.WriteAllBytes(Path.Combine(rig.SaveDir, "WeatherData0"),
            Kuon.Data.Save.AES.Encrypt(System.Text.Encoding.UTF8.GetBytes(Kuon.Engine.Json.FieldJson.Serialize(w))));
    }

    // the left sixth of the window: wall and floor only
    private static Texture2D Left(Texture2D t) => Crop(t, 0, 0, t.Width / 6, t.Height);

    [WindowFact]
    public void The_moon_swings_behind_her_and_a_watched_video_draws_a_prize()
    {
        using var rig = new LaunchRig();
        using var app = Start(rig, SavedTag.Halloween, "reward");
        var moon = app.Shot("moon");
        app.Key("F11").Seconds(1);
        var question = app.Shot("question");
        app.Press(165, 630).Seconds(2);
        var countdown = app.Shot("countdown");
        app.Seconds(5);
        var prize = app.Shot("prize");
        app.Press(375, 690).Seconds(1);
        var closed = app.Shot("closed");
        // the pale moon in the upper right
        Assert.True(Count(moon, c => c.R > 230 && c.G > 220 && c.B > 150 && c.B < 200) > 300, "no moon");
        Assert.True(Differ(moon, question) > 20000, "the lottery's question is not up");
        // the video covers the whole window, nearly black
        Assert.True(Count(countdown, c => c.R < 40 && c.G < 40 && c.B < 50) > countdown.Width * countdown.Height * 8 / 10, "no video");
        Assert.True(Differ(countdown, prize) > 100000, "no prize after the video");
        Assert.True(Differ(prize, closed) > 20000, "the prize did not close");
    }

    [WindowFact]
    public void The_weather_effect_shows_and_a_failed_video_says_why()
    {
        using var rig = new LaunchRig();
        using var app = Start(rig, SavedTag.Weather, "displayFailure", rain: "300");
        var weather = app.Shot("weather");
        app.Seconds(0.3);
        var weather2 = app.Shot("weather2");
        app.Key("F11").Seconds(1);
        app.Press(165, 630).Seconds(1.5);
        var failure = app.Shot("failure");
        app.Key("Escape").Seconds(1);
        var after = app.Shot("after");
        // raindrops fall fast: beside her, on the left, the picture changes from one moment to the next
        int rain = Differ(Left(weather), Left(weather2));
        output.WriteLine($"rain {rain}");
        Assert.True(rain > 100, "no rain");
        Assert.True(Differ(weather, failure) > 20000, "no failure dialog");
        Assert.True(Differ(failure, after) > 20000, "the failure dialog did not close");
    }

    [WindowFact]
    public void The_microphones_effect_shows()
    {
        using var rig = new LaunchRig();
        using var app = Start(rig, SavedTag.Sound, "reward");
        var sound1 = app.Shot("sound1");
        app.Seconds(1);
        var sound2 = app.Shot("sound2");
        Assert.True(Differ(sound1, sound2) > 200, "nothing moves");
    }
}
