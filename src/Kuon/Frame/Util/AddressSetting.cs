using System.Text.Json;

namespace Kuon.Frame.Util;

/// <summary>
/// An address that is a setting: the environment variable wins over its key in the settings file beside the
/// program; read once and kept until reset. The owner's check turns what was found (null for nothing) into the
/// address used, with its own fallback; the owner also says where a warning goes.
/// </summary>
public sealed class AddressSetting(string variable, string key, Func<string?, string> check, Action<string> warn)
{
    public const string SettingsFileName = "kuon.settings.json";

    private readonly object gate = new();
    private string? value;

    public string Value
    {
        get { lock (gate) return value ??= check(Read()); }
    }

    /// <summary>Uses the given value instead of the environment and the settings file (tests, tools).</summary>
    public void Use(string? given)
    {
        lock (gate) value = check(given);
    }

    public void Reset()
    {
        lock (gate) value = null;
    }

    /// <summary>An absolute http or https address.</summary>
    public static bool IsWebAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);

    private string? Read()
    {
        var found = Environment.GetEnvironmentVariable(variable);
        return string.IsNullOrWhiteSpace(found) ? ReadSettingsFile() : found;
    }

    private string? ReadSettingsFile()
    {
        var path = Path.Combine(AppContext.BaseDirectory, SettingsFileName);
        try
        {
            if (!File.Exists(path)) return null;
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            return root.ValueKind == JsonValueKind.Object && root.TryGetProperty(key, out var p) && p.ValueKind == JsonValueKind.String
                ? p.GetString() : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            warn("The settings file " + path + " could not be read: " + e.GetType().Name);
            return null;
        }
    }
}
