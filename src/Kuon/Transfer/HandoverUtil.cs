using System.Globalization;
using Kuon.Data.Save;
using Kuon.Frame.Util;

namespace Kuon.Transfer;

/// <summary>The transfer's rules: code and password forms, names, versions and clock conversions.</summary>
public static class HandoverUtil
{
    public const int UserIDDigit = 8;
    public const int PASSWORD_CHAR_MIN = 4;
    public const int PASSWORD_CHAR_MAX = 8;
    public const string UserNameDelimiter = "\r";
    public const string AppVersion = "1.16.1";
    public static readonly DateTime UNIX_EPOCH = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Exactly eight decimal digits.</summary>
    public static bool ValidateUserId(string? text) => text is { Length: UserIDDigit } && text.All(char.IsAsciiDigit);

    /// <summary>Four to eight ASCII letters or digits.</summary>
    public static bool ValidatePasswordFormat(string? text) =>
        text is { Length: >= PASSWORD_CHAR_MIN and <= PASSWORD_CHAR_MAX } && text.All(char.IsAsciiLetterOrDigit);

    /// <summary>The rule applied to a stored <c>Password</c>; anything but text is ill-formed.</summary>
    public static bool ValidatePasswordFormat(IDictionary<string, object?>? map) =>
        map != null && map.TryGetValue(CloudDatabase.Key_Password, out var v) && v is string s && ValidatePasswordFormat(s);

    /// <summary>
    /// Exact, case-sensitive equality with a stored password. Kept for records that carry one (the operator's
    /// backups); the transfer itself no longer compares here: passwords are checked by the transfer server only,
    /// as a password sent to the device for comparison could be read by anyone who knows the code.
    /// </summary>
    public static bool VerifyPassword(string? local, IDictionary<string, object?>? map) =>
        local != null && map != null && map.TryGetValue(CloudDatabase.Key_Password, out var v) && v is string s
        && string.Equals(local, s, StringComparison.Ordinal);

    /// <summary>Family name, a carriage return, given name.</summary>
    public static string GetUserName()
    {
        var user = SaveSystem.Instance?.SaveData?.UserData;
        return (user?.FamilyName ?? "") + UserNameDelimiter + (user?.Name ?? "");
    }

    /// <summary>The stored user name without carriage returns.</summary>
    public static string GetUserName(IDictionary<string, object?>? map) =>
        (Metadata.GetValue_Str(map, CloudDatabase.Key_UserName) ?? "").Replace("\r", "", StringComparison.Ordinal);

    public static string GetAppVersion() => AppVersion;

    /// <summary>The machine's name, two at signs, the operating system.</summary>
    public static string GetDeviceInfo() => Environment.MachineName + "@@" + System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    /// <summary>Milliseconds since 1970 UTC as local date and time.</summary>
    public static DateTime GetServerTime(long milliseconds)
    {
        try { return UNIX_EPOCH.AddMilliseconds(milliseconds).ToLocalTime(); }
        catch (ArgumentOutOfRangeException) { return UNIX_EPOCH.ToLocalTime(); }
    }

    /// <summary>A time as whole milliseconds since 1970 UTC.</summary>
    public static long GetUnixTime(DateTime t) => (long)Math.Floor((t.ToUniversalTime() - UNIX_EPOCH).TotalMilliseconds);

    /// <summary>major × 10000 + minor × 100 + patch; -1 when the text cannot be compared.</summary>
    public static int GetVersionNumber(string? version)
    {
        if (version == null) return -1;
        var parts = version.Trim('_').Split('.');
        if (parts.Length < 3) return -1;
        int n = 0;
        foreach (var (part, scale) in new[] { (parts[0], 10000), (parts[1], 100), (parts[2], 1) })
        {
            if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int v) || v > 99_999) return -1;
            n += v * scale;
        }
        return n;
    }

    /// <summary>Data may move to a device whose own version number is equal to or greater than the stored one.</summary>
    public static bool CanReceiveVersion(string? storedVersion)
    {
        int stored = GetVersionNumber(storedVersion);
        return stored >= 0 && GetVersionNumber(AppVersion) >= stored;
    }

    internal static void LogWarning(string line) => HandoverLog.LogWarning(line);
}
