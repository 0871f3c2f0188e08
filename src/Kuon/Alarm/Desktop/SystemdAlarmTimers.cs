using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Kuon.Engine.Core;
using Kuon.Engine.Device;
using Kuon.Frame.Device;
using Kuon.Frame.Device.Desktop;

namespace Kuon.Alarm.Desktop;

/// <summary>
/// One systemd user timer per registered alarm: a timer unit with the alarm's local time, kept across
/// reboots and caught up once after sleep or power-off, and a service unit that starts the app with
/// <c>--alarm-id</c>. The units of a data folder carry a digest of its real path in their names, so a run on
/// one folder never touches another's. Brought in step with the registrations on a worker thread; systemctl
/// runs directly, never through a shell.
/// </summary>
public sealed class SystemdAlarmTimers
{
    /// <summary>The start of every unit name of the app's alarms (alone, before the digest: the names of older versions).</summary>
    public const string NamePrefix = "kuon-alarm-";
    public static readonly TimeSpan ToolTimeout = TimeSpan.FromSeconds(20);

    private readonly string systemctl;
    private readonly IReadOnlyList<string> appCommand;
    private readonly bool runtime;
    private readonly object gate = new();
    private IReadOnlyList<AlarmRegistrations.Entry>? pending;
    private Task worker = Task.CompletedTask;
    private bool working;
    private bool legacyLooked;
    private static int saidFailure;

    public string UnitFolder { get; }
    /// <summary>The data folder whose alarms these are.</summary>
    public string DataDir { get; }
    /// <summary>The start of this folder's unit names, up to the alarm's identifier.</summary>
    public string Prefix { get; }

    /// <param name="unitFolder">The user unit folder the timers are written to.</param>
    /// <param name="appCommand">The program and the arguments before <c>--alarm-id</c>.</param>
    /// <param name="dataDir">The data folder the alarms belong to; it names the units.</param>
    /// <param name="runtime">Units of the runtime folder: enabled only until the user manager stops.</param>
    public SystemdAlarmTimers(string systemctl, string unitFolder, IReadOnlyList<string> appCommand, string dataDir, bool runtime = false)
    {
        this.systemctl = systemctl;
        this.appCommand = appCommand;
        this.runtime = runtime;
        UnitFolder = unitFolder;
        DataDir = dataDir;
        Prefix = PrefixFor(dataDir);
    }

