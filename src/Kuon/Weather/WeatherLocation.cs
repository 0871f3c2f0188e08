/*
 * Keeps the daily, hourly and weekly forecasts of one place in three lists, with a connect record
 * beside each list and one dirty flag for all of them. New elements come in through the SetElement
 * methods, which hand them to Merge under a shared lock. Merge matches them by Key, then
 * SortAndTrim puts the list in time order and cuts it to its cap. Merge and Clear raise the dirty
 * flag. Repair belongs right after reading stored data, because the other methods rely on lists
 * and records that are not null.
 */
using Kuon.Data.Records;
using Kuon.Engine.Json;

namespace Kuon.Weather;

/// <summary>The stored forecasts of one of the user's two weather areas.</summary>
public sealed class WeatherLocation
{
    public const int DayCount = 4;
    public const int HourCount = 16;
    public const int WeekDayCount = 14;

    /// <summary>
    /// These fields can come back null from stored data despite their initialisers, so Repair
    /// assigns them again and they are not readonly.
    /// </summary>
    private WeatherData.LocationSetting locationParam = new();
    private List<WeatherElement_Day> elemDays = new();
    private WeatherConnectInfo connInfo_Days = new();
    private List<WeatherElement_Hour> elemHours = new();
    private WeatherConnectInfo connInfo_Hours = new();
    private List<WeatherElement_WeekDay> elemWeekDays = new();
    private WeatherConnectInfo connInfo_WeekDays = new();
    [MemoryOnly] private readonly object elemLock = new();
    [MemoryOnly] private bool isDirty;

    public WeatherData.LocationSetting LocationParam { get => locationParam; set => locationParam = value ?? new(); }
    /// <summary>
    /// Hands out the live list, not a copy: a later merge empties and refills this same list.
    /// </summary>
    public List<WeatherElement_Day> ElemDays => elemDays;
    public List<WeatherElement_Hour> ElemHours => elemHours;
    public List<WeatherElement_WeekDay> ElemWeekDays => elemWeekDays;
    public WeatherConnectInfo ConnectInfo_Days => connInfo_Days;
    public WeatherConnectInfo ConnectInfo_Hours => connInfo_Hours;
    public WeatherConnectInfo ConnectInfo_WeekDays => connInfo_WeekDays;
    public bool IsDirty { get => isDirty; set => isDirty = value; }

    /// <summary>The connect information of a kind; null for another value.</summary>
    public WeatherConnectInfo? GetConnectInfo(WeatherConnect.ConnectType connType) => connType switch
    {
        WeatherConnect.ConnectType.Daily => connInfo_Days,
        WeatherConnect.ConnectType.Hourly => connInfo_Hours,
        WeatherConnect.ConnectType.Weekly => connInfo_WeekDays,
        _ => null,
    };

    public void SetElementDays(IEnumerable<WeatherElement_Day> elems, bool isOverride)
    {
        // The update callback leaves to the element's own Update what isOverride means for an
        // entry already stored.
        lock (elemLock) Merge(elemDays, elems, DayCount, (old, e) => old.Update(e, isOverride));
    }

    public void SetElementHours(IEnumerable<WeatherElement_Hour> elems, bool isOverride)
    {
        lock (elemLock) Merge(elemHours, elems, HourCount, (old, e) => old.Update(e, isOverride));
    }

    public void SetElementWeekDays(IEnumerable<WeatherElement_WeekDay> elems, bool isOverride)
    {
        lock (elemLock) Merge(elemWeekDays, elems, WeekDayCount, (old, e) => old.Update(e, isOverride));
    }

    /// <summary>Forgets everything of this location; the cleared state counts as a change to save.</summary>
    public void Clear()
    {
        connInfo_Days.Clear();
        connInfo_Hours.Clear();
        connInfo_WeekDays.Clear();
        elemDays.Clear();
        elemHours.Clear();
        elemWeekDays.Clear();
        locationParam.Clear();
        isDirty = true;
    }

    /// <summary>Repairs what a damaged file can leave: missing parts, empty entries, lists beyond their caps.</summary>
    internal void Repair()
    {
        // The setting must exist before its area code can be checked. Repair does not touch
        // isDirty, so repairing alone does not mark the location as changed.
        locationParam ??= new();
        locationParam.areaCode ??= "";
        connInfo_Days = Repaired(connInfo_Days);
        connInfo_Hours = Repaired(connInfo_Hours);
        connInfo_WeekDays = Repaired(connInfo_WeekDays);
        elemDays = Repaired(elemDays, DayCount);
        elemHours = Repaired(elemHours, HourCount);
        elemWeekDays = Repaired(elemWeekDays, WeekDayCount);
    }

    private static WeatherConnectInfo Repaired(WeatherConnectInfo? info)
    {
        info ??= new();
        info.ConnectTime ??= "";
        info.UpdateTime ??= "";
        info.AreaCode ??= "";
        return info;
    }

    private static List<T> Repaired<T>(List<T>? list, int cap) where T : WeatherElement
    {
        list ??= new();
        // Empty entries go first, because SortAndTrim reads the Key of each element.
        list.RemoveAll(e => e == null);
        SortAndTrim(list, cap);
        return list;
    }

    private void Merge<T>(List<T> stored, IEnumerable<T> elems, int cap, Action<T, T> update) where T : WeatherElement
    {
        foreach (var e in elems)
        {
            if (e == null) continue;
            // The search runs afresh for each element, so of two new elements with the same key in
            // one batch the first is added and the second updates it.
            var old = stored.Find(s => string.Equals(s.Key, e.Key, StringComparison.Ordinal));
            if (old != null) update(old, e);
            else stored.Add(e);
        }
        SortAndTrim(stored, cap);
        // Set after each merge, even when the batch was empty or changed no value.
        isDirty = true;
    }

    private static void SortAndTrim<T>(List<T> list, int cap) where T : WeatherElement
    {
        // a stable sort: elements of the same day keep their order
        var sorted = list.Select((e, i) => (e, i, at: WeatherDateText.Parse(e.Key)))
            .OrderBy(x => x.at).ThenBy(x => x.i).Select(x => x.e).ToList();
        // The sorted elements are already copied by ToList, so emptying the source list loses
        // nothing. Refilling it keeps the same list instance for those who hold it.
        list.Clear();
        list.AddRange(sorted);
        // The order is ascending, so the earliest entries are cut from the front: six days with a
        // cap of 4 lose the first two.
        if (list.Count > cap) list.RemoveRange(0, list.Count - cap);
    }
}
