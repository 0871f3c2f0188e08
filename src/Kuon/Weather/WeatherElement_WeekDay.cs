namespace Kuon.Weather;

/// <summary>The forecast of one day of the weekly forecast.</summary>
public sealed class WeatherElement_WeekDay : WeatherElement_DayBase
{
    public WeatherElement_WeekDay() : base(TimeStep.Week) { }

    /// <summary>A weekly answer replaces what it names: overriding takes every field, absent ones clear it.</summary>
    public void Update(WeatherElement_WeekDay elem, bool isOverride) =>
        UpdateDayFields(elem, isOverride, static (value, over) => over || !string.IsNullOrEmpty(value));
}
