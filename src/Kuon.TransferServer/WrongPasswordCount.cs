namespace Kuon.TransferServer;

/// <summary>A code's wrong-password counters just after one more was counted.</summary>
public sealed record WrongPasswordCount(int WrongPasswords, long LockedUntil, bool LockedForGood);
