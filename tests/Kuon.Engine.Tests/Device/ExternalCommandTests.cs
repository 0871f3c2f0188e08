/*
 * Runs real Unix tools (printf, sleep, true, env) through ExternalCommand and checks the result it
 * returns. Which turns a tool name into a path, and Run takes that path, an argument list, a time
 * limit and optionally environment changes. Failures to start and timeouts come back as flags on
 * the result, so the tests read those.
 */
using Kuon.Engine.Device;

namespace Kuon.Engine.Tests.Device;

public class ExternalCommandTests
{
    [Fact]
    public void Arguments_reach_the_program_as_they_are_with_no_shell_between()
    {
        var dir = Directory.CreateTempSubdirectory("kuon-cmd-");
        try
        {
            var marker = Path.Combine(dir.FullName, "made");
            // printf repeats its format for each further argument, so the output shows where each
            // one ended. A shell would run the touch commands and create the marker file.
            string[] args = ["%s|", "a b", "$(touch " + marker + ")", "\"q\"; touch " + marker, "-n", "日本語"];
            var r = ExternalCommand.Run(ExternalCommand.Which("printf")!, args, TimeSpan.FromSeconds(5));
            Assert.True(r.Succeeded);
            Assert.Equal("a b|$(touch " + marker + ")|\"q\"; touch " + marker + "|-n|日本語|", r.Output);
            Assert.False(File.Exists(marker));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void A_program_that_overruns_its_time_is_killed()
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var r = ExternalCommand.Run(ExternalCommand.Which("sleep")!, ["20"], TimeSpan.FromMilliseconds(200));
        Assert.True(r.Started);
        Assert.True(r.TimedOut);
        Assert.False(r.Succeeded);
        // Far below the 20 seconds of the sleep, so waiting for its natural end fails, yet loose
        // enough for a slow machine.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10));
    }

    [Fact]
    public void A_missing_program_does_not_start_and_is_not_found_on_the_path()
    {
        var r = ExternalCommand.Run("/nonexistent/tool", [], TimeSpan.FromSeconds(1));
        Assert.False(r.Started);
        Assert.Null(ExternalCommand.Which("no-such-tool-kuon", "/usr/bin:/bin"));
        Assert.Equal(0, ExternalCommand.Run(ExternalCommand.Which("true")!, [], TimeSpan.FromSeconds(5)).ExitCode);
    }

    [Fact]
    public void The_environment_given_replaces_or_removes_variables()
    {
        // A null value removes the variable from the child's environment.
        var env = new Dictionary<string, string?> { ["KUON_A"] = "set", ["HOME"] = null };
        var r = ExternalCommand.Run(ExternalCommand.Which("env")!, [], TimeSpan.FromSeconds(5), env);
        var lines = r.Output.Split('\n');
        Assert.Contains("KUON_A=set", lines);
        Assert.DoesNotContain(lines, l => l.StartsWith("HOME=", StringComparison.Ordinal));
    }
}
