using System.Text.Json;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Data.Save;

/// <summary>
/// The salt and the password of the save-file cipher. Every installation that shares save files uses the same
/// pair, so they are settings rather than code: the environment (<c>KUON_SAVE_SALT</c>, <c>KUON_SAVE_PASSWORD</c>)
/// wins over the settings file shipped beside the binary. The values are never logged.
/// </summary>
public static class SaveCipherSettings
{
    public const string SaltVariable = "KUON_SAVE_SALT";
    public const string PasswordVariable = "KUON_SAVE_PASSWORD";
    public const string SettingsFileName = "kuon.settings.json";

    private static readonly object gate = new();
    private static (string salt, string password)? loaded;

    /// <summary>The salt string (the cipher's <c>id</c>).</summary>
    public static string Salt => Load().salt;

    public static string Password => Load().password;

    /// <summary>True when both values could be found.</summary>
    public static bool IsAvailable
    {
        get
        {
            try { Load(); return true; }
            catch (InvalidOperationException) { return false; }
        }
    }

    /// <summary>Forgets the read values so the next use reads them again (tests).</summary>
    public static void Reset()
    {
        lock (gate) loaded = null;
    }

    private static (string salt, string password) Load()
    {
        lock (gate)
        {
            if (loaded is { } v) return v;
            string? salt = Environment.GetEnvironmentVariable(SaltVariable);
            string? password = Environment.GetEnvironmentVariable(PasswordVariable);
            if (string.IsNullOrEmpty(salt) || string.IsNullOrEmpty(password))
            {
                var (fileSalt, filePassword) = ReadSettingsFile();
                if (string.IsNullOrEmpty(salt)) salt = fileSalt;
                if (string.IsNullOrEmpty(password)) password = filePassword;
            }
            if (string.IsNullOrEmpty(salt) || string.IsNullOrEmpty(password))
            {
                Debug.LogError("The save cipher settings are missing: set " + SaltVariable + " and " + PasswordVariable
                    + " or ship " + SettingsFileName + " beside the program");
                throw new InvalidOperationException("save cipher settings missing");
            }
            loaded = (salt, password);
            return loaded.Value;
        }
    }

    private static (string? salt, string? password) ReadSettingsFile()
    {
        var path = Path.Combine(AppContext.BaseDirectory, SettingsFileName);
        try
        {
            if (!File.Exists(path)) return (null, null);
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            return (GetString(root, "saveSalt"), GetString(root, "savePassword"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Debug.LogError("The settings file " + path + " could not be read: " + e.GetType().Name);
            return (null, null);
        }
    }

    private static string? GetString(JsonElement root, string name) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var p) && p.ValueKind == JsonValueKind.String
            ? p.GetString() : null;
}
