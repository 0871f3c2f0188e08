using System.Diagnostics;
using System.Reflection;
using Xunit.Abstractions;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Tests.Launch;

namespace Kuon.Tests.Window;

/// <summary>
/// The home in a real window after a finished tutorial: pictures taken while she idles, while a finger is held in
/// two corners, while she answers a touch, while the phone is tilted and with the quit question; at the default
/// size and at 21:9. The pictures are kept in KUON_HOME_SHOTS when that names a folder.
/// </summary>
public class HomeWindowTests(ITestOutputHelper output)
{
    private static string AppBinary()
    {
        var config = typeof(HomeWindowTests).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kuon.slnx"))) return Path.Combine(dir.FullName, "src", "Kuon", "bin", config, "net10.0", "Kuon");
        throw new InvalidOperationException("The repository root (Kuon.slnx) was not found");
    }

    private static bool Has(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Any(d => File.Exists(Path.Combine(d, tool)));

    private string log = "";

    private Dictionary<string, Texture2D> Run(string size, string steps)
    {
        using var rig = new LaunchRig();
        rig.WriteSaveData(d => { d.IsAgreeUsage = true; d.TutorialState = 22; d.PlayedTutorialEx.Add((int)Kuon.Data.Master.TutorialInfo.Ex.TutoEx.HighTouch); });
        var shots = Path.Combine(rig.DataRoot, "..", "shots");
        Directory.CreateDirectory(shots);
        var script = string.Join('\n',
            "\"$APP\" --fps 30 --frames 1200 --data \"$DATA\" &",
            "pid=$!",
            "wid=$(xdotool search --sync --onlyvisible --pid $pid | head -n 1)",
            size,
            "sleep 9", // the launch and its voice, then the home
            "shot() { import -window $wid \"$SHOTS/$1.png\"; }",
            // held for a moment: the app reads keys and buttons once a frame
            "press() { xdotool mousemove --window $wid $1 $2 mousedown 1 sleep 0.1 mouseup 1; }",
            "key() { xdotool keydown $1 sleep 0.1 keyup $1; }",
            steps,
            "wait $pid");
        var psi = new ProcessStartInfo(WindowFactAttribute.XvfbRun!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1280x24", "bash", "-c", script }) psi.ArgumentList.Add(a);
        psi.Environment["APP"] = AppBinary();
        psi.Environment["DATA"] = rig.DataRoot;
        psi.Environment["SHOTS"] = shots;
        psi.Environment["KUON_LOG"] = "1"; // the talks she plays are in the log
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120))) { p.Kill(entireProcessTree: true); Assert.Fail("the app did not quit"); }
        output.WriteLine(stdout.Result);
        log = stderr.Result;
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

    // the lowest fifth of the window, where the message window opens
    private static Texture2D Bottom(Texture2D t)
    {
        int h = t.Height / 5;
        var part = new Texture2D(t.Width, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < t.Width; x++) part.SetPixel(x, y, t.GetPixel(x, t.Height - h + y));
        return part;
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

    [WindowFact]
    public void Kuon_breathes_looks_at_the_finger_answers_a_touch_leans_and_the_back_key_asks_to_quit()
    {
        if (!Has("xdotool") || !Has("import")) { output.WriteLine("xdotool or ImageMagick is missing: nothing to drive the window with"); return; }
        var s = Run("", string.Join('\n',
            "press 270 850; sleep 1.5", // the greeting's line is taken away
            "shot idle1; sleep 1.3; shot idle2",
            "xdotool mousemove --window $wid 20 110 mousedown 1; sleep 1.2; shot look_upper_left; xdotool mouseup 1; sleep 1",
            "xdotool mousemove --window $wid 520 940 mousedown 1; sleep 1.2; shot look_lower_right; xdotool mouseup 1; sleep 1.5",
            "press 272 451; sleep 0.3; shot touch; sleep 0.1; shot touch2; sleep 1.2; shot touch3; sleep 1", // answered after the reward animations
            "press 270 850; sleep 1.2; shot after_talk",
            "xdotool keydown F5; sleep 0.6; shot lean; xdotool keyup F5; sleep 2.5",
            "key Escape; sleep 1; shot quit",
            "press 374 522")); // はい
        output.WriteLine(string.Join(", ", s.Keys));
        Assert.Equal((540, 960), (s["idle1"].Width, s["idle1"].Height));
        int breath = Differ(s["idle1"], s["idle2"]), look = Differ(s["look_upper_left"], s["look_lower_right"]);
        int touch = Differ(s["idle2"], s["touch"]), lean = Differ(s["after_talk"], s["lean"]), quit = Differ(s["idle2"], s["quit"]);
        output.WriteLine($"breath {breath}, look {look}, touch {touch}, lean {lean}, quit {quit}");
        Assert.True(breath > 200, "she does not move while idle");
        Assert.True(look > 2000, "she does not follow the finger");
        Assert.True(lean > 2000, "she does not lean");
        Assert.True(quit > 20000, "the quit question is not up");
        // the touch and the tilt are answered in the message window at the bottom
        Assert.True(Differ(Bottom(s["idle2"]), Bottom(s["touch3"])) > 20000, "the touch is not answered");
        Assert.True(Differ(Bottom(s["after_talk"]), Bottom(s["lean"])) > 20000, "the tilt is not answered");
    }

    [WindowFact]
    public void At_21_9_the_home_fills_the_taller_window()
    {
        if (!Has("xdotool") || !Has("import")) { output.WriteLine("xdotool or ImageMagick is missing"); return; }
        var s = Run("xdotool windowsize --sync $wid 412 960", "shot tall; key Escape; sleep 1; shot tall_quit; press 286 512");
        Assert.Equal((412, 960), (s["tall"].Width, s["tall"].Height));
        Assert.True(Differ(s["tall"], s["tall_quit"]) > 10000, "the quit question is not up");
    }
}
