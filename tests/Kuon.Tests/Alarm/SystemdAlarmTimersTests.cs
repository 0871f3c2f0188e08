using Kuon.Alarm.Desktop;
using Kuon.Engine.Device;
using Kuon.Frame.Device;
using Kuon.TestSupport;

namespace Kuon.Tests.Alarm;

/// <summary>
/// xUnit creates the class anew for each test case, so the folder, the log and the record of calls
/// are not shared between cases.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class SystemdAlarmTimersTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("kuon-timers-").FullName;
    private readonly LogCapture log = new();
    private string Units => Path.Combine(root, "config", "systemd", "user");
    private string CallsFile => Path.Combine(root, "systemctl-calls");
    /// <summary>
    /// No helper creates this folder. Unit names are derived from its path, so PrefixFor has to
    /// work for a folder that does not exist yet.
    /// </summary>
    private string DataDir => Path.Combine(root, "data");
    /// <summary>The start of the unit names of the test's data folder.</summary>
    private string P => SystemdAlarmTimers.PrefixFor(DataDir);

    public void Dispose()
    {
        log.Dispose();
        // A folder that cannot be deleted is left behind, so that cleaning up does not fail a test
        // that passed.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>A stand-in systemctl that writes each call's arguments as a line and exits with the given code.</summary>
    private string FakeSystemctl(int exitCode = 0, string error = "")
    {
        var path = Path.Combine(root, "systemctl");
        // The error text is put between single quotes in the script, so it must not contain one
        // itself.
        File.WriteAllText(path, $"#!/bin/sh\necho \"$*\" >> '{CallsFile}'\n{(error != "" ? $"echo '{error}' >&2\n" : "")}exit {exitCode}\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    /// <summary>
    /// Deleting the file starts a new record, and a missing file reads as no calls; that is how the
    /// tests see that a sync had nothing to do.
    /// </summary>
    private List<string> Calls() => File.Exists(CallsFile) ? File.ReadAllLines(CallsFile).ToList() : [];

    private SystemdAlarmTimers Timers(string? systemctl = null) => new(systemctl ?? FakeSystemctl(), Units, ["/opt/kuon/Kuon"], DataDir);

    private static AlarmRegistrations.Entry Entry(int id, string time) => new() { Id = id, Time = time, Sound = "alarm_default" };

    [Fact]
    public void The_timer_unit_names_the_local_time_is_persistent_and_starts_its_service()
    {
        var t = Timers();
        // OnCalendar without a zone is read as local time. Persistent makes systemd catch up on a
        // time that passed while the timer was inactive, and AccuracySec replaces the default
        // leeway of a minute, which is too coarse for an alarm.
        Assert.Equal($"""
            [Unit]
            Description=Kuon alarm 31

            [Timer]
            OnCalendar=2026-04-06 07:00:00
            Persistent=true
            AccuracySec=1s
            Unit={P}31.service

            [Install]
            WantedBy=timers.target

            """, t.TimerText(31, new DateTime(2026, 4, 6, 7, 0, 0)));
        // The service holds the given command followed by the alarm id. There is no "--data" here
        // because the command passed in had none.
        Assert.Equal("""
            [Unit]
            Description=Kuon alarm 31
            After=graphical-session.target

            [Service]
            Type=exec
            ExecStart="/opt/kuon/Kuon" "--alarm-id" "31"

            """, t.ServiceText(31));
    }

    /// <summary>
    /// 6 April 2026 is a Monday. Each kind keeps only the fields that stay the same from one ring
    /// to the next and puts a star for the others: a month keeps day 06, a week keeps Mon.
    /// </summary>
    [Theory]
    [InlineData(NotificationSystem.Repeat.None, "2026-04-06 07:05:00")]
    [InlineData(NotificationSystem.Repeat.Day, "*-*-* 07:05:00")]
    [InlineData(NotificationSystem.Repeat.Week, "Mon *-*-* 07:05:00")]
    [InlineData(NotificationSystem.Repeat.Month, "*-*-06 07:05:00")]
    [InlineData(NotificationSystem.Repeat.Year, "*-04-06 07:05:00")]
    public void The_calendar_expression_of_each_repeat_kind(NotificationSystem.Repeat repeat, string expected) =>
        Assert.Equal(expected, SystemdAlarmTimers.CalendarExpression(new DateTime(2026, 4, 6, 7, 5, 0), repeat));

    /// <summary>
    /// On 28 March 2027 Berlin goes from 02:00 straight to 03:00, so 02:30 becomes 03:00 and not
    /// 03:30. On 31 October 02:30 comes twice; the first is still summer time, two hours ahead of
    /// UTC, hence 00:30 UTC. 03:00 comes once that night and stays a local time.
    /// </summary>
    [Theory]
    [InlineData("2027-04-06T07:00:00", "2027-04-06 07:00:00")]
    // skipped by the spring change: the first minute that exists after it
    [InlineData("2027-03-28T02:30:00", "2027-03-28 03:00:00")]
    [InlineData("2027-03-28T02:00:00", "2027-03-28 03:00:00")]
    [InlineData("2027-03-28T03:00:00", "2027-03-28 03:00:00")]
    // twice on the autumn night: the first one, as an instant, so it elapses once
    [InlineData("2027-10-31T02:30:00", "2027-10-31 00:30:00 UTC")]
    [InlineData("2027-10-31T02:00:00", "2027-10-31 00:00:00 UTC")]
    [InlineData("2027-10-31T03:00:00", "2027-10-31 03:00:00")]
    public void A_local_time_is_written_as_the_moment_it_rings_in_the_zone(string local, string expression)
    {
        // The zone is passed in, so the result does not depend on the zone of the machine that
        // runs the test.
        var berlin = TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin");
        var time = DateTime.Parse(local, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(expression, SystemdAlarmTimers.MomentExpression(time, berlin));
        // The line break at the end matters: without it, an expression with something added after
        // it would pass as well.
        Assert.Contains("OnCalendar=" + expression + "\n", Timers().TimerText(3, time, zone: berlin));
    }

    /// <summary>
    /// In a unit file % begins a specifier and $ a variable, so both are doubled, while quotes and
    /// backslashes are escaped. A line break would end the directive and make the rest a line of
    /// its own, so the result is null.
    /// </summary>
    [Theory]
    [InlineData("/home/a b/Kuon", "\"/home/a b/Kuon\"")]
    [InlineData("/data/100%", "\"/data/100%%\"")]
    [InlineData("/data/$HOME", "\"/data/$$HOME\"")]
    [InlineData("/data/\"q\"\\x", "\"/data/\\\"q\\\"\\\\x\"")]
    [InlineData("/data/a\nExecStartPre=/bin/evil", null)]
    public void Every_argument_stays_one_literal_argument_and_a_line_break_is_refused(string arg, string? quoted) =>
        Assert.Equal(quoted, SystemdAlarmTimers.Quote(arg));

    [Fact]
    public void A_data_folder_that_cannot_go_into_a_unit_registers_nothing()
    {
        // The line break sits in the command, not in the folder the names are made from, so it is
        // the service text that cannot be built.
        var t = new SystemdAlarmTimers(FakeSystemctl(), Units, ["/opt/kuon/Kuon", "--data", "/tmp/x\ny"], DataDir);
        Assert.Null(t.ServiceText(31));
        // Sync reports the failure and leaves no timer behind that would have no service to start.
        Assert.False(t.Sync([Entry(31, "2026-04-06T07:00:00")]));
        Assert.Empty(t.ExistingIds());
        Assert.True(log.Any("the app's path cannot be written into a unit file"));
    }

    [Fact]
    public void Syncing_writes_enables_and_restarts_new_units_leaves_same_ones_alone_and_removes_cancelled_ones()
    {
        var t = Timers();
        Assert.True(t.Sync([Entry(1, "2026-04-06T07:00:00"), Entry(31, "2026-04-07T06:30:00")]));
        // The manager must reload before it can know the new files, and only then enable and
        // restart them. Each command names all changed timers at once instead of running once per
        // alarm.
        Assert.Equal(["--user daemon-reload", $"--user enable {P}1.timer {P}31.timer", $"--user restart {P}1.timer {P}31.timer"], Calls());
        // The order in which a folder lists its files is not defined, so the names are sorted
        // before comparing.
        Assert.Equal(
            [$"{P}1.service", $"{P}1.timer", $"{P}31.service", $"{P}31.timer"],
            Directory.GetFiles(Units).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Contains("OnCalendar=2026-04-07 06:30:00", File.ReadAllText(Path.Combine(Units, $"{P}31.timer")));

        File.Delete(CallsFile);
        Assert.True(t.Sync([Entry(1, "2026-04-06T07:00:00"), Entry(31, "2026-04-07T06:30:00")]));
        // Unchanged units cause no command at all, so a timer already waiting is not restarted by
        // every reset.
        Assert.Empty(Calls());

        // 31 cancelled, 1 moved a week on
        Assert.True(t.Sync([Entry(1, "2026-04-13T07:00:00")]));
        // The cancelled timer is stopped while the manager still knows it, and the reload after
        // that covers both the removed and the rewritten files. Only alarm 1, whose time changed,
        // is enabled and restarted.
        Assert.Equal([$"--user disable --now {P}31.timer", "--user daemon-reload", $"--user enable {P}1.timer", $"--user restart {P}1.timer"], Calls());
        Assert.Equal([$"{P}1.service", $"{P}1.timer"], Directory.GetFiles(Units).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Contains("OnCalendar=2026-04-13 07:00:00", File.ReadAllText(Path.Combine(Units, $"{P}1.timer")));

        File.Delete(CallsFile);
        Assert.True(t.Sync([]));
        // With nothing left to register, the reload is the last command; enable and restart are
        // not called with an empty list.
        Assert.Equal([$"--user disable --now {P}1.timer", "--user daemon-reload"], Calls());
        Assert.Empty(Directory.GetFiles(Units));
    }

    [Fact]
    public void Units_of_other_names_in_the_folder_are_never_touched()
    {
        Directory.CreateDirectory(Units);
        File.WriteAllText(Path.Combine(Units, "backup.timer"), "[Timer]\n");
        // This name has the common beginning but neither a digest nor a numeric id, so a match on
        // the beginning alone would be too wide.
        File.WriteAllText(Path.Combine(Units, "kuon-alarm-x.timer"), "[Timer]\n");
        Assert.True(Timers().Sync([]));
        Assert.Empty(Calls());
        Assert.Equal(2, Directory.GetFiles(Units).Length);
    }

    [Fact]
    public void The_unit_names_carry_the_real_folder_so_two_folders_never_touch_each_others_units()
    {
        var other = Path.Combine(root, "other");
        // Both folders have to exist here, because the link and the path with ".." are resolved to
        // the real folder.
        Directory.CreateDirectory(DataDir);
        Directory.CreateDirectory(other);
        var link = Path.Combine(root, "link");
        Directory.CreateSymbolicLink(link, DataDir);
        // the same folder by another name, and by a path with a trailing "..", gives the same names
        Assert.Equal(P, SystemdAlarmTimers.PrefixFor(link));
        Assert.Equal(P, SystemdAlarmTimers.PrefixFor(Path.Combine(other, "..", "data")));
        Assert.NotEqual(P, SystemdAlarmTimers.PrefixFor(other));
        // The name holds eight hex digits in place of the path, so characters of a path never get
        // into a unit name.
        Assert.Matches("^kuon-alarm-[0-9a-f]{8}-$", P);

        var mine = Timers();
        // Both use the same unit folder and the same alarm id 1, so only the prefix keeps their
        // units apart.
        var theirs = new SystemdAlarmTimers(FakeSystemctl(), Units, ["/opt/kuon/Kuon", "--data", other], other);
        Assert.True(mine.Sync([Entry(1, "2026-04-06T07:00:00"), Entry(2, "2026-04-07T07:00:00")]));
        Assert.True(theirs.Sync([Entry(1, "2026-04-08T09:00:00")]));
        // The record is emptied after both have registered, so the next comparison shows only what
        // cancelling does.
        File.Delete(CallsFile);
        // the other folder's alarms all cancelled: only its own unit goes
        Assert.True(theirs.Sync([]));
        Assert.Equal([$"--user disable --now {theirs.Prefix}1.timer", "--user daemon-reload"], Calls());
        Assert.Equal([1, 2], mine.ExistingIds().Order());
        Assert.Empty(theirs.ExistingIds());
        Assert.Contains("OnCalendar=2026-04-06 07:00:00", File.ReadAllText(Path.Combine(Units, mine.TimerName(1))));
    }

    /// <summary>A pair of units as older versions named them (no digest), starting the app on the folder given.</summary>
    private void LegacyUnits(int id, string? dataFolder, string time)
    {
        Directory.CreateDirectory(Units);
        // Without a folder the service carries no "--data", which means the default folder. The
        // path is put in unescaped, so callers pass plain ones.
        var data = dataFolder == null ? "" : $" \"--data\" \"{dataFolder}\"";
        File.WriteAllText(Path.Combine(Units, $"kuon-alarm-{id}.service"),
            $"[Unit]\nDescription=Kuon alarm {id}\n\n[Service]\nType=exec\nExecStart=\"/opt/kuon/Kuon\"{data} \"--alarm-id\" \"{id}\"\n");
        File.WriteAllText(Path.Combine(Units, $"kuon-alarm-{id}.timer"),
            $"[Unit]\nDescription=Kuon alarm {id}\n\n[Timer]\nOnCalendar={time}\nPersistent=true\nAccuracySec=1s\nUnit=kuon-alarm-{id}.service\n\n[Install]\nWantedBy=timers.target\n");
    }

    [Fact]
    public void The_units_of_an_older_version_are_renamed_once_by_the_folder_they_start_and_left_for_any_other()
    {
        // Units 1 and 2 name no folder, so only timers for the default folder may claim them.
        var defaultFolder = Kuon.AppOptions.DefaultDataDir();
        LegacyUnits(1, null, "2026-04-06 05:45:00");
        LegacyUnits(2, null, "2026-04-07 05:45:00");
        LegacyUnits(3, "/srv/elsewhere", "2026-04-08 05:45:00");
        var t = new SystemdAlarmTimers(FakeSystemctl(), Units, ["/opt/kuon/Kuon"], defaultFolder);

        // 1 is still registered with the same time, 2 no longer is
        Assert.True(t.Sync([Entry(1, "2026-04-06T05:45:00")]));
        // Both old timers are stopped in one call and take their new names first. The ordinary
        // sync then removes 2, already under its new name, and enables 1: its time is the same,
        // but the manager does not know the new name yet.
        Assert.Equal(
        [
            "--user disable --now kuon-alarm-1.timer kuon-alarm-2.timer",
            $"--user disable --now {t.Prefix}2.timer",
            "--user daemon-reload",
            $"--user enable {t.Prefix}1.timer",
            $"--user restart {t.Prefix}1.timer",
        ], Calls());
        Assert.Equal(
            new[] { "kuon-alarm-3.service", "kuon-alarm-3.timer", $"{t.Prefix}1.service", $"{t.Prefix}1.timer" }.Order(StringComparer.Ordinal),
            Directory.GetFiles(Units).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // The timer has to be rewritten along with the rename, or it would go on pointing to a
        // service that no longer exists.
        Assert.Contains($"Unit={t.Prefix}1.service", File.ReadAllText(Path.Combine(Units, t.TimerName(1))));

        // once: the next run finds nothing of its own to rename, and the other folder's units stay
        File.Delete(CallsFile);
        // A new object remembers nothing of the first run, so the absence of calls comes from what
        // is on disk.
        var again = new SystemdAlarmTimers(FakeSystemctl(), Units, ["/opt/kuon/Kuon"], defaultFolder);
        Assert.True(again.Sync([Entry(1, "2026-04-06T05:45:00")]));
        Assert.Empty(Calls());

        // the folder the third one starts takes it when it runs
        var elsewhere = new SystemdAlarmTimers(FakeSystemctl(), Units, ["/opt/kuon/Kuon", "--data", "/srv/elsewhere"], "/srv/elsewhere");
        Assert.True(elsewhere.Sync([Entry(3, "2026-04-08T05:45:00")]));
        // Unit 3 names this folder in its "--data", so it is taken over here, after two runs for
        // the default folder left it alone.
        Assert.Contains("--user disable --now kuon-alarm-3.timer", Calls());
        Assert.Equal([3], elsewhere.ExistingIds());
        Assert.Empty(again.LegacyIds());
    }

    /// <summary>
    /// The argument after "--data" is found by its name, since the command before it may be one
    /// word or two. The quoting is undone on the way back (%% to %, $$ to $), and a service without
    /// the argument gives null.
    /// </summary>
    [Theory]
    [InlineData("ExecStart=\"/opt/kuon/Kuon\" \"--alarm-id\" \"3\"", null)]
    [InlineData("ExecStart=\"/opt/kuon/Kuon\" \"--data\" \"/home/a b/100%% \\\"q\\\"\" \"--alarm-id\" \"3\"", "/home/a b/100% \"q\"")]
    [InlineData("ExecStart=\"/usr/bin/dotnet\" \"/opt/Kuon.dll\" \"--data\" \"/d/$$HOME\" \"--alarm-id\" \"3\"", "/d/$HOME")]
    public void The_folder_an_older_service_starts_is_read_back_from_its_quoting(string execLine, string? folder) =>
        Assert.Equal(folder, SystemdAlarmTimers.DataFolderOf("[Service]\n" + execLine + "\n"));

    [Fact]
    public void A_failing_systemctl_is_reported_not_thrown()
    {
        var t = Timers(FakeSystemctl(1, "Failed to connect to bus: No medium found"));
        Assert.False(t.Sync([Entry(1, "2026-04-06T07:00:00")]));
        Assert.True(log.Any("systemctl --user daemon-reload failed: Failed to connect to bus: No medium found"));
    }

    [SystemdUserFact]
    public void A_live_timer_one_minute_ahead_is_listed_by_the_user_manager_and_gone_after_cancelling()
    {
        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR")!;
        var folder = Path.Combine(runtimeDir, "systemd", "user");
        // The units go into the runtime folder, which does not outlast the session, and start
        // /bin/true, so a timer that does elapse has no effect.
        var timers = new SystemdAlarmTimers(ExternalCommand.Which("systemctl")!, folder, ["/bin/true"], DataDir, runtime: true);
        // The prefix comes from this test's temporary folder, so its units cannot collide with
        // alarms the user really has.
        var prefix = timers.Prefix;
        var at = DateTime.Now.AddMinutes(1);
        // Dropping the seconds gives the start of the next minute, so the timer lies at most one
        // minute ahead.
        at = new DateTime(at.Year, at.Month, at.Day, at.Hour, at.Minute, 0);
        // With --all the inactive timers are listed too, so a name missing from the output is
        // really gone and not just stopped.
        string List() => ExternalCommand.Run("systemctl", ["--user", "list-timers", "--all", "--no-legend", "--no-pager"], TimeSpan.FromSeconds(20)).Output;
        try
        {
            Assert.True(timers.Sync([Entry(7, AlarmRegistrations.Format(at))]));
            Assert.Contains(prefix + "7.timer", List());
            Assert.True(timers.Sync([]));
            Assert.DoesNotContain(prefix + "7.timer", List());
            Assert.False(File.Exists(Path.Combine(folder, prefix + "7.timer")));
        }
        finally { timers.Sync([]); }
    }
}
