using System.Diagnostics;
using System.Reflection;
using Xunit.Abstractions;
using Kuon.Engine.Content;
using Kuon.Home.Interface;
using Kuon.Tests.Launch;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;

namespace Kuon.Tests.Window;

/// <summary>
/// The home's interface in a real window: the menu half pulled and open with its marks, a bar out, the function
/// panel, the notice and the word list, at the default size and at 21:9. Pictures are kept in KUON_HOME_SHOTS.
/// </summary>
public class InterfaceWindowTests(ITestOutputHelper output)
{
    private static string AppBinary()
    {
        var config = typeof(InterfaceWindowTests).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kuon.slnx"))) return Path.Combine(dir.FullName, "src", "Kuon", "bin", config, "net10.0", "Kuon");
        throw new InvalidOperationException("The repository root (Kuon.slnx) was not found");
    }

    private static bool Has(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Any(d => File.Exists(Path.Combine(d, tool)));

    private Dictionary<string, Texture2D> Run(string prefix, string size, string steps)
    {
        using var rig = new LaunchRig();
        rig.WriteSaveData(d =>
        {
            d.IsAgreeUsage = true; d.TutorialState = 22;
            d.PlayedTutorialEx.Add((int)Kuon.Data.Master.TutorialInfo.Ex.TutoEx.HighTouch);
            d.CharacterData.NowRelationLevel = d.CharacterData.RelationLevel = 11;
            d.UserData.StudyChangeTime = new DateTime(2026, 4, 1, 8, 0, 0);
            d.UserData.WebInfoText = "アプリを更新しました。\n新しい服がショップに並んでいます。\n";
            d.UserData.WebInfoUrl = "https://example.org/info";
            d.UserData.WebInfoBadge = true;
            d.UserData.WebInfoNextCheckDateTime = new DateTime(2030, 1, 1);
            foreach (var k in new[] { HomeKeys.KitchenTimer, HomeKeys.Weather, HomeKeys.Diet }) d.ProductData.AddItemUnlockKey(Kind.Function, k);
        });
        var shots = Path.Combine(rig.DataRoot, "..", "shots");
        Directory.CreateDirectory(shots);
        var script = string.Join('\n',
            "\"$APP\" --fps 30 --frames 1500 --now 2026-04-01T09:30:00 --data \"$DATA\" &",
            "pid=$!",
            "wid=$(xdotool search --sync --onlyvisible --pid $pid | head -n 1)",
            size,
            "sleep 9",
            "shot() { import -window $wid \"$SHOTS/" + prefix + "$1.png\"; }",
            "press() { xdotool mousemove --window $wid $1 $2 mousedown 1 sleep 0.1 mouseup 1; }",
            steps,
            "wait $pid");
        var psi = new ProcessStartInfo(WindowFactAttribute.XvfbRun!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1280x24", "bash", "-c", script }) psi.ArgumentList.Add(a);
        psi.Environment["APP"] = AppBinary();
        psi.Environment["DATA"] = rig.DataRoot;
        psi.Environment["SHOTS"] = shots;
        psi.Environment[NoticeSettings.Variable] = "http://127.0.0.1:9/"; // nothing answers: the stored notice is shown
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(150))) { p.Kill(entireProcessTree: true); Assert.Fail("the app did not quit"); }
        output.WriteLine(stdout.Result);
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {stderr.Result}");
        var keep = Environment.GetEnvironmentVariable("KUON_HOME_SHOTS");
        var result = new Dictionary<string, Texture2D>();
        foreach (var f in Directory.GetFiles(shots, "*.png"))
        {
            if (!string.IsNullOrEmpty(keep) && Directory.Exists(keep)) File.Copy(f, Path.Combine(keep, Path.GetFileName(f)), true);
            result[Path.GetFileNameWithoutExtension(f)] = Texture2D.Decode(File.ReadAllBytes(f))!;
        }
        return result;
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

    /// <summary>The steps at a window of the given size (pixels per canvas unit s, canvas height H).</summary>
    private static string Steps(float s, float canvasHeight)
    {
        int X(float canvasX) => (int)(canvasX * s);
        int Y(float fromTop) => (int)(fromTop * s);
        float knobY = canvasHeight / 2 - 160; // the knob's centre from the top
        return string.Join('\n',
            "shot idle",
            $"press {X(720 - 116 - 44)} {Y(84 + 44)}; sleep 1; shot words",
            $"press {X(360)} {Y(canvasHeight / 2 + 430 - 100)}; sleep 1",
            $"xdotool mousemove --window $wid {X(28)} {Y(knobY)} mousedown 1; sleep 0.2",
            $"xdotool mousemove --window $wid {X(120)} {Y(knobY)}; sleep 0.1; xdotool mousemove --window $wid {X(258)} {Y(knobY)}; sleep 0.6; shot menu_half",
            $"xdotool mousemove --window $wid {X(360)} {Y(knobY)}; sleep 0.2; xdotool mouseup 1; sleep 1",
            "shot menu_open",
            $"press {X(600)} {Y(canvasHeight - 700)}; sleep 1", // beside the menu: it closes
            $"press {X(676)} {Y(190 + 46)}; sleep 1; shot bar_out",
            $"press {X(656)} {Y(canvasHeight - 375)}; sleep 1; shot functions",
            $"press {X(656)} {Y(canvasHeight - 375)}; sleep 0.8",
            $"press {X(28)} {Y(knobY)}; sleep 1",
            $"press {X(230)} {Y(64 + 96 + 5 + 10 * 84 + 37)}; sleep 1.2; shot notice",
            $"press {X(360)} {Y(canvasHeight / 2 + 380 - 58)}; sleep 1.5; shot notice_closed");
    }

    [WindowFact]
    public void The_menu_bars_function_panel_notice_and_word_list_show_in_the_default_window()
    {
        if (!Has("xdotool") || !Has("import")) { output.WriteLine("xdotool or ImageMagick is missing"); return; }
        var s = Run("", "", Steps(0.75f, 1280));
        Assert.Equal((540, 960), (s["idle"].Width, s["idle"].Height));
        Check(s);
    }

    [WindowFact]
    public void The_interface_keeps_to_the_edges_of_a_tall_21_9_window()
    {
        if (!Has("xdotool") || !Has("import")) { output.WriteLine("xdotool or ImageMagick is missing"); return; }
        var s = Run("tall_", "xdotool windowsize --sync $wid 480 1120", Steps(480f / 720, 1680));
        Assert.Equal((480, 1120), (s["tall_idle"].Width, s["tall_idle"].Height));
        // the canvas is drawn 480/540 as wide there, so each panel covers that square of the pixels
        Check(s.ToDictionary(kv => kv.Key.Replace("tall_", ""), kv => kv.Value), MathF.Pow(480f / 540, 2));
    }

    private void Check(Dictionary<string, Texture2D> s, float area = 1)
    {
        var idle = s["idle"];
        var d = new[] { "menu_half", "menu_open", "bar_out", "functions", "notice", "words" }.ToDictionary(k => k, k => Differ(idle, s[k]));
        output.WriteLine(string.Join(", ", d.Select(kv => kv.Key + " " + kv.Value)));
        Assert.True(d["menu_half"] > 10000 * area, "the menu does not follow the drag");
        Assert.True(d["menu_open"] > d["menu_half"], "the menu is not fully open");
        Assert.True(d["bar_out"] > 3000 * area, "the bar does not come out");
        Assert.True(d["functions"] > 1000 * area, "the function panel does not open");
        Assert.True(d["notice"] > 30000 * area, "the notice is not up");
        // the list is a small panel over her: 27000 to 30000 pixels differ by when her breath and the talk window fall
        Assert.True(d["words"] > 20000 * area, "the word list is not up");
    }
}
