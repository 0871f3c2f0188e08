/*
 * Follows desktop notifications from schedule to delivery: SetNotification saves an entry to a
 * JSON file in the data folder, a frame step at or after its time raises it, and the notifier
 * hands it to notify-send or logs it with the reason why not. Each fact builds a DesktopRig and
 * adds the service with Service, which must come before Desktop is used; RaiseAt moves the time
 * on. Shell scripts take the place of notify-send and gdbus, and the files they write show what
 * was run. The two closing theories check repeat dates and the choice of session bus without a
 * rig.
 */
using System.Text.Json;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Device;
using Kuon.Frame.Device.Desktop;

namespace Kuon.Tests.Frame.Device;

public class DesktopNotificationTests
{
    private static readonly DateTime Start = new(2026, 4, 1, 7, 0, 0);
    /// <summary>
    /// Upper limit for the notifier to become idle. It is shorter than the 30-second sleep of the
    /// hanging tool below, so a tool that is not cut off fails the test.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);

    private static NotificationSystem Service(DesktopRig rig) => new GameObject("System").AddComponent<NotificationSystem>();

    /// <summary>
    /// A property and not a field, so that each use reads the active instance anew, also after a
    /// test has replaced the service.
    /// </summary>
    private static DesktopNotification Desktop => DesktopNotification.Active!;

    /// <summary>A stand-in notify-send that writes its arguments to a file and answers an id.</summary>
    private static string FakeNotifySend(DesktopRig rig, string argsFile, string answer = "echo 42") =>
        rig.Script("notify-send", $"for a in \"$@\"; do printf '%s\\0' \"$a\"; done >> '{argsFile}'\n{answer}");

    /// <summary>A stand-in gdbus: says whether the notification service runs, and writes each call's arguments as a line.</summary>
    private static string FakeGdbus(DesktopRig rig, string callsFile, bool serviceRuns) => rig.Script("gdbus",
        $"echo \"$*\" >> '{callsFile}'\ncase \"$*\" in *NameHasOwner*) echo '({(serviceRuns ? "true" : "false")},)';; " +
        "*ListActivatableNames*) echo \"(['org.freedesktop.DBus'],)\";; *) echo '()';; esac");

    /// <summary>
    /// Splits at the zero byte the script writes after each argument, so spaces, quotes and line
    /// breaks inside one survive. Without a file, which means that the tool did not run, the result
    /// is empty. Empty arguments are dropped, and repeated runs add to the same file.
    /// </summary>
    private static string[] Args(string file) => File.Exists(file) ? File.ReadAllText(file).Split('\0', StringSplitOptions.RemoveEmptyEntries) : [];

    /// <summary>
    /// Sets the clock, runs one frame, in which due entries are raised, and waits for the notifier
    /// to finish. Without the wait, the log and the scripts' files could be read too early.
    /// </summary>
    private static void RaiseAt(DesktopRig rig, DateTime at)
    {
        rig.Session.Clock.Now = at;
        rig.Session.Step();
        Assert.True(Desktop.Notifier.WaitIdle(Wait));
    }

    [Fact]
    public void Without_notify_send_a_due_notification_becomes_a_log_line()
    {
        using var rig = new DesktopRig(Start);
        var service = Service(rig);
        service.SetNotification(90, "天気", "明日は雨です", Start.AddMinutes(30), NotificationSystem.Repeat.None, "alarm_01");
        // A minute early nothing may appear, while 07:30 itself already counts as due.
        RaiseAt(rig, Start.AddMinutes(29));
        Assert.False(rig.Log.Any("明日は雨です"));
        RaiseAt(rig, Start.AddMinutes(30));
        Assert.Contains("notification (notify-send is not installed): 天気: 明日は雨です", rig.Log.All);
        // An entry without a repeat leaves the schedule once it is raised.
        Assert.Empty(Desktop.Schedule!.Entries);
    }

    [Fact]
    public void Without_a_session_bus_the_tool_is_not_run()
    {
        // Filled in by the callback, since the path needs the root of a rig that is still being
        // built.
        var argsFile = "";
        using var rig = new DesktopRig(Start, r =>
        {
            argsFile = Path.Combine(r.Root, "args");
            return r.Plain() with { NotifySend = FakeNotifySend(r, argsFile) };
        });
        Service(rig).SetNotification(10, "アラーム", "起きる時間", Start, NotificationSystem.Repeat.Day, "a");
        RaiseAt(rig, Start.AddSeconds(1));
        Assert.Contains("notification (no session bus): アラーム: 起きる時間", rig.Log.All);
        // The script makes this file as soon as it runs, so its absence proves that the tool was
        // not started at all.
        Assert.False(File.Exists(argsFile));
    }

