using Kuon.Alarm.Desktop;
using Kuon.Engine.Device;
using Kuon.Frame.Device;
using Kuon.TestSupport;

namespace Kuon.Tests.Alarm;

[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class SystemdAlarmTimersTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("kuon-timers-").FullName;
    private readonly LogCapture log = new();
    private string Units => Path.Combine(root, "config", "systemd", "user");
    private string CallsFile => Path.Combine(root, "systemctl-calls");

    public void Dispose()
    {
        log.Dispose();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>A stand-in systemctl that writes each call's arguments as a line and exits with the given code.</summary>
    private string FakeSystemctl(int exitCode = 0, string error = "")
    {
        var path = Path.Combine(root, "systemctl");
        File.WriteAllText(path, $"#!/bin/sh\necho \"$*\" >> '{CallsFile}'\n{(error != "" ? $"echo '{error}' >&2\n" : "")}exit {exitCode}\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    private List<string> Calls() => File.Exists(CallsFile) ? File.ReadAllLines(CallsFile).ToList() : [];

    private SystemdAlarmTimers Timers(string? systemctl = null) => new(systemctl ?? FakeSystemctl(), Units, ["/opt/kuon/Kuon"]);

    private static AlarmRegistrations.Entry Entry(int id, string time) => new() { Id = id, Time = time, Sound = "alarm_default" };

    [Fact]
    public void The_timer_unit_names_the_local_time_is_persistent_and_starts_its_service()
    {
        var t = Timers();
        Assert.Equal("""
            [Unit]
            Description=Kuon alarm 31

            [Timer]
            OnCalendar=2026-04-06 07:00:00
            Persistent=true
            AccuracySec=1s
            Unit=kuon-alarm-31.service

            [Install]
            WantedBy=timers.target

            """, t.TimerText(31, new DateTime(2026, 4, 6, 7, 0, 0)));
        Assert.Equal("""
            [Unit]
            Description=Kuon alarm 31
            After=graphical-session.target

            [Service]
            Type=exec
            ExecStart="/opt/kuon/Kuon" "--alarm-id" "31"

            """, t.ServiceText(31));
    }

    [Theory]
    [InlineData(NotificationSystem.Repeat.None, "2026-04-06 07:05:00")]
    [InlineData(NotificationSystem.Repeat.Day, "*-*-* 07:05:00")]
    [InlineData(NotificationSystem.Repeat.Week, "Mon *-*-* 07:05:00")]
    [InlineData(NotificationSystem.Repeat.Month, "*-*-06 07:05:00")]
    [InlineData(NotificationSystem.Repeat.Year, "*-04-06 07:05:00")]
    public void The_calendar_expression_of_each_repeat_kind(NotificationSystem.Repeat repeat, string expected) =>
        Assert.Equal(expected, SystemdAlarmTimers.CalendarExpression(new DateTime(2026, 4, 6, 7, 5, 0), repeat));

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
        var t = new SystemdAlarmTimers(FakeSystemctl(), Units, ["/opt/kuon/Kuon", "--data", "/tmp/x\ny"]);
        Assert.Null(t.ServiceText(31));
        Assert.False(t.Sync([Entry(31, "2026-04-06T07:00:00")]));
        Assert.Empty(t.ExistingIds());
        Assert.True(log.Any("the app's path cannot be written into a unit file"));
    }

    [Fact]
    public void Syncing_writes_enables_and_restarts_new_units_leaves_same_ones_alone_and_removes_cancelled_ones()
    {
        var t = Timers();
        Assert.True(t.Sync([Entry(1, "2026-04-06T07:00:00"), Entry(31, "2026-04-07T06:30:00")]));
        Assert.Equal(["--user daemon-reload", "--user enable kuon-alarm-1.timer kuon-alarm-31.timer", "--user restart kuon-alarm-1.timer kuon-alarm-31.timer"], Calls());
        Assert.Equal(
            ["kuon-alarm-1.service", "kuon-alarm-1.timer", "kuon-alarm-31.service", "kuon-alarm-31.timer"],
            Directory.GetFiles(Units).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Contains("OnCalendar=2026-04-07 06:30:00", File.ReadAllText(Path.Combine(Units, "kuon-alarm-31.timer")));

        File.Delete(CallsFile);
        Assert.True(t.Sync([Entry(1, "2026-04-06T07:00:00"), Entry(31, "2026-04-07T06:30:00")]));
        Assert.Empty(Calls());

        // 31 cancelled, 1 moved a week on
        Assert.True(t.Sync([Entry(1, "2026-04-13T07:00:00")]));
        Assert.Equal(["--user disable --now kuon-alarm-31.timer", "--user daemon-reload", "--user enable kuon-alarm-1.timer", "--user restart kuon-alarm-1.timer"], Calls());
        Assert.Equal(["kuon-alarm-1.service", "kuon-alarm-1.timer"], Directory.GetFiles(Units).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Contains("OnCalendar=2026-04-13 07:00:00", File.ReadAllText(Path.Combine(Units, "kuon-alarm-1.timer")));

        File.Delete(CallsFile);
        Assert.True(t.Sync([]));
        Assert.Equal(["--user disable --now kuon-alarm-1.timer", "--user daemon-reload"], Calls());
        Assert.Empty(Directory.GetFiles(Units));
    }

    [Fact]
    public void Units_of_other_names_in_the_folder_are_never_touched()
    {
        Directory.CreateDirectory(Units);
        File.WriteAllText(Path.Combine(Units, "backup.timer"), "[Timer]\n");
        File.WriteAllText(Path.Combine(Units, "kuon-alarm-x.timer"), "[Timer]\n");
        Assert.True(Timers().Sync([]));
        Assert.Empty(Calls());
        Assert.Equal(2, Directory.GetFiles(Units).Length);
    }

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
        var prefix = $"kuon-alarm-test-{Environment.ProcessId}-";
        var timers = new SystemdAlarmTimers(ExternalCommand.Which("systemctl")!, folder, ["/bin/true"], prefix, runtime: true);
        var at = DateTime.Now.AddMinutes(1);
        at = new DateTime(at.Year, at.Month, at.Day, at.Hour, at.Minute, 0);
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
