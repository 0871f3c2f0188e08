namespace Kuon.TransferServer;

/// <summary>
/// Where the server keeps codes, records, files, claim tokens and attempt counters. Hashes only: reservations
/// and claim tokens are stored as SHA-256, passwords as password hashes. Every write is one transaction.
/// </summary>
public interface ITransferStore : IDisposable
{
    Task InitializeAsync(CancellationToken ct = default);

    /// <summary>Reserves a code that no record, tombstone or live reservation holds; false when it is taken.</summary>
    Task<bool> TryReserveAsync(string code, byte[] reservationHash, long expires, long now);

    /// <summary>True while the reservation is live and its hash matches.</summary>
    Task<bool> HasReservationAsync(string code, byte[] reservationHash, long now);

    /// <summary>
    /// Stores the record and its files and uses up the reservation, all or nothing. False when the code already
    /// has a record or the reservation is not live. Throws <see cref="StoreFullException"/> (rolled back).
    /// </summary>
    Task<bool> CreateAsync(TransferRecord record, IReadOnlyList<StoredFile> files, byte[] reservationHash, long now);

    Task<TransferRecord?> GetAsync(string code);

    /// <summary>
    /// Counts one wrong password in a single statement, on a code that is not locked at <paramref name="now"/>,
    /// and locks it as the new count says: for good at <paramref name="lockForGoodAt"/>, else until
    /// <paramref name="lockedUntil"/> at every <paramref name="lockEvery"/>th (0: never). The counters as they are
    /// after it; null when nothing was counted (the code was locked already, or is gone).
    /// </summary>
    Task<WrongPasswordCount?> CountWrongPasswordAsync(string code, long now, int lockEvery, long lockedUntil, int lockForGoodAt);

    /// <summary>Adds a claim token while the code is not locked at <paramref name="now"/>; false (nothing added) when it is.</summary>
    Task<bool> AddClaimTokenAsync(string code, byte[] tokenHash, long expires, long now);

    Task<bool> HasLiveTokenAsync(string code, byte[] tokenHash, long now);

    Task<IReadOnlyList<StoredFile>> GetFilesAsync(string code);

    /// <summary>The first live token to complete wins; the same token again is a repeat.</summary>
    Task<CompleteOutcome> CompleteAsync(string code, byte[] tokenHash, long now);

    /// <summary>
    /// Counts one attempt of a kind from an address; false (nothing counted) when the window is full. Attempts
    /// from one address are counted one at a time, so parallel ones never pass the limit.
    /// </summary>
    Task<bool> TryCountAttemptAsync(string address, string kind, long now, long window, int limit);

    /// <summary>Ends an older upload that a new one replaces: its files go and it counts as expired.</summary>
    Task<bool> ReplaceAsync(string code, string guid, long now);

    Task<IReadOnlyList<TransferRecord>> ListAsync();

    /// <summary>Removes a record with its files and tokens; nothing remains of it.</summary>
    Task<bool> RemoveAsync(string code);

    Task<bool> SetFlagsAsync(string code, bool? reUpload, bool? isLock, string? memo);

    /// <summary>Writes a record and its files over whatever the code held (operator test records only).</summary>
    Task PutAsync(TransferRecord record, IReadOnlyList<StoredFile> files);

    /// <summary>Deletes files past their record's limit or some time after completion, stale reservations, tokens and counters, and tombstones past their discard time.</summary>
    Task SweepAsync(long now, long completedKeep, long counterWindow);
}
