using System.Runtime.CompilerServices;

namespace Kuon.Tests;

/// <summary>
/// The whole test run gets a home, data and config folder of its own, so no test (nor a child process it starts)
/// can read or write the user's real files, even one that forgets to name a data folder.
/// </summary>
internal static class TestProcessSetup
{
    public static string Home { get; private set; } = "";

    [ModuleInitializer]
    internal static void Isolate()
    {
        Home = Path.Combine(Path.GetTempPath(), "kuon-tests-home-" + Environment.ProcessId);
        Directory.CreateDirectory(Home);
        Environment.SetEnvironmentVariable("HOME", Home);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(Home, ".local", "share"));
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", Path.Combine(Home, ".config"));
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(Home, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        };
    }
}
