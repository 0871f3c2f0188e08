using System.Globalization;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using StateType = Kuon.Data.Master.WeatherInfo.Type.StateType;

namespace Kuon.Weather.Popup;

/// <summary>One day of the popup's upper part: its label, date, mark, weather name and lowest and highest temperature.</summary>
public sealed class WeatherItem : Component
{
    public Text? Day, Date, Info, Celsius;
    public WeatherIconBox? Icon;

    public void SetWeather(string daytext, int month, int day, DayOfWeek dayofweek, StateType icon, string info, string? celsiusMin, string? celsiusMax)
    {
        Set(Day, daytext);
        Set(Date, DateText(month, day, dayofweek));
        Icon?.SetIcon(icon);
        Set(Info, info);
        Set(Celsius, OrDash(celsiusMin) + "℃/" + OrDash(celsiusMax) + "℃");
    }

    /// <summary>"3/5 Tue.": the English weekday's first three letters, whatever the desktop's language.</summary>
    public static string DateText(int month, int day, DayOfWeek dayofweek) =>
        month.ToString(CultureInfo.InvariantCulture) + "/" + day.ToString(CultureInfo.InvariantCulture) + " " + dayofweek.ToString()[..3] + ".";

    public static string OrDash(string? value) => string.IsNullOrEmpty(value) ? "－" : value;

    internal static void Set(Text? t, string value)
    {
        if (t != null) t.Value = value;
    }
}
