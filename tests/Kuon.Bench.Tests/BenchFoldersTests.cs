/*
 * Finds the benchmark methods by reflection in the assembly that holds BenchFolders and runs each
 * as its own test case. The test points the home and XDG variables at an empty temporary folder,
 * lets Run do setup, call and cleanup, and then expects that folder to be still empty. The
 * variables and options are process-wide, so the finally block puts the variables back and sets
 * fresh options.
 */
using System.Reflection;
using BenchmarkDotNet.Attributes;
using Kuon.Frame.Device.Desktop;

namespace Kuon.Bench.Tests;

/// <summary>Benchmarks run against temporary folders only: the user's data, home and config folders stay untouched.</summary>
public sealed class BenchFoldersTests
{
    public static TheoryData<string> Benchmarks()
    {
        var data = new TheoryData<string>();
        // A new benchmark is covered without being listed here, since its attribute is enough to
        // find it.
        foreach (var type in typeof(BenchFolders).Assembly.GetTypes())
            foreach (var m in type.GetMethods().Where(m => m.GetCustomAttribute<BenchmarkAttribute>() != null))
                data.Add(type.Name + "." + m.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Benchmarks))]
    public void A_benchmark_writes_nothing_into_the_users_folders(string name)
    {
        var user = Directory.CreateTempSubdirectory("kuon-user-").FullName;
        // A variable that was not set is saved as null, and writing null back removes it again.
        var saved = new[] { "HOME", "XDG_DATA_HOME", "XDG_CONFIG_HOME" }.ToDictionary(v => v, Environment.GetEnvironmentVariable);
        Environment.SetEnvironmentVariable("HOME", user);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(user, ".local", "share"));
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", Path.Combine(user, ".config"));
        AppOptions.Current = new AppOptions();
        // Built only after the variables are changed, so that what it takes from the process is
        // the temporary folder.
        DesktopEnvironment.Current = DesktopEnvironment.FromProcess();
        try
        {
            Run(name);
            // Directories count as well as files, so even an empty folder created by a benchmark
            // fails the test.
            var left = Directory.GetFileSystemEntries(user, "*", SearchOption.AllDirectories);
            Assert.True(left.Length == 0, name + " wrote into the user's folders: " + string.Join(", ", left));
        }
        finally
        {
            foreach (var (v, value) in saved) Environment.SetEnvironmentVariable(v, value);
            AppOptions.Current = new AppOptions();
            Directory.Delete(user, recursive: true);
        }
    }

    /// <summary>One benchmark as the runner does it: its setup, one call, the cleanup.</summary>
    private static void Run(string name)
    {
        // Splits at the first dot, the reverse of how Benchmarks joins the name. Single throws if
        // two types share the simple name.
        var dot = name.IndexOf('.');
        var type = typeof(BenchFolders).Assembly.GetTypes().Single(t => t.Name == name[..dot]);
        var method = type.GetMethod(name[(dot + 1)..])!;
        var bench = Activator.CreateInstance(type)!;
        foreach (var setup in type.GetMethods())
        {
            // A setup without targets serves all benchmarks of its type; one with targets runs
            // only when they name this method.
            var a = setup.GetCustomAttribute<GlobalSetupAttribute>();
            if (a != null && (a.Targets.Length == 0 || a.Targets.Contains(method.Name))) setup.Invoke(bench, null);
        }
        // The cleanup runs even if the benchmark throws. Setup stands outside the try, so a
        // failing setup ends the run without cleanup.
        try { method.Invoke(bench, null); }
        finally
        {
            foreach (var cleanup in type.GetMethods())
            {
                var a = cleanup.GetCustomAttribute<GlobalCleanupAttribute>();
                if (a != null && (a.Targets.Length == 0 || a.Targets.Contains(method.Name))) cleanup.Invoke(bench, null);
            }
        }
    }
}
