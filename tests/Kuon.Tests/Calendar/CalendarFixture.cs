using Kuon.Calendar;
using Kuon.Engine.Platform;
using EventData = Kuon.Calendar.CalendarEventStoreData.EventData;

namespace Kuon.Tests.Calendar;

/// <summary>A headless engine on a fixed clock with a temporary save folder; the store's dialogs are recorded and answered.</summary>
internal sealed class CalendarFixture : IDisposable
{
    private readonly TempDataFolder data = new();
    public HeadlessSession Session { get; private set; }
    public List<string> Dialogs { get; } = new();
    /// <summary>The button the recorded dialogs answer with.</summary>
    public int Answer { get; set; }

    public CalendarFixture(DateTime now)
    {
        Session = new HeadlessSession(now);
        Session.Clock.FollowFrames = false;
        CalendarSystem.DialogPresenter = (texts, buttons, onSelect) =>
        {
            Dialogs.Add(string.Join("|", texts) + " [" + string.Join(",", buttons) + "]");
            onSelect(Answer);
        };
    }

    public CalendarSystem Calendar => CalendarSystem.Instance;

    /// <summary>The next start: a fresh engine and services on the same folder and clock.</summary>
    public void Restart()
    {
        var now = Now;
        Session.Dispose();
        Session = new HeadlessSession(now);
        Session.Clock.FollowFrames = false;
        CalendarSystem.DialogPresenter = (texts, buttons, onSelect) =>
        {
            Dialogs.Add(string.Join("|", texts) + " [" + string.Join(",", buttons) + "]");
            onSelect(Answer);
        };
    }

    public DateTime Now
    {
        get => Session.Clock.Now;
        set => Session.Clock.Now = value;
    }

    public string Folder => Path.Combine(data.DataRoot, "Calendar");
    public string StoreFile => Path.Combine(Folder, CalendarSystem.FileName);
    public string BackupFile => Path.Combine(Folder, CalendarSystem.Backup_FileName);

    public string ReadStore() => File.ReadAllText(StoreFile);

    public void WriteStore(string text)
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllText(StoreFile, text);
    }

    /// <summary>An event on a day: all-day when no start hour is given.</summary>
    public static EventData Event(string name, DateTime day, EventData.REPEAT repeat = EventData.REPEAT.None,
        int startHour = -1, int startMinute = 0, bool showPast = false)
    {
        bool allDay = startHour < 0;
        var e = EventData.Create(name, 0, allDay, day.Year, day.Month, day.Day,
            allDay ? 0 : startHour, startMinute, allDay ? 0 : startHour + 1, startMinute, (int)repeat);
        e.showPastRepeat = showPast;
        return e;
    }

    public void Dispose()
    {
        Session.Dispose();
        data.Dispose();
    }
}
