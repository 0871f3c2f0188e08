using System.Diagnostics;
using System.Reflection;
using Kuon.Data.Records;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Home.Effects;
using Kuon.Tests.Launch;
using Kuon.Weather;
using Xunit.Abstractions;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;
using SavedTag = Kuon.Data.Master.EffectInfo.DataTag.Tag;

namespace Kuon.Tests.Window;

/// <summary>
/// The home effects and the video lottery in a real window: the Halloween moon, the weather effect and the
/// microphone's effect behind Kuon, the lottery's question, the video's countdown, a prize and a failure dialog.
/// The pictures are kept in KUON_ADS_SHOTS when that names a folder.
/// </summary>
public class AdsWindowTests(ITestOutputHelper output)
{
    private static string AppBinary()
    {
        var config = typeof(AdsWindowTests).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kuon.slnx"))) return Path.Combine(dir.FullName, "src", "Kuon", "bin", config, "net10.0", "Kuon");
        throw new InvalidOperationException("The repository root (Kuon.slnx) was not found");
    }

    private static bool Has(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Any(d => File.Exists(Path.Combine(d, tool)));

    // the app's clock starts here, so the stored forecast is the current one
    private static readonly DateTime Now = new(2026, 4, 1, 10, 0, 0);

    private Dictionary<string, Texture2D> Run(SavedTag effect, string outcome, string steps, string? rain = null)
    {
        using var rig = new LaunchRig();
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
        var shots = Path.Combine(rig.DataRoot, "..", "shots");
        Directory.CreateDirectory(shots);
        var script = string.Join('\n',
            "\"$APP\" --fps 30 --frames 900 --data \"$DATA\" --now " + Now.ToString("yyyy-MM-ddTHH:mm:ss") + " &",
            "pid=$!",
            "wid=$(xdotool search --sync --onlyvisible --pid $pid | head -n 1)",
            "sleep 9",
            "shot() { import -window $wid \"$SHOTS/$1.png\"; }",
            "press() { xdotool mousemove --window $wid $1 $2 mousedown 1 sleep 0.1 mouseup 1; }",
            "key() { xdotool keydown $1 sleep 0.1 keyup $1; }",
            steps,
            "wait $pid");
        var psi = new ProcessStartInfo(WindowFactAttribute.XvfbRun!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1280x24", "bash", "-c", script }) psi.ArgumentList.Add(a);
        psi.Environment["APP"] = AppBinary();
        psi.Environment["DATA"] = rig.DataRoot;
        psi.Environment["SHOTS"] = shots;
        psi.Environment["KUON_ADS_OUTCOME"] = outcome;
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120))) { p.Kill(entireProcessTree: true); Assert.Fail("the app did not quit"); }
        output.WriteLine(stdout.Result + stderr.Result);
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {stderr.Result}");
        var keep = Environment.GetEnvironmentVariable("KUON_ADS_SHOTS");
        var result = new Dictionary<string, Texture2D>();
        foreach (var f in Directory.GetFiles(shots, "*.png"))
        {
            if (!string.IsNullOrEmpty(keep) && Directory.Exists(keep)) File.Copy(f, Path.Combine(keep, Path.GetFileName(f)), true);
            result[Path.GetFileNameWithoutExtension(f)] = Texture2D.Decode(File.ReadAllBytes(f))!;
        }
        return result;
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

    private static int Differ(Texture2D a, Texture2D b)
    {
        int n = 0;
        for (int y = 0; y < Math.Min(a.Height, b.Height); y++)
            for (int x = 0; x < Math.Min(a.Width, b.Width); x++)
            {
                var p = a.GetPixel(x, y); var q = b.GetPixel(x, y);
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 30) n++;
            }
        return n;
    }

    // the left sixth of the window: wall and floor only
    private static Texture2D Left(Texture2D t)
    {
        int w = t.Width / 6;
        var part = new Texture2D(w, t.Height);
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < w; x++) part.SetPixel(x, y, t.GetPixel(x, y));
        return part;
    }

    private static int Count(Texture2D t, Func<Color32, bool> test)
    {
        int n = 0;
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
                if (test(t.GetPixel(x, y))) n++;
        return n;
    }

    [WindowFact]
    public void The_moon_swings_behind_her_and_a_watched_video_draws_a_prize()
    {
        if (!Has("xdotool") || !Has("import")) { output.WriteLine("xdotool or ImageMagick is missing: nothing to drive the window with"); return; }
        var s = Run(SavedTag.Halloween, "reward", string.Join('\n',
            "shot moon",
            "key F11; sleep 1; shot question",
            "press 165 630; sleep 2; shot countdown",
            "sleep 5; shot prize",
            "press 375 690; sleep 1; shot closed"));
        output.WriteLine(string.Join(", ", s.Keys));
        // the pale moon in the upper right
        Assert.True(Count(s["moon"], c => c.R > 230 && c.G > 220 && c.B > 150 && c.B < 200) > 300, "no moon");
        Assert.True(Differ(s["moon"], s["question"]) > 20000, "the lottery's question is not up");
        // the video covers the whole window, nearly black
        Assert.True(Count(s["countdown"], c => c.R < 40 && c.G < 40 && c.B < 50) > s["countdown"].Width * s["countdown"].Height * 8 / 10, "no video");
        Assert.True(Differ(s["countdown"], s["prize"]) > 100000, "no prize after the video");
        Assert.True(Differ(s["prize"], s["closed"]) > 20000, "the prize did not close");
    }

    [WindowFact]
    public void The_weather_effect_shows_and_a_failed_video_says_why()
    {
        if (!Has("xdotool") || !Has("import")) { output.WriteLine("xdotool or ImageMagick is missing"); return; }
        var s = Run(SavedTag.Weather, "displayFailure", string.Join('\n',
            "shot weather; sleep 0.3; shot weather2",
            "key F11; sleep 1",
            "press 165 630; sleep 1.5; shot failure",
            "key Escape; sleep 1; shot after"), rain: "300");
        // raindrops fall fast: beside her, on the left, the picture changes from one moment to the next
        int rain = Differ(Left(s["weather"]), Left(s["weather2"]));
        output.WriteLine($"rain {rain}");
        Assert.True(rain > 100, "no rain");
        Assert.True(Differ(s["weather"], s["failure"]) > 20000, "no failure dialog");
        Assert.True(Differ(s["failure"], s["after"]) > 20000, "the failure dialog did not close");
    }

    [WindowFact]
    public void The_microphones_effect_shows()
    {
        if (!Has("xdotool") || !Has("import")) { output.WriteLine("xdotool or ImageMagick is missing"); return; }
        var s = Run(SavedTag.Sound, "reward", "shot sound1; sleep 1; shot sound2; key Escape; sleep 0.5; key Escape");
        Assert.True(Differ(s["sound1"], s["sound2"]) > 200, "nothing moves");
    }
}
