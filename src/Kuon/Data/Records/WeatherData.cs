using Kuon.Data.Master;
using Kuon.Data.Save;
using Kuon.Engine.Json;
using Kuon.Frame.Util;
using Kuon.Weather;

namespace Kuon.Data.Records;

/// <summary>
/// Root record of the downloaded forecasts: for each of the user's two weather areas the latest daily, 3-hourly
/// and weekly elements and, per kind, when they were fetched, how current they are and for which area.
/// Saved in one copy ("WeatherData0"); it asks to be saved only after a location changed.
/// </summary>
public sealed class WeatherData : ISaveData, ISerializationCallbackReceiver
{
    public enum LocationEnum { Area1 = 0, Area2 = 1, Count = 2 }

    /// <summary>The area a location's data was asked for.</summary>
    public sealed class LocationSetting
    {
        internal LocationEnum location = LocationEnum.Area1;
        internal string areaCode = "";

        public LocationSetting() { }

        public LocationSetting(LocationEnum location, string areaCode)
        {
            this.location = location;
            this.areaCode = areaCode ?? "";
        }

        public LocationEnum Location { get => location; set => location = value; }
        public string AreaCode { get => areaCode; set => areaCode = value ?? ""; }

        public void Clear()
        {
            location = LocationEnum.Area1;
            areaCode = "";
        }

        public override string ToString() => location + " " + areaCode;
    }

    private WeatherLocation[] locAreas = NewLocations();

    private static WeatherLocation[] NewLocations() => [new WeatherLocation(), new WeatherLocation()];

    // ---- the save engine's side ----

    public void Initialize() { }
    public void OnLoad() { }
    public bool IsNeedSave() => locAreas.Any(l => l.IsDirty);

    public void OnSave()
    {
        foreach (var l in locAreas) l.IsDirty = false;
    }

    public void OnBeforeSerialize() { }

    // a damaged file must not leave holes that every query would have to step around
    public void OnAfterDeserialize()
    {
        var read = locAreas ?? [];
        var fixedAreas = NewLocations();
        for (int i = 0; i < fixedAreas.Length && i < read.Length; i++)
            if (read[i] != null) fixedAreas[i] = read[i];
        foreach (var l in fixedAreas) l.Repair();
        locAreas = fixedAreas;
    }

    // ---- static access ----

    /// <summary>The record held by the save engine; null before start-up has read it.</summary>
    public static WeatherData? GetWeatherData() => SaveSystem.Instance?.WeatherData;

    /// <summary>The user's weather settings; null before start-up has read the main record.</summary>
    public static WeatherOption? GetOptionData() => RecordServices.CurrentSaveData()?.OptionData.WeatherOption;

    /// <summary>The date-time of a text the record keeps; the smallest date when it does not parse.</summary>
    public static DateTime StringToDateTime(string? text) => WeatherDateText.Parse(text);

    /// <summary>The city name of an area code, empty when the table has none.</summary>
    public static string GetAreaName(CityNumberInfo? cityInfo, string? cityNum) =>
        cityInfo?.APICityNumberSheet.Param.FirstOrDefault(r => r.CityNumber == cityNum)?.CityName ?? "";

    // ---- locations ----

    /// <summary>Both locations replaced by new empty ones.</summary>
    public void Clear()
    {
        locAreas = NewLocations();
        foreach (var l in locAreas) l.IsDirty = true;
    }

    public WeatherLocation? GetLocationData(LocationEnum loc) =>
        loc >= 0 && (int)loc < locAreas.Length ? locAreas[(int)loc] : null;

    public LocationEnum GetFirstLocationEnum() => LocationEnum.Area1;

    /// <summary>The connect information of a kind; null when <paramref name="checkArea"/> and the data is of another area.</summary>
    public WeatherConnectInfo? GetConnectInfo(LocationEnum loc, WeatherConnect.ConnectType connType, bool checkArea)
    {
        if (checkArea && !IsSameArea(loc, connType)) return null;
        return GetLocationData(loc)?.GetConnectInfo(connType);
    }

    /// <summary>True when the kind's data was answered for the area the options name now.</summary>
    public bool IsSameArea(LocationEnum loc, WeatherConnect.ConnectType connType)
    {
        string stored = GetLocationData(loc)?.GetConnectInfo(connType)?.AreaCode ?? "";
        string option = GetOptionData()?.GetWeatherArea((int)loc) ?? "";
        return stored.Length > 0 && option.Length > 0 && stored == option;
    }

    /// <summary>True when the kind was last fetched before the latest moment from which the app asks again.</summary>
    public bool IsNeedConnect(LocationEnum loc, WeatherConnect.ConnectType connType)
    {
        string connectTime = GetLocationData(loc)?.GetConnectInfo(connType)?.ConnectTime ?? "";
        if (connectTime.Length == 0) return true;
        return StringToDateTime(connectTime) < GetLatestTime(DateTimeEx.Now, WeatherConnect.GetAppUpdatetimeList(connType));
    }

