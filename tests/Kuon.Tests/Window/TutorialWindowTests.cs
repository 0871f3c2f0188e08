using System.Diagnostics;
using System.Reflection;
using Xunit.Abstractions;
using Kuon.Engine.Content;
using Kuon.Tests.Launch;
using TutoState = Kuon.Frame.Tutorial.TutorialSystem.TutoState;

namespace Kuon.Tests.Window;

/// <summary>
/// The tutorial in a real window, from a launch at a saved step: a press on Kuon, then pictures of what the step
/// brings (the question choices, the alarm bar, the staged error, the extension bar), each compared with the
/// picture before the press in the part of the window where it shows. The pictures are kept in
/// KUON_TUTORIAL_SHOTS when that names a folder.
/// </summary>
public class TutorialWindowTests(ITestOutputHelper output)
{
    private static string AppBinary()
    {
        var config = typeof(TutorialWindowTests).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kuon.slnx"))) return Path.Combine(dir.FullName, "src", "Kuon", "bin", config, "net10.0", "Kuon");
        throw new InvalidOperationException("The repository root (Kuon.slnx) was not found");
    }

    private static bool Has(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Any(d => File.Exists(Path.Combine(d, tool)));

    private Dictionary<string, Texture2D> Run(TutoState step, int reactions, string name, int shots)
    {
        using var rig = new LaunchRig();
        rig.WriteSaveData(d =>
        {
            Kuon.Tests.Tutorial.TutorialRig.Prepare(d);
            d.TutorialState = (int)step;
            d.UserData.ReactionLimit = reactions;
        });
        var folder = Path.Combine(rig.DataRoot, "..", "shots");
        Directory.CreateDirectory(folder);
        var script = string.Join('\n',
            "\"$APP\" --fps 30 --frames 900 --data \"$DATA\" &",
            "pid=$!",
            "wid=$(xdotool search --sync --onlyvisible --pid $pid | head -n 1)",
            "sleep 9", // the launch and its voice, then the tutorial
            "shot() { import -window $wid \"$SHOTS/$1.png\"; }",
            "shot before",
            "xdotool mousemove --window $wid 270 650 mousedown 1 sleep 0.1 mouseup 1",
            $"for i in $(seq 1 {shots}); do sleep 1.5; shot {name}$i; done",
            "wait $pid");
        var psi = new ProcessStartInfo(WindowFactAttribute.XvfbRun!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1280x24", "bash", "-c", script }) psi.ArgumentList.Add(a);
        psi.Environment["APP"] = AppBinary();
        psi.Environment["DATA"] = rig.DataRoot;
        psi.Environment["SHOTS"] = folder;
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120))) { p.Kill(entireProcessTree: true); Assert.Fail("the app did not quit"); }
        output.WriteLine(stdout.Result);
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {stderr.Result}");
        var keep = Environment.GetEnvironmentVariable("KUON_TUTORIAL_SHOTS");
        var result = new Dictionary<string, Texture2D>();
        foreach (var f in Directory.GetFiles(folder, "*.png"))
        {
            if (!string.IsNullOrEmpty(keep) && Directory.Exists(keep)) File.Copy(f, Path.Combine(keep, Path.GetFileName(f)), true);
            result[Path.GetFileNameWithoutExtension(f)] = Texture2D.Decode(File.ReadAllBytes(f))!;
        }
        return result;
    }

    // pixels that differ between two pictures inside a rectangle of the window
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

    // where each thing shows in a 540 x 960 window: the choices right of centre, the bars across the top, the overlay everywhere
    [WindowTheory]
    [InlineData(TutoState.AskKuon, 0, "choices", 4, 280, 420, 520, 720, 20000)]
    [InlineData(TutoState.AlarmAfterOK, 0, "alarmbar", 6, 20, 120, 520, 200, 20000)]
    [InlineData(TutoState.Error, 0, "error", 9, 0, 60, 540, 730, 60000)]
    [InlineData(TutoState.Extention, 4, "extension", 7, 20, 120, 520, 200, 20000)]
    public void A_press_on_Kuon_brings_what_the_step_shows(TutoState step, int reactions, string name, int shots, int x0, int y0, int x1, int y1, int least)
    {
        if (!Has("xdotool") || !Has("import")) { output.WriteLine("xdotool or ImageMagick is missing: nothing to drive the window with"); return; }
        var s = Run(step, reactions, name, shots);
        Assert.Equal((540, 960), (s["before"].Width, s["before"].Height));
        var seen = Enumerable.Range(1, shots).Select(i => Differ(s["before"], s[name + i], x0, y0, x1, y1)).ToList();
        output.WriteLine($"{name}: {string.Join(", ", seen)}");
        Assert.True(seen.Max() > least, $"the {name} did not show ({string.Join(", ", seen)} pixels changed)");
    }
}
