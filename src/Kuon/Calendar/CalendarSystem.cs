using System.Text;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.Json;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Services;
using Kuon.Frame.Util;
using EventData = Kuon.Calendar.CalendarEventStoreData.EventData;
using WeatherData = Kuon.Calendar.CalendarEventStoreData.WeatherData;

namespace Kuon.Calendar;

/// <summary>
/// The user's calendar: loads its store file on first use, keeps it in memory for the life of the process and
/// rewrites the whole file after every change, keeping the previous good file as a backup.
/// </summary>
public sealed class CalendarSystem : Singleton<CalendarSystem>
{
    public enum ClearData
    {
        All = 0,
        Weather = 1,
        Schedule = 2,
        PastSchedule = 3,
    }

    public const string DirectoryName = "/Calendar/";
    public const string FileName = "CalendarEventStoreData.ces";
    public const string Backup_FileName = "CalendarEventStoreData_backup.ces";
    /// <summary>Suffix of an unreadable store kept aside before a new store replaces it.</summary>
    public const string BadSuffix = ".bad";

    public const string SaveFailText = "予定の保存に失敗しました。\n端末の容量をご確認ください。";
    public const string SaveFailButton = "OK";
    public const string ClearWeatherText = "カレンダーの天気記録を<br>クリアしますか？<br><br>※クリアすると元に戻せません。";
    public static readonly string[] ClearWeatherButtons = ["はい", "いいえ"];

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // days searched for the next repeating event before giving up: every kind that can occur does so within
    // eight years of its date (29 February), so only a damaged store reaches this
    private const int NearestSearchDays = 9 * 366;

    private CalendarEventStoreData? eventStore;
    private EventData? nearestEvent;
    private bool loadError;

    /// <summary>Shows the store's dialogs in place of the dialog service (tests, tools); reset with the engine.</summary>
    public static SaveDialogPresenter? DialogPresenter { get; set; }

    static CalendarSystem() => EngineHooks.OnShutdown(() => DialogPresenter = null);

    public static string Directory => SaveSystem.SaveDataPath + DirectoryName;
    private static string StorePath => Directory + FileName;
    private static string BackupPath => Directory + Backup_FileName;

    public bool IsLoadError => loadError;

    /// <summary>The store in memory, or null before the first load (and after a failed one).</summary>
    public CalendarEventStoreData? EventStore => eventStore;

    // ---- load and save ---------------------------------------------------------------------------------------------

    /// <summary>
    /// Loads the store once; true when a store is in memory. A store file that cannot be read while its backup
    /// can gives way to the backup: the damaged file is kept aside and the backup becomes the store again.
    /// </summary>
    public bool LoadEventStore()
    {
        if (eventStore != null)
        {
            loadError = false;
            return true;
        }
        // a store that could not be read is not read again on every query (the calendar asks once a cell); its
        // reset writes a new one
        if (loadError) return false;
        try
        {
            if (!System.IO.Directory.Exists(Directory) || !File.Exists(StorePath))
            {
                if (TryBackup(null)) return true;
                // nothing stored yet: an empty store is written (and kept in memory even when that write failed)
                SaveEventStore();
                if (!File.Exists(StorePath)) return eventStore != null;
            }
            eventStore = Parse(StrictUtf8.GetString(SaveFileIO.ReadCapped(StorePath)));
            nearestEvent = GetNearestEvent(DateTimeEx.Now);
            return true;
        }
        catch (Exception e)
        {
            eventStore = null;
            nearestEvent = null;
            if (TryBackup(e)) return true;
            loadError = true;
            ReportLine("予定を読み込めませんでした：" + SaveReport.MessageOf(e));
            return false;
        }
    }

    /// <summary>
    /// Takes the backup in place of a store that is missing or could not be read (<paramref name="why"/>): the
    /// store's bytes are kept aside under a free name, the backup's are written as the store. False when there is
    /// no readable backup (nothing is changed then).
    /// </summary>
    private bool TryBackup(Exception? why)
    {
        CalendarEventStoreData store;
        byte[] bytes;
        try
        {
            if (!File.Exists(BackupPath)) return false;
            bytes = SaveFileIO.ReadCapped(BackupPath);
            store = Parse(StrictUtf8.GetString(bytes));
        }
        catch (Exception) { return false; }
        try
        {
            string? aside = File.Exists(StorePath) ? SaveFileIO.MoveToFreeName(StorePath, BadSuffix) : null;
            SaveFileIO.WriteAtomic(StorePath, bytes);
            ReportLine(aside != null
                ? $"予定のファイルを読めなかったため、バックアップから読み込みました（読めなかったファイル：{aside}）：{(why != null ? SaveReport.MessageOf(why) : "")}"
                : "予定のファイルが無かったため、バックアップから読み込みました");
        }
        catch (Exception e)
        {
            // the backup stays in memory and on disk; the store is left as it was for the next start
            ReportLine("予定のバックアップを元に戻せませんでした：" + SaveReport.MessageOf(e));
        }
        eventStore = store;
        nearestEvent = GetNearestEvent(DateTimeEx.Now);
        return true;
    }

