/*
 * Checks the transfer server's settings in three steps, each returning a message for the first
 * fault it finds. UnknownKey and Unreadable work on raw configuration keys and texts, and Problem
 * works on the bound settings object. Problem tests the store choice first, then the single
 * ranges, then rules between settings, and the listening addresses last. Property names link it
 * all: reflection finds the settings by them, and the Ranges table repeats them.
 */
using System.Net;
using System.Reflection;
using Npgsql;

namespace Kuon.TransferServer;

/// <summary>
/// Every setting's allowed values. A start with one outside them is refused with one line that names the
/// setting and what it may be; secrets (the connection string, the operator credential) are never repeated in it.
/// </summary>
public static class SettingsCheck
{
    /// <summary>
    /// Min and Max are both allowed values. Get widens an int setting to long, so one table serves
    /// both types.
    /// </summary>
    private sealed record Range(string Name, Func<TransferServerSettings, long> Get, long Min, long Max, string Unit);

    /// <summary>
    /// Each Name must equal its property's name, case included, because Unreadable looks it up by
    /// that. A new number setting is not range checked until it has an entry here. The order
    /// decides which of several bad values is reported.
    /// </summary>
    private static readonly Range[] Ranges =
    [
        new("SqliteMaxPageCount", s => s.SqliteMaxPageCount, 0, 4_294_967_294, "pages (0: no cap)"),
        new("ExpireDays", s => s.ExpireDays, 0, 365, "days"),
        new("DiscardDays", s => s.DiscardDays, 1, 3650, "days"),
        new("ReservationMinutes", s => s.ReservationMinutes, 1, 1440, "minutes"),
        new("ClaimTokenMinutes", s => s.ClaimTokenMinutes, 1, 1440, "minutes"),
        new("CompletedKeepMinutes", s => s.CompletedKeepMinutes, 0, 1440, "minutes"),
        new("LockAfterWrongPasswords", s => s.LockAfterWrongPasswords, 0, 100, "wrong passwords (0: no lock for a while)"),
        new("LockMinutes", s => s.LockMinutes, 1, 10_080, "minutes"),
        new("LockForGoodAfterWrongPasswords", s => s.LockForGoodAfterWrongPasswords, 1, 1000, "wrong passwords"),
        new("ClaimsPerHour", s => s.ClaimsPerHour, 1, 1_000_000, "claims an hour from one address"),
        new("ReservationsPerHour", s => s.ReservationsPerHour, 1, 1_000_000, "codes an hour for one address"),
        new("CodeDraws", s => s.CodeDraws, 1, 1000, "draws"),
        new("MaxUploadBytes", s => s.MaxUploadBytes, 1024, 1L << 30, "bytes"),
        new("MaxFileBytes", s => s.MaxFileBytes, 1, 1L << 30, "bytes"),
        new("MaxFiles", s => s.MaxFiles, 1, 100_000, "files"),
        new("MaxJsonDepth", s => s.MaxJsonDepth, 3, 64, "levels"),
        new("MaxSmallBodyBytes", s => s.MaxSmallBodyBytes, 256, 1 << 20, "bytes"),
        new("SweepSeconds", s => s.SweepSeconds, 1, 86_400, "seconds"),
    ];

    /// <summary>
    /// Taken from the properties by reflection, so a new setting is known without a change here.
    /// Case is ignored, as it is in configuration keys.
    /// </summary>
    private static readonly HashSet<string> Known = typeof(TransferServerSettings)
        .GetProperties(BindingFlags.Public | BindingFlags.Instance).Select(p => p.Name).ToHashSet(StringComparer.OrdinalIgnoreCase);

    private static string Key(string name) => TransferServerSettings.Section + ":" + name;

    /// <summary>A key of the settings' section that names no setting (a misspelt one would otherwise be ignored); null when there is none.</summary>
    public static string? UnknownKey(IEnumerable<string> keys) =>
        keys.FirstOrDefault(k => !Known.Contains(k)) is { } k ? Key(k) + " is not a setting of the transfer server" : null;

