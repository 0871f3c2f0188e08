/*
 * Checks how the command line is parsed and what exit code and output a run gives for it. Some
 * tests call AppOptions.Parse alone; the others call AppMain.Run inside the test process and
 * capture the console. Such runs touch process-wide state: the console writers, environment
 * variables, the content root, the current options and the clock. Tests that replace any of it
 * restore it in a finally block, so that a failed assertion does not spill into the tests that
 * follow.
 */
using Kuon.Engine.Content;
using Kuon.Engine.Core;

namespace Kuon.Tests;

public class AppOptionsTests
{
    [Fact]
    public void The_options_are_read_with_their_values()
    {
        var o = AppOptions.Parse(["--headless", "--frames", "90", "--data", "some/dir", "--now", "2026-04-01T07:30:00",
            "--screenshot", "shot.png", "--fps", "30"], out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.True(o!.Headless);
        Assert.Equal(90, o.Frames);
        // A relative path is expected back as a full one, resolved against the current directory;
        // the screenshot path below follows the same rule.
        Assert.Equal(Path.GetFullPath("some/dir"), o.DataDir);
        Assert.Equal(new DateTime(2026, 4, 1, 7, 30, 0), o.Now);
        Assert.Equal(Path.GetFullPath("shot.png"), o.Screenshot);
        Assert.Equal(30, o.Fps);
    }

    [Fact]
    public void Without_options_the_app_opens_a_window_and_keeps_its_data_under_XDG_DATA_HOME()
    {
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            // The variable has to be set before Parse, because the expected data folder is derived
            // from it: /tmp/xdg-test becomes /tmp/xdg-test/kuon.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/tmp/xdg-test");
            var o = AppOptions.Parse([], out _)!;
            Assert.False(o.Headless);
            Assert.Null(o.Frames);
            Assert.Null(o.Now);
            Assert.Equal("/tmp/xdg-test/kuon", o.DataDir);
            // Setting null removes the variable, which brings the fallback under the home folder
            // into play.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            Assert.Equal(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "kuon"), AppOptions.DefaultDataDir());
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", old); }
    }

    /// <summary>
    /// The cases cover a missing value, a value that is no number, numbers out of range, a date
    /// without a time, a thirteenth month and unknown words. The last row shows that a valid option
    /// in front does not rescue an unknown one after it.
    /// </summary>
    [Theory]
    [InlineData("--frames", "--frames")]
    [InlineData("--frames abc", "--frames")]
    [InlineData("--frames -1", "--frames")]
    [InlineData("--fps 0", "--fps")]
    [InlineData("--fps", "--fps")]
    [InlineData("--data", "--data")]
    [InlineData("--screenshot", "--screenshot")]
    [InlineData("--now 2026-04-01", "--now")]
    [InlineData("--now 2026-13-01T07:30:00", "--now")]
    [InlineData("--now", "--now")]
    [InlineData("--alarm-id x", "--alarm-id")]
    [InlineData("--window", "unknown option: --window")]
    [InlineData("stray", "unknown option: stray")]
    [InlineData("--headless --bogus", "unknown option: --bogus")]
    public void A_bad_command_line_is_refused_with_a_message_naming_the_option(string line, string mentioned)
    {
        // The line is split at single spaces, so "--frames abc" arrives as two arguments and
        // "--frames" as one with its value missing.
        Assert.Null(AppOptions.Parse(line.Split(' '), out var error));
        Assert.Contains(mentioned, error);
    }

    [Fact]
    public void An_unknown_option_prints_the_usage_and_exits_with_2()
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        // An unknown option ends in 2, whereas the failing runs further down end in 1.
        try { Assert.Equal(2, AppMain.Run(["--no-such-option"])); }
        finally { Console.SetError(old); }
        Assert.Contains("unknown option: --no-such-option", err.ToString());
        Assert.Contains(AppOptions.Usage, err.ToString());
    }

    [Fact]
    public void Help_prints_the_usage_and_every_option_and_exits_with_0()
    {
        var output = new StringWriter();
        var old = Console.Out;
        Console.SetOut(output);
        try { Assert.Equal(0, AppMain.Run(["--help"])); }
        finally { Console.SetOut(old); }
        Assert.Contains(AppOptions.Usage, output.ToString());
        // The two spaces in front look for an indented entry of the usage list; a name merely
        // mentioned in a sentence after a single space would not count.
        foreach (var option in new[] { "--headless", "--frames", "--data", "--now", "--screenshot", "--fps", "--alarm-id", "--check-content" })
            Assert.Contains("  " + option, output.ToString());
    }