    /// <summary>A store read from its file text, sorted and indexed.</summary>
    /// <exception cref="Exception">The text is no store (empty, malformed JSON, an impossible date, a duplicate ID).</exception>
    internal static CalendarEventStoreData Parse(string text)
    {
        if (text.Trim().Length == 0) throw new InvalidDataException("the store file is empty");
        var store = FieldJson.Deserialize<CalendarEventStoreData>(text) ?? throw new InvalidDataException("the store file holds no store");
        store.eventList ??= new();
        store.weatherList ??= new();
        SortEvent(store.eventList);
        store.Setup();
        return store;
    }

    /// <summary>Sorts, re-indexes and writes the whole store, keeping the previous good file as the backup.</summary>
    public bool SaveEventStore()
    {
        loadError = false;
        try
        {
            SaveFileIO.EnsureFolder(Directory);
            eventStore ??= new CalendarEventStoreData();
            SortEvent(eventStore.eventList);
            eventStore.Setup();
            nearestEvent = GetNearestEvent(DateTimeEx.Now);
            var bytes = FieldJson.SerializeToUtf8Bytes(eventStore);
            KeepPreviousFile();
            SaveFileIO.WriteAtomic(StorePath, bytes);
            Wrote(bytes);
            return true;
        }
        catch (Exception e)
        {
            // the writes replace whole files, so the previous store is still in place
            ReportLine("予定を保存できませんでした：" + SaveReport.MessageOf(e));
            // while unreadable save data holds the folder, the launch's load-error dialog is the one to show
            if (!SaveSystem.FolderWritesRefused) ShowDialog([SaveFailText], [SaveFailButton], null);
            return false;
        }
    }

    /// <summary>
    /// The store file about to be replaced becomes the backup when it reads as a store; an unreadable one (empty,
    /// damaged, too large) is moved aside under a free name instead, so neither the last good backup nor the
    /// user's bytes are lost.
    /// </summary>
    private void KeepPreviousFile()
    {
        if (!File.Exists(StorePath)) return;
        // the file this store wrote itself and nobody has touched since is good without reading it again:
        // at a thousand events reading it back costs a frame
        if (WrittenStillThere() is { } mine)
        {
            SaveFileIO.WriteAtomic(BackupPath, mine);
            return;
        }
        byte[]? previous;
        try
        {
            previous = SaveFileIO.ReadCapped(StorePath);
            Parse(StrictUtf8.GetString(previous));
        }
        catch (Exception e) when (e is not UnauthorizedAccessException)
        {
            previous = null;
        }
        if (previous != null) SaveFileIO.WriteAtomic(BackupPath, previous);
        else ReportLine("読めない予定のファイルを退避しました：" + SaveFileIO.MoveToFreeName(StorePath, BadSuffix));
    }

    // the store as last written here, with the file's size and write time just after
    private byte[]? written;
    private string? writtenPath;
    private long writtenLength;
    private DateTime writtenTime;

    private void Wrote(byte[] bytes)
    {
        var info = new FileInfo(StorePath);
        written = bytes;
        writtenPath = StorePath;
        writtenLength = info.Length;
        writtenTime = info.LastWriteTimeUtc;
    }

    private byte[]? WrittenStillThere()
    {
        if (written == null || writtenPath != StorePath) return null;
        var info = new FileInfo(StorePath);
        return info.Exists && info.Length == writtenLength && info.Length == written.Length && info.LastWriteTimeUtc == writtenTime ? written : null;
    }

    // ---- changes ---------------------------------------------------------------------------------------------------

    /// <summary>Inserts the event, replacing the stored one of the same ID, and saves.</summary>
    public bool AddEvent(EventData? data)
    {
        try
        {
            if (data == null || !LoadEventStore()) return false;
            data.ID ??= "";
            _ = data.Date;
            eventStore!.Remove(data.ID);
            eventStore.Add(data);
            return SaveEventStore();
        }
        catch (Exception e)
        {
            ReportLine("予定を追加できませんでした：" + e.Message);
            return false;
        }
    }

