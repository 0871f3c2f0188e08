using System.Net;
using System.Text.Json;
using Kuon.Engine.Core;
using Kuon.Frame.Util;

namespace Kuon.Weather;

/// <summary>
/// Where the forecast service is: its base address and the account identifier it issued. Both are settings,
/// never code: the environment (<c>KUON_WEATHER_BASE_URL</c>, <c>KUON_WEATHER_ACCOUNT</c>) wins over the
/// settings file beside the program (<c>weatherBaseUrl</c>, <c>weatherAccount</c>). Without both nothing is
/// fetched. The account identifier is never logged: addresses in the log show it masked.
/// </summary>
public static class WeatherServiceSettings
{
    public const string BaseUrlVariable = "KUON_WEATHER_BASE_URL";
    public const string AccountVariable = "KUON_WEATHER_ACCOUNT";
    public const string SettingsFileName = "kuon.settings.json";
    public const string BaseUrlKey = "weatherBaseUrl";
    public const string AccountKey = "weatherAccount";
    public const string Mask = "****";

    private static readonly object gate = new();
    private static Loaded? loaded;
    private static bool reportedMissing;

    private sealed record Loaded(string BaseUrl, string Account, string Problem);

    static WeatherServiceSettings() => EngineHooks.OnShutdown(Reset);

    /// <summary>
    /// The service's base address with the account identifier as the first path segment, ending with a slash;
    /// empty when the service is not set (or not usable).
    /// </summary>
    public static string ForecastAPI_BaseURL => Load().BaseUrl;

    /// <summary>True when requests can be sent.</summary>
    public static bool IsConfigured => Load().BaseUrl.Length > 0;

    /// <summary>Why nothing is fetched; empty when the service is set.</summary>
    public static string Problem => Load().Problem;

    /// <summary>Uses the given values instead of the environment and the settings file (tests, tools).</summary>
    internal static void Use(string? baseUrl, string? account)
    {
        lock (gate)
        {
            loaded = Build(baseUrl, account);
            reportedMissing = false;
        }
    }

    /// <summary>Forgets the read values so the next use reads them again.</summary>
    public static void Reset()
    {
        lock (gate)
        {
            loaded = null;
            reportedMissing = false;
        }
    }

    /// <summary>The address with the account segment masked, for logs.</summary>
    public static string MaskUrl(string? url)
    {
        if (string.IsNullOrEmpty(url)) return "";
        var l = Load();
        if (l.Account.Length == 0) return url;
        return url.Replace("/" + l.Account + "/", "/" + Mask + "/", StringComparison.Ordinal);
    }

    /// <summary>Writes once per process why the forecasts are not fetched, on standard error even with the log off.</summary>
    internal static void ReportNotConfigured()
    {
        string problem;
        lock (gate)
        {
            if (reportedMissing) return;
            reportedMissing = true;
            problem = Load().Problem;
        }
        Debug.WithLogOn(() => WeatherLog.LogWarning(problem));
    }

    private static Loaded Load()
    {
        lock (gate)
        {
            if (loaded != null) return loaded;
            string? baseUrl = Environment.GetEnvironmentVariable(BaseUrlVariable);
            string? account = Environment.GetEnvironmentVariable(AccountVariable);
            if (string.IsNullOrEmpty(baseUrl) || string.IsNullOrEmpty(account))
            {
                var (fileBase, fileAccount) = ReadSettingsFile();
                if (string.IsNullOrEmpty(baseUrl)) baseUrl = fileBase;
                if (string.IsNullOrEmpty(account)) account = fileAccount;
            }
            loaded = Build(baseUrl, account);
            return loaded;
        }
    }

    private static Loaded Build(string? baseUrl, string? account)
    {
        baseUrl = baseUrl?.Trim() ?? "";
        account = account?.Trim() ?? "";
        if (baseUrl.Length == 0 || account.Length == 0)
            return new("", account, "Weather forecasts are not fetched: no forecast service is set (" + BaseUrlVariable + " and "
                + AccountVariable + ", or " + BaseUrlKey + " and " + AccountKey + " in " + SettingsFileName + ")");
        if (!Uri.TryCreate(baseUrl, UriKind.Absolute, out var uri)
            || !(uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp && IsLoopback(uri))
            || uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.UserInfo.Length > 0)
            return new("", account, "Weather forecasts are not fetched: " + BaseUrlVariable + " / " + BaseUrlKey
                + " must be an https:// address without query (plain http only on this machine's loopback)");
        string root = uri.GetLeftPart(UriPartial.Path);
        if (!root.EndsWith('/')) root += "/";
        // the identifier stays one path segment whatever it holds
        return new(root + Uri.EscapeDataString(account) + "/", Uri.EscapeDataString(account), "");
    }

    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip);

    private static (string? baseUrl, string? account) ReadSettingsFile()
    {
        var path = Path.Combine(AppContext.BaseDirectory, SettingsFileName);
        try
        {
            if (!File.Exists(path)) return (null, null);
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            return (GetString(root, BaseUrlKey), GetString(root, AccountKey));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Debug.WithLogOn(() => WeatherLog.LogWarning("The settings file " + path + " could not be read: " + e.GetType().Name));
            return (null, null);
        }
    }

    private static string? GetString(JsonElement root, string name) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var p) && p.ValueKind == JsonValueKind.String
            ? p.GetString() : null;
}
