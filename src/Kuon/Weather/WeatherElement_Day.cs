namespace Kuon.Weather;

/// <summary>The forecast of one day.</summary>
public sealed class WeatherElement_Day : WeatherElement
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

    public WeatherElement_Day() => Step = TimeStep.Day;

    internal override string? Key => Date;

    public override string ToDateString() => Join(Date, UpdateTime);
    public override string ToTelopString() => Join(Telop, Description);
    public override string ToTemperatureString() => Join(MaxTemper, MinTemper);
    public override string ToProbabilityString() => Probability ?? "";

    public int GetTelop() => ParseTelop(Telop);

    public void Update(WeatherElement_Day elem, bool isOverride)
    {
        base.Update(elem, isOverride);
        if (Takes(elem.Date, isOverride)) Date = elem.Date;
        if (Takes(elem.Telop, isOverride)) Telop = elem.Telop;
        if (Takes(elem.Description, isOverride)) Description = elem.Description;
        if (Takes(elem.MaxTemper, isOverride)) MaxTemper = elem.MaxTemper;
        if (Takes(elem.MinTemper, isOverride)) MinTemper = elem.MinTemper;
        if (Takes(elem.Probability, isOverride)) Probability = elem.Probability;
    }
}