    /// <summary>Removes the event of that ID and saves; false when there is none.</summary>
    public bool RemoveEvent(string? id)
    {
        try
        {
            if (id == null || !LoadEventStore()) return false;
            if (!eventStore!.Remove(id)) return false;
            return SaveEventStore();
        }
        catch (Exception e)
        {
            ReportLine("予定を削除できませんでした：" + e.Message);
            return false;
        }
    }

    public void ClearCalendar(ClearData data) => ClearCalendarChecked(data);

    /// <summary>
    /// Clears and writes the store; false when it could not be read (nothing cleared) or the cleared store could not
    /// be written (the one in memory is dropped, so the next read finds the untouched file again).
    /// </summary>
    public bool ClearCalendarChecked(ClearData data)
    {
        if (data == ClearData.All)
        {
            eventStore = null;
            nearestEvent = null;
            return SaveEventStore();
        }
        if (!LoadEventStore()) return false;
        switch (data)
        {
            case ClearData.Weather:
                eventStore!.ClearWeather();
                break;
            case ClearData.Schedule:
                eventStore!.eventList.Clear();
                break;
            default:
                eventStore!.DeleteBefore(DateTimeEx.Today);
                break;
        }
        if (SaveEventStore()) return true;
        eventStore = null;
        nearestEvent = null;
        return false;
    }

    // ---- day queries -----------------------------------------------------------------------------------------------

    /// <summary>The one-off events dated on that day, in the order of the weekday map.</summary>
    public List<EventData> GetNormalEvent(DateTime day)
    {
        var list = new List<EventData>();
        CollectNormalEvent(day, list);
        return list;
    }

    /// <summary>Fills the list (emptied first) with the day's one-off events; nothing is allocated.</summary>
    public void CollectNormalEvent(DateTime day, List<EventData> into)
    {
        into.Clear();
        if (!LoadEventStore()) return;
        int key = EventData.DateKey(day);
        foreach (var e in eventStore!.DayOfWeekMap(day.DayOfWeek).Values)
            if (e.EveryRepeat == (int)EventData.REPEAT.None && e.DateKeyValue == key) into.Add(e);
    }

    /// <summary>The stored repeating events that occur on that day.</summary>
    public List<EventData> GetRepeatEvent(DateTime day)
    {
        var list = new List<EventData>();
        CollectRepeatEvent(day, list);
        return list;
    }

    /// <summary>Fills the list (emptied first) with the repeating events that occur on that day; nothing is allocated.</summary>
    public void CollectRepeatEvent(DateTime day, List<EventData> into)
    {
        into.Clear();
        if (!LoadEventStore()) return;
        CollectRepeats(eventStore!, day.Date, into);
    }

    private static void CollectRepeats(CalendarEventStoreData store, DateTime day, List<EventData> into)
    {
        int key = EventData.DateKey(day);
        foreach (var e in store.DayOfWeekMap(day.DayOfWeek).Values)
        {
            int kind = e.EveryRepeat;
            if (kind is not ((int)EventData.REPEAT.EachWeek or (int)EventData.REPEAT.SecondWeek) || !Shows(e, key)) continue;
            if (kind == (int)EventData.REPEAT.SecondWeek && (day - e.Date).Days % 14 != 0) continue;
            into.Add(e);
        }
        foreach (var e in store.EachMonthMap.Values)
            if (Shows(e, key) && e.day == day.Day) into.Add(e);
        if (day.Day == DateTime.DaysInMonth(day.Year, day.Month))
            foreach (var e in store.EndMonthMap.Values)
                if (Shows(e, key)) into.Add(e);
        foreach (var e in store.EachMonthWeekMap.Values)
            if (Shows(e, key) && e.Date.DayOfWeek == day.DayOfWeek && EventData.WeekOfMonth(e.day) == EventData.WeekOfMonth(day.Day)) into.Add(e);
        foreach (var e in store.EachYearMap.Values)
            if (Shows(e, key) && e.month == day.Month && e.day == day.Day) into.Add(e);
    }

    // a repeating event shows before its own date only when it says so
    private static bool Shows(EventData e, int dayKey) => e.showPastRepeat || dayKey >= e.DateKeyValue;

    /// <summary>Sorts by date, all-day before timed, then times, then creation time; never throws.</summary>
    public static void SortEvent(List<EventData>? list)
    {
        if (list == null || list.Count < 2) return;
        try
        {
            // a stable order, so equal events keep their places
            var sorted = list.OrderBy(e => e, EventOrder.Instance).ToList();
            list.Clear();
            list.AddRange(sorted);
        }
        catch (Exception) { /* a list that cannot be sorted stays as it was */ }
    }

    private sealed class EventOrder : IComparer<EventData>
    {
        public static readonly EventOrder Instance = new();

