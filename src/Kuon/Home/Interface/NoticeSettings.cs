using System.Text.Json;
using Kuon.Engine.Core;

namespace Kuon.Home.Interface;

/// <summary>
/// Where the notice file is published: the base address of the product's notice site, a setting. The environment
/// (<c>KUON_NOTICE_BASE_URL</c>) wins over the settings file beside the program (<c>noticeBaseUrl</c>); without
/// either the product's own https site is used. Only an http or https address is taken.
/// </summary>
public static class NoticeSettings
{
    public const string Variable = "KUON_NOTICE_BASE_URL";
    public const string SettingsFileName = "kuon.settings.json";
    public const string Key = "noticeBaseUrl";
    public const string DefaultBaseUrl = "https://kuon.example/";
    public const string FilePath = "Terms_of_service/infofile.txt";

    private static readonly object gate = new();
    private static string? baseUrl;

    static NoticeSettings() => EngineHooks.OnShutdown(Reset);

    /// <summary>The base address, ending with a slash.</summary>
    public static string BaseUrl
    {
        get { lock (gate) return baseUrl ??= Check(Read()); }
    }

    public static string NoticeUrl => BaseUrl + FilePath;

    /// <summary>Uses the given base address instead of the environment and the settings file (tests, tools).</summary>
    public static void Use(string? value)
    {
        lock (gate) baseUrl = Check(value);
    }

    public static void Reset()
    {
        lock (gate) baseUrl = null;
    }

    private static string? Read()
    {
        var value = Environment.GetEnvironmentVariable(Variable);
        return string.IsNullOrWhiteSpace(value) ? ReadSettingsFile() : value;
    }

    private static string Check(string? value)
    {
        value = value?.Trim() ?? "";
        if (value.Length == 0) return DefaultBaseUrl;
        if (Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp))
            return value.EndsWith('/') ? value : value + "/";
        Console.Error.WriteLine("The notice address is not an http or https address; the default is used");
        return DefaultBaseUrl;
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
            Console.Error.WriteLine("The settings file " + path + " could not be read: " + e.GetType().Name);
            return null;
        }
    }
}
