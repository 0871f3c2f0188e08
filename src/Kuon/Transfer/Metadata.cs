/*
 * Reads single values out of a loosely typed metadata map and checks that a record has the keys
 * and types the transfer relies on. The three getters fall back to an empty text, 0 or false, so a
 * caller that must tell a missing value from a real one needs the format check first. That check
 * walks two tables of key, log label and type letter, and shares its number and boolean parsing
 * with the getters, so a value that passes the check also reads back.
 */
using System.Globalization;
using Kuon.Frame.Util;

namespace Kuon.Transfer;

/// <summary>Typed reads of a metadata record and its form check.</summary>
public static class Metadata
{
    /// <summary>The text of a key; null when it holds another type; empty (and a log line) when missing.</summary>
    public static string? GetValue_Str(IDictionary<string, object?>? map, string key)
    {
        // A null map is treated like a missing key, so callers may pass a failed download's value
        // straight in.
        if (map == null || !map.TryGetValue(key, out var v))
        {
            HandoverLog.Log("Illegal MetaData:" + key);
            return "";
        }
        // A value of another type gives null rather than empty, and this path writes no log line.
        return v as string;
    }

    public static long GetValue_Long(IDictionary<string, object?>? map, string key)
    {
        if (map == null || !map.TryGetValue(key, out var v))
        {
            HandoverLog.Log("Illegal MetaData:" + key);
            return 0;
        }
        // A present value that is no integer also reads as 0, without a log line.
        return TryLong(v, out long n) ? n : 0;
    }

    public static bool GetValue_Bool(IDictionary<string, object?>? map, string key)
    {
        if (map == null || !map.TryGetValue(key, out var v))
        {
            HandoverLog.Log("Illegal MetaData:" + key);
            return false;
        }
        return TryBool(v, out bool b) && b;
    }

    /// <summary>
    /// A null value or one of another type counts as no password, while an empty text counts as
    /// one.
    /// </summary>
    public static bool HasPasswordData(IDictionary<string, object?>? map) =>
        map != null && map.TryGetValue(CloudDatabase.Key_Password, out var v) && v is string;

    /// <summary>
    /// The label appears only in the log. The letter picks the test: 'l' for a 64-bit integer, 'b'
    /// for a boolean, anything else for a text.
    /// </summary>
    private static readonly (string key, string label, char type)[] Checks =
    [
        (CloudDatabase.Key_UpdateTime, "updateTime_ms", 'l'),
        (CloudDatabase.Key_IsComplete, "isCompleted", 'b'),
        (CloudDatabase.Key_ReUpload, "reupload", 'b'),
        (CloudDatabase.Key_IsLock, "isLock", 'b'),
        (CloudDatabase.Key_UserName, "userName", 's'),
        (CloudDatabase.Key_Guid, "guid", 's'),
        (CloudDatabase.Key_AppVersion, "appVersion", 's'),
    ];

    /// <summary>
    /// These keys are tested only when the caller asks. The local time is kept as a text, hence 's'
    /// despite its label.
    /// </summary>
    private static readonly (string key, string label, char type)[] OptionChecks =
    [
        (CloudDatabase.Key_DeviceInfo, "deviceInfo", 's'),
        (CloudDatabase.Key_Memo, "memo", 's'),
        (CloudDatabase.Key_UpdateLocalTime, "localUpTime_ms", 's'),
    ];

    /// <summary>
    /// The record's keys, each of its type. The record no longer holds <c>Password</c>: the server keeps only
    /// its hash and never sends it, so the check asks for every other key.
    /// </summary>
    public static bool ValidateMetadataFormat(string code, IDictionary<string, object?>? map, bool checkOption)
    {
        if (map == null) return false;
        foreach (var list in checkOption ? new[] { Checks, OptionChecks } : new[] { Checks })
        {
            foreach (var (key, label, type) in list)
            {
                // The first missing or mistyped key ends the check, so at most one problem is
                // logged per call.
                if (!map.TryGetValue(key, out var v))
                {
                    HandoverLog.LogWarning("メタデータのキーがありません: userId=" + code + " key=" + label + "\n");
                    return false;
                }
                bool ok = type switch
                {
                    'l' => TryLong(v, out _),
                    'b' => TryBool(v, out _),
                    _ => v is string,
                };
                if (!ok)
                {
                    HandoverLog.LogWarning("メタデータのフォーマットが異なります: userId=" + code + " key=" + label + "\n");
                    return false;
                }
            }
        }
        return true;
    }

    internal static bool TryLong(object? v, out long n)
    {
        // An int is widened to long. Null lands in the default branch and fails.
        switch (v)
        {
            case long l: n = l; return true;
            case int i: n = i; return true;
            // Only digits with an optional leading sign pass: "-5" gives -5, while " 5", "1,000"
            // and "1.0" fail with n set to 0.
            case string s: return long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n);
            default: n = 0; return false;
        }
    }

    internal static bool TryBool(object? v, out bool b)
    {
        switch (v)
        {
            case bool x: b = x; return true;
            // Accepts "true" and "false" in any letter case; "1" and "0" fail.
            case string s: return bool.TryParse(s, out b);
            default: b = false; return false;
        }
    }
}