    [Fact]
    public void With_the_service_on_the_bus_notify_send_gets_the_texts_as_they_are_and_delivered_ones_can_be_closed()
    {
        string argsFile = "", callsFile = "", marker = "";
        using var rig = new DesktopRig(Start, r =>
        {
            argsFile = Path.Combine(r.Root, "args");
            callsFile = Path.Combine(r.Root, "calls");
            marker = Path.Combine(r.Root, "made");
            return r.Plain() with
            {
                NotifySend = FakeNotifySend(r, argsFile),
                Gdbus = FakeGdbus(r, callsFile, serviceRuns: true),
                SessionBusAddress = "unix:path=" + Path.Combine(r.Root, "bus"),
            };
        });
        // Title and text both hold a command that would create the marker file if a shell ever
        // evaluated them. The text also begins with "-n", which could be mistaken for an option.
        var title = $"お薬 $(touch {marker})";
        var text = "-n \"quoted\"; `touch " + marker + "`";
        var service = Service(rig);
        service.SetNotification(11, title, text, Start.AddMinutes(1), NotificationSystem.Repeat.None, "a");
        RaiseAt(rig, Start.AddMinutes(1));

        // "--" ends the options, so a text with a leading dash is still taken as text. Title and
        // text each arrive as one unchanged argument.
        Assert.Equal(["--app-name=Kuon", "--print-id", "--", title, text], Args(argsFile));
        Assert.False(File.Exists(marker));
        Assert.True(Desktop.Notifier.IsAvailable);

        // The script answered --print-id with 42. That id is remembered, and clearing sends it to
        // the service over gdbus as CloseNotification 42.
        service.ClearReceivedNotification();
        // Closing also goes through the notifier, so the calls file is complete only after this
        // wait.
        Assert.True(Desktop.Notifier.WaitIdle(Wait));
        var calls = File.ReadAllLines(callsFile);
        Assert.Contains(calls, c => c.Contains("org.freedesktop.DBus.NameHasOwner org.freedesktop.Notifications", StringComparison.Ordinal));
        Assert.Contains(calls, c => c.EndsWith("org.freedesktop.Notifications.CloseNotification 42", StringComparison.Ordinal));
    }

    [Fact]
    public void With_no_notification_service_on_the_bus_it_is_logged_and_notify_send_never_runs()
    {
        string argsFile = "", callsFile = "";
        using var rig = new DesktopRig(Start, r =>
        {
            argsFile = Path.Combine(r.Root, "args");
            callsFile = Path.Combine(r.Root, "calls");
            return r.Plain() with
            {
                NotifySend = FakeNotifySend(r, argsFile),
                Gdbus = FakeGdbus(r, callsFile, serviceRuns: false),
                SessionBusAddress = "unix:path=/nonexistent",
            };
        });
        var service = Service(rig);
        // Both entries are due in the same step. The first finds out that there is no service, and
        // the second uses that result, which is why their log lines are worded differently.
        service.SetNotification(12, "a", "first", Start, NotificationSystem.Repeat.None, "");
        service.SetNotification(13, "b", "second", Start, NotificationSystem.Repeat.None, "");
        RaiseAt(rig, Start.AddSeconds(5));
        Assert.Contains("notification (no notification service on the session bus): a: first", rig.Log.All);
        Assert.Contains("notification (no notification service): b: second", rig.Log.All);
        Assert.False(File.Exists(argsFile));
        // A check for each notification would leave four lines here.
        Assert.Equal(2, File.ReadAllLines(callsFile).Length); // asked once, not again for the second
    }

    [Fact]
    public void A_notification_service_that_hangs_is_cut_off_and_not_waited_for_again()
    {
        string argsFile = "";
        // "exec" turns the script's own process into the sleep, so ending that process leaves no
        // child running. The tool timeout of 300 ms is far below the 30 seconds it would sleep.
        using var rig = new DesktopRig(Start, r =>
        {
            argsFile = Path.Combine(r.Root, "args");
            return r.Plain() with
            {
                NotifySend = FakeNotifySend(r, argsFile, "exec sleep 30"),
                SessionBusAddress = "unix:path=/nonexistent",
                ToolTimeout = TimeSpan.FromMilliseconds(300),
            };
        });
        var service = Service(rig);
        service.SetNotification(14, "a", "slow", Start, NotificationSystem.Repeat.None, "");
        RaiseAt(rig, Start.AddSeconds(1));
        Assert.Contains("notification (the notification service did not answer in time): a: slow", rig.Log.All);
        service.SetNotification(15, "b", "next", Start.AddMinutes(1), NotificationSystem.Repeat.None, "");
        RaiseAt(rig, Start.AddMinutes(1));
        Assert.Contains("notification (no notification service): b: next", rig.Log.All);
        // Each run of the tool adds one "--" to the file, so a single one means that it was
        // started for the first notification and not for the second.
        Assert.Single(Args(argsFile), a => a == "--");
    }

