using System.Globalization;
using System.Text.Json;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Frame.Device.Desktop;

namespace Kuon.Alarm.Desktop;

/// <summary>
/// The registered wake-up alarms, kept in a file of the data folder and written whole. They are what the
/// user timers are brought in step with, and what the running app raises itself where there are no timers.
/// </summary>
public sealed class AlarmRegistrations
{
    public const string FileName = "Alarms.json";
    /// <summary>Suffix of an unreadable file kept aside (then numbered: ".damaged.1", …).</summary>
    public const string DamagedSuffix = ".damaged";
    private const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss";

    public sealed class Entry
    {
        public int Id { get; set; }
        /// <summary>When it rings, local.</summary>
        public string Time { get; set; } = "";
        /// <summary>The sound's name as the alarm was given it.</summary>
        public string Sound { get; set; } = "";

        internal DateTime? At => Parse(Time);
    }

    private readonly List<Entry> entries = new();

    public string FilePath { get; }
    public IReadOnlyList<Entry> Entries => entries;
    /// <summary>Changed since it was last written.</summary>
    public bool IsDirty { get; private set; }

    public AlarmRegistrations(string filePath)
    {
        FilePath = filePath;
        Load();
    }

    /// <summary>Registers or replaces the alarm of the identifier; written with the next <see cref="Flush"/>.</summary>
    public void Set(int id, DateTime time, string sound)
    {
        var text = Format(time);
        var old = entries.FirstOrDefault(e => e.Id == id);
        if (old != null && old.Time == text && old.Sound == (sound ?? "")) return;
        entries.RemoveAll(e => e.Id == id);
        entries.Add(new Entry { Id = id, Time = text, Sound = sound ?? "" });
        entries.Sort((a, b) => a.Id.CompareTo(b.Id));
        IsDirty = true;
        Refresh();
    }

    public void Cancel(int id)
    {
        if (entries.RemoveAll(e => e.Id == id) == 0) return;
        IsDirty = true;
        Refresh();
    }

    /// <summary>
    /// The registrations due at the instant <paramref name="utcNow"/> (each local time rung as
    /// <see cref="LocalAlarmTime"/> rings it in the zone), taken out; those missed by more than
    /// <paramref name="maxLateness"/> are dropped unreturned.
    /// </summary>
    public List<Entry> TakeDue(DateTime utcNow, TimeZoneInfo zone, TimeSpan maxLateness)
    {
        var due = new List<Entry>();
        foreach (var e in entries.ToArray())
        {
            var at = e.At is { } local ? LocalAlarmTime.RingUtc(local, zone) : DateTime.MinValue;
            if (at > utcNow) continue;
            entries.Remove(e);
            IsDirty = true;
            if (utcNow - at <= maxLateness) due.Add(e);
            else Debug.Log($"alarm {e.Id} missed at {e.Time}");
        }
        Refresh();
        return due;
    }

    /// <summary>The earliest local time anything is due.</summary>
    public DateTime NextDue { get; private set; } = DateTime.MaxValue;

    /// <summary>The earliest instant anything is due, in the clock's zone (kept, since the running app asks every frame).</summary>
    public DateTime NextDueUtc { get; private set; } = DateTime.MaxValue;

    private void Refresh()
    {
        NextDue = entries.Count == 0 ? DateTime.MaxValue : entries.Min(e => e.At ?? DateTime.MaxValue);
        NextDueUtc = NextDue == DateTime.MaxValue ? DateTime.MaxValue : LocalAlarmTime.RingUtc(NextDue, Clock.Current.Zone);
    }

    /// <summary>Writes the file when something changed; false when it could not be written.</summary>
    public bool Flush()
    {
        if (!IsDirty) return true;
        try
        {
            DesktopFiles.WriteAllText(FilePath, JsonSerializer.Serialize(entries, new JsonSerializerOptions { WriteIndented = true }));
            IsDirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"alarm registrations not written: {FilePath}: {e.Message}");
            return false;
        }
    }

    private void Load()
    {
        entries.Clear();
        if (!File.Exists(FilePath)) return;
        try
        {
            var list = JsonSerializer.Deserialize<List<Entry>>(SaveFileIO.ReadCapped(FilePath));
            if (list == null) return;
            // one entry per identifier of the alarm space, each with a readable time
            foreach (var e in list)
            {
                if (e == null || e.At == null || !IsAlarmId(e.Id) || entries.Any(x => x.Id == e.Id)) continue;
                e.Sound ??= "";
                entries.Add(e);
            }
            Refresh();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // kept for a look under a name no earlier damaged copy has, and the app starts with none
            string aside;
            try { aside = SaveFileIO.MoveToFreeName(FilePath, DamagedSuffix); }
            catch (Exception x) when (x is IOException or UnauthorizedAccessException) { aside = FilePath + " (left in place: " + x.Message + ")"; }
            Debug.WithLogOn(() => Debug.LogWarning($"alarm registrations unreadable, kept as {aside}: {SaveReport.MessageOf(e)}"));
        }
    }

    /// <summary>An identifier the alarm space can ring: 0 to 109.</summary>
    public static bool IsAlarmId(int id) => id >= 0 && id < Kuon.Data.Records.AlarmSettings.StartTimerAlarmId + Kuon.Data.Records.AlarmSettings.TimerAlarmCount;

    internal static string Format(DateTime t) => t.ToString(TimeFormat, CultureInfo.InvariantCulture);

    internal static DateTime? Parse(string? s) =>
        DateTime.TryParseExact(s, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t) ? t : null;
}
