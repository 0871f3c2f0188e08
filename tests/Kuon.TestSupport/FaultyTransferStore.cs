/*
 * Wraps a transfer store so a test can make chosen operations fail while the others reach the
 * inner store unchanged. The two switches are read on each call and are volatile, so a test can
 * flip them while requests run on other threads. Neither fault touches the inner store: its data
 * stays as it was, and normal behaviour returns once the switch is off.
 */
using Kuon.TransferServer;

namespace Kuon.TestSupport;

/// <summary>A store that passes everything to a real one, except the faults a test switches on.</summary>
public sealed class FaultyTransferStore(ITransferStore inner) : ITransferStore
{
    /// <summary>Every upload fails as a full store would, after the real store has rolled nothing in.</summary>
    public volatile bool Full;
    /// <summary>Every code draw finds its code taken.</summary>
    public volatile bool AllCodesTaken;

    public Task InitializeAsync(CancellationToken ct = default) => inner.InitializeAsync(ct);
    /// <summary>
    /// The false is returned without asking the inner store, so no reservation is made. A caller
    /// that retries with new codes gets false for each one until the switch is cleared.
    /// </summary>
    public Task<bool> TryReserveAsync(string code, byte[] reservationHash, long expires, long now) =>
        AllCodesTaken ? Task.FromResult(false) : inner.TryReserveAsync(code, reservationHash, expires, now);
    public Task<bool> HasReservationAsync(string code, byte[] reservationHash, long now) => inner.HasReservationAsync(code, reservationHash, now);
    /// <summary>
    /// The exception is thrown directly by the call, not carried in a returned task, so a caller
    /// that starts the task and awaits it later meets it at the call itself.
    /// </summary>
    public Task<bool> CreateAsync(TransferRecord record, IReadOnlyList<StoredFile> files, byte[] reservationHash, long now) =>
        Full ? throw new StoreFullException("full (test)") : inner.CreateAsync(record, files, reservationHash, now);
    public Task<TransferRecord?> GetAsync(string code) => inner.GetAsync(code);
    public Task<WrongPasswordCount?> CountWrongPasswordAsync(string code, long now, int lockEvery, long lockedUntil, int lockForGoodAt) =>
        inner.CountWrongPasswordAsync(code, now, lockEvery, lockedUntil, lockForGoodAt);
    public Task<bool> AddClaimTokenAsync(string code, byte[] tokenHash, long expires, long now) => inner.AddClaimTokenAsync(code, tokenHash, expires, now);
    public Task<bool> HasLiveTokenAsync(string code, byte[] tokenHash, long now) => inner.HasLiveTokenAsync(code, tokenHash, now);
    public Task<IReadOnlyList<StoredFile>> GetFilesAsync(string code) => inner.GetFilesAsync(code);
    public Task<CompleteOutcome> CompleteAsync(string code, byte[] tokenHash, long now) => inner.CompleteAsync(code, tokenHash, now);
    public Task<bool> TryCountAttemptAsync(string address, string kind, long now, long window, int limit) => inner.TryCountAttemptAsync(address, kind, now, window, limit);
    public Task<bool> ReplaceAsync(string code, string guid, long now) => inner.ReplaceAsync(code, guid, now);
    public Task<IReadOnlyList<TransferRecord>> ListAsync() => inner.ListAsync();
    public Task<bool> RemoveAsync(string code) => inner.RemoveAsync(code);
    public Task<bool> SetFlagsAsync(string code, bool? reUpload, bool? isLock, string? memo) => inner.SetFlagsAsync(code, reUpload, isLock, memo);
    public Task PutAsync(TransferRecord record, IReadOnlyList<StoredFile> files) => inner.PutAsync(record, files);
    public Task SweepAsync(long now, long completedKeep, long counterWindow) => inner.SweepAsync(now, completedKeep, counterWindow);
    /// <summary>
    /// The wrapper owns the inner store: disposing one disposes both.
    /// </summary>
    public void Dispose() => inner.Dispose();
}
