using BenchmarkDotNet.Filters;
using BenchmarkDotNet.Running;

namespace Kuon.Bench;

/// <summary>
/// Leaves out the cases that draw in a window when there is no display, saying so once per case asked for:
/// run anyway they would time empty methods and print a ratio that means nothing.
/// </summary>
public sealed class WindowCaseFilter : IFilter
{
    public const string Category = "Window";

    private readonly string reason;
    private readonly GlobFilter? asked;
    private readonly HashSet<string> said = new();
    private readonly TextWriter output;

    /// <param name="patterns">The run's --filter patterns (none: every case is asked for).</param>
    public WindowCaseFilter(string reason, string[] patterns, TextWriter? output = null)
    {
        this.reason = reason;
        asked = patterns.Length == 0 ? null : new GlobFilter(patterns);
        this.output = output ?? Console.Out;
    }

    public bool Predicate(BenchmarkCase b)
    {
        if (!b.Descriptor.Categories.Contains(Category)) return true;
        var name = b.Descriptor.Type.Name + "." + b.Descriptor.WorkloadMethod.Name;
        if ((asked == null || asked.Predicate(b)) && said.Add(name)) output.WriteLine($"{name}: skipped, no display ({reason})");
        return false;
    }

    /// <summary>The values given to --filter in a benchmark command line.</summary>
    public static string[] Patterns(string[] args)
    {
        var result = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] is not ("--filter" or "-f")) continue;
            while (i + 1 < args.Length && !args[i + 1].StartsWith('-')) result.Add(args[++i]);
        }
        return result.ToArray();
    }
}
