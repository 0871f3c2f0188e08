using Kuon.Engine.Json;

namespace Kuon.Calendar;

/// <summary>
/// The user's calendar as stored: the events and the day weather marks, plus the look-up maps the day queries
/// use (rebuilt by <see cref="Setup"/>, never stored).
/// </summary>
public sealed partial class CalendarEventStoreData
{
    public List<EventData> eventList = new();
    public List<WeatherData> weatherList = new();

    [MemoryOnly] private OrderedDictionary<string, EventData> eventIDDictionary = new();
    [MemoryOnly] private OrderedDictionary<string, EventData>[] eventIDDictionarysByDayOfWeek = NewWeekMaps();
    [MemoryOnly] private OrderedDictionary<string, EventData> eventIDDictionarysByEachMonth = new();
    [MemoryOnly] private OrderedDictionary<string, EventData> eventIDDictionarysByEndMonth = new();
    [MemoryOnly] private OrderedDictionary<string, EventData> eventIDDictionarysByEachMonthWeek = new();
    [MemoryOnly] private OrderedDictionary<string, EventData> eventIDDictionarysByEachYear = new();
    [MemoryOnly] private bool repeatFlag;
    [MemoryOnly] private OrderedDictionary<string, WeatherData> calendarWeatherList = new();
    [MemoryOnly] private Dictionary<int, WeatherData> weatherByDay = new();

    public List<EventData> EventList => eventList;
    public List<WeatherData> WeatherList => weatherList;
    public IReadOnlyDictionary<string, EventData> EventIDDictionary => eventIDDictionary;
    public IReadOnlyList<IReadOnlyDictionary<string, EventData>> EventIDDictionarysByDayOfWeek => eventIDDictionarysByDayOfWeek;
    public IReadOnlyDictionary<string, EventData> EventIDDictionarysByEachMonth => eventIDDictionarysByEachMonth;
    public IReadOnlyDictionary<string, EventData> EventIDDictionarysByEndMonth => eventIDDictionarysByEndMonth;
    public IReadOnlyDictionary<string, EventData> EventIDDictionarysByEachMonthWeek => eventIDDictionarysByEachMonthWeek;
    public IReadOnlyDictionary<string, EventData> EventIDDictionarysByEachYear => eventIDDictionarysByEachYear;
    public bool RepeatFlag => repeatFlag;
    public IReadOnlyDictionary<string, WeatherData> CalendarWeatherList => calendarWeatherList;

    // the maps themselves, so the day queries walk them without an enumerator on the heap
    internal OrderedDictionary<string, EventData> DayOfWeekMap(DayOfWeek d) => eventIDDictionarysByDayOfWeek[(int)d];
    internal OrderedDictionary<string, EventData> EachMonthMap => eventIDDictionarysByEachMonth;
    internal OrderedDictionary<string, EventData> EndMonthMap => eventIDDictionarysByEndMonth;
    internal OrderedDictionary<string, EventData> EachMonthWeekMap => eventIDDictionarysByEachMonthWeek;
    internal OrderedDictionary<string, EventData> EachYearMap => eventIDDictionarysByEachYear;

    /// <summary>The weather mark of a day by its date key (year × 10000 + month × 100 + day), or null.</summary>
    internal WeatherData? WeatherOn(int dateKey) => weatherByDay.GetValueOrDefault(dateKey);

    private static OrderedDictionary<string, EventData>[] NewWeekMaps()
    {
        var maps = new OrderedDictionary<string, EventData>[7];
        for (int i = 0; i < maps.Length; i++) maps[i] = new();
        return maps;
    }

    /// <summary>
    /// Rebuilds every map in one pass over the list, migrating old weekly flags to repeat kinds.
    /// </summary>
    /// <exception cref="InvalidDataException">Two events share an ID, or an event has no such date.</exception>
    public void Setup()
    {
        eventIDDictionary = new();
        eventIDDictionarysByDayOfWeek = NewWeekMaps();
        eventIDDictionarysByEachMonth = new();
        eventIDDictionarysByEndMonth = new();
        eventIDDictionarysByEachMonthWeek = new();
        eventIDDictionarysByEachYear = new();
        repeatFlag = false;
        foreach (var e in eventList)
        {
            if (e == null) throw new InvalidDataException("empty event entry");
            e.everyRepeat = e.EveryRepeat;
            e.isRepeatEveryWeek = false;
            e.ID ??= "";
            if (!eventIDDictionary.TryAdd(e.ID, e)) throw new InvalidDataException("duplicate event ID " + e.ID);
            Index(e);
        }
        calendarWeatherList = new();
        weatherByDay = new();
        foreach (var w in weatherList)
        {
            if (w?.date == null) continue;
            calendarWeatherList[w.date] = w;
            IndexWeather(w);
        }
    }

    private void IndexWeather(WeatherData w)
    {
        if (DateTime.TryParseExact(w.date, "yyyy'/'MM'/'dd", System.Globalization.CultureInfo.InvariantCulture,
                System.Globalization.DateTimeStyles.None, out var d))
            weatherByDay[EventData.DateKey(d)] = w;
    }

