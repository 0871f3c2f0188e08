using System.Net;
using System.Text.Json;
using Kuon.Engine.Core;
using Kuon.Frame.Util;

namespace Kuon.Transfer;

/// <summary>
/// Where the transfer server is: one base address per environment, and the operator credential the developer
/// pages use. Settings, never code: the environment (<c>KUON_TRANSFER_BASE_URL</c>,
/// <c>KUON_TRANSFER_BASE_URL_DEVELOP</c>, <c>KUON_TRANSFER_OPERATOR_CREDENTIAL</c>) wins over the settings file
/// beside the program (<c>transferBaseUrl</c>, <c>transferBaseUrlDevelop</c>, <c>transferOperatorCredential</c>).
/// The credential is never logged.
/// </summary>
public static class TransferServiceSettings
{
    public const string ProductVariable = "KUON_TRANSFER_BASE_URL";
    public const string DevelopVariable = "KUON_TRANSFER_BASE_URL_DEVELOP";
    public const string OperatorVariable = "KUON_TRANSFER_OPERATOR_CREDENTIAL";
    public const string SettingsFileName = "kuon.settings.json";
    public const string ProductKey = "transferBaseUrl";
    public const string DevelopKey = "transferBaseUrlDevelop";
    public const string OperatorKey = "transferOperatorCredential";

    private static readonly object gate = new();
    private static (string product, string develop, string credential)? loaded;

    static TransferServiceSettings() => EngineHooks.OnShutdown(Reset);

    /// <summary>The base address of an environment, ending with a slash; empty when unset or not usable.</summary>
    public static string BaseAddress(CloudDatabase.ConnectEnv env)
    {
        var l = Load();
        return Normalise(env == CloudDatabase.ConnectEnv.Develop ? l.develop : l.product);
    }

    public static string OperatorCredential => Load().credential;

    /// <summary>Uses the given values instead of the environment and the settings file (tests, tools).</summary>
    internal static void Use(string? product, string? develop = null, string? credential = null)
    {
        lock (gate) loaded = (product ?? "", develop ?? "", credential ?? "");
    }

    public static void Reset()
    {
        lock (gate) loaded = null;
    }

    /// <summary>https, or plain http on this machine's loopback only; no query, fragment or user part.</summary>
    internal static string Normalise(string? text)
    {
        text = text?.Trim() ?? "";
        if (text.Length == 0 || !Uri.TryCreate(text, UriKind.Absolute, out var uri)) return "";
        bool loopback = uri.IsLoopback || IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip);
        if (!(uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp && loopback)) return "";
        if (uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.UserInfo.Length > 0) return "";
        var root = uri.GetLeftPart(UriPartial.Path);
        return root.EndsWith('/') ? root : root + "/";
    }

    private static (string product, string develop, string credential) Load()
    {
        lock (gate)
        {
            if (loaded is { } v) return v;
            var file = ReadSettingsFile();
            string Pick(string variable, string key) =>
                Environment.GetEnvironmentVariable(variable) is { Length: > 0 } e ? e : file.TryGetValue(key, out var f) ? f : "";
            loaded = (Pick(ProductVariable, ProductKey), Pick(DevelopVariable, DevelopKey), Pick(OperatorVariable, OperatorKey));
            return loaded.Value;
        }
    }

    private static Dictionary<string, string> ReadSettingsFile()
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var path = Path.Combine(AppContext.BaseDirectory, SettingsFileName);
        try
        {
            if (!File.Exists(path)) return values;
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return values;
            foreach (var key in new[] { ProductKey, DevelopKey, OperatorKey })
                if (doc.RootElement.TryGetProperty(key, out var p) && p.ValueKind == JsonValueKind.String) values[key] = p.GetString() ?? "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Debug.WithLogOn(() => HandoverLog.LogWarning("The settings file " + path + " could not be read: " + e.GetType().Name));
        }
        return values;
    }
}
