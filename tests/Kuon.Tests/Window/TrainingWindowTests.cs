using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Xunit.Abstractions;
using Kuon.Engine.Content;
using Kuon.Tests.Launch;
using ID = Kuon.Data.Master.ItemInfo.Item.ID;

namespace Kuon.Tests.Window;

/// <summary>
/// The study and the voice training in a real window, reached from the demonstration: pictures of the subject
/// list, the check page, the result and the reward dialog; of the word panel, the cool-time gauge and the clear
/// dialog. The pictures are kept in KUON_TRAINING_SHOTS when that names a folder.
/// </summary>
public class TrainingWindowTests(ITestOutputHelper output)
{
    private static string AppBinary()
    {
        var config = typeof(TrainingWindowTests).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kuon.slnx"))) return Path.Combine(dir.FullName, "src", "Kuon", "bin", config, "net10.0", "Kuon");
        throw new InvalidOperationException("The repository root (Kuon.slnx) was not found");
    }

    /// <summary>A point of the 720 x 1280 canvas (from its centre, y up) in the default 540 x 960 window.</summary>
    private static string At(float x, float y) =>
        string.Create(CultureInfo.InvariantCulture, $"{(int)((360 + x) * 0.75f)} {(int)((640 - y) * 0.75f)}");

    private Dictionary<string, Texture2D> Run(string steps)
    {
        using var rig = new LaunchRig();
        rig.WriteSaveData(d =>
        {
            d.IsAgreeUsage = true;
            d.TutorialState = 22;
            d.UserData.Sync = 4000;
            d.CharacterData.RelationLevel = 5;
            d.CharacterData.NowRelationLevel = 5;
            d.ItemData.AddItem(ID.Study1, 2);
            d.VoiceTutorialState = 1;
            d.CharacterData.NowVoiceStoryLevel = 1;
            // one word short of the limit of voice level 1 (6 words)
            d.UserData.ReactionVoiceLimit = 5;
            foreach (var tip in Enum.GetValues<Kuon.Data.Master.TutorialInfo.Ex.TutoEx>()) d.PlayedTutorialEx.Add((int)tip);
        });
        var shots = Path.Combine(rig.DataRoot, "..", "shots");
        Directory.CreateDirectory(shots);
        var script = string.Join('\n',
            "\"$APP\" --demo --fps 30 --frames 2400 --data \"$DATA\" &",
            "pid=$!",
            "wid=$(xdotool search --sync --onlyvisible --pid $pid | head -n 1)",
            "sleep 4",
            "shot() { import -window $wid \"$SHOTS/$1.png\"; }",
            "press() { xdotool mousemove --window $wid $1 $2 mousedown 1 sleep 0.1 mouseup 1; }",
            "key() { xdotool keydown $1 sleep 0.1 keyup $1; }",
            steps,
            "kill $pid; wait $pid");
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
        output.WriteLine(stderr.Result);
        var keep = Environment.GetEnvironmentVariable("KUON_TRAINING_SHOTS");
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

    [WindowFact]
    public void The_study_goes_from_the_list_through_the_check_page_to_the_reward()
    {
        var shots = Run(string.Join('\n',
            $"press {At(-290, 15)}", "sleep 4", "shot list",
            $"press {At(-220, -140)}", "sleep 1", "shot item",
            $"press {At(0, -370)}", "sleep 1.5", "shot check",
            $"press {At(0, -530)}", "sleep 1.5", "shot confirm",
            "press 374 521", "sleep 10", "shot result",
            $"press {At(-140, -460)}", "sleep 1.5", "shot reward"));
        Assert.Equal(6, shots.Count);
        Assert.True(Differ(shots["list"], shots["check"]) > 5000, "the check page did not open");
    }

    [WindowFact]
    public void The_voice_training_shows_its_word_panel_the_cool_time_and_the_clear_dialog()
    {
        var words = string.Join('\n', Enumerable.Range(0, 1).Select(_ => "xdotool type --window $wid 0; key Return; sleep 3; press " + At(0, -520) + "; sleep 1"));
        var shots = Run(string.Join('\n',
            $"press {At(-290, -110)}", "sleep 7", $"press {At(0, -520)}", "sleep 1", "shot voice",
            $"press {At(120, 540)}", "sleep 1.5", "shot panel",
            "key F9", "sleep 0.5", words, "sleep 2", "shot cooltime",
            $"press {At(-260, -185)}", "sleep 1.5", "shot clear"));
        Assert.Equal(4, shots.Count);
        Assert.True(Differ(shots["voice"], shots["panel"]) > 2000, "the word panel did not open");
        Assert.True(Differ(shots["cooltime"], shots["clear"]) > 5000, "the clear dialog did not open");
    }
}
