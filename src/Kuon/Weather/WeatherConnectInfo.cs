namespace Kuon.Weather;

/// <summary>When one forecast kind of one location was fetched, how current it was at the service, and for which area.</summary>
public sealed class WeatherConnectInfo
{
    /// <summary>When the last answered request was handled (the record's date-time text).</summary>
    public string ConnectTime = "";
    /// <summary>The service's update time of that data (same form).</summary>
    public string UpdateTime = "";
    /// <summary>The area code the service answered for.</summary>
    public string AreaCode = "";

    public void Clear()
    {
        ConnectTime = "";
        UpdateTime = "";
        AreaCode = "";
    }

    public override string ToString() => $"[{AreaCode}]{UpdateTime}({ConnectTime})";
}
