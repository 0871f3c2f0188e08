using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestFramework("Kuon.Tests.ShardedTestFramework", "Kuon.Tests")]

namespace Kuon.Tests;

/// <summary>
/// The engine's state is process-wide, so the cases of this assembly run one at a time; to use more cores the
/// run is split into processes. With KUON_TEST_SHARD=i/n a process discovers only the test classes of its share
/// (whole classes, so a class's cases keep running in order), the same split in every process: window classes
/// are dealt out first, then the rest by their number of cases, each to the lightest share.
/// </summary>
public sealed class ShardedTestFramework(IMessageSink sink) : XunitTestFramework(sink)
{
    public const string Variable = "KUON_TEST_SHARD";

    protected override ITestFrameworkDiscoverer CreateDiscoverer(IAssemblyInfo assemblyInfo) =>
        new Discoverer(assemblyInfo, SourceInformationProvider, DiagnosticMessageSink);

    /// <summary>The share asked for, or null for the whole run.</summary>
    public static (int Index, int Count)? Shard()
    {
        var v = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(v)) return null;
        var parts = v.Split('/');
        if (parts.Length == 2 && int.TryParse(parts[0], out int i) && int.TryParse(parts[1], out int n) && n > 0 && i >= 0 && i < n) return (i, n);
        throw new InvalidOperationException($"{Variable} must be i/n with 0 <= i < n, not \"{v}\"");
    }

    /// <summary>The share of every test class, for <paramref name="count"/> shares.</summary>
    public static Dictionary<string, int> Split(IEnumerable<Type> types, int count)
    {
        var classes = types
            .Where(t => t.IsClass && !t.IsAbstract)
            .Select(t => (Name: t.FullName!, Cases: t.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static)
                .Count(m => m.GetCustomAttributes<FactAttribute>(true).Any()), Window: t.Namespace?.StartsWith("Kuon.Tests.Window", StringComparison.Ordinal) == true))
            .Where(c => c.Cases > 0)
            // a window case drives a whole app: it weighs about as much as twenty headless ones
            .Select(c => (c.Name, Weight: c.Window ? c.Cases * 20 : c.Cases))
            .OrderByDescending(c => c.Weight).ThenBy(c => c.Name, StringComparer.Ordinal)
            .ToList();
        var load = new long[count];
        var shares = new Dictionary<string, int>();
        foreach (var (name, weight) in classes)
        {
            int lightest = Array.IndexOf(load, load.Min());
            shares[name] = lightest;
            load[lightest] += weight;
        }
        return shares;
    }

    // a class the split did not see (its cases come from elsewhere) still goes to exactly one share
    private static int StableShare(string name, int count)
    {
        uint h = 2166136261;
        foreach (char c in name) h = (h ^ c) * 16777619;
        return (int)(h % (uint)count);
    }

    private sealed class Discoverer : XunitTestFrameworkDiscoverer
    {
        private readonly (int Index, int Count)? shard = Shard();
        private readonly Dictionary<string, int>? shares;

        public Discoverer(IAssemblyInfo assembly, ISourceInformationProvider source, IMessageSink sink) : base(assembly, source, sink)
        {
            if (shard is { } s) shares = Split(typeof(ShardedTestFramework).Assembly.GetTypes(), s.Count);
        }

        private int ShareOf(string name, int count) => shares!.TryGetValue(name, out int share) ? share : StableShare(name, count);

        protected override bool FindTestsForType(ITestClass testClass, bool includeSourceInformation, IMessageBus messageBus, ITestFrameworkDiscoveryOptions discoveryOptions)
        {
            if (shard is { } s && ShareOf(testClass.Class.Name, s.Count) != s.Index) return true;
            return base.FindTestsForType(testClass, includeSourceInformation, messageBus, discoveryOptions);
        }
    }
}
