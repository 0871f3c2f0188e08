using System.Diagnostics;
using System.Reflection;
using Xunit.Abstractions;
using Kuon.Data.Records;
using Kuon.Engine.Content;
using Kuon.Tests.Launch;

namespace Kuon.Tests.Window;

/// <summary>
/// Kuon wakes the user in a real window: started by the alarm she rings, "起きる" gets her up, both hands are
/// touched at once for the high touch (the left button on one, the right button as the second finger on the
/// other), the bonus is doubled by the video and the morning goes on to the waiting home.
/// The pictures are kept in KUON_WAKE_SHOTS when that names a folder.
/// </summary>
public class WakeWindowTests(ITestOutputHelper output)
{
    private static string AppBinary()
    {
        var config = typeof(WakeWindowTests).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kuon.slnx"))) return Path.Combine(dir.FullName, "src", "Kuon", "bin", config, "net10.0", "Kuon");
        throw new InvalidOperationException("The repository root (Kuon.slnx) was not found");
    }

    private static bool Has(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Any(d => File.Exists(Path.Combine(d, tool)));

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

    private static float Brightness(Texture2D t)
    {
        double sum = 0;
        for (int y = 0; y < t.Height; y += 4)
            for (int x = 0; x < t.Width; x += 4) { var p = t.GetPixel(x, y); sum += p.R + p.G + p.B; }
        return (float)(sum / ((t.Width / 4) * (t.Height / 4)));
    }

    [WindowFact]
    public void She_rings_high_touches_and_gives_the_bonus()
    {
        if (!Has("xdotool") || !Has("import")) { output.WriteLine("xdotool or ImageMagick is missing: nothing to drive the window with"); return; }
        using var rig = new LaunchRig();
        rig.WriteSaveData(d =>
        {
            d.IsAgreeUsage = true;
            d.TutorialState = 22;
            d.PlayedTutorialEx.Add((int)Kuon.Data.Master.TutorialInfo.Ex.TutoEx.HighTouch);
            var s = d.AlarmSettings;
            s.ConvertToNewAlarm();
            s.NewAlarmList.Clear();
            s.NewAlarmList.Add(new AlarmSettings.NewWakeUpAlarm { NewAlarmHour = 7, NewAlarmMinute = 0, NewAlarmTotal = true, NewAlarmWeek = 127, NewSnooze = true });
            // spoken keywords reach the home: the keyword console stands in for the microphone
            d.ProductData.AddProduct(Kuon.Home.GameScene.VoiceRecoKey);
            d.OptionData.UseVoice = true;
            d.CharacterData.NowRelationLevel = 11;
            d.CharacterData.NowVoiceStoryLevel = 7;
            d.UserData.HighTouchBonus = 20;
            d.UserData.HighTouchBonusTime = new DateTime(2000, 1, 1);
        });
        var shots = Path.Combine(rig.DataRoot, "..", "shots");
        Directory.CreateDirectory(shots);
        var script = string.Join('\n',
            "\"$APP\" --fps 30 --frames 2400 --data \"$DATA\" --now 2026-12-27T07:00:05 --alarm-id 30 &",
            "pid=$!",
            "wid=$(xdotool search --sync --onlyvisible --pid $pid | head -n 1)",
            "sleep 10",
            "shot() { import -window $wid \"$SHOTS/$1.png\"; }",
            "press() { xdotool mousemove --window $wid $1 $2 mousedown 1 sleep 0.1 mouseup 1; }",
            "key() { xdotool keydown $1 sleep 0.1 keyup $1; }",
            "shot ringing",
            "press 397 447; sleep 6; press 270 850; sleep 2; shot hightouch",
            "xdotool mousemove --window $wid 496 440 mousedown 1; sleep 0.3; xdotool mousemove --window $wid 62 428; sleep 0.3; xdotool mousedown 3; sleep 0.1; shot touched; sleep 0.2; xdotool mouseup 3 mouseup 1",
            "sleep 2.5; shot bonus",
            "press 368 577; sleep 1; shot video; sleep 6; shot result",
            "press 171 577; sleep 0.5; press 270 577; sleep 2; press 270 850; sleep 2; press 270 850; sleep 2; press 270 850; sleep 2; shot morning",
            "sleep 40");
        var psi = new ProcessStartInfo(WindowFactAttribute.XvfbRun!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1280x24", "bash", "-c", script }) psi.ArgumentList.Add(a);
        psi.Environment["APP"] = AppBinary();
        psi.Environment["DATA"] = rig.DataRoot;
        psi.Environment["SHOTS"] = shots;
        psi.Environment["KUON_LOG"] = "1";
        // the alarm is registered with the desktop: into a home of the test's own, with no user session to reach
        var home = Path.Combine(rig.DataRoot, "..", "home");
        psi.Environment["HOME"] = home;
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, ".config");
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, ".local", "share");
        psi.Environment.Remove("XDG_RUNTIME_DIR");
        psi.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(180))) { p.Kill(entireProcessTree: true); Assert.Fail("the app did not quit"); }
        output.WriteLine(stdout.Result);
        var log = stderr.Result;
        output.WriteLine(string.Join("\n", log.Split('\n').Where(l => l.Contains("AlarmG") || l.Contains("ハイタッチ"))));
        var keep = Environment.GetEnvironmentVariable("KUON_WAKE_SHOTS");
        var s = new Dictionary<string, Texture2D>();
        foreach (var f in Directory.GetFiles(shots, "*.png"))
        {
            if (!string.IsNullOrEmpty(keep) && Directory.Exists(keep)) File.Copy(f, Path.Combine(keep, Path.GetFileName(f)), true);
            s[Path.GetFileNameWithoutExtension(f)] = Texture2D.Decode(File.ReadAllBytes(f))!;
        }
        Assert.Contains("AlarmG:call onAlarm(30) in OnAlarm", log);
        Assert.True(Differ(s["ringing"], s["hightouch"]) > 2000, "the ringing and the high touch look alike");
        Assert.Contains("ハイタッチボーナス", log);
        Assert.DoesNotContain("ハイタッチボーナス済み", log);
        Assert.True(Differ(s["hightouch"], s["bonus"]) > 20000, "the bonus dialog is not up");
        Assert.True(Differ(s["bonus"], s["video"]) > 20000, "the video does not show");
        Assert.True(Differ(s["video"], s["result"]) > 20000, "the video does not end in the result");
        Assert.Contains("ハイタッチボーナス", log);
        Assert.True(Differ(s["result"], s["morning"]) > 20000, "the morning does not go on");
    }
}
