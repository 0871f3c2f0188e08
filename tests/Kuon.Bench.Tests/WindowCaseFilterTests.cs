using BenchmarkDotNet.Running;

namespace Kuon.Bench.Tests;

/// <summary>Without a display the window cases of a benchmark are left out and said to be skipped, not timed as empty methods.</summary>
public sealed class WindowCaseFilterTests
{
    public static TheoryData<string[], string[]> Runs => new()
    {
        // --filter patterns, the cases said to be skipped
        { [], ["ModelBench.DrawThroughBackend", "ModelBench.DrawBareRaylib"] },
        { ["*ModelBench*"], ["ModelBench.DrawThroughBackend", "ModelBench.DrawBareRaylib"] },
        { ["*DrawBareRaylib*"], ["ModelBench.DrawBareRaylib"] },
        { ["*SaveBench*"], [] },
    };

    [Theory, MemberData(nameof(Runs))]
    public void Window_cases_are_left_out_and_each_asked_for_is_said_skipped_once(string[] patterns, string[] skipped)
    {
        var said = new StringWriter();
        var filter = new WindowCaseFilter("no X display", patterns, said);
        var cases = BenchmarkConverter.TypeToBenchmarks(typeof(ModelBench)).BenchmarksCases;
        var kept = cases.Where(filter.Predicate).Select(c => c.Descriptor.WorkloadMethod.Name).ToList();
        _ = cases.Where(filter.Predicate).ToList(); // asked again (the runner does): said once all the same
        Assert.Equal(["Evaluate", "EvaluateAndBuildDrawList"], kept.Order());
        var lines = said.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd()).ToList();
        Assert.Equal(skipped.Select(s => s + ": skipped, no display (no X display)").Order(), lines.Order());
    }

    [Fact]
    public void The_filter_patterns_are_read_from_the_command_line()
    {
        Assert.Equal(["*ModelBench*", "*Save*"], WindowCaseFilter.Patterns(["--filter", "*ModelBench*", "*Save*", "--job", "short"]));
        Assert.Empty(WindowCaseFilter.Patterns(["--job", "dry"]));
    }
}
