using System.Text.Json;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;

namespace Kuon.Option;

/// <summary>
/// The addresses the option pages open: deployment values from the settings file beside the program. Only http
/// and https addresses open, checked at the click; the store's own link is mapped to a settings address or logged.
/// </summary>
public static class OptionLinks
{
    public const string SettingsFileName = "kuon.settings.json";
    public const string ReviewPageUrl_Android = "market://details?id={0}";
    public const string PackageName = "jp.tovarindo.velmoruo";

    public const string Review = "reviewPageUrl";
    public const string Information = "informationPageUrl";
    public const string HomePage = "productHomePageUrl";
    public const string Social = "socialPageUrl";
    public const string Stickers = "stickerPageUrl";
    public const string Goods = "goodsPageUrl";
    public const string Maker = "makerPageUrl";
    public const string FinalStage = "finalStagePageUrl";

    private static readonly object gate = new();
    private static Dictionary<string, string>? values;

    static OptionLinks() => EngineHooks.OnShutdown(() => { lock (gate) values = null; });

    /// <summary>Uses these addresses instead of the settings file (tests, tools).</summary>
    public static void Use(IReadOnlyDictionary<string, string> given)
    {
        lock (gate) values = new Dictionary<string, string>(given);
    }

    public static string Get(string key)
    {
        lock (gate)
        {
            values ??= Read();
            return values.GetValueOrDefault(key, "");
        }
    }

    /// <summary>Opens an address; anything but http or https is refused with a log line.</summary>
    public static bool Open(string? url) => UrlOpener.Open(url);

    /// <summary>The store page of the app: its store link mapped to the review address of the settings, else logged.</summary>
    public static bool OpenReview()
    {
        var link = string.Format(ReviewPageUrl_Android, PackageName);
        var mapped = Get(Review);
        if (string.IsNullOrWhiteSpace(mapped))
        {
            Debug.WithLogOn(() => Debug.LogWarning("No address for the store link " + link + "; set " + Review + " in " + SettingsFileName));
            return false;
        }
        return UrlOpener.Open(mapped);
    }

    private static Dictionary<string, string> Read()
    {
        var result = new Dictionary<string, string>();
        var path = Path.Combine(AppContext.BaseDirectory, SettingsFileName);
        try
        {
            if (!File.Exists(path)) return result;
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return result;
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.String) result[p.Name] = p.Value.GetString() ?? "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Debug.WithLogOn(() => Debug.LogWarning("The settings file " + path + " could not be read: " + e.GetType().Name));
        }
        return result;
    }
}
