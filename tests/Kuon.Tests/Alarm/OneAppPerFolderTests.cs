using System.Diagnostics;
using Kuon.Alarm.Desktop;
using Kuon.Frame.Device.Desktop;
using Kuon.Tests.Home.Reactions;
using Kuon.TestSupport;

namespace Kuon.Tests.Alarm;

/// <summary>
/// One app per data folder: a second start on a folder in use hands over to the running app and ends, so the
/// running app's save is the only one written.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class OneAppPerFolderTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("kuon-one-app-").FullName;

    public OneAppPerFolderTests() => Directory.CreateDirectory(Runtime);

    private string Runtime => Path.Combine(root, "runtime");

    public void Dispose()
    {
        DesktopEnvironment.Current = null!; // read from the process again
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>
    /// The app itself in a child process on <paramref name="dataDir"/>, its folders its own but the runtime folder
    /// that of <paramref name="env"/>, where the running app's channel is.
    /// </summary>
    private Process StartApp(DesktopEnvironment env, string dataDir, params string[] args)
    {
        var home = Directory.CreateDirectory(Path.Combine(root, "home-" + Guid.NewGuid().ToString("N"))).FullName;
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kuon.dll"));
        foreach (var a in (string[])["--headless", "--data", dataDir, .. args]) info.ArgumentList.Add(a);
        info.Environment["HOME"] = home;
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, ".config");
        info.Environment["XDG_DATA_HOME"] = Path.Combine(home, ".local", "share");
        info.Environment["XDG_PICTURES_DIR"] = Path.Combine(home, "Pictures");
        if (env.RuntimeDir != null) info.Environment["XDG_RUNTIME_DIR"] = env.RuntimeDir;
        else info.Environment.Remove("XDG_RUNTIME_DIR");
        info.Environment.Remove("KUON_LOG");
        return Process.Start(info)!;
    }

    private static (int Code, string Out, string Err) WaitForEnd(Process p)
    {
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the second start did not end");
        }
        return (p.ExitCode, output.Result, error.Result);
    }

    private static Dictionary<string, byte[]> Files(string dir) =>
        Directory.GetFiles(dir).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);

    [Fact]
    public void A_second_start_on_the_folder_brings_the_running_app_forward_and_ends_and_the_save_keeps_every_touch()
    {
        using var log = new LogCapture();
        using var r = new ReactionRig(d => d.UserData.Sync = 1000);
        var env = DesktopEnvironment.Current;
        // this app holds the folder as a start does
        Assert.Null(RunningApp.Claim(env, -1));
        Assert.Equal(AlarmHandover.SocketPath(env), DesktopAlarm.Handover?.Path);

        r.Reaction.OnLongTap(r.On("Nose"));
        r.Settle();
        Assert.True(r.Home.Rig.StepUntilWritten(() => r.Home.Rig.ReadSaveData().UserData.ReactionLimit == 1));
        var before = Files(r.Home.Rig.SaveDir);

        var (code, output, error) = WaitForEnd(StartApp(env, env.DataDir));
        Assert.Equal(0, code);
        Assert.Equal($"Kuon: the app already runs on {Path.GetFullPath(env.DataDir)}; it was brought to the front\n", output);
        Assert.Equal("", error);
        Assert.True(r.Home.Rig.StepUntil(() => log.Any("a second start on this data folder brought the app to the front"), 300));
        // the second start read and wrote nothing of the folder
        Assert.Equal(before, Files(r.Home.Rig.SaveDir));

        // the user goes on in the app that came forward
        r.Now = r.Now.AddMinutes(1);
        r.Reaction.OnLongTap(r.On("Hair"));
        r.Settle();
        Assert.True(r.Home.Rig.StepUntilWritten(() => r.Home.Rig.ReadSaveData().UserData.ReactionLimit == 2));
        Assert.Equal(2, ReactionRig.Save.UserData.ReactionLimit);
    }

    [Fact]
    public void A_channel_left_by_a_killed_app_is_taken_over_and_a_start_for_an_alarm_hands_it_over()
    {
        var data = Path.Combine(root, "data");
        var env = DesktopEnvironment.Current = new DesktopEnvironment { Home = root, DataDir = data, RuntimeDir = Runtime };
        var path = AlarmHandover.SocketPath(env);
        File.WriteAllText(path, "left by a killed app");
        Assert.Null(RunningApp.HandOverIfRunning(env, -1));

        var got = new System.Collections.Concurrent.BlockingCollection<int>();
        using (var channel = AlarmHandover.Listen(path, got.Add))
        {
            Assert.NotNull(channel);
            var (code, output, _) = WaitForEnd(StartApp(env, data, "--alarm-id", "31"));
            Assert.Equal((0, "Kuon: alarm 31 handed to the running app\n"), (code, output));
            Assert.True(got.TryTake(out var id, TimeSpan.FromSeconds(10)));
            Assert.Equal(31, id);
        }
        Assert.False(File.Exists(path));
    }
}
