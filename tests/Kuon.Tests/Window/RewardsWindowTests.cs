using System.Diagnostics;
using System.Reflection;
using Xunit.Abstractions;
using Kuon.Data.Records;
using Kuon.Engine.Content;
using Kuon.Tests.Launch;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;

namespace Kuon.Tests.Window;

/// <summary>
/// Rewards and relation growth in a real window: a level's reward dialog at the home's load, the level-up with
/// Kuon rebuilt for the new level, the letter of the last level, and the experience of a story's start flying
/// into the story gauge. The pictures are kept in KUON_REWARD_SHOTS when that names a folder.
/// </summary>
public class RewardsWindowTests(ITestOutputHelper output)
{
    private static string AppBinary()
    {
        var config = typeof(RewardsWindowTests).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kuon.slnx"))) return Path.Combine(dir.FullName, "src", "Kuon", "bin", config, "net10.0", "Kuon");
        throw new InvalidOperationException("The repository root (Kuon.slnx) was not found");
    }

    private static bool Has(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Any(d => File.Exists(Path.Combine(d, tool)));

    private Dictionary<string, Texture2D> Run(Action<SaveData> setup, string steps, int frames)
    {
        using var rig = new LaunchRig();
        rig.WriteSaveData(d => { d.IsAgreeUsage = true; d.TutorialState = 22; d.PlayedTutorialEx.Add((int)Kuon.Data.Master.TutorialInfo.Ex.TutoEx.HighTouch); setup(d); });
        var shots = Path.Combine(rig.DataRoot, "..", "shots");
        Directory.CreateDirectory(shots);
        var script = string.Join('\n',
            $"\"$APP\" --fps 30 --frames {frames} --data \"$DATA\" &",
            "pid=$!",
            "wid=$(xdotool search --sync --onlyvisible --pid $pid | head -n 1)",
            "sleep 9",
            "shot() { import -window $wid \"$SHOTS/$1.png\"; }",
            "press() { xdotool mousemove --window $wid $1 $2 mousedown 1 sleep 0.1 mouseup 1; }",
            steps,
            "wait $pid");
        var psi = new ProcessStartInfo(WindowFactAttribute.XvfbRun!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1280x24", "bash", "-c", script }) psi.ArgumentList.Add(a);
        psi.Environment["APP"] = AppBinary();
        psi.Environment["DATA"] = rig.DataRoot;
        psi.Environment["SHOTS"] = shots;
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(150))) { p.Kill(entireProcessTree: true); Assert.Fail("the app did not quit"); }
        output.WriteLine(stdout.Result);
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {stderr.Result}");
        var keep = Environment.GetEnvironmentVariable("KUON_REWARD_SHOTS");
        var result = new Dictionary<string, Texture2D>();
        foreach (var f in Directory.GetFiles(shots, "*.png"))
        {
            if (!string.IsNullOrEmpty(keep) && Directory.Exists(keep)) File.Copy(f, Path.Combine(keep, Path.GetFileName(f)), true);
            result[Path.GetFileNameWithoutExtension(f)] = Texture2D.Decode(File.ReadAllBytes(f))!;
        }
        return result;
    }

    private static int Differ(Texture2D a, Texture2D b, int x0 = 0, int y0 = 0, int x1 = int.MaxValue, int y1 = int.MaxValue)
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

    // the window is 540 by 960: the gauge's middle, the reward dialog's button, the message window
    private const string Gauge = "514 390", RewardOk = "270 549", Message = "270 850";

    [WindowFact]
    public void A_full_gauge_pays_its_reward_and_a_tap_on_it_raises_Kuon_a_level()
    {
        if (!Has("xdotool") || !Has("import")) { output.WriteLine("xdotool or ImageMagick is missing"); return; }
        var s = Run(d => { d.CharacterData.NowRelationLevel = d.CharacterData.RelationLevel = 1; d.CharacterData.Relation = 100; }, string.Join('\n',
            "shot reward",
            $"press {RewardOk}; sleep 3; press {Message}; sleep 1; shot before",
            $"press {Gauge}; sleep 3; press {Message}; sleep 4; shot level_up",
            $"press {Message}; sleep 3; press {Message}; sleep 2; shot after"), 900);
        Assert.True(Differ(s["before"], s["reward"]) > 20000, "no reward dialog at the load");
        // Kuon herself (the middle of the window) looks different at the new level
        Assert.True(Differ(s["before"], s["level_up"], 120, 150, 420, 700) > 2000, "Kuon was not rebuilt for the new level");
    }

    [WindowFact]
    public void The_last_level_brings_the_letter()
    {
        if (!Has("xdotool") || !Has("import")) { output.WriteLine("xdotool or ImageMagick is missing"); return; }
        var s = Run(d =>
        {
            d.CharacterData.NowRelationLevel = d.CharacterData.RelationLevel = 10;
            d.CharacterData.Relation = 10000;
            d.CharacterData.GetRelationLevelBonus[10] = true;
            d.ProductData.AddItemUnlockKey(Kind.Function, 70010);
        }, string.Join('\n',
            "shot full",
            $"press {Gauge}; sleep 3; press {Message}; sleep 4; press {Message}; sleep 3; press {Message}; sleep 3; shot letter",
            $"press {Message}; sleep 2; shot after_letter"), 1100);
        Assert.True(Differ(s["full"], s["letter"]) > 100000, "the letter is not up");
        Assert.True(Differ(s["letter"], s["after_letter"]) > 100000, "the letter did not close");
    }

    [WindowFact]
    public void A_story_s_start_sends_its_first_experience_into_the_story_gauge()
    {
        if (!Has("xdotool") || !Has("import")) { output.WriteLine("xdotool or ImageMagick is missing"); return; }
        var s = Run(d =>
        {
            d.CharacterData.NowRelationLevel = d.CharacterData.RelationLevel = 11;
            foreach (int key in new[] { 50020, 60010, 70010 }) d.ProductData.AddItemUnlockKey(Kind.Function, key);
        }, string.Join('\n',
            "shot start",
            // the start dialog's one button, then the loading pass, then the experience flies
            "press 270 563; sleep 1.0; shot story_exp1; sleep 0.4; shot story_exp2; sleep 0.4; shot story_exp3; sleep 0.4; shot story_exp4; sleep 3; shot story"), 700);
        Assert.True(Differ(s["start"], s["story"]) > 20000, "the start dialog did not close");
        Assert.True(Differ(s["story_exp1"], s["story_exp2"], 0, 0, 540, 600) > 300, "nothing moves while the experience flies");
    }
}
