using System.Text.Json;
using Kuon.Engine.Core;

namespace Kuon.Frame.Util;

/// <summary>
/// The address of the app's page on the product's web site, which shared texts carry. A setting: the
/// environment (<c>KUON_APP_PAGE_URL</c>) wins over the settings file beside the program (<c>appPageUrl</c>).
/// Only an http or https address is used; anything else leaves the texts without an address.
/// </summary>
public static class AppPageSettings
{
    public const string Variable = "KUON_APP_PAGE_URL";
    public const string SettingsFileName = "kuon.settings.json";
    public const string Key = "appPageUrl";

    private static readonly object gate = new();
    private static string? url;

    static AppPageSettings() => EngineHooks.OnShutdown(Reset);

    public static string Url
    {
        get
        {
            lock (gate) return url ??= Read();
        }
    }

    /// <summary>Uses the given address instead of the environment and the settings file (tests, tools).</summary>
    public static void Use(string? value)
    {
        lock (gate) url = Check(value);
    }

    public static void Reset()
    {
        lock (gate) url = null;
    }

    private static string Read()
    {
        var value = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrWhiteSpace(value)) value = ReadSettingsFile();
        return Check(value);
    }

    private static string Check(string? value)
    {
        value = value?.Trim() ?? "";
        if (value.Length == 0) return "";
        if (Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp))
            return value;
        Debug.WithLogOn(() => Debug.LogWarning("The app page address is not an http or https address; shared texts go without it"));
        return "";
    }

    private static string? ReadSettingsFile()
    {
        var path = Path.Combine(AppContext.BaseDirectory, SettingsFileName);
        try
        {
            if (!File.Exists(path)) return null;
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            return root.ValueKind == JsonValueKind.Object && root.TryGetProperty(Key, out var p) && p.ValueKind == JsonValueKind.String
                ? p.GetString() : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Debug.WithLogOn(() => Debug.LogWarning("The settings file " + path + " could not be read: " + e.GetType().Name));
            return null;
        }
    }
}
