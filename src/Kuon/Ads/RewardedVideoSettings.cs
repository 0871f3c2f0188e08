/*
 * Collects the settings in one pass of Read. ReadFile gives the file's values as text, the local
 * Get lets an environment variable replace each, and the texts are then parsed and range-checked
 * one by one, so a bad value does not spoil the others. AdsSystem.AddTo reads the settings, passes
 * them to the simulated video and keeps the key and unit itself.
 */
using System.Globalization;
using System.Text.Json;
using Kuon.Engine.Core;

namespace Kuon.Ads;

/// <summary>
/// The rewarded-video settings: the service's SDK key and ad unit (configuration, never code), and how the desktop's
/// simulated video behaves. The environment (<c>KUON_ADS_*</c>) wins over the settings file beside the program.
/// A value that cannot be read keeps its default and is named once on standard error.
/// </summary>
public sealed class RewardedVideoSettings
{
    public const string SettingsFileName = "kuon.settings.json";
    public const float DefaultSeconds = 5f;
    public const int DefaultErrorCode = 204;

    public string SdkKey { get; init; } = "";
    public string UnitId { get; init; } = "";
    /// <summary>The length of the simulated video's countdown.</summary>
    public float Seconds { get; init; } = DefaultSeconds;
    public SimulatedAdOutcome Outcome { get; init; } = SimulatedAdOutcome.Reward;
    /// <summary>The code a display failure reports.</summary>
    public int ErrorCode { get; init; } = DefaultErrorCode;
    /// <summary>How many loads fail before one succeeds; -1: every load fails.</summary>
    public int LoadFailures { get; init; }

    /// <summary>
    /// The file's property comes first, then the environment variable. Read looks values up by the
    /// first name, so a setting missing from this list makes that lookup throw.
    /// </summary>
    private static readonly (string Key, string Variable)[] Names =
    [
        ("adsSdkKey", "KUON_ADS_SDK_KEY"), ("adsUnitId", "KUON_ADS_UNIT_ID"), ("adsVideoSeconds", "KUON_ADS_SECONDS"),
        ("adsOutcome", "KUON_ADS_OUTCOME"), ("adsErrorCode", "KUON_ADS_ERROR_CODE"), ("adsLoadFailures", "KUON_ADS_LOAD_FAILURES"),
    ];

    /// <summary>The settings of this run.</summary>
    public static RewardedVideoSettings Read()
    {
        var file = ReadFile();
        string Get(string key, string variable)
        {
            // A blank variable counts as unset, so it cannot be used to empty a value that the
            // file gives.
            var v = Environment.GetEnvironmentVariable(variable);
            if (!string.IsNullOrWhiteSpace(v)) return v.Trim();
            return file.TryGetValue(key, out var f) ? f.Trim() : "";
        }
        var values = Names.ToDictionary(n => n.Key, n => Get(n.Key, n.Variable));
        var seconds = DefaultSeconds;
        if (values["adsVideoSeconds"] is { Length: > 0 } s)
        {
            // The range also turns away NaN and infinity: 0.5 and 600 pass, while 0 and 601 warn
            // and leave the default of 5.
            if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f is > 0 and <= 600) seconds = f;
            else Warn("adsVideoSeconds", s);
        }
        var outcome = SimulatedAdOutcome.Reward;
        if (values["adsOutcome"] is { Length: > 0 } o)
        {
            // Enum.TryParse takes numbers too, so 2 would become Unavailable; the int test refuses
            // it, as outcomes are to be given by name, in any letter case.
            if (Enum.TryParse<SimulatedAdOutcome>(o, true, out var parsed) && Enum.IsDefined(parsed) && !int.TryParse(o, out _)) outcome = parsed;
            else Warn("adsOutcome", o);
        }
        return new RewardedVideoSettings
        {
            SdkKey = values["adsSdkKey"],
            UnitId = values["adsUnitId"],
            Seconds = seconds,
            Outcome = outcome,
            ErrorCode = Int(values, "adsErrorCode", DefaultErrorCode, int.MinValue),
            LoadFailures = Int(values, "adsLoadFailures", 0, -1),
        };
    }

    /// <summary>
    /// An empty text means not set and gives the fallback silently; an unreadable one, or one below
    /// min, gives it with a warning. For adsLoadFailures, with min -1, a -1 is kept and a -2
    /// becomes 0.
    /// </summary>
    private static int Int(Dictionary<string, string> values, string key, int fallback, int min)
    {
        var s = values[key];
        if (s.Length == 0) return fallback;
        if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= min) return v;
        Warn(key, s);
        return fallback;
    }

    private static void Warn(string key, string value) =>
        Debug.WithLogOn(() => Debug.LogWarning("The rewarded-video setting " + key + " is not usable (" + value + "); its default is used"));

    /// <summary>
    /// A missing file gives an empty dictionary without a warning. Numbers keep their JSON
    /// spelling, so 7.5 is read alike with or without quotes.
    /// </summary>
    private static Dictionary<string, string> ReadFile()
    {
        var result = new Dictionary<string, string>();
        var path = Path.Combine(AppContext.BaseDirectory, SettingsFileName);
        try
        {
            if (!File.Exists(path)) return result;
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            // TryGetProperty throws InvalidOperationException on anything but an object, which the
            // catch below does not cover.
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return result;
            foreach (var (key, _) in Names)
                if (doc.RootElement.TryGetProperty(key, out var p))
                    result[key] = p.ValueKind == JsonValueKind.String ? p.GetString() ?? "" : p.GetRawText();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Debug.WithLogOn(() => Debug.LogWarning("The settings file " + path + " could not be read: " + e.GetType().Name));
        }
        return result;
    }
}
