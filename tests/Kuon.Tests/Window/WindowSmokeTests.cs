using Xunit.Abstractions;
using Kuon.Engine.Content;
using Kuon.Engine.Core;

namespace Kuon.Tests.Window;

public class WindowSmokeTests(ITestOutputHelper output)
{
    private WindowApp.Run RunApp(bool withDisplay, IEnumerable<string> args, IDictionary<string, string?>? env = null) =>
        WindowApp.RunToEnd(args, env, output, withDisplay);

    [WindowTheory]
    [InlineData(90)]
    [InlineData(1)] // the first frame is still the blank start: the picture waits until the screen has loaded
    public void The_demonstration_opens_in_its_window_and_draws_its_screen(int frames)
    {
        var dir = Directory.CreateTempSubdirectory("kuon-window-");
        try
        {
            var shot = Path.Combine(dir.FullName, "shot.png");
            var run = RunApp(true, ["--demo", "--frames", frames.ToString(), "--screenshot", shot,
                "--data", Path.Combine(dir.FullName, "data"), "--now", "2026-04-01T07:30:00"]);
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Stderr}");
            Assert.True(File.Exists(shot), "no screenshot was written");

            var image = Texture2D.Decode(File.ReadAllBytes(shot));
            Assert.NotNull(image);
            Assert.Equal((540, 960), (image!.Width, image.Height));

            // the title sits in the top band; its white letters differ from the band's pink
            int title = Count(image, 30, 93, 690, 247, c => c.G > 225 && c.B > 225);
            // the clock line sits on the pale background below the band, in dark letters
            int clock = Count(image, 30, 405, 690, 475, c => c.R < 120);
            // the strip between the last big button and the row of small ones holds nothing but background
            int empty = Count(image, 30, 1020, 690, 1055, c => c.R < 200);
            output.WriteLine($"title pixels {title}, clock pixels {clock}, stray pixels {empty}");
            Assert.True(title > 300, $"the title area holds only background ({title} letter pixels)");
            Assert.True(clock > 300, $"the clock line holds only background ({clock} letter pixels)");
            Assert.Equal(0, empty);
        }
        finally { dir.Delete(true); }
    }

    [WindowTheory]
    [InlineData(1)] // the launch picture is the first frame
    [InlineData(60)]
    public void The_app_opens_its_window_on_the_launch_picture(int frames)
    {
        var dir = Directory.CreateTempSubdirectory("kuon-window-");
        try
        {
            var shot = Path.Combine(dir.FullName, "shot.png");
            var run = RunApp(true, ["--frames", frames.ToString(), "--screenshot", shot, "--data", Path.Combine(dir.FullName, "data")]);
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Stderr}");
            var image = Texture2D.Decode(File.ReadAllBytes(shot));
            Assert.NotNull(image);
            // the name in pink letters between the two bands, the line under it in dark ones, nothing further down
            int name = Count(image!, 30, 535, 690, 705, c => c.R > 180 && c.G < 170);
            int line = Count(image!, 30, 705, 690, 760, c => c.R < 120);
            int empty = Count(image!, 30, 900, 690, 1200, c => c.R < 200 || c.G < 200);
            output.WriteLine($"name pixels {name}, line pixels {line}, stray pixels {empty}");
            Assert.True(name > 300, $"the name holds only background ({name} letter pixels)");
            Assert.True(line > 200, $"the line under the name holds only background ({line} letter pixels)");
            Assert.Equal(0, empty);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void A_display_that_does_not_answer_is_refused_with_one_line_and_exit_code_1()
    {
        var run = RunApp(false, ["--frames", "1"], new Dictionary<string, string?> { ["DISPLAY"] = ":4242", ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(1, run.ExitCode); // not a crash of the window library (139)
        Assert.Contains("--headless", run.Stderr);
        Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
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
