/*
 * Runs one set of expectations about reservations, uploads, claim tokens, locks, attempt limits
 * and sweeping against the available stores, so that the backends stay interchangeable. Most tests
 * take a backend name from Stores, open a fresh store through Open, and reserve a code before
 * creating a record, since an upload needs a matching live reservation. Time is passed in as plain
 * millisecond numbers, so expiry is tested at its exact boundary without waiting. Opened stores
 * collect in a list that Dispose closes before deleting the temporary folder.
 */
using System.Text;
using Kuon.TestSupport;

namespace Kuon.TransferServer.Tests;

/// <summary>The storage contract, run against SQLite and, where the test cluster runs, PostgreSQL.</summary>
public sealed class TransferStoreContractTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case gets its own folder and
    /// parallel runs cannot meet in one database file. The folder is created only when a test needs
    /// it.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kuon-store-" + Guid.NewGuid().ToString("N"));
    private readonly List<ITransferStore> stores = new();

    /// <summary>
    /// Without a cluster the PostgreSQL rows are absent rather than skipped, so a run can pass
    /// having tested SQLite alone.
    /// </summary>
    public static TheoryData<string> Stores()
    {
        var d = new TheoryData<string> { "sqlite" };
        if (PostgresTestCluster.Available) d.Add("postgres");
        return d;
    }

    [PostgresFact]
    public async Task The_PostgreSQL_cluster_answers()
    {
        using var store = PostgresTestCluster.NewStore();
        await store.InitializeAsync();
        // An empty list here means that NewStore must hand out a store holding no records from
        // other tests.
        Assert.Empty(await store.ListAsync());
    }

    /// <summary>
    /// Every call gives a separate store, and any kind but "postgres" means SQLite. The page limit
    /// reaches SQLite only; for PostgreSQL it is dropped.
    /// </summary>
    private async Task<ITransferStore> Open(string kind, long maxPages = 0)
    {
        Directory.CreateDirectory(folder);
        ITransferStore s = kind == "postgres" ? PostgresTestCluster.NewStore() : SqlTransferStore.Sqlite(Path.Combine(folder, Guid.NewGuid() + ".db"), maxPages);
        await s.InitializeAsync();
        stores.Add(s);
        return s;
    }

    /// <summary>
    /// Two different hashes play two different clients, both as reservation owners and as claim
    /// tokens.
    /// </summary>
    private static readonly byte[] H1 = TransferRules.Hash("one"), H2 = TransferRules.Hash("two");

    /// <summary>
    /// The defaults keep the order now &lt; limit &lt; discard (1000, 10,000, 100,000), so a sweep
    /// between the last two finds a record whose files are due but which must itself remain. Each
    /// call makes a new Guid, so a test that later replaces the record has to keep the object. The
    /// carriage return in UserName checks that control characters survive storage.
    /// </summary>
    private static TransferRecord Record(string code, long now = 1000, long limit = 10_000, long discard = 100_000) => new()
    {
        Code = code, Guid = Guid.NewGuid().ToString("D"), PasswordHash = "hash", UpdateTime = now, UpdateLocalTime = "l",
        AppVersion = "1.16.1", UserName = "a\rb", DeviceInfo = "d", LimitTime = limit, DiscardTime = discard,
    };

    /// <summary>
    /// The content is derived from the name, so a test can tell whose bytes came back. Repeated
    /// names are passed on unchanged, which the failure tests use to provoke a key violation.
    /// </summary>
    private static List<StoredFile> Files(params string[] names) => names.Select(n => new StoredFile(n, Encoding.UTF8.GetBytes("content of " + n))).ToList();

    [Theory, MemberData(nameof(Stores))]
    public async Task A_code_is_reserved_once_and_only_while_no_record_holds_it(string kind)
    {
        var s = await Open(kind);
        // The reservation is live from 100 up to but not including 500: it blocks H2 at 200, and
        // at 500 the code can be taken.
        Assert.True(await s.TryReserveAsync("11111111", H1, expires: 500, now: 100));
        Assert.False(await s.TryReserveAsync("11111111", H2, 600, 200));          // live reservation
        Assert.True(await s.HasReservationAsync("11111111", H1, 200));
        Assert.False(await s.HasReservationAsync("11111111", H2, 200));
        Assert.False(await s.HasReservationAsync("11111111", H1, 500));           // expired at its time
        Assert.True(await s.TryReserveAsync("11111111", H2, 900, 500));           // an expired one is free again
        Assert.True(await s.CreateAsync(Record("11111111"), Files("Data/SaveData0"), H2, 600));
        Assert.False(await s.TryReserveAsync("11111111", H1, 9999, 700));         // a record holds it
        // 20,000 lies past the record's limit of 10,000 but before its discard time of 100,000, so
        // only the files go.
        await s.SweepAsync(20_000, 600_000, 3_600_000);                             // files gone: a tombstone still holds it
        Assert.True((await s.GetAsync("11111111"))!.FilesDeleted);
        Assert.False(await s.TryReserveAsync("11111111", H1, 30_000, 20_000));
        // Sweeping at exactly the discard time must already remove the record; the boundary counts
        // as past.
        await s.SweepAsync(100_000, 600_000, 3_600_000);                            // past the discard time: free
        Assert.Null(await s.GetAsync("11111111"));
        Assert.True(await s.TryReserveAsync("11111111", H1, 200_000, 100_000));
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task An_upload_is_all_or_nothing_and_uses_up_its_reservation(string kind)
    {
        var s = await Open(kind);
        Assert.False(await s.CreateAsync(Record("22222222"), Files("Data/SaveData0"), H1, 100)); // never reserved
        Assert.True(await s.TryReserveAsync("22222222", H1, 500, 100));
        Assert.False(await s.CreateAsync(Record("22222222"), Files("Data/SaveData0"), H2, 100)); // someone else's reservation
        // the same name twice breaks the files' key half-way: nothing of it may remain
        await Assert.ThrowsAnyAsync<Exception>(() => s.CreateAsync(Record("22222222"), Files("Data/SaveData0", "Data/SaveData0"), H1, 100));
        Assert.Null(await s.GetAsync("22222222"));
        Assert.Empty(await s.GetFilesAsync("22222222"));
        // The reservation must be used up in the same transaction as the inserts. If it were spent
        // separately, a failed upload would cost the client its code and the retry below would be
        // refused.
        Assert.True(await s.HasReservationAsync("22222222", H1, 100));
        Assert.True(await s.CreateAsync(Record("22222222"), Files("Data/SaveData0", "Memo/x"), H1, 100));
        Assert.False(await s.HasReservationAsync("22222222", H1, 100));
        Assert.False(await s.CreateAsync(Record("22222222"), Files("Data/SaveData0"), H1, 100)); // replay
        // The comparison is ordered, and the index on the next line relies on it. These names are
        // in both insertion and alphabetical order, so the test does not settle which of the two a
        // store follows.
        Assert.Equal(["Data/SaveData0", "Memo/x"], (await s.GetFilesAsync("22222222")).Select(f => f.Name));
        Assert.Equal("content of Memo/x", Encoding.UTF8.GetString((await s.GetFilesAsync("22222222"))[1].Content));
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task The_first_live_token_completes_and_a_removed_record_stays_removed(string kind)
    {
        var s = await Open(kind);
        await s.TryReserveAsync("33333333", H1, 500, 100);
        await s.CreateAsync(Record("33333333"), Files("Data/SaveData0"), H1, 100);
        // Several tokens may be live for one code at once; completing, not claiming, decides
        // between them.
        Assert.True(await s.AddClaimTokenAsync("33333333", H1, 1000, 100));
        Assert.True(await s.AddClaimTokenAsync("33333333", H2, 1000, 100));
        Assert.Equal(CompleteOutcome.InvalidToken, await s.CompleteAsync("33333333", TransferRules.Hash("nobody"), 200));
        Assert.Equal(CompleteOutcome.InvalidToken, await s.CompleteAsync("33333333", H1, 1000)); // expired token
        Assert.True(await s.HasLiveTokenAsync("33333333", H1, 999));
        Assert.Equal(CompleteOutcome.Completed, await s.CompleteAsync("33333333", H1, 300));
        // At 5000 the token is past its expiry of 1000, yet the answer is Repeat: a client that
        // has already completed can ask again at any later time and be recognised.
        Assert.Equal(CompleteOutcome.Repeat, await s.CompleteAsync("33333333", H1, 5000));
        Assert.Equal(CompleteOutcome.OtherToken, await s.CompleteAsync("33333333", H2, 400));
        var r = (await s.GetAsync("33333333"))!;
        Assert.True(r.IsComplete);
        // Still 300, so the repeat at 5000 did not move the completion time, from which the
        // keeping period of the files is counted.
        Assert.Equal(300, r.CompletedAt);
        Assert.True(await s.RemoveAsync("33333333"));
        Assert.Equal(CompleteOutcome.NotFound, await s.CompleteAsync("33333333", H1, 400));
        Assert.Null(await s.GetAsync("33333333"));
        // H1 would have been live until 1000, so at 400 only the removal of the record can explain
        // the refusal.
        Assert.False(await s.HasLiveTokenAsync("33333333", H1, 400));
        Assert.False(await s.RemoveAsync("33333333"));
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task Sweeping_deletes_files_at_the_limit_and_keeps_the_tombstone(string kind)
    {
        var s = await Open(kind);
        foreach (var c in new[] { "44444442" })
        {
            await s.TryReserveAsync(c, H1, 500, 100);
            await s.CreateAsync(Record(c, limit: 10_000), Files("Data/SaveData0"), H1, 100);
        }
        // One millisecond before the limit nothing may be deleted; the sweep at 10,000 shows that
        // the limit itself is included.
        await s.SweepAsync(9_999, 600_000, 3_600_000);
        Assert.NotEmpty(await s.GetFilesAsync("44444442"));
        await s.SweepAsync(10_000, 600_000, 3_600_000);
        Assert.Empty(await s.GetFilesAsync("44444442"));
        Assert.True((await s.GetAsync("44444442"))!.FilesDeleted);
        // The tombstone keeps the record's other data, here the password hash, after the files are
        // gone.
        Assert.Equal("hash", (await s.GetAsync("44444442"))!.PasswordHash);
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task Completed_files_stay_ten_minutes(string kind)
    {
        var s = await Open(kind);
        await s.TryReserveAsync("55555555", H1, 500, 100);
        // Limit and discard times are set far away so that only the completion can cause the
        // deletion below.
        await s.CreateAsync(Record("55555555", limit: 10_000_000, discard: 20_000_000), Files("Data/SaveData0"), H1, 100);
        await s.AddClaimTokenAsync("55555555", H1, 9000, 100);
        await s.CompleteAsync("55555555", H1, 1000);
        // The second argument is how long completed files stay. Completed at 1000, they survive a
        // sweep at 600,999 and go at 601,000, while the record remains.
        await s.SweepAsync(1000 + 599_999, 600_000, 3_600_000);
        Assert.NotEmpty(await s.GetFilesAsync("55555555"));
        await s.SweepAsync(1000 + 600_000, 600_000, 3_600_000);
        Assert.Empty(await s.GetFilesAsync("55555555"));
        Assert.NotNull(await s.GetAsync("55555555"));
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task Attempts_are_counted_per_address_and_kind_in_a_sliding_window(string kind)
    {
        var s = await Open(kind);
        // Arguments are address, kind, current time, window length and allowed count. The three
        // attempts at 1000, 1001 and 1002 fill the quota.
        for (int i = 0; i < 3; i++) Assert.True(await s.TryCountAttemptAsync("10.0.0.1", "claim", 1000 + i, 3_600_000, 3));
        Assert.False(await s.TryCountAttemptAsync("10.0.0.1", "claim", 2000, 3_600_000, 3));
        Assert.True(await s.TryCountAttemptAsync("10.0.0.1", "reserve", 2000, 3_600_000, 3));
        Assert.True(await s.TryCountAttemptAsync("10.0.0.2", "claim", 2000, 3_600_000, 3));
        // At 3,601,000 the attempt from 1000 is exactly one window old and drops out, leaving two.
        // Had the refused attempt at 2000 been recorded, there would still be three, so this also
        // shows that refusals use no quota.
        Assert.True(await s.TryCountAttemptAsync("10.0.0.1", "claim", 1000 + 3_600_000, 3_600_000, 3)); // the first fell out
    }

    /// <summary>
    /// One code is hit sequentially and the other in parallel, and both must end in the same state.
    /// A store that reads the count and writes it back in separate steps would lose or overrun
    /// counts here.
    /// </summary>
    [Theory, MemberData(nameof(Stores))]
    public async Task Parallel_wrong_passwords_lock_a_code_exactly_as_one_after_another_do(string kind)
    {
        var s = await Open(kind);
        foreach (var c in new[] { "81111111", "82222222" })
        {
            await s.TryReserveAsync(c, H1, 500, 100);
            await s.CreateAsync(Record(c, limit: 10_000_000, discard: 20_000_000), Files("Data/SaveData0"), H1, 100);
        }
        // five lock for 15 minutes, ten for good; 50 at a time, twice, the second round after the first lock ran out
        const long lockMs = 900_000;
        // In the first round, counts 1 to 5 are accepted and the code locks until 901,000. The
        // second starts at exactly that time, when the lock has ended, and accepts 6 to 10. Counts
        // 6 to 9 must therefore start no new timed lock, or fewer than five would be accepted.
        foreach (long now in new long[] { 1000, 1000 + lockMs })
        {
            var oneByOne = new List<WrongPasswordCount?>();
            for (int i = 0; i < 50; i++) oneByOne.Add(await s.CountWrongPasswordAsync("81111111", now, 5, now + lockMs, 10));
            var atOnce = await AllAtOnce.Run(50, _ => s.CountWrongPasswordAsync("82222222", now, 5, now + lockMs, 10));
            Assert.Equal(5, oneByOne.Count(x => x != null));
            Assert.Equal(oneByOne.Count(x => x != null), atOnce.Count(x => x != null));
            // Parallel calls finish in no fixed order, so both sides are sorted before comparing.
            // Each number must be handed out exactly once.
            Assert.Equal(oneByOne.OfType<WrongPasswordCount>().Select(x => x.WrongPasswords).Order(),
                atOnce.OfType<WrongPasswordCount>().Select(x => x.WrongPasswords).Order());
            var (seq, par) = ((await s.GetAsync("81111111"))!, (await s.GetAsync("82222222"))!);
            Assert.Equal((seq.WrongPasswords, seq.LockedUntil, seq.LockedForGood), (par.WrongPasswords, par.LockedUntil, par.LockedForGood));
            // the right password finds the code locked
            Assert.False(await s.AddClaimTokenAsync("82222222", H2, now + 5000, now + 1));
        }
        var locked = (await s.GetAsync("82222222"))!;
        Assert.Equal((10, true), (locked.WrongPasswords, locked.LockedForGood));
        // 90,000,000 is far beyond any timed lock set above, so only the permanent lock can
        // refuse.
        Assert.False(await s.AddClaimTokenAsync("82222222", H2, 99_000_000, 90_000_000));
        // The refused tokens had expiries from 6000 upwards and would be live at 1000 had any been
        // stored.
        Assert.False(await s.HasLiveTokenAsync("82222222", H2, 1000));
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task Parallel_attempts_from_one_address_are_held_to_the_limit(string kind)
    {
        var s = await Open(kind);
        var counted = await AllAtOnce.Run(50, i => s.TryCountAttemptAsync("10.9.9.9", "claim", 1000 + i % 3, 3_600_000, 20));
        Assert.Equal(20, counted.Count(x => x));
        // At 5000 the earlier attempts are still inside the window, so the quota stays used up.
        Assert.False(await s.TryCountAttemptAsync("10.9.9.9", "claim", 5000, 3_600_000, 20));
        // another address, and the same one once the window has moved past them, are counted afresh
        Assert.Equal(20, (await AllAtOnce.Run(30, _ => s.TryCountAttemptAsync("10.9.9.8", "claim", 5000, 3_600_000, 20))).Count(x => x));
        await s.SweepAsync(1003 + 3_600_000, 600_000, 3_600_000);
        // The last accepted attempt was at 1002, so at 3,601,003 the window is empty. Exactly 20
        // of 30 pass, which also requires that the refused attempt at 5000 left nothing behind.
        Assert.Equal(20, (await AllAtOnce.Run(30, _ => s.TryCountAttemptAsync("10.9.9.9", "claim", 1003 + 3_600_000, 3_600_000, 20))).Count(x => x));
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task Flags_attempts_and_replacement_are_kept(string kind)
    {
        var s = await Open(kind);
        await s.TryReserveAsync("66666666", H1, 500, 100);
        var rec = Record("66666666");
        await s.CreateAsync(rec, Files("Data/SaveData0"), H1, 100);
        Assert.True(await s.SetFlagsAsync("66666666", true, true, "メモ"));
        Assert.False(await s.SetFlagsAsync("66666667", true, null, null));
        // The third argument is the count that starts a timed lock, the fourth its end, and the
        // fifth the count that locks for good. With 2 and 3, the first miss only counts and the
        // second locks until 12345.
        Assert.Equal(new WrongPasswordCount(1, 0, false), await s.CountWrongPasswordAsync("66666666", 100, 2, 12345, 3));
        Assert.Equal(new WrongPasswordCount(2, 12345, false), await s.CountWrongPasswordAsync("66666666", 100, 2, 12345, 3));
        Assert.Null(await s.CountWrongPasswordAsync("66666666", 12344, 2, 20000, 3));                  // locked: not counted
        Assert.Null(await s.CountWrongPasswordAsync("66666667", 100, 2, 12345, 3));                    // no such code
        // The lock ends at 12345 itself, so this miss counts and makes the lock permanent.
        // LockedUntil keeps its old value; the 20,000 passed in is not stored.
        Assert.Equal(new WrongPasswordCount(3, 12345, true), await s.CountWrongPasswordAsync("66666666", 12345, 2, 20000, 3));
        Assert.Null(await s.CountWrongPasswordAsync("66666666", 99_999, 2, 200_000, 3));               // for good
        var r = (await s.GetAsync("66666666"))!;
        Assert.Equal((true, true, "メモ", 3, 12345L, true), (r.ReUpload, r.IsLock, r.Memo, r.WrongPasswords, r.LockedUntil, r.LockedForGood));
        Assert.Equal(rec.Guid, r.Guid);
        Assert.Equal("a\rb", r.UserName);
        // Replacement needs the stored record's Guid as well as the code, so a caller holding an
        // outdated Guid changes nothing.
        Assert.False(await s.ReplaceAsync("66666666", Guid.NewGuid().ToString("D"), 200));
        Assert.True(await s.ReplaceAsync("66666666", rec.Guid, 200));
        r = (await s.GetAsync("66666666"))!;
        // A replaced record becomes a tombstone: its files are gone and its limit is pulled to the
        // time of replacement, but it is still found and listed.
        Assert.True(r.FilesDeleted);
        Assert.Equal(200, r.LimitTime);
        Assert.Empty(await s.GetFilesAsync("66666666"));
        Assert.Single(await s.ListAsync());
    }

    [Fact]
    public async Task A_full_SQLite_store_refuses_the_upload_and_keeps_the_reservation()
    {
        // With 4096-byte pages, 40 pages hold 163,840 bytes, well below the 400,000 uploaded next.
        var s = await Open("sqlite", maxPages: 40);
        Assert.True(await s.TryReserveAsync("77777777", H1, 500, 100));
        var big = new List<StoredFile> { new("Data/SaveData0", new byte[400_000]) };
        await Assert.ThrowsAsync<StoreFullException>(() => s.CreateAsync(Record("77777777"), big, H1, 100));
        Assert.Null(await s.GetAsync("77777777"));
        Assert.True(await s.HasReservationAsync("77777777", H1, 100));
        // The same reservation now carries a small upload, so the failed one must have given back
        // the space it took.
        Assert.True(await s.CreateAsync(Record("77777777"), Files("Data/SaveData0"), H1, 100));
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task A_write_that_fails_among_parallel_ones_fails_alone(string kind)
    {
        // With 4096-byte pages, 400 pages hold about 1.6 million bytes: room for the small
        // uploads, but not for the file of 2,000,000.
        var s = await Open(kind, maxPages: kind == "sqlite" ? 400 : 0);
        var codes = Enumerable.Range(0, 40).Select(i => (90_000_000 + i).ToString()).ToArray();
        foreach (var c in codes) Assert.True(await s.TryReserveAsync(c, H1, 500, 100));
        // every tenth breaks its files' key half-way; on SQLite the first is too large for the file besides
        var outcomes = await AllAtOnce.Run(codes.Length, async i =>
        {
            var files = i % 10 == 0 ? Files("Data/SaveData0", "Data/SaveData0") : Files("Data/SaveData0");
            if (i == 0 && kind == "sqlite") files = [new("Data/SaveData0", new byte[2_000_000])];
            // The outcome is turned into text inside each task, so that one exception does not
            // hide the results of the others.
            try { return await s.CreateAsync(Record(codes[i]), files, H1, 100) ? "stored" : "refused"; }
            catch (StoreFullException) { return "full"; }
            catch (Exception) { return "failed"; }
        });
        for (int i = 0; i < codes.Length; i++)
        {
            // Index 0 is "full" on SQLite and "failed" on PostgreSQL; 10, 20 and 30 are "failed"
            // on both; the remaining 36 are "stored". If uploads shared a transaction, one failure
            // could take its neighbours along.
            Assert.Equal(i % 10 != 0 ? "stored" : i == 0 && kind == "sqlite" ? "full" : "failed", outcomes[i]);
            Assert.Equal(i % 10 != 0, await s.GetAsync(codes[i]) != null);
            // Exactly the failed uploads keep their reservations, so those clients can try again.
            Assert.Equal(i % 10 == 0, await s.HasReservationAsync(codes[i], H1, 100));
        }
        Assert.Equal(36, (await s.ListAsync()).Count);
    }

    [Fact]
    public async Task The_SQLite_files_are_readable_by_their_owner_only()
    {
        // Unix file modes are not supported on Windows, so there the test passes without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        const UnixFileMode others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
            | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;
        Directory.CreateDirectory(folder);
        // a new file, and one an older start left open to everyone
        var fresh = Path.Combine(folder, "kuon-transfer.db");
        var old = Path.Combine(folder, "old.db");
        foreach (var f in new[] { old, old + "-wal" })
        {
            // SQLite accepts an empty file as a new database, so these stand in for files that
            // already exist with too wide permissions.
            await File.WriteAllBytesAsync(f, []);
            File.SetUnixFileMode(f, File.GetUnixFileMode(f) | UnixFileMode.GroupRead | UnixFileMode.OtherRead | UnixFileMode.OtherWrite);
        }
        foreach (var path in new[] { fresh, old })
        {
            var s = SqlTransferStore.Sqlite(path);
            stores.Add(s);
            await s.InitializeAsync();
            // Writing makes SQLite create the -wal and -shm files. They are checked while the
            // store is open, because SQLite normally removes them when the last connection closes.
            Assert.True(await s.TryReserveAsync("12121212", H1, 500, 100));
            Assert.True(await s.CreateAsync(Record("12121212"), Files("Data/SaveData0"), H1, 100));
            foreach (var file in new[] { path, path + "-wal", path + "-shm" })
            {
                Assert.True(File.Exists(file), file);
                var mode = File.GetUnixFileMode(file);
                Assert.True((mode & others) == 0, $"{Path.GetFileName(file)} is {mode}");
                // HasFlag with a combined value requires both bits, so the owner must be able to
                // read and write.
                Assert.True(mode.HasFlag(UnixFileMode.UserRead | UnixFileMode.UserWrite));
            }
        }
    }

    public void Dispose()
    {
        // Stores are closed first, because an open database file can block deletion of the folder
        // on Windows. A missing folder is normal for tests that never created one, and failed
        // cleanup must not fail a test that passed.
        foreach (var s in stores) s.Dispose();
        try { Directory.Delete(folder, recursive: true); }
        catch (DirectoryNotFoundException) { }
        catch (IOException) { }
    }
}
