using System.Globalization;
using Kuon.Frame.Util;

namespace Kuon.Weather;

/// <summary>
/// One stored forecast value set. Values stay the texts the service sent; null means the answer had no value
/// for a field, which is not the same as an empty text when elements are merged.
/// </summary>
public abstract class WeatherElement
{
    public enum TimeStep { Day = 0, Hour = 1, Week = 2, Count = 3 }

    public const string Delimitor = "|";

    public TimeStep Step;
    /// <summary>The service's update time of the answer that brought this element.</summary>
    public string? UpdateTime;

    public virtual string ToDateString() => "";
    public virtual string ToTelopString() => "";
    public virtual string ToTemperatureString() => "";
    public virtual string ToProbabilityString() => "";

    /// <summary>The text that identifies the element's day or slot in its list.</summary>
    internal abstract string? Key { get; }

    public void Update(WeatherElement elem, bool isOverride)
    {
        Step = elem.Step;
        if (Takes(elem.UpdateTime, isOverride)) UpdateTime = elem.UpdateTime;
    }

    /// <summary>A field with a value is taken; an empty one only when overriding.</summary>
    protected static bool Takes(string? value, bool isOverride) => value != null && (isOverride || value.Length > 0);

    protected static string Join(params string?[] parts) => string.Join(Delimitor, parts);

    protected static int ParseTelop(string? telop)
    {
        if (int.TryParse(telop, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) return n;
        WeatherLog.LogWarning("Parse失敗:Telop");
        return 0;
    }
}
