using System.Globalization;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using StateType = Kuon.Data.Master.WeatherInfo.Type.StateType;
using static Kuon.Weather.Popup.WeatherItem;

namespace Kuon.Weather.Popup;

/// <summary>One 3-hour slot of the strip, or one day of the week: title, mark, temperature and chance of rain.</summary>
public sealed class WeatherTime1 : Component
{
    public Text? Title, Celsius, RainyPercent;
    public WeatherIconBox? Icon;
    /// <summary>The line before the first day of a month.</summary>
    public GameObject? TitleSplit;

    public void SetWeatherHour(int hour, StateType icon, string? celsius, string? rainypercent)
    {
        TitleSplit?.SetActive(false);
        Set(Title, hour.ToString(CultureInfo.InvariantCulture));
        Icon?.SetIcon(icon);
        Set(Celsius, OrDash(celsius) + "℃");
        Set(RainyPercent, OrDash(rainypercent) + "％");
    }

    public void SetWeatherDay(int month, int day, StateType icon, string? celsiusMin, string? celsiusMax, string? rainypercent)
    {
        TitleSplit?.SetActive(day == 1);
        Set(Title, month.ToString(CultureInfo.InvariantCulture) + "/" + day.ToString(CultureInfo.InvariantCulture));
        Icon?.SetIcon(icon);
        Set(Celsius, OrDash(celsiusMin) + "/" + OrDash(celsiusMax));
        Set(RainyPercent, OrDash(rainypercent) + "％");
    }
}
