namespace Kuon.Weather;

/// <summary>The forecast of one day of the weekly forecast.</summary>
public sealed class WeatherElement_WeekDay : WeatherElement
{
    public string? Date;
    public string? Telop;
    public string? Description;
    public string? MaxTemper;
    public string? MinTemper;
    public string? Probability;

    public WeatherElement_WeekDay() => Step = TimeStep.Week;

    internal override string? Key => Date;

    public override string ToDateString() => Join(Date, UpdateTime);
    public override string ToTelopString() => Join(Telop, Description);
    public override string ToTemperatureString() => Join(MaxTemper, MinTemper);
    public override string ToProbabilityString() => Probability ?? "";

    public int GetTelop() => ParseTelop(Telop);

    /// <summary>A weekly answer replaces what it names: overriding takes every field, absent ones clear it.</summary>
    public void Update(WeatherElement_WeekDay elem, bool isOverride)
    {
        base.Update(elem, isOverride);
        if (isOverride || !string.IsNullOrEmpty(elem.Date)) Date = elem.Date;
        if (isOverride || !string.IsNullOrEmpty(elem.Telop)) Telop = elem.Telop;
        if (isOverride || !string.IsNullOrEmpty(elem.Description)) Description = elem.Description;
        if (isOverride || !string.IsNullOrEmpty(elem.MaxTemper)) MaxTemper = elem.MaxTemper;
        if (isOverride || !string.IsNullOrEmpty(elem.MinTemper)) MinTemper = elem.MinTemper;
        if (isOverride || !string.IsNullOrEmpty(elem.Probability)) Probability = elem.Probability;
    }
}
