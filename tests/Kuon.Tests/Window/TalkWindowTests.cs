using System.Diagnostics;
using System.Reflection;
using Xunit.Abstractions;
using Kuon.Engine.Content;
using Kuon.Engine.Core;

namespace Kuon.Tests.Window;

/// <summary>The demonstration's talk in a real window: clicked through with xdotool, then looked at in the screenshot.</summary>
public class TalkWindowTests(ITestOutputHelper output)
{
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kuon.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The repository root (Kuon.slnx) was not found above " + AppContext.BaseDirectory);
    }

    private static string AppBinary()
    {
        var config = typeof(TalkWindowTests).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        return Path.Combine(RepoRoot(), "src", "Kuon", "bin", config, "net10.0", "Kuon");
    }

    private static bool HasXdotool() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(d => File.Exists(Path.Combine(d, "xdotool")));

    [WindowFact]
    public void The_greeting_then_the_question_with_its_answers_beside_the_window()
    {
        if (!HasXdotool()) { output.WriteLine("xdotool is not installed: nothing to click with"); return; }
        var app = AppBinary();
        Assert.True(File.Exists(app), "the app is not built: " + app);
        var dir = Directory.CreateTempSubdirectory("kuon-talk-window-");
        try
        {
            var shot = Path.Combine(dir.FullName, "shot.png");
            // the window is 540 x 960: three quarters of the 720 x 1280 canvas
            var script = string.Join('\n',
                "\"$APP\" --demo --fps 30 --frames 480 --screenshot \"$SHOT\" --data \"$DATA\" --now 2026-04-01T07:30:00 &",
                "pid=$!",
                "wid=$(xdotool search --sync --onlyvisible --pid $pid | head -n 1)",
                "sleep 2",
                "press() { xdotool mousemove --window $wid $1 $2 mousedown 1 sleep 0.05 mouseup 1; }",
                "press 270 619", // クオンと話す
                "sleep 5.5",
                "press 270 841", // the greeting is complete: on to the question
                "wait $pid");
            var psi = new ProcessStartInfo(WindowFactAttribute.XvfbRun!)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1280x24", "bash", "-c", script }) psi.ArgumentList.Add(a);
            psi.Environment["APP"] = app;
            psi.Environment["SHOT"] = shot;
            psi.Environment["DATA"] = Path.Combine(dir.FullName, "data");
            using var p = Process.Start(psi)!;
            var stderr = p.StandardError.ReadToEndAsync();
            var stdout = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
            {
                p.Kill(entireProcessTree: true);
                Assert.Fail("the app did not quit after its frames");
            }
            output.WriteLine(stdout.Result);
            output.WriteLine(stderr.Result);
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {stderr.Result}");
            Assert.True(File.Exists(shot), "no screenshot was written");
            var image = Texture2D.Decode(File.ReadAllBytes(shot))!;
            Assert.Equal((540, 960), (image.Width, image.Height));

            // the question's dark letters on the window's first line, and nothing written below its last line
            int line = Count(image, 54, 1024, 666, 1080, c => c.R < 140);
            int below = Count(image, 54, 1130, 666, 1225, c => c.R < 140);
            // three answer buttons on the right above the window, each unlike the stage's pale ground
            int[] answers = new[] { 0, 1, 2 }.Select(i => Count(image, 380, 570 + i * 107.5f, 680, 620 + i * 107.5f, c => c.G < 200)).ToArray();
            int gap = Count(image, 380, 880, 680, 960, c => c.G < 200);
            // the drawn face's eyes
            int eyes = Count(image, 250, 270, 470, 330, c => c.R < 100);
            output.WriteLine($"line {line}, below {below}, answers {string.Join(' ', answers)}, gap {gap}, eyes {eyes}");
            Assert.True(line > 300, $"the window's first line is empty ({line} letter pixels)");
            Assert.Equal(0, below);
            Assert.All(answers, a => Assert.True(a > 3000, $"an answer button is missing ({a} pixels)"));
            Assert.Equal(0, gap);
            Assert.True(eyes > 500, $"the face is missing ({eyes} pixels)");
        }
        finally { dir.Delete(true); }
    }

    /// <summary>Counts the pixels that pass a test inside a rectangle given in reference-canvas units (720 x 1280, y down).</summary>
    private static int Count(Texture2D image, float x0, float y0, float x1, float y1, Func<Color32, bool> test)
    {
        float scale = MathF.Min(image.Width / 720f, image.Height / 1280f);
        float ox = (image.Width - 720 * scale) / 2, oy = (image.Height - 1280 * scale) / 2;
        int n = 0;
        for (int y = (int)(oy + y0 * scale); y < (int)(oy + y1 * scale); y++)
            for (int x = (int)(ox + x0 * scale); x < (int)(ox + x1 * scale); x++)
                if (test(image.GetPixel(x, y))) n++;
        return n;
    }
}