        public int Compare(EventData? a, EventData? b)
        {
            if (ReferenceEquals(a, b)) return 0;
            if (a == null) return -1;
            if (b == null) return 1;
            int c = a.year.CompareTo(b.year);
            if (c == 0) c = a.month.CompareTo(b.month);
            if (c == 0) c = a.day.CompareTo(b.day);
            if (c != 0) return c;
            if (a.isEndDate != b.isEndDate) return a.isEndDate ? -1 : 1;
            if (!a.isEndDate)
            {
                c = a.startDateTimeHour.CompareTo(b.startDateTimeHour);
                if (c == 0) c = a.startDateTimeMinute.CompareTo(b.startDateTimeMinute);
                if (c == 0) c = a.endDateTimeHour.CompareTo(b.endDateTimeHour);
                if (c == 0) c = a.endDateTimeMinute.CompareTo(b.endDateTimeMinute);
                if (c != 0) return c;
            }
            return a.createdTimeTick.CompareTo(b.createdTimeTick);
        }
    }

    /// <summary>Copies of a day's one-off and repeating events, dated on that day and sorted.</summary>
    private List<EventData> DayCopies(DateTime day)
    {
        var list = new List<EventData>();
        foreach (var e in GetNormalEvent(day)) list.Add(e.CloneOn(day.Date));
        foreach (var e in GetRepeatEvent(day)) list.Add(e.CloneOn(day.Date));
        SortEvent(list);
        return list;
    }

    /// <summary>Today's events that have not started yet; all-day events always count.</summary>
    public List<EventData> GetTodayNotStartedEvent()
    {
        var now = DateTimeEx.Now;
        return DayCopies(now).FindAll(e => e.isEndDate || e.startDateTimeHour > now.Hour
            || (e.startDateTimeHour == now.Hour && now.Minute < e.startDateTimeMinute));
    }

    /// <summary>Today's timed events that have ended.</summary>
    public List<EventData> GetTodayFinishedEvent()
    {
        var now = DateTimeEx.Now;
        return DayCopies(now).FindAll(e => !e.isEndDate && (e.endDateTimeHour < now.Hour
            || (e.endDateTimeHour == now.Hour && now.Minute >= e.endDateTimeMinute)));
    }

    public List<EventData> GetTomorrowEvent() => DayCopies(DateTimeEx.Now.Date.AddDays(1));

    /// <summary>The one-off events dated on or after the day of the given moment, in store order.</summary>
    public List<EventData> GetEventAfterTheDay(DateTime day)
    {
        var list = new List<EventData>();
        if (!LoadEventStore()) return list;
        CollectOneOffsFrom(eventStore!, day, list);
        return list;
    }

    private static void CollectOneOffsFrom(CalendarEventStoreData store, DateTime day, List<EventData> into)
    {
        foreach (var e in store.eventList)
            if (e.EveryRepeat == (int)EventData.REPEAT.None && e.Date >= day) into.Add(e);
    }

    /// <summary>Every occurrence whose moment lies between the two moments (both included), sorted.</summary>
    public List<EventData> GetEvents(DateTime start, DateTime end)
    {
        var list = new List<EventData>();
        if (!LoadEventStore()) return list;
        var store = eventStore!;
        var found = new List<EventData>();
        for (var d = start.Date; d <= end; d = d.AddDays(1))
        {
            found.Clear();
            CollectRepeats(store, d, found);
            foreach (var e in found)
            {
                var moment = e.isEndDate ? d : d.AddHours(e.startDateTimeHour).AddMinutes(e.startDateTimeMinute);
                if (moment >= start && moment <= end) list.Add(e.CloneOn(d));
            }
            if (d == DateTime.MaxValue.Date) break;
        }
        found.Clear();
        CollectOneOffsFrom(store, start.Date, found);
        foreach (var e in found)
        {
            var moment = e.StartMoment;
            if (moment >= start && moment <= end) list.Add(e);
        }
        SortEvent(list);
        return list;
    }

    // ---- next event ------------------------------------------------------------------------------------------------

    /// <summary>The cached next event, recomputed once it has started.</summary>
    public EventData? GetNearestEvent()
    {
        if (!LoadEventStore() || nearestEvent == null) return null;
        var now = DateTimeEx.Now;
        try
        {
            if (nearestEvent.NearestMoment < now) nearestEvent = GetNearestEvent(now);
        }
        catch (InvalidDataException)
        {
            nearestEvent = GetNearestEvent(now);
        }
        return nearestEvent;
    }

