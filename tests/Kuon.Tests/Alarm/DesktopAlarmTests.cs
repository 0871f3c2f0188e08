/*
 * Runs the desktop alarms against temporary folders, with AlarmRig supplying the clock, the data
 * folder and the environment. A reset writes the wake-up alarms to a registrations file. If the
 * environment offers a user manager, they also become systemd units; otherwise the running app
 * rings them itself. Files are read only after the session has stepped, and units only after
 * WaitIdle. DesktopAlarm.Active, DesktopAlarm.Handover and DesktopEnvironment.Current are static,
 * so they refer to the rig built last.
 */
using System.Text.Json;
using Kuon.Alarm.Desktop;
using Kuon.Data.Records;
using Kuon.Frame.Device.Desktop;

namespace Kuon.Tests.Alarm;

[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class DesktopAlarmTests
{
    /// <summary>
    /// Ten seconds before the alarm, so today's 07:00 is still ahead when the rig plans and a test
    /// can then move the clock onto it.
    /// </summary>
    private static readonly DateTime Before7 = new(2026, 4, 1, 6, 59, 50); // a Wednesday
    private static readonly DateTime At7 = new(2026, 4, 1, 7, 0, 0);

    private static string RegistrationsFile(AlarmRig rig) => Path.Combine(rig.DataDir, AlarmRegistrations.FileName);

    /// <summary>
    /// Reads the file from disk each time and keeps its order. A missing file throws, so an empty
    /// result means the file exists and holds an empty list.
    /// </summary>
    private static List<(int Id, string Time, string Sound)> FileEntries(AlarmRig rig) =>
        JsonSerializer.Deserialize<List<AlarmRegistrations.Entry>>(File.ReadAllText(RegistrationsFile(rig)))!
            .Select(e => (e.Id, e.Time, e.Sound)).ToList();

    /// <summary>A user manager of the test's own: its socket file, and a systemctl that notes its calls.</summary>
    private static DesktopEnvironment FakeUserManager(AlarmRig rig)
    {
        var run = Path.Combine(rig.Root, "run");
        Directory.CreateDirectory(Path.Combine(run, "systemd"));
        // An ordinary empty file at this place is enough for the environment to count as having a
        // user manager. Rigs built without it have no Timers.
        File.WriteAllText(Path.Combine(run, "systemd", "private"), "");
        var systemctl = Path.Combine(rig.Root, "systemctl");
        // Each call appends its arguments as one line, so a test can look for a whole command or,
        // from the missing file, see that none was made.
        File.WriteAllText(systemctl, $"#!/bin/sh\necho \"$*\" >> '{Path.Combine(rig.Root, "calls")}'\n");
        // A newly written file is not executable, and without this bit the script could not be
        // started.
        File.SetUnixFileMode(systemctl, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return new DesktopEnvironment { Home = rig.Home, DataDir = rig.DataDir, Systemctl = systemctl, RuntimeDir = run };
    }

    [Fact]
    public void The_wake_up_alarms_are_kept_whole_in_the_data_folder_and_follow_every_reset()
    {
        using var rig = new AlarmRig(Before7, desktop: true);
        // Id 3 is due today, 1 April, because the rig starts before 07:00; the other weekdays
        // follow by their own dates.
        Assert.Equal(
        [
            (1, "2026-04-06T07:00:00", "alarm_default"), (2, "2026-04-07T07:00:00", "alarm_default"), (3, "2026-04-01T07:00:00", "alarm_default"),
            (4, "2026-04-02T07:00:00", "alarm_default"), (5, "2026-04-03T07:00:00", "alarm_default"),
        ], FileEntries(rig));
        Assert.Empty(Directory.GetFiles(rig.DataDir, "*.tmp"));
        Assert.Null(DesktopAlarm.Active!.Timers);

        // Switching the alarms off empties the list in the file but does not delete the file.
        rig.Settings.AlarmTotal = false;
        rig.Alarms.Reset(false);
        rig.Session.Step();
        Assert.Empty(FileEntries(rig));
    }

    [Fact]
    public void With_a_user_manager_each_alarm_becomes_a_pair_of_units_in_the_config_folder()
    {
        using var rig = new AlarmRig(Before7, desktop: true, env: FakeUserManager);
        var timers = DesktopAlarm.Active!.Timers!;
        // The units are written and systemctl is run apart from the test's own thread, so the
        // folder may be read only once that work is done.
        Assert.True(timers.WaitIdle(TimeSpan.FromSeconds(20)));
        var units = Path.Combine(rig.Home, ".config", "systemd", "user");
        Assert.Equal(units, timers.UnitFolder);
        Assert.Equal([1, 2, 3, 4, 5], timers.ExistingIds().Order());
        var service = File.ReadAllText(Path.Combine(units, timers.ServiceName(3)));
        // The service names the data folder, so the app it starts opens the same save and not that
        // of the default folder.
        Assert.Contains($"\"--data\" \"{rig.DataDir}\" \"--alarm-id\" \"3\"", service);
        Assert.Contains("OnCalendar=2026-04-01 07:00:00", File.ReadAllText(Path.Combine(units, timers.TimerName(3))));
        Assert.Contains("--user enable " + string.Join(" ", new[] { 1, 2, 3, 4, 5 }.Select(timers.TimerName)),
            File.ReadAllLines(Path.Combine(rig.Root, "calls")));

        // the running app rings 07:00 itself and moves that weekday's timer a week on
        rig.Open(AlarmRig.AlarmSettingsScene);
        // Ringing consumes today's alarm. The next step plans again, and the timer of id 3 moves
        // from 1 to 8 April, so that the timer does not ring it a second time.
        rig.At(At7);
        Assert.True(rig.DialogShowing);
        rig.Session.Step();
        Assert.True(timers.WaitIdle(TimeSpan.FromSeconds(20)));
        Assert.Contains("OnCalendar=2026-04-08 07:00:00", File.ReadAllText(Path.Combine(units, timers.TimerName(3))));

        rig.Settings.AlarmTotal = false;
        rig.Alarms.Reset(false);
        rig.Session.Step();
        Assert.True(timers.WaitIdle(TimeSpan.FromSeconds(20)));
        Assert.Empty(timers.ExistingIds());
        // Both halves of each pair must go: ExistingIds being empty does not by itself prove that
        // no service file stays behind.
        Assert.Empty(Directory.GetFiles(units));
    }

    [Fact]
    public void A_run_that_cannot_read_its_save_folder_leaves_the_registrations_and_the_timers_as_they_are()
    {
        // 05:45 differs from the 07:00 a new user would get, so a file written over with default
        // alarms would be noticed.
        const string mine = """[{"Id": 3, "Time": "2026-04-01T05:45:00", "Sound": "alarm_default"}]""";
        // save files written with another key: present, none deciphers
        using var rig = new AlarmRig(Before7, desktop: true, env: r =>
        {
            // The damaged save has to be in place before the app first reads its folder, so it is
            // prepared in the callback that supplies the environment.
            var data = Path.Combine(r.DataDir, "Data");
            Directory.CreateDirectory(data);
            for (int k = 0; k < 3; k++) File.WriteAllBytes(Path.Combine(data, "SaveData" + k), Enumerable.Range(0, 96).Select(i => (byte)(i * 37 + k)).ToArray());
            File.WriteAllText(RegistrationsFile(r), mine);
            return FakeUserManager(r);
        });
        Assert.True(Kuon.Data.Save.SaveSystem.FolderUnreadable);
        // A reset and three steps give the scheduler every occasion to write before the checks
        // that nothing changed.
        rig.Alarms.Reset(false);
        rig.Session.Step(3);
        Assert.True(DesktopAlarm.Active!.Timers!.WaitIdle(TimeSpan.FromSeconds(20)));
        Assert.Equal(mine, File.ReadAllText(RegistrationsFile(rig)));
        Assert.False(File.Exists(Path.Combine(rig.Root, "calls")), "systemctl was called");
        Assert.False(Directory.Exists(Path.Combine(rig.Home, ".config", "systemd", "user")));
        Assert.True(rig.Log.Any("the registered alarms and their timers are left as they are"));
    }

    [Fact]
    public void Without_timers_the_running_app_rings_a_due_alarm_once()
    {
        using var rig = new AlarmRig(Before7, desktop: true);
        rig.Open(AlarmRig.AlarmSettingsScene);
        rig.At(At7);
        // The steps go on after the alarm is due, so a second ring would have time to happen; the
        // bonus of 5 is that of one alarm.
        rig.Session.Step(5);
        Assert.True(rig.DialogShowing);
        Assert.Equal(3, rig.Alarms.CallAlarmId);
        Assert.Equal(5, rig.User.HighTouchBonus);
    }

    [Theory]
    [InlineData(10, true)]
    [InlineData(120, false)]
    public void Without_timers_an_alarm_missed_while_the_app_was_closed_rings_at_the_next_start_within_an_hour(int minutesLate, bool rings)
    {
        // The rig is held back from starting, because the missed alarm must be in the file before
        // the app reads it. Ten minutes late is within the hour and rings; 120 minutes is not, and
        // brings neither dialog nor bonus.
        using var rig = new AlarmRig(At7.AddMinutes(minutesLate), desktop: true, start: false);
        File.WriteAllText(RegistrationsFile(rig), JsonSerializer.Serialize(new[] { new AlarmRegistrations.Entry { Id = 3, Time = "2026-04-01T07:00:00", Sound = "alarm_default" } }));
        // the file is read when the scheduler makes its platform alarm: make it again over the file
        RebuildSystems(rig);
        rig.Open(AlarmRig.AlarmSettingsScene);
        rig.Session.Step(5);
        Assert.Equal(rings, rig.DialogShowing);
        Assert.Equal(rings ? 5 : 0, rig.User.HighTouchBonus);
    }

    // the systems object of the rig was built before the test wrote its file: build it anew
    private static void RebuildSystems(AlarmRig rig)
    {
        // The old object goes first so that two schedulers never live side by side. The new one
        // must survive the scene change that follows, and the tutorial must count as finished,
        // because resets register nothing during it.
        Kuon.Engine.Core.EngineObject.DestroyImmediate(rig.Systems);
        var systems = Kuon.Engine.Content.Assets.Load<Kuon.Engine.Content.Prefab>(Kuon.Frame.Scenes.SystemObject.Path)!.Instantiate();
        Kuon.Engine.Core.EngineObject.DontDestroyOnLoad(systems);
        rig.Save.TutorialState = (int)Kuon.Frame.Tutorial.TutorialSystem.TutoState.End;
        rig.Session.Step();
    }

    [Fact]
    public void An_alarm_handed_over_by_a_second_app_is_taken_as_the_one_that_brought_the_app_to_the_front()
    {
        // Id 31 is not among the default alarms 1 to 5, so it can only come from the hand-over.
        using var rig = new AlarmRig(At7.AddMinutes(30), desktop: true);
        rig.Open(AlarmRig.AlarmSettingsScene);
        var offered = new List<(int, bool)>();
        // The callback notes each offer and accepts only those marked as coming from outside.
        rig.Alarms.SetAlarmCB((id, ext) => { offered.Add((id, ext)); return ext; });
        var path = AlarmHandover.SocketPath(DesktopEnvironment.Current);
        Assert.Equal(path, DesktopAlarm.Handover!.Path);
        Assert.True(AlarmHandover.TryHandOver(path, 31));
        // The message arrives through a socket and is taken up while the session steps, so the
        // test steps until it shows, 300 steps at most.
        Assert.True(rig.Session.StepUntil(() => offered.Count > 0, 300));
        Assert.Equal([(31, true)], offered);
        Assert.Equal(5, rig.User.HighTouchBonus);
    }
}