    [Theory]
    [InlineData("--headless --frames 1")]
    [InlineData("--check-content")]
    public void A_content_folder_setting_that_does_not_exist_is_an_error_naming_it(string line)
    {
        // The random GUID makes the name unique, so the folder surely does not exist.
        var missing = Path.Combine(Path.GetTempPath(), "kuon-no-such-content-" + Guid.NewGuid().ToString("N"));
        // The root is read before the variable changes, so that the finally block can put the
        // shipped folder back.
        var shipped = Assets.ContentRoot;
        var oldEnv = Environment.GetEnvironmentVariable("KUON_CONTENT");
        var err = new StringWriter();
        var oldErr = Console.Error;
        Console.SetError(err);
        try
        {
            Environment.SetEnvironmentVariable("KUON_CONTENT", missing);
            Assets.ContentRoot = null!; // looked for again, as at start
            Assert.Equal(1, AppMain.Run(line.Split(' ')));
            // An exact match, not a search: apart from surrounding white space, the message has to
            // be the only thing written to the error output.
            Assert.Equal($"KUON_CONTENT names a content folder that does not exist: {missing}", err.ToString().Trim());
        }
        finally
        {
            Console.SetError(oldErr);
            Environment.SetEnvironmentVariable("KUON_CONTENT", oldEnv);
            Assets.ContentRoot = shipped;
            // Later tests read the current options and clock too, so both go back to fresh
            // defaults.
            AppOptions.Current = new AppOptions();
            Clock.Current = new SystemClock();
        }
    }

    [Fact]
    public void A_headless_run_steps_its_frames_and_quits_cleanly_and_a_screenshot_needs_a_window()
    {
        var dir = Directory.CreateTempSubdirectory("kuon-run-");
        var err = new StringWriter();
        var oldErr = Console.Error;
        bool logWas = Debug.Enabled;
        Console.SetError(err);
        try
        {
            // The frame count ends the run by itself, so the call returns after 120 frames with
            // the exit code of a normal quit.
            Assert.Equal(0, AppMain.Run(["--headless", "--frames", "120", "--data", dir.FullName, "--now", "2026-04-01T07:30:00"]));
            // The loop must have stopped by now, since the next Run starts in the same process.
            Assert.False(EngineLoop.IsRunning);
            // Both options are valid on their own; it is the combination that is refused, with
            // exit code 1.
            Assert.Equal(1, AppMain.Run(["--headless", "--frames", "2", "--data", dir.FullName, "--screenshot", Path.Combine(dir.FullName, "x.png")]));
            Assert.Contains("--screenshot needs a window", err.ToString());
        }
        finally
        {
            Console.SetError(oldErr);
            Debug.Enabled = logWas;
            Clock.Current = new SystemClock();
            AppOptions.Current = new AppOptions();
            dir.Delete(true);
        }
    }

    [Fact]
    public void The_content_check_command_passes_the_shipped_pack_and_lists_the_problems_of_a_broken_one()
    {
        var shipped = Assets.ContentRoot;
        var broken = Directory.CreateTempSubdirectory("kuon-content-");
        var output = new StringWriter();
        var old = Console.Out;
        Console.SetOut(output);
        try
        {
            Assert.Equal(0, AppMain.Run(["--check-content"]));
            Assert.Contains("no problems", output.ToString());

            // Only the JSON files at the top of Assets are copied. Creating the folder on each
            // pass does no harm, as nothing happens when it already exists.
            foreach (var f in Directory.GetFiles(Path.Combine(shipped, "Assets"), "*.json"))
            {
                Directory.CreateDirectory(Path.Combine(broken.FullName, "Assets"));
                File.Copy(f, Path.Combine(broken.FullName, "Assets", Path.GetFileName(f)));
            }
            // One table is taken away, and its name has to turn up in the report. Other problems
            // of the partial copy may be listed beside it.
            File.Delete(Path.Combine(broken.FullName, "Assets", "ItemInfo.json"));
            Assets.ContentRoot = broken.FullName;
            // The writer still holds the text of the first, successful check; emptying it makes
            // the assertions below speak of the second run only.
            output.GetStringBuilder().Clear();
            Assert.Equal(1, AppMain.Run(["--check-content"]));
            Assert.Contains("ItemInfo", output.ToString());
            Assert.Contains("problem(s)", output.ToString());
        }
        finally
        {
            Console.SetOut(old);
            Assets.ContentRoot = shipped;
            AppOptions.Current = new AppOptions();
            broken.Delete(true);
        }
    }
}
