using System.Globalization;

namespace Kuon.Weather;

/// <summary>
/// Date-times that the forecast record keeps as text. They are written and read in one fixed culture, so a record
/// written under one desktop locale still reads under another.
/// </summary>
internal static class WeatherDateText
{
    public static readonly CultureInfo Culture = CultureInfo.GetCultureInfo("ja-JP");

    /// <summary>The culture's own date-and-time pattern, spelled out so a change of the culture data cannot move it.</summary>
    public const string Pattern = "yyyy/MM/dd H:mm:ss";

    public static string ToText(DateTime time) => time.ToString(Pattern, Culture);

    /// <summary>The date-time of a stored or received text; the smallest date when it does not parse.</summary>
    public static DateTime Parse(string? text)
    {
        if (string.IsNullOrEmpty(text)) return DateTime.MinValue;
        if (DateTime.TryParseExact(text, Pattern, Culture, DateTimeStyles.None, out var exact)) return exact;
        // the service's own forms ("2026-04-01", "2026-04-01 06:00:00") and every other form of the culture
        return DateTime.TryParse(text, Culture, DateTimeStyles.None, out var t) ? t : DateTime.MinValue;
    }

    /// <summary>True when the text parses to a date-time.</summary>
    public static bool TryParse(string? text, out DateTime time)
    {
        time = Parse(text);
        return time != DateTime.MinValue || IsSmallestDate(text);
    }

    private static bool IsSmallestDate(string? text) =>
        !string.IsNullOrEmpty(text)
        && (DateTime.TryParseExact(text, Pattern, Culture, DateTimeStyles.None, out _)
            || DateTime.TryParse(text, Culture, DateTimeStyles.None, out _));
}
