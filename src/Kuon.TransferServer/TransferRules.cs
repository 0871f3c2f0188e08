using System.Security.Cryptography;
using System.Text;

namespace Kuon.TransferServer;

/// <summary>The code and password rules, the limit of an upload, and the secrets the server hands out.</summary>
public static class TransferRules
{
    public const int CodeDigits = 8;
    public const int PasswordMin = 4;
    public const int PasswordMax = 8;

    /// <summary>The fixed codes of the operator's test records; never drawn for users.</summary>
    public static readonly IReadOnlyList<string> DebugIds = ["00000000", "00000001", "00000002", "00000003", "00000004", "00000005"];

    public static bool IsCode(string? code) => code is { Length: CodeDigits } && code.All(char.IsAsciiDigit);

    public static bool IsPassword(string? password) =>
        password is { Length: >= PasswordMin and <= PasswordMax } && password.All(char.IsAsciiLetterOrDigit);

    /// <summary>A fresh 8-digit code from the system's cryptographic generator.</summary>
    public static string DrawCode() => RandomNumberGenerator.GetInt32(0, 100_000_000).ToString("D8", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A secret for the client (a reservation or a claim token), URL-safe.</summary>
    public static string NewSecret() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public static byte[] Hash(string secret) => SHA256.HashData(Encoding.UTF8.GetBytes(secret));

    /// <summary>
    /// The end of an upload's validity, exclusive: midnight after the upload's local date plus the expiry days,
    /// in the uploading device's offset. The limit shown is one second before it (that day, 23:59:59).
    /// </summary>
    public static long LimitEnd(long uploadMs, int utcOffsetMinutes, int expireDays)
    {
        var local = DateTimeOffset.FromUnixTimeMilliseconds(uploadMs).ToOffset(TimeSpan.FromMinutes(utcOffsetMinutes));
        var end = new DateTimeOffset(local.Year, local.Month, local.Day, 0, 0, 0, local.Offset).AddDays(expireDays + 1);
        return end.ToUnixTimeMilliseconds();
    }

    /// <summary>Masks a code for the log: only its last two digits show.</summary>
    public static string Mask(string code) => code.Length <= 2 ? "**" : new string('*', code.Length - 2) + code[^2..];
}
