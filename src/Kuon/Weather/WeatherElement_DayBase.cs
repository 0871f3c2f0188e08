namespace Kuon.Weather;

/// <summary>What a day's forecast and a day of the weekly forecast both hold; they differ in how they merge.</summary>
public abstract class WeatherElement_DayBase : WeatherElement
{
    /// <summary>The service's date text.</summary>
    public string? Date;
    /// <summary>The service's weather code, an integer as text.</summary>
    public string? Telop;
    public string? Description;
    public string? MaxTemper;
    public string? MinTemper;
    /// <summary>The day's highest precipitation probability.</summary>
    public string? Probability;

    protected WeatherElement_DayBase(TimeStep step) => Step = step;

    internal override string? Key => Date;

    public override string ToDateString() => Join(Date, UpdateTime);
    public override string ToTelopString() => Join(Telop, Description);
    public override string ToTemperatureString() => Join(MaxTemper, MinTemper);
    public override string ToProbabilityString() => Probability ?? "";

    public int GetTelop() => ParseTelop(Telop);

    /// <summary>Takes each day field of <paramref name="elem"/> that <paramref name="take"/> (value, overriding) accepts.</summary>
    protected void UpdateDayFields(WeatherElement_DayBase elem, bool isOverride, Func<string?, bool, bool> take)
    {
        base.Update(elem, isOverride);
        if (take(elem.Date, isOverride)) Date = elem.Date;
        if (take(elem.Telop, isOverride)) Telop = elem.Telop;
        if (take(elem.Description, isOverride)) Description = elem.Description;
        if (take(elem.MaxTemper, isOverride)) MaxTemper = elem.MaxTemper;
        if (take(elem.MinTemper, isOverride)) MinTemper = elem.MinTemper;
        if (take(elem.Probability, isOverride)) Probability = elem.Probability;
    }
}