    /// <summary>The event occurrence that starts soonest after the given moment (an all-day event counts from 23:59:59).</summary>
    public EventData? GetNearestEvent(DateTime t)
    {
        var store = eventStore;
        if (store == null) return null;
        EventData? best = null;
        var bestDistance = TimeSpan.MaxValue;
        var found = new List<EventData>();
        var first = t.Date;
        int limit = SearchLimit(store, first);
        int dayIndex = 0;
        for (int blockEnd = 7; ; blockEnd += 7)
        {
            for (; dayIndex <= blockEnd && dayIndex <= limit; dayIndex++)
            {
                var d = first.AddDays(dayIndex);
                found.Clear();
                CollectRepeats(store, d, found);
                foreach (var e in found)
                {
                    var moment = e.isEndDate ? EventData.LastSecondOf(d) : d.AddHours(e.startDateTimeHour).AddMinutes(e.startDateTimeMinute);
                    if (moment <= t) continue;
                    var distance = moment - t;
                    if (distance < bestDistance)
                    {
                        bestDistance = distance;
                        best = e.CloneOn(d);
                    }
                }
            }
            if (best != null || !store.RepeatFlag || dayIndex > limit) break;
        }
        found.Clear();
        CollectOneOffsFrom(store, first, found);
        foreach (var e in found)
        {
            var moment = e.NearestMoment;
            if (moment <= t) continue;
            var distance = moment - t;
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = e;
            }
        }
        return best;
    }

    /// <summary>How many days after the first the repeating search may look, kept inside the calendar's range.</summary>
    private static int SearchLimit(CalendarEventStoreData store, DateTime first)
    {
        var latest = first;
        foreach (var e in store.eventList)
            if (e.EveryRepeat > 0 && e.Date > latest) latest = e.Date;
        long days = (long)(latest - first).TotalDays + NearestSearchDays;
        long room = (long)(DateTime.MaxValue.Date - first).TotalDays;
        return (int)Math.Min(days, room);
    }

    // ---- weather marks ---------------------------------------------------------------------------------------------

    /// <summary>Records the day's weather; the same telop again for a day changes nothing.</summary>
    public void SetCalendarWeather(DateTime date, int telopno, int infotime = WeatherData.DefaultInfoTime)
    {
        if (!LoadEventStore()) return;
        var mark = new WeatherData(date, telopno, infotime);
        if (eventStore!.CalendarWeatherList.TryGetValue(mark.date, out var old) && old.telopno == telopno) return;
        eventStore.SetWeather(mark);
        eventStore.ResetWeatherList();
        SaveEventStore();
    }

    public WeatherData? GetCalendarWeatherData(int year, int month, int day)
    {
        if (!LoadEventStore()) return null;
        if (year < 1 || year > 9999 || month < 1 || month > 12 || day < 1 || day > DateTime.DaysInMonth(year, month)) return null;
        return eventStore!.CalendarWeatherList.GetValueOrDefault(WeatherData.DateText(new DateTime(year, month, day)));
    }

    public int GetCalendarWeatherTelop(int year, int month, int day) => GetCalendarWeatherData(year, month, day)?.telopno ?? -1;

    /// <summary>The telop recorded for a day, −1 when none; nothing is allocated.</summary>
    public int GetCalendarWeatherTelop(DateTime day) =>
        LoadEventStore() ? eventStore!.WeatherOn(EventData.DateKey(day))?.telopno ?? -1 : -1;

    public bool IsCalendarWeather() => LoadEventStore() && eventStore!.CalendarWeatherList.Count > 0;

    /// <summary>Asks before the weather marks are cleared; only "はい" clears them.</summary>
    public void ClearCalendarWeatherWithDialog()
    {
        ShowDialog([ClearWeatherText], ClearWeatherButtons, no =>
        {
            if (no == 0) ClearCalendar(ClearData.Weather);
        });
    }

    // ---- reports ---------------------------------------------------------------------------------------------------

    /// <summary>An expected failure: one plain line, written even while the log is off.</summary>
    private static void ReportLine(string line) => Debug.WithLogOn(() => Debug.LogWarning(line));

    private static void ShowDialog(string[] texts, string[] buttons, Action<int>? onSelect)
    {
        onSelect ??= _ => { };
        var presenter = DialogPresenter;
        if (presenter != null)
        {
            presenter(texts, buttons, onSelect);
            return;
        }
        var dialogs = DialogSystem.Instance;
        if (dialogs != null)
        {
            dialogs.Show(texts, buttons, no => onSelect(no), DialogSystem.Layout.Title);
            return;
        }
        ReportLine(string.Join(" ", texts).Replace('\n', ' '));
        onSelect(-1);
    }
}