    [Fact]
    public void The_schedule_is_kept_in_the_data_folder_and_a_daily_one_moves_to_the_next_day()
    {
        using var rig = new DesktopRig(Start);
        var service = Service(rig);
        service.SetNotification(10, "アラーム", "朝ごはん", new DateTime(2026, 4, 1, 7, 30, 0), NotificationSystem.Repeat.Day, "alarm_02");
        service.SetNotification(91, "天気", "雨", new DateTime(2026, 4, 1, 8, 0, 0), NotificationSystem.Repeat.None, "alarm_01");
        // Setting id 10 again replaces its entry: 07:45 takes the place of 07:30, and the entry
        // moves behind 91.
        service.SetNotification(10, "アラーム", "朝ごはんだよ", new DateTime(2026, 4, 1, 7, 45, 0), NotificationSystem.Repeat.Day, "alarm_02");
        var file = Path.Combine(rig.DataDir, NotificationSchedule.FileName);
        // Read from the file and not from the schedule in memory, to show that each change is
        // saved at once.
        var saved = JsonSerializer.Deserialize<List<NotificationSchedule.Entry>>(File.ReadAllText(file))!;
        Assert.Equal([(91, "2026-04-01T08:00:00"), (10, "2026-04-01T07:45:00")], saved.Select(e => (e.Id, e.Next)));

        RaiseAt(rig, new DateTime(2026, 4, 1, 7, 45, 0));
        Assert.Single(rig.Log.All, l => l.EndsWith("アラーム: 朝ごはんだよ", StringComparison.Ordinal));
        // A minute later there is still one line, because raising the entry has already moved it
        // to the next day.
        RaiseAt(rig, new DateTime(2026, 4, 1, 7, 46, 0));
        Assert.Single(rig.Log.All, l => l.EndsWith("アラーム: 朝ごはんだよ", StringComparison.Ordinal));
        saved = JsonSerializer.Deserialize<List<NotificationSchedule.Entry>>(File.ReadAllText(file))!;
        Assert.Equal("2026-04-02T07:45:00", saved.Single(e => e.Id == 10).Next);

        // Cancelling rewrites the file as well; the daily entry stays.
        service.CancelNotification(91);
        saved = JsonSerializer.Deserialize<List<NotificationSchedule.Entry>>(File.ReadAllText(file))!;
        Assert.Equal([10], saved.Select(e => e.Id));
    }

    [Fact]
    public void A_later_run_of_the_app_raises_what_an_earlier_one_scheduled_but_skips_what_it_missed_long_ago()
    {
        using var rig = new DesktopRig(Start);
        var service = Service(rig);
        // No frame is stepped before this service is destroyed, so the overdue entries are still
        // waiting when the next one starts.
        service.SetNotification(10, "アラーム", "毎日", new DateTime(2026, 3, 30, 6, 0, 0), NotificationSystem.Repeat.Day, "a");
        service.SetNotification(11, "アラーム", "毎週", new DateTime(2026, 4, 1, 5, 30, 0), NotificationSystem.Repeat.Week, "a");
        service.SetNotification(90, "天気", "昔の", new DateTime(2026, 3, 31, 12, 0, 0), NotificationSystem.Repeat.None, "a");
        service.SetNotification(91, "天気", "少し遅れ", new DateTime(2026, 4, 1, 6, 50, 0), NotificationSystem.Repeat.None, "a");

        // the app starts anew at 07:00 with the same data folder
        EngineObject.DestroyImmediate(service.GameObject);
        // The new service has nothing but the saved file to go by.
        Service(rig);
        RaiseAt(rig, Start);
        // Ten minutes late is still raised. An hour (10, whose latest turn was at 06:00), an hour
        // and a half (11) and 19 hours (90) are too late.
        Assert.Contains(rig.Log.All, l => l.EndsWith("天気: 少し遅れ", StringComparison.Ordinal));
        Assert.DoesNotContain(rig.Log.All, l => l.EndsWith(": 昔の", StringComparison.Ordinal) || l.EndsWith(": 毎日", StringComparison.Ordinal) || l.EndsWith(": 毎週", StringComparison.Ordinal));
        var next = Desktop.Schedule!.Entries.ToDictionary(e => e.Id, e => e.Next);
        // Repeating entries move on to their next time after 07:00, today's turn being skipped.
        // The two without a repeat are gone, whether raised or not.
        Assert.Equal(new Dictionary<int, string> { [10] = "2026-04-02T06:00:00", [11] = "2026-04-08T05:30:00" }, next);
    }

