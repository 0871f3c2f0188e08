/*
 * Merges one day's forecast field by field through its base.
 */
namespace Kuon.Weather;

/// <summary>The forecast of one day.</summary>
public sealed class WeatherElement_Day : WeatherElement_DayBase
{
    public WeatherElement_Day() : base(TimeStep.Day) { }

    /// <summary>
    /// Null keeps the stored text; an empty text replaces it only when overriding.
    /// </summary>
    public void Update(WeatherElement_Day elem, bool isOverride) => UpdateDayFields(elem, isOverride, Takes);
}