    /// <summary>Enters an event in its weekday map and repeat-kind map (not the ID map).</summary>
    private void Index(EventData e)
    {
        eventIDDictionarysByDayOfWeek[(int)e.Date.DayOfWeek][e.ID] = e;
        int kind = e.EveryRepeat;
        if (kind > 0) repeatFlag = true;
        var map = RepeatMap(kind);
        if (map != null) map[e.ID] = e;
    }

    private OrderedDictionary<string, EventData>? RepeatMap(int kind) => kind switch
    {
        (int)EventData.REPEAT.EachMonth => eventIDDictionarysByEachMonth,
        (int)EventData.REPEAT.EndMonth => eventIDDictionarysByEndMonth,
        (int)EventData.REPEAT.EachMonthWeek => eventIDDictionarysByEachMonthWeek,
        (int)EventData.REPEAT.EachYear => eventIDDictionarysByEachYear,
        _ => null,
    };

    /// <summary>Appends an event and enters it in every map it belongs to.</summary>
    internal void Add(EventData e)
    {
        // the date is checked before anything changes, so a bad event leaves the store as it was
        _ = e.Date;
        eventList.Add(e);
        eventIDDictionary[e.ID] = e;
        Index(e);
    }

    /// <summary>Removes the event of that ID from the list and every map; false when there is none.</summary>
    internal bool Remove(string id)
    {
        if (!eventIDDictionary.Remove(id, out var found)) return false;
        eventList.Remove(found);
        foreach (var m in eventIDDictionarysByDayOfWeek) m.Remove(id);
        eventIDDictionarysByEachMonth.Remove(id);
        eventIDDictionarysByEndMonth.Remove(id);
        eventIDDictionarysByEachMonthWeek.Remove(id);
        eventIDDictionarysByEachYear.Remove(id);
        return true;
    }

    /// <summary>Sets a day's mark in the map (in place when the day has one); the stored list follows through <see cref="ResetWeatherList"/>.</summary>
    internal void SetWeather(WeatherData mark)
    {
        calendarWeatherList[mark.date] = mark;
        IndexWeather(mark);
    }

    internal void ClearWeather()
    {
        weatherList.Clear();
        calendarWeatherList.Clear();
        weatherByDay.Clear();
    }

    /// <summary>Rebuilds the stored weather list from the map, in the order the days were first marked.</summary>
    public void ResetWeatherList()
    {
        weatherList = new List<WeatherData>(calendarWeatherList.Values);
    }

    /// <summary>
    /// Drops one-off events before today and moves repeating ones that lie before today (or may show before their
    /// date) to their next occurrence from today on, after which they no longer show before it.
    /// </summary>
    public void DeleteBefore(DateTime today)
    {
        today = today.Date;
        int todayKey = EventData.DateKey(today);
        var kept = new List<EventData>(eventList.Count);
        foreach (var e in eventList)
        {
            int kind = e.EveryRepeat;
            bool past = e.DateKeyValue < todayKey;
            if (kind == (int)EventData.REPEAT.None)
            {
                if (!past) kept.Add(e);
                continue;
            }
            if (past || e.showPastRepeat)
            {
                var next = NextOccurrence(e, kind, today);
                e.SetDate(next);
                e.showPastRepeat = false;
            }
            kept.Add(e);
        }
        eventList = kept;
    }

    private static DateTime NextOccurrence(EventData e, int kind, DateTime today)
    {
        var date = e.Date;
        switch ((EventData.REPEAT)kind)
        {
            case EventData.REPEAT.EachWeek:
                return NextWeekday(today, date.DayOfWeek);
            case EventData.REPEAT.SecondWeek:
            {
                var d = NextWeekday(today, date.DayOfWeek);
                return (d - date).Days % 14 == 0 ? d : d.AddDays(7);
            }
            case EventData.REPEAT.EachMonth:
            {
                var month = new DateTime(today.Year, today.Month, 1);
                // a day of the month up to 31 turns up within a year
                for (int i = 0; i < 24; i++, month = month.AddMonths(1))
                {
                    if (e.day > DateTime.DaysInMonth(month.Year, month.Month)) continue;
                    var d = new DateTime(month.Year, month.Month, e.day);
                    if (d >= today) return d;
                }
                return date;
            }
            case EventData.REPEAT.EndMonth:
                return new DateTime(today.Year, today.Month, DateTime.DaysInMonth(today.Year, today.Month));
            case EventData.REPEAT.EachMonthWeek:
            {
                int week = EventData.WeekOfMonth(e.day);
                var d = NextWeekday(today, date.DayOfWeek);
                // a weekday falls in a month's fifth week at least every few months
                for (int i = 0; i < 120; i++, d = d.AddDays(7))
                    if (EventData.WeekOfMonth(d.Day) == week) return d;
                return date;
            }
            case EventData.REPEAT.EachYear:
                // 29 February comes back within eight years
                for (int y = today.Year; y <= today.Year + 9 && y <= 9999; y++)
                {
                    if (e.day > DateTime.DaysInMonth(y, e.month)) continue;
                    var d = new DateTime(y, e.month, e.day);
                    if (d >= today) return d;
                }
                return date;
            default:
                return date;
        }
    }

    private static DateTime NextWeekday(DateTime from, DayOfWeek weekday) =>
        from.AddDays(((int)weekday - (int)from.DayOfWeek + 7) % 7);
}