    [Fact]
    public void A_damaged_schedule_file_is_kept_aside_and_the_schedule_starts_empty()
    {
        using var rig = new DesktopRig(Start);
        var file = Path.Combine(rig.DataDir, NotificationSchedule.FileName);
        // JSON that breaks off in the middle of an entry.
        File.WriteAllText(file, "[{\"Id\": 3, \"Title\": ");
        var service = Service(rig);
        Assert.Empty(Desktop.Schedule!.Entries);
        // The old text has to be kept under another name, as the next save writes a new file in
        // its place.
        Assert.Equal("[{\"Id\": 3, \"Title\": ", File.ReadAllText(file + ".damaged"));
        Assert.Contains(rig.Log.Of(LogLevel.Warning), l => l.StartsWith("notification schedule unreadable", StringComparison.Ordinal));
        service.SetNotification(3, "a", "b", Start.AddHours(1), NotificationSystem.Repeat.None, "");
        Assert.Single(JsonSerializer.Deserialize<List<NotificationSchedule.Entry>>(File.ReadAllText(file))!);
    }

    [Fact]
    public void An_impossible_time_is_refused_with_a_warning()
    {
        using var rig = new DesktopRig(Start);
        Service(rig);
        // Goes past the service to pass the numbers one by one: a DateTime, which the service
        // takes, cannot hold 30 February.
        Desktop.SetNotification(5, "a", "b", 2026, 2, 30, 7, 0, 0, 0, "");
        Assert.Empty(Desktop.Schedule!.Entries);
        Assert.Contains(rig.Log.Of(LogLevel.Warning), l => l.StartsWith("notification 5 has no valid time", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each turn is counted from the first time and not from the one before: monthly from 31
    /// January gives 28 February and then 31 March, not 28 March. The result lies strictly after
    /// now, so at exactly 28 February 08:00 the answer is already 31 March. A yearly 29 February
    /// falls on the 28th in other years.
    /// </summary>
    [Theory]
    [InlineData(NotificationSystem.Repeat.Day, "2026-01-31 08:00", "2026-03-01 09:00", "2026-03-02 08:00")]
    [InlineData(NotificationSystem.Repeat.Week, "2026-01-31 08:00", "2026-02-07 08:00", "2026-02-14 08:00")]
    [InlineData(NotificationSystem.Repeat.Month, "2026-01-31 08:00", "2026-02-28 08:00", "2026-03-31 08:00")]
    [InlineData(NotificationSystem.Repeat.Month, "2026-01-31 08:00", "2026-02-27 08:00", "2026-02-28 08:00")]
    [InlineData(NotificationSystem.Repeat.Year, "2024-02-29 08:00", "2025-03-01 08:00", "2026-02-28 08:00")]
    [InlineData(NotificationSystem.Repeat.Day, "2020-01-01 08:00", "2026-04-01 07:59", "2026-04-01 08:00")]
    public void A_repeat_counts_from_the_first_time(NotificationSystem.Repeat repeat, string first, string now, string expected)
    {
        static DateTime T(string s) => DateTime.ParseExact(s, "yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(T(expected), NotificationSchedule.Following(T(first), repeat, T(now)));
    }

    /// <summary>
    /// A given address is used as it stands. Otherwise the "bus" entry in the runtime folder is
    /// taken, provided it exists; an empty address counts as none. RUNTIME stands for the temporary
    /// folder, whose name is not known when the attribute is written.
    /// </summary>
    [Theory]
    [InlineData("unix:path=/run/bus", null, false, "unix:path=/run/bus")]
    [InlineData(null, "RUNTIME", true, "unix:path=RUNTIME/bus")]
    [InlineData("", "RUNTIME", false, null)]
    [InlineData(null, null, false, null)]
    public void The_session_bus_is_the_named_one_or_the_user_socket(string? address, string? runtime, bool socket, string? expected)
    {
        var dir = Directory.CreateTempSubdirectory("kuon-bus-").FullName;
        try
        {
            // An empty plain file will do for the socket, since the choice depends on the entry
            // being there and not on a connection.
            if (socket) File.WriteAllText(Path.Combine(dir, "bus"), "");
            Assert.Equal(expected?.Replace("RUNTIME", dir), DesktopEnvironment.FindSessionBus(address, runtime?.Replace("RUNTIME", dir)));
        }
        finally { Directory.Delete(dir, true); }
    }
}