    /// <summary>A short digest of the data folder's real path: the same folder by any name gives the same digest.</summary>
    public static string FolderDigest(string dataDir) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(DesktopFiles.RealPath(dataDir))))[..8].ToLowerInvariant();

    /// <summary>The start of the unit names of a data folder's alarms.</summary>
    public static string PrefixFor(string dataDir) => NamePrefix + FolderDigest(dataDir) + "-";

    /// <summary>The user unit folder under the config folder ($XDG_CONFIG_HOME/systemd/user).</summary>
    public static string UserUnitFolder(DesktopEnvironment env) => Path.Combine(env.ConfigFolder, "systemd", "user");

    /// <summary>Whether a systemd user manager answers for this user: systemctl is there and so is its socket.</summary>
    public static bool UserManagerRuns(DesktopEnvironment env) =>
        env.Systemctl != null && env.RuntimeDir != null && File.Exists(Path.Combine(env.RuntimeDir, "systemd", "private"));

    /// <summary>The timers of this desktop, or null where no user manager runs or the app cannot be named in a unit.</summary>
    public static SystemdAlarmTimers? ForDesktop(DesktopEnvironment env)
    {
        if (!UserManagerRuns(env)) return null;
        var command = AppCommand(env.DataDir);
        if (command == null) return null;
        return new SystemdAlarmTimers(env.Systemctl!, UserUnitFolder(env), command, env.DataDir);
    }

    /// <summary>This program as a unit starts it: the app (or the runtime and the app's assembly), and the data folder unless it is the default.</summary>
    public static IReadOnlyList<string>? AppCommand(string dataDir)
    {
        var program = Environment.ProcessPath;
        if (string.IsNullOrEmpty(program)) return null;
        var command = new List<string> { program };
        if (Path.GetFileNameWithoutExtension(program) == "dotnet")
        {
            var assembly = typeof(SystemdAlarmTimers).Assembly.Location;
            if (string.IsNullOrEmpty(assembly)) return null;
            command.Add(assembly);
        }
        if (Path.GetFullPath(dataDir) != Path.GetFullPath(AppOptions.DefaultDataDir()))
        {
            command.Add("--data");
            command.Add(Path.GetFullPath(dataDir));
        }
        return command;
    }

    public string TimerName(int id) => Prefix + id.ToString(CultureInfo.InvariantCulture) + ".timer";
    public string ServiceName(int id) => Prefix + id.ToString(CultureInfo.InvariantCulture) + ".service";

    /// <summary>The calendar expression of a local time, repeated by the kind given (none: that one moment).</summary>
    public static string CalendarExpression(DateTime time, NotificationSystem.Repeat repeat)
    {
        var clock = time.ToString("HH:mm:ss", CultureInfo.InvariantCulture);
        return repeat switch
        {
            NotificationSystem.Repeat.Day => "*-*-* " + clock,
            NotificationSystem.Repeat.Week => time.ToString("ddd", CultureInfo.InvariantCulture) + " *-*-* " + clock,
            NotificationSystem.Repeat.Month => "*-*-" + time.ToString("dd", CultureInfo.InvariantCulture) + " " + clock,
            NotificationSystem.Repeat.Year => "*-" + time.ToString("MM-dd", CultureInfo.InvariantCulture) + " " + clock,
            _ => time.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + " " + clock,
        };
    }

    /// <summary>
    /// The calendar expression of one local moment as the alarm rings it: a time the clocks skip is written as
    /// the first minute after it (systemd never elapses a time that does not exist), one that occurs twice as
    /// the instant of its first occurrence in UTC, so it elapses once.
    /// </summary>
    public static string MomentExpression(DateTime time, TimeZoneInfo zone)
    {
        var ring = LocalAlarmTime.RingLocal(time, zone);
        if (LocalAlarmTime.OccursTwice(ring, zone))
            return LocalAlarmTime.RingUtc(ring, zone).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC";
        return CalendarExpression(ring, NotificationSystem.Repeat.None);
    }

    /// <summary>The timer unit of an alarm at a local time of the zone (the clock's when none is given).</summary>
    public string TimerText(int id, DateTime time, NotificationSystem.Repeat repeat = NotificationSystem.Repeat.None, TimeZoneInfo? zone = null) =>
        $"""
        [Unit]
        Description=Kuon alarm {id}

        [Timer]
        OnCalendar={(repeat == NotificationSystem.Repeat.None ? MomentExpression(time, zone ?? Clock.Current.Zone) : CalendarExpression(time, repeat))}
        Persistent=true
        AccuracySec=1s
        Unit={ServiceName(id)}

        [Install]
        WantedBy=timers.target

        """;

    /// <summary>The service unit; null when an argument cannot be written into a unit file.</summary>
    public string? ServiceText(int id)
    {
        var line = new StringBuilder();
        foreach (var arg in Command(id))
        {
            var quoted = Quote(arg);
            if (quoted == null) return null;
            if (line.Length > 0) line.Append(' ');
            line.Append(quoted);
        }
        return $"""
        [Unit]
        Description=Kuon alarm {id}
        After=graphical-session.target

        [Service]
        Type=exec
        ExecStart={line}

        """;
    }

    /// <summary>The command line the alarm starts.</summary>
    public IReadOnlyList<string> Command(int id) => [.. appCommand, "--alarm-id", id.ToString(CultureInfo.InvariantCulture)];

    /// <summary>
    /// One argument of a unit's command line, quoted so that it stays one argument and is taken literally:
    /// no specifier or variable expands. Null for text a unit file cannot hold (control characters).
    /// </summary>
    public static string? Quote(string arg)
    {
        var b = new StringBuilder("\"");
        foreach (var c in arg)
        {
            if (char.IsControl(c)) return null;
            switch (c)
            {
                case '\\': b.Append(@"\\"); break;
                case '"': b.Append("\\\""); break;
                case '%': b.Append("%%"); break;
                case '$': b.Append("$$"); break;
                default: b.Append(c); break;
            }
        }
        return b.Append('"').ToString();
    }

    /// <summary>Asks for the timers to follow the registrations; the newest request wins, the work runs on a worker.</summary>
    public void RequestSync(IReadOnlyList<AlarmRegistrations.Entry> wanted)
    {
        lock (gate)
        {
            pending = wanted.Select(e => new AlarmRegistrations.Entry { Id = e.Id, Time = e.Time, Sound = e.Sound }).ToList();
            if (working) return;
            working = true;
            worker = Task.Run(Drain);
        }
    }

    /// <summary>Waits until every request has been carried out; false when that took longer than the limit.</summary>
    public bool WaitIdle(TimeSpan limit)
    {
        Task last;
        lock (gate) last = worker;
        try { return last.Wait(limit); }
        catch (AggregateException) { return true; }
    }

    private void Drain()
    {
        while (true)
        {
            IReadOnlyList<AlarmRegistrations.Entry> wanted;
            lock (gate)
            {
                if (pending == null)
                {
                    working = false;
                    return;
                }
                wanted = pending;
                pending = null;
            }
            try { Sync(wanted); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>
    /// Brings the unit folder and the user manager in step: units of alarms no longer registered are stopped,
    /// disabled and removed; new or changed ones are written, enabled and (re)started. Units that already
    /// say the same are left alone. False when a step failed (the reason is logged).
    /// </summary>
    public bool Sync(IReadOnlyList<AlarmRegistrations.Entry> wanted)
    {
        var wantedIds = new HashSet<int>();
        var changed = new List<int>();
        bool ok = true;
        try { Kuon.Data.Save.SaveFileIO.EnsureFolder(UnitFolder, narrow: false); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Failed("the unit folder cannot be made: " + e.Message);
        }
        var adopted = new HashSet<int>();
        if (!legacyLooked)
        {
            legacyLooked = true;
            ok &= AdoptLegacyUnits(adopted);
        }
        foreach (var entry in wanted)
        {
            if (entry.At is not { } at || !wantedIds.Add(entry.Id)) continue;
            var service = ServiceText(entry.Id);
            if (service == null)
            {
                ok = Failed("the app's path cannot be written into a unit file");
                wantedIds.Remove(entry.Id);
                continue;
            }
            bool a = WriteIfDifferent(ServiceName(entry.Id), service);
            bool b = WriteIfDifferent(TimerName(entry.Id), TimerText(entry.Id, at));
            if (a || b || adopted.Contains(entry.Id)) changed.Add(entry.Id);
        }
        var removed = ExistingIds().Where(id => !wantedIds.Contains(id)).OrderBy(id => id).ToList();
        if (removed.Count > 0)
        {
            ok &= Run(["disable", .. RuntimeFlag, "--now", .. removed.Select(TimerName)]);
            foreach (var id in removed)
            {
                Delete(TimerName(id));
                Delete(ServiceName(id));
            }
        }
        if (removed.Count > 0 || changed.Count > 0) ok &= Run(["daemon-reload"]);
        if (changed.Count > 0)
        {
            var timers = changed.Select(TimerName).ToList();
            ok &= Run(["enable", .. RuntimeFlag, .. timers]);
            ok &= Run(["restart", .. timers]);
        }
        return ok;
    }

    private string[] RuntimeFlag => runtime ? ["--runtime"] : [];

    /// <summary>The identifiers of the timer units in the folder with this prefix.</summary>
    public List<int> ExistingIds()
    {
        var ids = new List<int>();
        if (!Directory.Exists(UnitFolder)) return ids;
        foreach (var path in Directory.EnumerateFiles(UnitFolder, Prefix + "*.timer"))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            if (int.TryParse(name.AsSpan(Prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var id)) ids.Add(id);
        }
        return ids;
    }

    // ---- units of older versions, named without the folder's digest -----------------------------------------------

    private static string LegacyName(int id, string kind) => NamePrefix + id.ToString(CultureInfo.InvariantCulture) + kind;

    /// <summary>The identifiers of the units named as older versions named them, whichever folder they start.</summary>
    public List<int> LegacyIds()
    {
        var ids = new List<int>();
        if (!Directory.Exists(UnitFolder)) return ids;
        foreach (var path in Directory.EnumerateFiles(UnitFolder, NamePrefix + "*.timer"))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            if (int.TryParse(name.AsSpan(NamePrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var id)) ids.Add(id);
        }
        return ids;
    }

    /// <summary>
    /// Units an older version wrote for this data folder (their service starts the app on it; without a folder
    /// named, on the default one) are stopped and renamed to this folder's names, once per run; they are
    /// enabled again under the new name when the registrations still hold them. Units of other folders stay.
    /// </summary>
    private bool AdoptLegacyUnits(HashSet<int> adopted)
    {
        var mine = LegacyIds().Where(StartsThisFolder).Order().ToList();
        if (mine.Count == 0) return true;
        bool ok = Run(["disable", .. RuntimeFlag, "--now", .. mine.Select(id => LegacyName(id, ".timer"))]);
        foreach (var id in mine)
        {
            try
            {
                var timer = File.ReadAllText(Path.Combine(UnitFolder, LegacyName(id, ".timer")))
                    .Replace("Unit=" + LegacyName(id, ".service"), "Unit=" + ServiceName(id), StringComparison.Ordinal);
                DesktopFiles.WriteAllText(Path.Combine(UnitFolder, TimerName(id)), timer);
                var oldService = Path.Combine(UnitFolder, LegacyName(id, ".service"));
                if (File.Exists(oldService)) File.Move(oldService, Path.Combine(UnitFolder, ServiceName(id)), overwrite: true);
                File.Delete(Path.Combine(UnitFolder, LegacyName(id, ".timer")));
                adopted.Add(id);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ok = Failed($"{LegacyName(id, ".timer")} not renamed: {e.Message}");
            }
        }
        Debug.Log("alarm timers: renamed the units of an older version: " + string.Join(", ", adopted.Order()));
        return ok;
    }

    private bool StartsThisFolder(int legacyId)
    {
        string? folder = null;
        try
        {
            var service = Path.Combine(UnitFolder, LegacyName(legacyId, ".service"));
            if (File.Exists(service)) folder = DataFolderOf(File.ReadAllText(service));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        folder ??= AppOptions.DefaultDataDir();
        return DesktopFiles.RealPath(folder) == DesktopFiles.RealPath(DataDir);
    }

    /// <summary>The folder given with <c>--data</c> on a service's command line, or null when it names none.</summary>
    internal static string? DataFolderOf(string serviceText)
    {
        var line = serviceText.Split('\n').FirstOrDefault(l => l.StartsWith("ExecStart=", StringComparison.Ordinal));
        if (line == null) return null;
        var args = Unquote(line["ExecStart=".Length..]);
        int at = args.IndexOf("--data");
        return at >= 0 && at + 1 < args.Count ? args[at + 1] : null;
    }

    /// <summary>The arguments of a command line quoted as <see cref="Quote"/> quotes them.</summary>
    private static List<string> Unquote(string line)
    {
        var args = new List<string>();
        var b = new StringBuilder();
        bool inside = false;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (!inside)
            {
                if (c == '"') inside = true;
                continue;
            }
            if (c == '\\' && i + 1 < line.Length) b.Append(line[++i]);
            else if ((c == '%' || c == '$') && i + 1 < line.Length && line[i + 1] == c) b.Append(line[++i]);
            else if (c == '"')
            {
                args.Add(b.ToString());
                b.Clear();
                inside = false;
            }
            else b.Append(c);
        }
        return args;
    }

    private bool WriteIfDifferent(string name, string text)
    {
        var path = Path.Combine(UnitFolder, name);
        try
        {
            if (File.Exists(path) && File.ReadAllText(path) == text) return false;
            DesktopFiles.WriteAllText(path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed($"{name} not written: {e.Message}");
        }
        return true;
    }

    private void Delete(string name)
    {
        try { File.Delete(Path.Combine(UnitFolder, name)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Failed($"{name} not removed: {e.Message}"); }
    }

    private bool Run(IReadOnlyList<string> args)
    {
        var r = ExternalCommand.Run(systemctl, ["--user", .. args], ToolTimeout);
        if (r.Succeeded) return true;
        var why = r.TimedOut ? "did not answer in time" : !r.Started ? "could not be started: " + r.Error : FirstLine(r.Error);
        return Failed($"systemctl --user {args[0]} failed: {why}");
    }

    private static string FirstLine(string text)
    {
        var line = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
        return string.IsNullOrEmpty(line) ? "no reason given" : line;
    }

    // the first failure of the process is said on standard error; all of them go to the log
    private static bool Failed(string why)
    {
        Debug.LogWarning("alarm timers: " + why);
        if (Interlocked.Exchange(ref saidFailure, 1) == 0)
            Console.Error.WriteLine("Kuon: alarms may not ring while the app is closed: " + why);
        return false;
    }
}