    /// <summary>A number or a yes/no setting whose text is not one; null when all can be read.</summary>
    public static string? Unreadable(IEnumerable<KeyValuePair<string, string?>> values)
    {
        foreach (var (key, value) in values)
        {
            // Finds the property in any case; the messages and the range lookup then use p.Name,
            // the declared spelling.
            var p = typeof(TransferServerSettings).GetProperty(key, BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase);
            // Unknown keys are left to UnknownKey, and a key without a value has no text to check.
            if (p == null || value == null) continue;
            var t = p.PropertyType;
            // The value is repeated in the message only for yes/no and number settings. Text
            // settings, the connection string among them, pass through this method unreported.
            if (t == typeof(bool) && !bool.TryParse(value, out _)) return $"{Key(p.Name)} is {value}; allowed: true or false";
            if ((t == typeof(int) || t == typeof(long)) && !long.TryParse(value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out _))
            {
                var r = Ranges.FirstOrDefault(x => x.Name == p.Name);
                // A number without an entry in Ranges still gets a message, only without its
                // bounds.
                return r == null ? $"{Key(p.Name)} is {value}; allowed: a whole number" : $"{Key(p.Name)} is {value}; allowed: {r.Min} to {r.Max} {r.Unit}";
            }
        }
        return null;
    }

    /// <summary>Why the server cannot start with these settings; empty when it can.</summary>
    public static string Problem(TransferServerSettings s)
    {
        // The store name is matched in any case, and PostgreSQL has two accepted spellings.
        bool postgres = string.Equals(s.Store, "PostgreSQL", StringComparison.OrdinalIgnoreCase) || string.Equals(s.Store, "Postgres", StringComparison.OrdinalIgnoreCase);
        bool sqlite = string.Equals(s.Store, "Sqlite", StringComparison.OrdinalIgnoreCase);
        if (!postgres && !sqlite) return Key("Store") + " is " + s.Store + "; allowed: Sqlite or PostgreSQL";
        if (sqlite && string.IsNullOrWhiteSpace(s.SqlitePath)) return Key("SqlitePath") + " is empty; allowed: the path of the SQLite file";
        if (postgres)
        {
            if (string.IsNullOrWhiteSpace(s.PostgresConnectionString))
                return Key("PostgresConnectionString") + " is empty; allowed: a PostgreSQL connection string (Host=...;Username=...;Password=...;Database=...)";
            // Building only parses the string and opens no connection. The exception's text is
            // left out of the message, which keeps parts of the connection string out of it.
            try { _ = new NpgsqlConnectionStringBuilder(s.PostgresConnectionString); }
            catch (ArgumentException) { return Key("PostgresConnectionString") + " cannot be read; allowed: a PostgreSQL connection string (Host=...;Username=...;Password=...;Database=...)"; }
        }
        foreach (var r in Ranges)
        {
            long v = r.Get(s);
            if (v < r.Min || v > r.Max) return $"{Key(r.Name)} is {v}; allowed: {r.Min} to {r.Max} {r.Unit}";
        }
        // Both values passed their own ranges above, but the pair must fit too: with ExpireDays
        // 30, a DiscardDays of 30 is refused and 31 is accepted.
        if (s.DiscardDays <= s.ExpireDays)
            return $"{Key("DiscardDays")} is {s.DiscardDays}; allowed: more than {Key("ExpireDays")} ({s.ExpireDays}), up to 3650 days";
        // Equal caps are allowed, so a single file may be as large as the whole upload cap.
        if (s.MaxFileBytes > s.MaxUploadBytes)
            return $"{Key("MaxFileBytes")} is {s.MaxFileBytes}; allowed: 1 to {Key("MaxUploadBytes")} ({s.MaxUploadBytes}) bytes";
        // The message gives the entry's index, as in TrustedProxies:0, which is also how
        // configuration keys name array items.
        for (int i = 0; i < s.TrustedProxies.Length; i++)
            if (!IPAddress.TryParse(s.TrustedProxies[i], out _))
                return $"{Key("TrustedProxies")}:{i} is {s.TrustedProxies[i]}; allowed: an IP address such as 127.0.0.1";

        var urls = s.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (urls.Length == 0) return Key("Urls") + " is empty; allowed: addresses such as http://127.0.0.1:5080, separated by ;";
        foreach (var url in urls)
        {
            if (!Uri.TryCreate(url.Replace("*", "0.0.0.0").Replace("+", "0.0.0.0"), UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
                return Key("Urls") + " holds an address that cannot be read: " + url + "; allowed: addresses such as http://127.0.0.1:5080, separated by ;";
            // The && binds tighter than the ||, so the host is parsed as an address only when Uri
            // does not already call it loopback. Uri keeps brackets around an IPv6 host, hence the
            // trim.
            bool loopback = uri.IsLoopback || IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip);
            if (!loopback && !s.AllowNonLoopback)
                return Key("Urls") + " names " + url + ", which is not this machine's loopback; set " + Key("AllowNonLoopback")
                    + " to true to listen there (behind a TLS reverse proxy)";
        }
        return "";
    }
}
