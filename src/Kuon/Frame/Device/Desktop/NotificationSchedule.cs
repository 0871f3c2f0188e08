using System.Globalization;
using System.Text.Json;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Frame.Device.Desktop;

/// <summary>
/// The scheduled notifications, kept in a file of the data folder so they outlive the process.
/// A notification is due at its time; a repeating one then moves to its next time.
/// </summary>
public sealed class NotificationSchedule
{
    public const string FileName = "Notifications.json";
    private const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss";

    /// <summary>A notification missed by more than this (the app was not running) is skipped, not shown late.</summary>
    public static readonly TimeSpan MaxLateness = TimeSpan.FromHours(1);

    public sealed class Entry
    {
        public int Id { get; set; }
        public string Title { get; set; } = "";
        public string Text { get; set; } = "";
        /// <summary>The first time, local; repeats count from it.</summary>
        public string Time { get; set; } = "";
        /// <summary>The next time it is due, local.</summary>
        public string Next { get; set; } = "";
        public int Repeat { get; set; }
        public string Sound { get; set; } = "";

        internal DateTime NextTime => Parse(Next) ?? Parse(Time) ?? DateTime.MaxValue;
    }

    private readonly List<Entry> entries = new();

    public string FilePath { get; }
    public IReadOnlyList<Entry> Entries => entries;

    public NotificationSchedule(string filePath)
    {
        FilePath = filePath;
        Load();
    }

    /// <summary>Adds a notification, replacing one with the same identifier.</summary>
    public void Set(int id, string title, string text, DateTime time, NotificationSystem.Repeat repeat, string sound)
    {
        entries.RemoveAll(e => e.Id == id);
        entries.Add(new Entry
        {
            Id = id, Title = title ?? "", Text = text ?? "", Time = Format(time), Next = Format(time),
            Repeat = (int)repeat, Sound = sound ?? "",
        });
        Save();
    }

    public void Cancel(int id)
    {
        if (entries.RemoveAll(e => e.Id == id) > 0) Save();
    }

    /// <summary>The earliest time anything is due.</summary>
    public DateTime NextDue { get; private set; } = DateTime.MaxValue;

    private void Refresh() => NextDue = entries.Count == 0 ? DateTime.MaxValue : entries.Min(e => e.NextTime);

    /// <summary>
    /// Takes the notifications due at <paramref name="now"/>: one-shot ones leave the schedule, repeating
    /// ones move past now. Those missed by more than <see cref="MaxLateness"/> are not returned.
    /// </summary>
    public List<Entry> TakeDue(DateTime now)
    {
        var due = new List<Entry>();
        bool changed = false;
        foreach (var e in entries.ToArray())
        {
            var next = e.NextTime;
            if (next > now) continue;
            changed = true;
            if (now - next <= MaxLateness) due.Add(e);
            else Debug.Log($"notification {e.Id} missed at {Format(next)}");
            var following = Following(Parse(e.Time) ?? next, (NotificationSystem.Repeat)e.Repeat, now);
            if (following == null) entries.Remove(e);
            else e.Next = Format(following.Value);
        }
        if (changed) Save();
        return due;
    }

    /// <summary>The first repetition of <paramref name="first"/> after <paramref name="now"/>; null when it does not repeat.</summary>
    public static DateTime? Following(DateTime first, NotificationSystem.Repeat repeat, DateTime now)
    {
        Func<int, DateTime>? nth = repeat switch
        {
            NotificationSystem.Repeat.Day => k => first.AddDays(k),
            NotificationSystem.Repeat.Week => k => first.AddDays(7 * k),
            NotificationSystem.Repeat.Month => k => first.AddMonths(k),
            NotificationSystem.Repeat.Year => k => first.AddYears(k),
            _ => null,
        };
        if (nth == null) return null;
        // jump close to now first, so a long pause does not walk every missed day
        double days = Math.Max(0, (now - first).TotalDays);
        int k = repeat switch
        {
            NotificationSystem.Repeat.Day => (int)days,
            NotificationSystem.Repeat.Week => (int)(days / 7),
            NotificationSystem.Repeat.Month => (int)(days / 31),
            _ => (int)(days / 366),
        };
        k = Math.Max(1, k - 1);
        while (nth(k) <= now) k++;
        return nth(k);
    }

    private void Load()
    {
        entries.Clear();
        if (!File.Exists(FilePath)) return;
        try
        {
            var list = JsonSerializer.Deserialize<List<Entry>>(SaveFileIO.ReadCapped(FilePath));
            if (list != null) entries.AddRange(list.Where(e => e != null && Parse(e.Time) != null));
            Refresh();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // keep the damaged file for a look, and start with an empty schedule
            string aside;
            try { aside = SaveFileIO.MoveToFreeName(FilePath, ".damaged"); }
            catch (Exception x) when (x is IOException or UnauthorizedAccessException) { aside = FilePath + " (left in place: " + x.Message + ")"; }
            Debug.WithLogOn(() => Debug.LogWarning($"notification schedule unreadable, kept as {aside}: {SaveReport.MessageOf(e)}"));
        }
    }

    private void Save()
    {
        Refresh();
        try
        {
            DesktopFiles.WriteAllText(FilePath, JsonSerializer.Serialize(entries, new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"notification schedule not written: {FilePath}: {e.Message}");
        }
    }

    private static string Format(DateTime t) => t.ToString(TimeFormat, CultureInfo.InvariantCulture);

    private static DateTime? Parse(string? s) =>
        DateTime.TryParseExact(s, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t) ? t : null;
}
