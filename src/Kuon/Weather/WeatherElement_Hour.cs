/*
 * Keeps one slot's forecast as nullable text and merges another element into it field by field,
 * with Takes deciding from the incoming value and the override flag whether each field is
 * replaced.
 */
namespace Kuon.Weather;

/// <summary>The forecast of one 3-hour slot.</summary>
public sealed class WeatherElement_Hour : WeatherElement
{
    /// <summary>The slot's start: the service's date text, a blank, the hour in two digits and ":00:00".</summary>
    public string? Datetime;
    public string? Telop;
    public string? Description;
    public string? Temper;
    public string? Probability;
    /// <summary>The service's wind ranking.</summary>
    public string? WindSpeed;

    public WeatherElement_Hour() => Step = TimeStep.Hour;

    /// <summary>
    /// Computed from Datetime on each read, so an Update that takes a different Datetime changes
    /// the key too.
    /// </summary>
    internal override string? Key => Datetime;

    public override string ToDateString() => Join(Datetime, UpdateTime);
    public override string ToTelopString() => Join(Telop, Description);
    /// <summary>
    /// An absent temperature gives empty text, so callers get no null.
    /// </summary>
    public override string ToTemperatureString() => Temper ?? "";
    public override string ToProbabilityString() => Probability ?? "";

    public int GetTelop() => ParseTelop(Telop);

    public void Update(WeatherElement_Hour elem, bool isOverride)
    {
        // The base call merges the inherited part; a field added to this class needs its own line
        // below, or updates leave it unchanged.
        base.Update(elem, isOverride);
        if (Takes(elem.Datetime, isOverride)) Datetime = elem.Datetime;
        if (Takes(elem.Telop, isOverride)) Telop = elem.Telop;
        if (Takes(elem.Description, isOverride)) Description = elem.Description;
        if (Takes(elem.Temper, isOverride)) Temper = elem.Temper;
        if (Takes(elem.Probability, isOverride)) Probability = elem.Probability;
        if (Takes(elem.WindSpeed, isOverride)) WindSpeed = elem.WindSpeed;
    }
}
