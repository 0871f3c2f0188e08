using System.Text.Json;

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
    public static bool IsAvailable => Problem == null;

    /// <summary>Null when both values could be found; otherwise what is missing and where to put it.</summary>
    public static string? Problem
    {
        get
        {
            try { Load(); return null; }
            catch (InvalidOperationException e) { return e.Message; }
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
            string? fileProblem = null;
            if (string.IsNullOrEmpty(salt) || string.IsNullOrEmpty(password))
            {
                var (fileSalt, filePassword) = ReadSettingsFile(out fileProblem);
                if (string.IsNullOrEmpty(salt)) salt = fileSalt;
                if (string.IsNullOrEmpty(password)) password = filePassword;
            }
            if (string.IsNullOrEmpty(salt) || string.IsNullOrEmpty(password))
            {
                // never a key of empty strings: files enciphered so could not be read by any other installation
                var missing = string.IsNullOrEmpty(salt) && string.IsNullOrEmpty(password) ? "the salt and the password are"
                    : string.IsNullOrEmpty(salt) ? "the salt is" : "the password is";
                throw new InvalidOperationException("The save files' cipher settings are missing (" + missing + " not set): set "
                    + SaltVariable + " and " + PasswordVariable + ", or put saveSalt and savePassword into "
                    + SettingsPath + (fileProblem != null ? " (" + fileProblem + ")" : "") + ".");
            }
            loaded = (salt, password);
            return loaded.Value;
        }
    }

    /// <summary>The settings file shipped beside the program.</summary>
    public static string SettingsPath => SettingsPathOverride ?? Path.Combine(AppContext.BaseDirectory, SettingsFileName);

    /// <summary>Another settings file in place of the shipped one (tests); read at the next <see cref="Reset"/>.</summary>
    internal static string? SettingsPathOverride { get; set; }

    private static (string? salt, string? password) ReadSettingsFile(out string? problem)
    {
        var path = SettingsPath;
        problem = null;
        try
        {
            if (!File.Exists(path))
            {
                problem = "that file does not exist";
                return (null, null);
            }
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            return (GetString(root, "saveSalt"), GetString(root, "savePassword"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            problem = "that file could not be read: " + (e is JsonException ? "it is not valid JSON" : e.Message);
            return (null, null);
        }
    }

    private static string? GetString(JsonElement root, string name) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var p) && p.ValueKind == JsonValueKind.String
            ? p.GetString() : null;
}