    /// <summary>True when data updated at the service at that time is still the newest the service has published.</summary>
    public static bool IsLatestData(string? updateTime, WeatherConnect.ConnectType connType) =>
        StringToDateTime(updateTime) >= GetLatestTime(DateTimeEx.Now, WeatherConnect.GetServerUpdatetimeList(connType));

    /// <summary>
    /// The latest table time (hour × 100 + minute, ascending) at or before now: today's, or yesterday's last
    /// one when now is before the first.
    /// </summary>
    public static DateTime GetLatestTime(DateTime now, IReadOnlyList<int> table)
    {
        if (table.Count == 0) return DateTime.MinValue;
        DateTime today = now.Date;
        for (int i = 0; i < table.Count; i++)
        {
            if (At(today, table[i]) > now)
                return i == 0 ? At(today.AddDays(-1), table[^1]) : At(today, table[i - 1]);
        }
        return At(today, table[^1]);
    }

    private static DateTime At(DateTime day, int hhmm) => day.AddHours(hhmm / 100).AddMinutes(hhmm % 100);

    /// <summary>Clears each location whose stored area is no longer the one the options name.</summary>
    public void RefleshLocationData()
    {
        foreach (var loc in new[] { LocationEnum.Area1, LocationEnum.Area2 })
        {
            var data = GetLocationData(loc);
            if (data == null) continue;
            string stored = data.LocationParam.AreaCode;
            string option = GetOptionData()?.GetWeatherArea((int)loc) ?? "";
            if (stored.Length > 0 && stored != option)
            {
                WeatherLog.Log($"{loc} {stored} -> {option} 天気地域データクリア");
                data.Clear();
            }
        }
    }

    // ---- element queries ----

    public WeatherElement_Day? GetWeatherElement_Day(LocationEnum loc, int dayDiff, bool latestOnly, bool checkArea)
    {
        if (checkArea && !IsSameArea(loc, WeatherConnect.ConnectType.Daily)) return null;
        var list = GetLocationData(loc)?.ElemDays;
        return list == null ? null : FindDay(list, e => e.Date, dayDiff, latestOnly, WeatherConnect.ConnectType.Daily);
    }

    public WeatherElement_Day? GetWeatherElement_Day(int dayDiff, bool latestOnly, bool checkArea) =>
        GetWeatherElement_Day(LocationEnum.Area1, dayDiff, latestOnly, checkArea);

    public WeatherElement_Hour? GetWeatherElement_Hour(LocationEnum loc, DateTime targetTime, bool latestOnly, bool checkArea)
    {
        if (checkArea && !IsSameArea(loc, WeatherConnect.ConnectType.Hourly)) return null;
        var list = GetLocationData(loc)?.ElemHours;
        if (list == null) return null;
        foreach (var e in list)
        {
            if (!WeatherDateText.TryParse(e.Datetime, out var at) || at != targetTime) continue;
            if (latestOnly && !IsLatestData(e.UpdateTime, WeatherConnect.ConnectType.Hourly)) continue;
            return e;
        }
        return null;
    }

    public WeatherElement_Hour? GetWeatherElement_Hour(DateTime targetTime, bool latestOnly, bool checkArea) =>
        GetWeatherElement_Hour(LocationEnum.Area1, targetTime, latestOnly, checkArea);

    public WeatherElement_WeekDay? GetWeatherElement_WeekDay(LocationEnum loc, int day, bool latestOnly, bool checkArea)
    {
        if (checkArea && !IsSameArea(loc, WeatherConnect.ConnectType.Weekly)) return null;
        var list = GetLocationData(loc)?.ElemWeekDays;
        return list == null ? null : FindDay(list, e => e.Date, day, latestOnly, WeatherConnect.ConnectType.Weekly);
    }

    public WeatherElement_WeekDay? GetWeatherElement_WeekDay(int day, bool latestOnly, bool checkArea) =>
        GetWeatherElement_WeekDay(LocationEnum.Area1, day, latestOnly, checkArea);

    private static T? FindDay<T>(List<T> list, Func<T, string?> date, int dayDiff, bool latestOnly, WeatherConnect.ConnectType kind)
        where T : WeatherElement
    {
        DateTime today = DateTimeEx.Now.Date;
        foreach (var e in list)
        {
            if (!WeatherDateText.TryParse(date(e), out var at) || (at.Date - today).Days != dayDiff) continue;
            if (latestOnly && !IsLatestData(e.UpdateTime, kind)) continue;
            return e;
        }
        return null;
    }
}
