namespace Kuon.TransferServer;

/// <summary>
/// One upload as stored. Times are milliseconds since 1970-01-01 UTC on the server's clock. After its files are
/// gone the row stays as a tombstone (the password hash with it) until <see cref="DiscardTime"/>, so its code
/// is not issued again and a claim still tells complete or expired apart from an unknown code.
/// </summary>
public sealed class TransferRecord
{
    public string Code { get; set; } = "";
    public string Guid { get; set; } = "";
    public string PasswordHash { get; set; } = "";
    public long UpdateTime { get; set; }
    public string UpdateLocalTime { get; set; } = "";
    public int UtcOffsetMinutes { get; set; }
    public string AppVersion { get; set; } = "";
    public bool IsComplete { get; set; }
    public bool ReUpload { get; set; }
    public bool IsLock { get; set; }
    public string UserName { get; set; } = "";
    public string DeviceInfo { get; set; } = "";
    public string Memo { get; set; } = "";
    public long LimitTime { get; set; }
    public long DiscardTime { get; set; }
    public long CompletedAt { get; set; }
    public byte[]? CompletedToken { get; set; }
    public int WrongPasswords { get; set; }
    public long LockedUntil { get; set; }
    public bool LockedForGood { get; set; }
    public bool FilesDeleted { get; set; }
}
