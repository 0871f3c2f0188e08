using System.Globalization;
using System.Text.Json;
using Kuon.Data.Save;
using Kuon.Engine.Core;

namespace Kuon.Calendar;

/// <summary>
/// The calendar's settings: how far a sideways swipe goes for a month step (canvas units, the desktop's
/// "inch"; <c>KUON_CALENDAR_SWIPE</c> or <c>calendarSwipeUnits</c> in the settings file, default 160), and
/// the user's weather option for the grid.
/// </summary>
public static class CalendarSettings
{
    public const float DefaultSwipeUnits = 160;
    public const string Variable = "KUON_CALENDAR_SWIPE";
    public const string Key = "calendarSwipeUnits";
    public const string SettingsFileName = "kuon.settings.json";

    private static float? swipeUnits;

    static CalendarSettings() => EngineHooks.OnShutdown(() => swipeUnits = null);

    /// <summary>Whether the grid and list show the recorded weather (the user's option; on when there is no saved data).</summary>
    public static bool WeatherShown => SaveSystem.Instance?.SaveData?.OptionData.WeatherOption.CalendarWeatherShow ?? true;

    public static float SwipeUnits => swipeUnits ??= Read();

    /// <summary>Uses the given length instead of the environment and the settings file (tests).</summary>
    public static void Use(float? units) => swipeUnits = units;

    private static float Read()
    {
        var text = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrWhiteSpace(text)) text = ReadFile();
        if (string.IsNullOrWhiteSpace(text)) return DefaultSwipeUnits;
        if (float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 1 && v <= 10000) return v;
        Debug.WithLogOn(() => Debug.LogWarning($"The calendar's swipe length {text.Trim()} is not a number of canvas units from 1 to 10000; {DefaultSwipeUnits} is used"));
        return DefaultSwipeUnits;
    }

    private static string? ReadFile()
    {
        var path = Path.Combine(AppContext.BaseDirectory, SettingsFileName);
        try
        {
            if (!File.Exists(path)) return null;
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty(Key, out var p)) return null;
            return p.ValueKind switch
            {
                JsonValueKind.Number => p.GetRawText(),
                JsonValueKind.String => p.GetString(),
                _ => null,
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
    }
}
