namespace Kuon.Data.Records;

/// <summary>The weather settings: two forecast areas and the weather switches.</summary>
public sealed class WeatherOption
{
    public const int WeatherAreaCount = 2;
    public const string DefaultAreaCode = "6200";

    private string[] weatherAreaList = { DefaultAreaCode, "" };
    private bool weatherNotice = true;
    private bool calendarWeatherRecord = true;
    private bool calendarWeatherShow = true;
    private bool weatherCheck;

    /// <summary>The area code of slot 0 or 1; empty when the slot has no location (or a stored list is short).</summary>
    public string GetWeatherArea(int loc) =>
        loc >= 0 && loc < weatherAreaList.Length ? weatherAreaList[loc] ?? "" : "";

    public void SetWeatherArea(int loc, string areaCode)
    {
        if (loc < 0 || loc >= WeatherAreaCount) return;
        if (weatherAreaList.Length < WeatherAreaCount) Array.Resize(ref weatherAreaList, WeatherAreaCount);
        weatherAreaList[loc] = areaCode;
    }

    public bool WeatherNotice { get => weatherNotice; set => weatherNotice = value; }
    public bool CalendarRecord { get => calendarWeatherRecord; set => calendarWeatherRecord = value; }
    public bool CalendarWeatherShow { get => calendarWeatherShow; set => calendarWeatherShow = value; }
    public bool WeatherCheck { get => weatherCheck; set => weatherCheck = value; }
}
