namespace Kuon.TransferServer;

/// <summary>
/// Every limit and choice of the server, bound from the "Transfer" section of the configuration
/// (appsettings.json beside the program, environment variables such as <c>Transfer__OperatorCredential</c>).
/// </summary>
public sealed class TransferServerSettings
{
    public const string Section = "Transfer";

    /// <summary>"Sqlite" (default) or "PostgreSQL".</summary>
    public string Store { get; set; } = "Sqlite";
    public string SqlitePath { get; set; } = "kuon-transfer.db";
    /// <summary>A cap on the SQLite file in pages (0: none); a full store answers 507.</summary>
    public long SqliteMaxPageCount { get; set; }
    public string PostgresConnectionString { get; set; } = "";

    /// <summary>The operator credential of the administration routes; unset, those routes do not exist.</summary>
    public string OperatorCredential { get; set; } = "";

    /// <summary>Addresses the server listens on; only loopback ones unless <see cref="AllowNonLoopback"/>.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:5080";
    public bool AllowNonLoopback { get; set; }
    /// <summary>Reverse proxies whose forwarded client address is believed.</summary>
    public string[] TrustedProxies { get; set; } = [];

    public int ExpireDays { get; set; } = 10;
    public int DiscardDays { get; set; } = 30;
    public int ReservationMinutes { get; set; } = 15;
    public int ClaimTokenMinutes { get; set; } = 30;
    public int CompletedKeepMinutes { get; set; } = 10;
    public int LockAfterWrongPasswords { get; set; } = 5;
    public int LockMinutes { get; set; } = 15;
    public int LockForGoodAfterWrongPasswords { get; set; } = 10;
    public int ClaimsPerHour { get; set; } = 20;
    public int ReservationsPerHour { get; set; } = 10;
    public int CodeDraws { get; set; } = 32;

    public long MaxUploadBytes { get; set; } = 32L << 20;
    public int MaxFileBytes { get; set; } = 4 << 20;
    public int MaxFiles { get; set; } = 2000;
    public int MaxJsonDepth { get; set; } = 4;
    public int MaxSmallBodyBytes { get; set; } = 4096;

    /// <summary>How often expired files, stale reservations and old tombstones are removed.</summary>
    public int SweepSeconds { get; set; } = 60;
}
