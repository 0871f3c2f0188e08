using System.Text.Json;
using Kuon.Frame.Util;
using Kuon.Transfer;

namespace Kuon.Developer;

/// <summary>
/// The developer pages' own setting: the default password of test uploads, four characters of the password
/// rule. From <c>KUON_DEVELOPER_PASSWORD</c>, else <c>developerPassword</c> in the settings file beside the
/// program; never from code or the repository, and never logged.
/// </summary>
public static class DeveloperSettings
{
    public const string PasswordVariable = "KUON_DEVELOPER_PASSWORD";
    public const string PasswordKey = "developerPassword";
    public const string NoCredentialText = "管理者の認証情報が設定されていません (KUON_TRANSFER_OPERATOR_CREDENTIAL)";
    public const string NoPasswordText = "開発用パスワードが設定されていません (KUON_DEVELOPER_PASSWORD)";

    private static string? overridden;

    /// <summary>The default password; empty when unset or not four letters or digits.</summary>
    public static string DefaultPassword
    {
        get
        {
            var p = overridden ?? Environment.GetEnvironmentVariable(PasswordVariable) ?? FromFile();
            return p is { Length: 4 } && HandoverUtil.ValidatePasswordFormat(p) ? p : "";
        }
    }

    /// <summary>Uses this value instead of the environment and the file (tests); null goes back to them.</summary>
    internal static void Use(string? password) => overridden = password;

    private static string FromFile()
    {
        var path = Path.Combine(AppContext.BaseDirectory, TransferServiceSettings.SettingsFileName);
        try
        {
            if (!File.Exists(path)) return "";
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty(PasswordKey, out var v)
                && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            HandoverLog.LogWarning("The settings file could not be read: " + e.GetType().Name);
            return "";
        }
    }
}
