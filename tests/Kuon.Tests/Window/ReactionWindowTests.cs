using System.Diagnostics;
using System.Reflection;
using Kuon.Engine.Content;
using Kuon.Tests.Launch;
using Xunit.Abstractions;

namespace Kuon.Tests.Window;

/// <summary>
/// The reactions in a real window: a tap paid with its animations and the gauge filling, then the tap that
/// reaches the limit with the experience bar and the cool-time countdown, and the clear offer. The pictures are
/// kept in KUON_HOME_SHOTS when that names a folder.
/// </summary>
public class ReactionWindowTests(ITestOutputHelper output)
{
    private static string AppBinary()
    {
        var config = typeof(ReactionWindowTests).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kuon.slnx"))) return Path.Combine(dir.FullName, "src", "Kuon", "bin", config, "net10.0", "Kuon");
        throw new InvalidOperationException("The repository root (Kuon.slnx) was not found");
    }

    private static bool Has(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Any(d => File.Exists(Path.Combine(d, tool)));

    private static int Differ(Texture2D a, Texture2D b, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < Math.Min(y1, Math.Min(a.Height, b.Height)); y++)
            for (int x = x0; x < Math.Min(x1, Math.Min(a.Width, b.Width)); x++)
            {
                var p = a.GetPixel(x, y); var q = b.GetPixel(x, y);
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 30) n++;
            }
        return n;
    }

    [WindowFact]
    public void A_tap_fills_the_gauge_the_last_one_starts_the_cool_time_and_the_clear_is_offered()
    {
        if (!Has("xdotool") || !Has("import")) { output.WriteLine("xdotool or ImageMagick is missing: nothing to drive the window with"); return; }
        using var rig = new LaunchRig();
        var table = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(Kuon.Tests.Data.Master.TempContent.PackRoot, "Assets", "RelationInfo.json")))!;
        int limit = table["Talk"]![1]!["talkLimit"]!.GetValue<int>();
        rig.WriteSaveData(d =>
        {
            d.IsAgreeUsage = true;
            d.TutorialState = 22;
            d.CharacterData.NowRelationLevel = d.CharacterData.RelationLevel = 1;
            d.UserData.ReactionLimit = limit - 2;
            d.UserData.LastLoginTime = DateTime.Now;
            d.PlayedTutorialEx.Add((int)Kuon.Data.Master.TutorialInfo.Ex.TutoEx.HighTouch); // its once-only notice would cover the home
        });
        var shots = Path.Combine(rig.DataRoot, "..", "shots");
        Directory.CreateDirectory(shots);
        var script = string.Join('\n',
            "\"$APP\" --fps 30 --frames 900 --data \"$DATA\" &",
            "pid=$!",
            "wid=$(xdotool search --sync --onlyvisible --pid $pid | head -n 1)",
            "sleep 9",
            "shot() { import -window $wid \"$SHOTS/$1.png\"; }",
            "press() { xdotool mousemove --window $wid $1 $2 mousedown 1 sleep 0.1 mouseup 1; }",
            "press 272 451; sleep 1.5", // the greeting's line is taken away
            "shot before; press 272 451; sleep 0.4; shot paid; sleep 2; shot answered",
            "press 272 451; sleep 1.4; shot limit; sleep 3; shot cooltime",
            "press 31 360; sleep 1; shot clear",
            "xdotool key Escape; sleep 0.5; xdotool key Escape; sleep 0.5; xdotool key Escape",
            "wait $pid");
        var psi = new ProcessStartInfo(WindowFactAttribute.XvfbRun!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1280x24", "bash", "-c", script }) psi.ArgumentList.Add(a);
        psi.Environment["APP"] = AppBinary();
        psi.Environment["DATA"] = rig.DataRoot;
        psi.Environment["SHOTS"] = shots;
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120))) { p.Kill(entireProcessTree: true); Assert.Fail("the app did not quit"); }
        output.WriteLine(stderr.Result);
        var keep = Environment.GetEnvironmentVariable("KUON_HOME_SHOTS");
        var s = new Dictionary<string, Texture2D>();
        foreach (var f in Directory.GetFiles(shots, "*.png"))
        {
            if (!string.IsNullOrEmpty(keep) && Directory.Exists(keep)) File.Copy(f, Path.Combine(keep, Path.GetFileName(f)), true);
            s[Path.GetFileNameWithoutExtension(f)] = Texture2D.Decode(File.ReadAllBytes(f))!;
        }
        // the gauge at the left edge (window pixels 0..64, 110..400) fills, and in the cool time turns to its drain
        Assert.True(Differ(s["before"], s["answered"], 0, 110, 64, 400) > 100, "the gauge does not fill");
        // the bars beside it (64..260): the experience bar on the limit, the countdown after it
        Assert.True(Differ(s["answered"], s["limit"], 64, 110, 260, 240) > 1000, "no experience bar");
        Assert.True(Differ(s["answered"], s["cooltime"], 64, 110, 260, 240) > 1000, "no cool-time bar");
        // the clear offer over everything
        Assert.True(Differ(s["cooltime"], s["clear"], 0, 0, 540, 960) > 20000, "the clear is not offered");
    }
}
