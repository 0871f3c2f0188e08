using System.Diagnostics;
using Kuon.Alarm.Desktop;

namespace Kuon.Tests.Alarm;

/// <summary>
/// The app itself, started on two data folders in turn under one user: a stand-in systemctl on the PATH notes
/// every call, each folder's timers stay its own, and every file and folder the runs make is their owner's only.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class AlarmFolderRunTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("kuon-folders-").FullName;
    private string Home => Path.Combine(root, "home");
    private string Runtime => Path.Combine(root, "run");
    private string Bin => Path.Combine(root, "bin");
    private string CallsFile => Path.Combine(root, "calls");
    private string Units => Path.Combine(Home, ".config", "systemd", "user");

    public AlarmFolderRunTests()
    {
        Directory.CreateDirectory(Home);
        Directory.CreateDirectory(Path.Combine(Runtime, "systemd"));
        // the user manager's socket: the app asks systemctl only where one runs
        File.WriteAllText(Path.Combine(Runtime, "systemd", "private"), "");
        Directory.CreateDirectory(Bin);
        var systemctl = Path.Combine(Bin, "systemctl");
        File.WriteAllText(systemctl, $"#!/bin/sh\necho \"$*\" >> '{CallsFile}'\n");
        File.SetUnixFileMode(systemctl, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    private List<string> Calls() => File.Exists(CallsFile) ? File.ReadAllLines(CallsFile).ToList() : [];

    private List<string> UnitsOf(string folder)
    {
        var prefix = SystemdAlarmTimers.PrefixFor(folder);
        return Directory.GetFiles(Units, prefix + "*").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList()!;
    }

    private void RunApp(string dataFolder)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", Path.Combine(AppContext.BaseDirectory, "Kuon.dll"), "--headless", "--frames", "60", "--now", "2026-04-01T06:00:00", "--data", dataFolder })
            info.ArgumentList.Add(a);
        info.Environment["HOME"] = Home;
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(Home, ".config");
        info.Environment["XDG_DATA_HOME"] = Path.Combine(Home, ".local", "share");
        info.Environment["XDG_RUNTIME_DIR"] = Runtime;
        info.Environment["XDG_PICTURES_DIR"] = Path.Combine(Home, "Pictures");
        info.Environment["PATH"] = Bin + ":" + Environment.GetEnvironmentVariable("PATH");
        using var app = Process.Start(info)!;
        var stderr = app.StandardError.ReadToEndAsync();
        _ = app.StandardOutput.ReadToEndAsync();
        if (!app.WaitForExit(120_000))
        {
            app.Kill(entireProcessTree: true);
            Assert.Fail("the app did not end: " + dataFolder);
        }
        Assert.True(app.ExitCode == 0, "the app failed: " + stderr.Result);
    }

    [Fact]
    public void Each_data_folder_keeps_its_own_timers_when_the_other_runs()
    {
        var first = Path.Combine(root, "first");
        var second = Path.Combine(root, "second");
        RunApp(first);
        var firstUnits = UnitsOf(first);
        Assert.Equal(10, firstUnits.Count); // the five weekday alarms of a fresh folder, each a timer and a service
        var firstTexts = firstUnits.Select(n => File.ReadAllText(Path.Combine(Units, n))).ToList();

        File.Delete(CallsFile);
        RunApp(second);
        Assert.Equal(10, UnitsOf(second).Count);
        Assert.Equal(firstUnits, UnitsOf(first));
        Assert.Equal(firstTexts, firstUnits.Select(n => File.ReadAllText(Path.Combine(Units, n))));
        var prefix = SystemdAlarmTimers.PrefixFor(first);
        Assert.DoesNotContain(Calls(), c => c.Contains(prefix, StringComparison.Ordinal));
        Assert.Contains($"\"--data\" \"{second}\"", File.ReadAllText(Path.Combine(Units, SystemdAlarmTimers.PrefixFor(second) + "3.service")));

        // what the runs wrote, in the data folders and the config folder, is their owner's only
        foreach (var top in new[] { first, second, Path.Combine(Home, ".config") })
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(top));
            foreach (var dir in Directory.GetDirectories(top, "*", SearchOption.AllDirectories))
                Assert.True(File.GetUnixFileMode(dir) == (UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute), dir);
            foreach (var file in Directory.GetFiles(top, "*", SearchOption.AllDirectories))
                Assert.True(File.GetUnixFileMode(file) == (UnixFileMode.UserRead | UnixFileMode.UserWrite), file);
        }
        Assert.True(File.Exists(Path.Combine(first, AlarmRegistrations.FileName)));
        Assert.True(File.Exists(Path.Combine(first, "Analytics.log")));
        Assert.True(Directory.Exists(Path.Combine(first, "Calendar")));

        // the first folder again, at the same hour: its units already say what it wants, so nothing is asked of the user manager
        File.Delete(CallsFile);
        RunApp(first);
        Assert.Empty(Calls());
        Assert.Equal(20, Directory.GetFiles(Units).Length);
    }
}
