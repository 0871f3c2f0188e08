using Kuon.Data.Records;
using Kuon.Frame.Services;
using Kuon.Frame.Util;

namespace Kuon.Weather;

/// <summary>
/// The screens' way to fresh forecasts: asks the client for a kind only when the stored data of that kind is
/// stale or was answered for another area than the options name.
/// </summary>
public sealed class WeatherAccesser : Singleton<WeatherAccesser>
{
    /// <summary>Today's and tomorrow's daily forecasts.</summary>
    public WeatherConnect.MultiResult UpdateWeatherDataDaily(WeatherData.LocationEnum location)
    {
        var multi = new WeatherConnect.MultiResult();
        if (IsCurrent(location, WeatherConnect.ConnectType.Daily, "最新天気データ(Daily): ", "デイリー天気情報"))
        {
            var done = NotConnected();
            multi.RegisterResult(done);
            multi.RegisterResult(done);
            return multi;
        }
        multi.RegisterResult(Ask(c => c.ConnectForecastAPI_Daily(CreateLocationParam(location), WeatherConnect.DayType.Today)));
        multi.RegisterResult(Ask(c => c.ConnectForecastAPI_Daily(CreateLocationParam(location), WeatherConnect.DayType.Tomorrow)));
        return multi;
    }

    public WeatherConnect.Result UpdateWeatherDataHourly(WeatherData.LocationEnum location) =>
        IsCurrent(location, WeatherConnect.ConnectType.Hourly, "最新天気データ(Hourly): ", "アワリー天気情報")
            ? NotConnected()
            : Ask(c => c.ConnectForecastAPI_Hourly(CreateLocationParam(location)));

    public WeatherConnect.Result UpdateWeatherDataWeekly(WeatherData.LocationEnum location) =>
        IsCurrent(location, WeatherConnect.ConnectType.Weekly, "最新天気データ(Weekly): ", "Weekly天気情報")
            ? NotConnected()
            : Ask(c => c.ConnectForecastAPI_Weekly(CreateLocationParam(location)));

    public bool IsConnecting() => WeatherConnect.Instance?.IsConnecting() ?? false;
    public int GetConnectCount() => WeatherConnect.Instance?.GetConnectCount() ?? 0;

    /// <summary>A new setting of that location with the area code the options name.</summary>
    public WeatherData.LocationSetting CreateLocationParam(WeatherData.LocationEnum locEnum) =>
        new(locEnum, WeatherData.GetOptionData()?.GetWeatherArea((int)locEnum) ?? "");

    /// <summary>The start of the 3-hour slot <paramref name="hourIndex"/> slots after the current one.</summary>
    public static DateTime GetHour3(int hourIndex)
    {
        var now = DateTimeEx.Now;
        return now.Date.AddHours(now.Hour - now.Hour % 3 + 3 * hourIndex);
    }

    /// <summary>A date-time as the record's text.</summary>
    public static string DateTimeToString(DateTime time) => WeatherDateText.ToText(time);

    private static bool IsCurrent(WeatherData.LocationEnum location, WeatherConnect.ConnectType kind, string infoLabel, string name)
    {
        var data = WeatherData.GetWeatherData();
        WeatherLog.Log(infoLabel + data?.GetConnectInfo(location, kind, false));
        if (data == null || WeatherConnect.Instance?.ForceConnect == true) return false;
        if (!data.IsSameArea(location, kind))
        {
            WeatherLog.Log(name + "は地域が異なる");
            return false;
        }
        if (data.IsNeedConnect(location, kind)) return false;
        WeatherLog.Log(name + "は期限以内");
        return true;
    }

    private static WeatherConnect.Result NotConnected() =>
        new() { ResultEnum = WeatherConnect.ResultEnum.Not_Connected, IsConnect = false, IsDone = true };

    private static WeatherConnect.Result Ask(Func<WeatherConnect, WeatherConnect.Result> connect)
    {
        var client = WeatherConnect.Instance;
        if (client != null) return connect(client);
        WeatherLog.LogWarning("天気通信サービスがありません");
        return new() { ResultEnum = WeatherConnect.ResultEnum.Failed_System, IsConnect = false, IsDone = true };
    }
}
