/*
 * Keeps transfer records, their files, code reservations, claim tokens and attempt counts in
 * SQLite or PostgreSQL tables. Public operations pass their statements as a delegate to Read or
 * InTransaction, which supply the connection and turn a full database into StoreFullException. A
 * PostgreSQL write gets a transaction of its own, while SQLite writes join queuedWrites and are
 * committed in batches by whichever caller holds sqliteTurn. InitializeAsync has to finish first,
 * since the other operations need its tables. The clock is never read here: callers pass now, so
 * expiry, locks and sweeping agree only if they all use one clock and unit.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Kuon.TransferServer;

/// <summary>
/// The store over SQL: one schema and one set of statements for SQLite and PostgreSQL (the two differ only in
/// the binary column type). On SQLite reads run beside its one writer, and writes that wait together are
/// committed together.
/// </summary>
public sealed class SqlTransferStore : ITransferStore
{
    private readonly bool postgres;
    private readonly string? sqliteConnectionString;
    private readonly string? sqlitePath;
    /// <summary>
    /// Zero or less sets no page limit; see OpenSqliteAsync, which applies it to each connection.
    /// </summary>
    private readonly long sqliteMaxPageCount;
    private readonly NpgsqlDataSource? dataSource;
    /// <summary>
    /// Held by the one caller that may take from queuedWrites and write to SQLite; PostgreSQL work
    /// does not touch it.
    /// </summary>
    private readonly SemaphoreSlim sqliteTurn = new(1, 1);
    /// <summary>
    /// Writes in order of arrival. Whoever takes one out must complete it before giving up
    /// sqliteTurn, because its caller is waiting on it.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentQueue<PendingWrite> queuedWrites = new();

    /// <summary>
    /// The order matters in two other places: InsertRecord lists its values in this order, and
    /// ReadRecords reads columns by position, from 0 for code to 20 for files_deleted. A new column
    /// has to be added to the schema, here, and to both of those together.
    /// </summary>
    private const string RecordColumns = "code, guid, password_hash, update_time, update_local_time, utc_offset, app_version, "
        + "is_complete, re_upload, is_lock, user_name, device_info, memo, limit_time, discard_time, completed_at, completed_token, "
        + "wrong_passwords, locked_until, locked_for_good, files_deleted";

    /// <summary>
    /// Private so that the factories keep the pairing: a store has either a SQLite path or a
    /// PostgreSQL data source, and the postgres flag says which one may be used.
    /// </summary>
    private SqlTransferStore(bool postgres, string? sqlitePath, long maxPageCount, NpgsqlDataSource? dataSource)
    {
        this.postgres = postgres;
        this.sqlitePath = sqlitePath;
        if (sqlitePath != null)
            sqliteConnectionString = new SqliteConnectionStringBuilder { DataSource = sqlitePath, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true }.ToString();
        sqliteMaxPageCount = maxPageCount;
        this.dataSource = dataSource;
    }

    public static SqlTransferStore Sqlite(string path, long maxPageCount = 0) => new(false, path, maxPageCount, null);

    public static SqlTransferStore Postgres(string connectionString) =>
        new(true, null, 0, NpgsqlDataSource.Create(connectionString));

    /// <summary>The store the settings choose.</summary>
    public static SqlTransferStore FromSettings(TransferServerSettings s) =>
        string.Equals(s.Store, "PostgreSQL", StringComparison.OrdinalIgnoreCase) || string.Equals(s.Store, "Postgres", StringComparison.OrdinalIgnoreCase)
            ? Postgres(s.PostgresConnectionString)
            : string.Equals(s.Store, "Sqlite", StringComparison.OrdinalIgnoreCase)
                ? Sqlite(s.SqlitePath, s.SqliteMaxPageCount)
                : throw new InvalidOperationException("Transfer:Store must be Sqlite or PostgreSQL, not " + s.Store);

    /// <summary>
    /// Can run on every start, because each statement does nothing where its table or index exists.
    /// For the same reason a column added to this schema does not reach a table that is already
    /// there.
    /// </summary>
    public async Task InitializeAsync(CancellationToken ct = default)
    {
        string blob = postgres ? "BYTEA" : "BLOB";
        string[] schema =
        [
            "CREATE TABLE IF NOT EXISTS reservations (code TEXT PRIMARY KEY, hash " + blob + " NOT NULL, expires BIGINT NOT NULL)",
            "CREATE TABLE IF NOT EXISTS records (code TEXT PRIMARY KEY, guid TEXT NOT NULL, password_hash TEXT NOT NULL, "
                + "update_time BIGINT NOT NULL, update_local_time TEXT NOT NULL, utc_offset INTEGER NOT NULL, app_version TEXT NOT NULL, "
                + "is_complete INTEGER NOT NULL, re_upload INTEGER NOT NULL, is_lock INTEGER NOT NULL, user_name TEXT NOT NULL, "
                + "device_info TEXT NOT NULL, memo TEXT NOT NULL, limit_time BIGINT NOT NULL, discard_time BIGINT NOT NULL, "
                + "completed_at BIGINT NOT NULL, completed_token " + blob + ", wrong_passwords INTEGER NOT NULL, "
                + "locked_until BIGINT NOT NULL, locked_for_good INTEGER NOT NULL, files_deleted INTEGER NOT NULL)",
            "CREATE TABLE IF NOT EXISTS files (code TEXT NOT NULL, name TEXT NOT NULL, content " + blob + " NOT NULL, PRIMARY KEY (code, name))",
            "CREATE TABLE IF NOT EXISTS tokens (hash " + blob + " PRIMARY KEY, code TEXT NOT NULL, expires BIGINT NOT NULL)",
            "CREATE TABLE IF NOT EXISTS attempts (address TEXT NOT NULL, kind TEXT NOT NULL, at BIGINT NOT NULL)",
            "CREATE INDEX IF NOT EXISTS attempts_by_address ON attempts (address, kind, at)",
            "CREATE TABLE IF NOT EXISTS attempt_addresses (address TEXT NOT NULL, kind TEXT NOT NULL, latest BIGINT NOT NULL, PRIMARY KEY (address, kind))",
        ];
        // Has to come before the first connection, which would otherwise create the file with the
        // process's default permissions.
        if (sqlitePath != null) MakePrivate(sqlitePath);
        // Uses Run rather than InTransaction because SQLite cannot switch to write-ahead logging
        // inside a transaction. The mode is stored in the database file, so later connections find
        // it already set.
        await Run(async c =>
        {
            if (!postgres)
                await Exec(c, null, "PRAGMA journal_mode=WAL").ConfigureAwait(false);
            foreach (var s in schema) await Exec(c, null, s).ConfigureAwait(false);
            return 0;
        }).ConfigureAwait(false);
    }

    /// <summary>
    /// Claims a free code for a later CreateAsync. An expired reservation is cleared first, or its
    /// row would block the insert for good; then a code that already has a record is refused. The
    /// insert changes one row if the code was free and none if a live reservation holds it, and
    /// that count is the answer. Returning false still commits the cleanup, since only an exception
    /// rolls back.
    /// </summary>
    public Task<bool> TryReserveAsync(string code, byte[] reservationHash, long expires, long now) => InTransaction(async (c, t) =>
    {
        await Exec(c, t, "DELETE FROM reservations WHERE code = @c AND expires <= @now", ("@c", code), ("@now", now)).ConfigureAwait(false);
        if (await Scalar(c, t, "SELECT COUNT(*) FROM records WHERE code = @c", ("@c", code)).ConfigureAwait(false) > 0) return false;
        return await Exec(c, t, "INSERT INTO reservations (code, hash, expires) VALUES (@c, @h, @e) ON CONFLICT DO NOTHING",
            ("@c", code), ("@h", reservationHash), ("@e", expires)).ConfigureAwait(false) == 1;
    });

    /// <summary>
    /// A reservation is live while expires is greater than now: one expiring at 100 holds at 99 and
    /// is gone at 100. The other reservation checks and the sweep use the same boundary.
    /// </summary>
    public Task<bool> HasReservationAsync(string code, byte[] reservationHash, long now) => Read(async c =>
        await Scalar(c, null, "SELECT COUNT(*) FROM reservations WHERE code = @c AND hash = @h AND expires > @now",
            ("@c", code), ("@h", reservationHash), ("@now", now)).ConfigureAwait(false) > 0);

    /// <summary>
    /// Turns a live reservation into a record with its files. The caller proves it owns the code by
    /// the reservation hash, and the reservation is used up in the same transaction, so it cannot
    /// create twice. Both false returns come before anything has been written. Two files with the
    /// same name break the primary key of files, and the exception undoes the record as well.
    /// </summary>
    public Task<bool> CreateAsync(TransferRecord record, IReadOnlyList<StoredFile> files, byte[] reservationHash, long now) => InTransaction(async (c, t) =>
    {
        if (await Scalar(c, t, "SELECT COUNT(*) FROM reservations WHERE code = @c AND hash = @h AND expires > @now",
                ("@c", record.Code), ("@h", reservationHash), ("@now", now)).ConfigureAwait(false) == 0) return false;
        if (await InsertRecord(c, t, record, "ON CONFLICT DO NOTHING").ConfigureAwait(false) != 1) return false;
        await InsertFiles(c, t, record.Code, files).ConfigureAwait(false);
        await Exec(c, t, "DELETE FROM reservations WHERE code = @c", ("@c", record.Code)).ConfigureAwait(false);
        // The content size goes along so that the SQLite batching can keep large uploads out of
        // one commit.
        return true;
    }, Bytes(files));

    /// <summary>
    /// Stores the record whatever was under its code before. Old files, tokens and any reservation
    /// go first, in the same transaction, so the plain insert meets no earlier row and a
    /// reservation holder's later CreateAsync returns false.
    /// </summary>
    public Task PutAsync(TransferRecord record, IReadOnlyList<StoredFile> files) => InTransaction(async (c, t) =>
    {
        await DeleteAll(c, t, record.Code).ConfigureAwait(false);
        await Exec(c, t, "DELETE FROM reservations WHERE code = @c", ("@c", record.Code)).ConfigureAwait(false);
        await InsertRecord(c, t, record, "").ConfigureAwait(false);
        await InsertFiles(c, t, record.Code, files).ConfigureAwait(false);
        return true;
    }, Bytes(files));

    public Task<TransferRecord?> GetAsync(string code) => Read(async c =>
    {
        var list = await ReadRecords(c, "SELECT " + RecordColumns + " FROM records WHERE code = @c", ("@c", code)).ConfigureAwait(false);
        return list.Count > 0 ? list[0] : null;
    });

    public Task<IReadOnlyList<TransferRecord>> ListAsync() => Read<IReadOnlyList<TransferRecord>>(async c =>
        await ReadRecords(c, "SELECT " + RecordColumns + " FROM records ORDER BY code").ConfigureAwait(false));

    /// <summary>
    /// Returns the new count and lock state, or null if no row was changed, meaning the code is
    /// unknown or already locked. With lockEvery 5 and lockForGoodAt 20, the 5th wrong password
    /// gives 5 % 5 = 0 and sets locked_until to lockedUntil; the 6th leaves it alone; the 20th sets
    /// locked_for_good and keeps the old locked_until, as that case is tested first. A lockEvery of
    /// 0 becomes NULL through NULLIF, so the timed lock never applies and PostgreSQL does not fail
    /// on a division by zero.
    /// </summary>
    public Task<WrongPasswordCount?> CountWrongPasswordAsync(string code, long now, int lockEvery, long lockedUntil, int lockForGoodAt) => InTransaction(async (c, t) =>
    {
        // the count, the lock and the check that the code was open all read the row as this statement changes it,
        // so parallel wrong passwords are counted one by one and none is counted past a lock
        await using var cmd = Command(c, t, "UPDATE records SET wrong_passwords = wrong_passwords + 1, "
            + "locked_for_good = CASE WHEN wrong_passwords + 1 >= @good THEN 1 ELSE locked_for_good END, "
            + "locked_until = CASE WHEN wrong_passwords + 1 >= @good THEN locked_until "
            + "WHEN (wrong_passwords + 1) % NULLIF(@every, 0) = 0 THEN @until ELSE locked_until END "
            + "WHERE code = @c AND locked_for_good = 0 AND locked_until <= @now "
            + "RETURNING wrong_passwords, locked_until, locked_for_good",
            ("@good", lockForGoodAt), ("@every", lockEvery), ("@until", lockedUntil), ("@c", code), ("@now", now));
        await using var r = await cmd.ExecuteReaderAsync().ConfigureAwait(false);
        if (!await r.ReadAsync().ConfigureAwait(false)) return null;
        return new WrongPasswordCount((int)L(r, 0), L(r, 1), L(r, 2) != 0);
    });

    /// <summary>
    /// The lock check and the insert are one statement, so a token is added only if the record
    /// exists and is open as the statement sees it. A locked or unknown code inserts no row and
    /// gives false; a token hash already stored breaks the primary key and throws.
    /// </summary>
    public Task<bool> AddClaimTokenAsync(string code, byte[] tokenHash, long expires, long now) => InTransaction(async (c, t) =>
        await Exec(c, t, "INSERT INTO tokens (hash, code, expires) SELECT @h, @c, @e WHERE EXISTS "
            + "(SELECT 1 FROM records WHERE code = @c AND locked_for_good = 0 AND locked_until <= @now)",
            ("@h", tokenHash), ("@c", code), ("@e", expires), ("@now", now)).ConfigureAwait(false) == 1);

    public Task<bool> HasLiveTokenAsync(string code, byte[] tokenHash, long now) => Read(async c =>
        await Scalar(c, null, "SELECT COUNT(*) FROM tokens WHERE hash = @h AND code = @c AND expires > @now",
            ("@h", tokenHash), ("@c", code), ("@now", now)).ConfigureAwait(false) > 0);

    /// <summary>
    /// An unknown code and a record whose files were deleted both give an empty list; files_deleted
    /// on the record tells them apart.
    /// </summary>
    public Task<IReadOnlyList<StoredFile>> GetFilesAsync(string code) => Read<IReadOnlyList<StoredFile>>(async c =>
    {
        var list = new List<StoredFile>();
        await using var cmd = Command(c, null, "SELECT name, content FROM files WHERE code = @c ORDER BY name", ("@c", code));
        await using var r = await cmd.ExecuteReaderAsync().ConfigureAwait(false);
        while (await r.ReadAsync().ConfigureAwait(false)) list.Add(new StoredFile(r.GetString(0), (byte[])r.GetValue(1)));
        return list;
    });

    /// <summary>
    /// Marks the record complete with the token that did it, and works out why if it could not. The
    /// update tests is_complete and the token together, so only one call can complete a record; the
    /// queries after it only explain a refusal.
    /// </summary>
    public Task<CompleteOutcome> CompleteAsync(string code, byte[] tokenHash, long now) => InTransaction(async (c, t) =>
    {
        int n = await Exec(c, t, "UPDATE records SET is_complete = 1, completed_at = @now, completed_token = @h "
            + "WHERE code = @c AND is_complete = 0 AND EXISTS (SELECT 1 FROM tokens WHERE hash = @h AND code = @c AND expires > @now)",
            ("@now", now), ("@h", tokenHash), ("@c", code)).ConfigureAwait(false);
        if (n == 1) return CompleteOutcome.Completed;
        var list = await ReadRecords(c, "SELECT " + RecordColumns + " FROM records WHERE code = @c", t, ("@c", code)).ConfigureAwait(false);
        if (list.Count == 0) return CompleteOutcome.NotFound;
        var rec = list[0];
        // Tested before the token's expiry, so a client that repeats its own successful call gets
        // Repeat even after the token has expired or been swept.
        if (rec.IsComplete && rec.CompletedToken != null && rec.CompletedToken.AsSpan().SequenceEqual(tokenHash)) return CompleteOutcome.Repeat;
        bool live = await Scalar(c, t, "SELECT COUNT(*) FROM tokens WHERE hash = @h AND code = @c AND expires > @now",
            ("@h", tokenHash), ("@c", code), ("@now", now)).ConfigureAwait(false) > 0;
        // A live token that changed nothing means the record was already complete through a
        // different one; a token that is unknown, expired or for another code is InvalidToken.
        return live ? CompleteOutcome.OtherToken : CompleteOutcome.InvalidToken;
    });

    /// <summary>
    /// Allows at most limit attempts per address and kind within a sliding window, and records only
    /// those it allows, so refused tries do not prolong the wait. With now 1000, window 60 and
    /// limit 3, attempts later than 940 count: two of them let this one in as the third, three
    /// refuse it. An attempt at exactly 940 no longer counts.
    /// </summary>
    public Task<bool> TryCountAttemptAsync(string address, string kind, long now, long window, int limit) => InTransaction(async (c, t) =>
    {
        // the address's own row is locked first, so its attempts are counted one at a time up to the commit
        await Exec(c, t, "INSERT INTO attempt_addresses (address, kind, latest) VALUES (@a, @k, @now) "
            + "ON CONFLICT (address, kind) DO UPDATE SET latest = CASE WHEN excluded.latest > attempt_addresses.latest "
            + "THEN excluded.latest ELSE attempt_addresses.latest END",
            ("@a", address), ("@k", kind), ("@now", now)).ConfigureAwait(false);
        return await Exec(c, t, "INSERT INTO attempts (address, kind, at) SELECT @a, @k, @now "
            + "WHERE (SELECT COUNT(*) FROM attempts WHERE address = @a AND kind = @k AND at > @since) < @limit",
            ("@a", address), ("@k", kind), ("@now", now), ("@since", now - window), ("@limit", limit)).ConfigureAwait(false) == 1;
    });

    /// <summary>
    /// Retires an unfinished record: it is past its limit from now on, and its files and tokens are
    /// deleted. The guid must match, so a caller holding an outdated one changes nothing and gets
    /// false. The row itself stays until SweepAsync reaches its discard_time.
    /// </summary>
    public Task<bool> ReplaceAsync(string code, string guid, long now) => InTransaction(async (c, t) =>
    {
        int n = await Exec(c, t, "UPDATE records SET limit_time = @now, files_deleted = 1 WHERE code = @c AND guid = @g AND is_complete = 0",
            ("@now", now), ("@c", code), ("@g", guid)).ConfigureAwait(false);
        if (n == 0) return false;
        await Exec(c, t, "DELETE FROM files WHERE code = @c", ("@c", code)).ConfigureAwait(false);
        await Exec(c, t, "DELETE FROM tokens WHERE code = @c", ("@c", code)).ConfigureAwait(false);
        return true;
    });

    /// <summary>
    /// True only if a record was there, as DeleteAll returns the number of records deleted and not
    /// of files or tokens.
    /// </summary>
    public Task<bool> RemoveAsync(string code) => InTransaction(async (c, t) => await DeleteAll(c, t, code).ConfigureAwait(false) > 0);

    /// <summary>
    /// A null argument leaves its column as it is, while an empty memo is written and clears the
    /// old one. False means there is no such record; a call with only nulls on an existing record
    /// gives true.
    /// </summary>
    public Task<bool> SetFlagsAsync(string code, bool? reUpload, bool? isLock, string? memo) => InTransaction(async (c, t) =>
    {
        if (await Scalar(c, t, "SELECT COUNT(*) FROM records WHERE code = @c", ("@c", code)).ConfigureAwait(false) == 0) return false;
        if (reUpload is { } r) await Exec(c, t, "UPDATE records SET re_upload = @v WHERE code = @c", ("@v", r ? 1 : 0), ("@c", code)).ConfigureAwait(false);
        if (isLock is { } l) await Exec(c, t, "UPDATE records SET is_lock = @v WHERE code = @c", ("@v", l ? 1 : 0), ("@c", code)).ConfigureAwait(false);
        if (memo != null) await Exec(c, t, "UPDATE records SET memo = @v WHERE code = @c", ("@v", memo), ("@c", code)).ConfigureAwait(false);
        return true;
    });

    /// <summary>
    /// Clears data in two stages. Files go once limit_time has passed or completedKeep has elapsed
    /// since completion, but the record stays, marked files_deleted; the record itself goes at
    /// discard_time. Attempts older than counterWindow go too, so counterWindow must be no shorter
    /// than the longest window given to TryCountAttemptAsync, or attempts that still count would be
    /// lost.
    /// </summary>
    public Task SweepAsync(long now, long completedKeep, long counterWindow) => InTransaction(async (c, t) =>
    {
        const string gone = "SELECT code FROM records WHERE files_deleted = 0 AND (limit_time <= @now OR (is_complete = 1 AND completed_at <= @done))";
        // Runs before files_deleted is set, because the subquery picks only records where it is
        // still 0. In the other order it would find none and the files would stay.
        await Exec(c, t, "DELETE FROM files WHERE code IN (" + gone + ")", ("@now", now), ("@done", now - completedKeep)).ConfigureAwait(false);
        await Exec(c, t, "UPDATE records SET files_deleted = 1 WHERE files_deleted = 0 AND (limit_time <= @now OR (is_complete = 1 AND completed_at <= @done))",
            ("@now", now), ("@done", now - completedKeep)).ConfigureAwait(false);
        const string discarded = "SELECT code FROM records WHERE discard_time <= @now";
        // Files and tokens are found through the records about to be discarded, so the records
        // have to be deleted last.
        await Exec(c, t, "DELETE FROM files WHERE code IN (" + discarded + ")", ("@now", now)).ConfigureAwait(false);
        await Exec(c, t, "DELETE FROM tokens WHERE expires <= @now OR code IN (" + discarded + ")", ("@now", now)).ConfigureAwait(false);
        await Exec(c, t, "DELETE FROM records WHERE discard_time <= @now", ("@now", now)).ConfigureAwait(false);
        await Exec(c, t, "DELETE FROM reservations WHERE expires <= @now", ("@now", now)).ConfigureAwait(false);
        await Exec(c, t, "DELETE FROM attempts WHERE at <= @since", ("@since", now - counterWindow)).ConfigureAwait(false);
        await Exec(c, t, "DELETE FROM attempt_addresses WHERE latest <= @since", ("@since", now - counterWindow)).ConfigureAwait(false);
        return true;
    });

    /// <summary>
    /// The file holds every user's save files and password hashes: it is made readable by this user only before
    /// SQLite opens it, and SQLite gives its journal files the same mode. Files an older start left open to others
    /// are closed to them.
    /// </summary>
    private static void MakePrivate(string path)
    {
        if (OperatingSystem.IsWindows() || path.Length == 0 || path == ":memory:") return;
        const UnixFileMode others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
            | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;
        try
        {
            // The file is created empty, which SQLite accepts as a new database. CreateNew fails
            // if another process made the file in the meantime; the catch lets that pass, and the
            // loop below corrects the mode of whatever is there.
            if (!File.Exists(path))
            {
                try
                {
                    using var created = new FileStream(path, new FileStreamOptions
                    {
                        Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite,
                    });
                }
                catch (IOException) when (File.Exists(path)) { }
            }
            foreach (var file in new[] { path, path + "-wal", path + "-shm", path + "-journal" })
            {
                if (!File.Exists(file)) continue;
                var mode = File.GetUnixFileMode(file);
                // Removes only the group and other bits and keeps the owner's: 0644 becomes 0600,
                // and a file already at 0600 is not touched.
                if ((mode & others) != 0) File.SetUnixFileMode(file, mode & ~others);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidOperationException("Transfer:SqlitePath " + path + " cannot be made private to this user: " + e.Message, e);
        }
    }

    private static long Bytes(IReadOnlyList<StoredFile> files) => files.Sum(f => (long)f.Content.Length);

    // ---- statements ---------------------------------------------------------------------------------------------

    private static async Task<int> DeleteAll(DbConnection c, DbTransaction t, string code)
    {
        await Exec(c, t, "DELETE FROM files WHERE code = @c", ("@c", code)).ConfigureAwait(false);
        await Exec(c, t, "DELETE FROM tokens WHERE code = @c", ("@c", code)).ConfigureAwait(false);
        return await Exec(c, t, "DELETE FROM records WHERE code = @c", ("@c", code)).ConfigureAwait(false);
    }

    /// <summary>
    /// The conflict text ends the statement: with ON CONFLICT DO NOTHING an existing code gives 0
    /// rows, and with an empty text it throws. Flags are sent as 1 or 0 because their columns are
    /// INTEGER, for which PostgreSQL does not take a boolean.
    /// </summary>
    private static Task<int> InsertRecord(DbConnection c, DbTransaction t, TransferRecord r, string conflict) =>
        Exec(c, t, "INSERT INTO records (" + RecordColumns + ") VALUES (@code, @guid, @ph, @ut, @ult, @off, @ver, @comp, @re, @lock, @name, "
            + "@dev, @memo, @lim, @disc, @cat, @ctok, @wrong, @lu, @lfg, @fd) " + conflict,
            ("@code", r.Code), ("@guid", r.Guid), ("@ph", r.PasswordHash), ("@ut", r.UpdateTime), ("@ult", r.UpdateLocalTime),
            ("@off", r.UtcOffsetMinutes), ("@ver", r.AppVersion), ("@comp", r.IsComplete ? 1 : 0), ("@re", r.ReUpload ? 1 : 0),
            ("@lock", r.IsLock ? 1 : 0), ("@name", r.UserName), ("@dev", r.DeviceInfo), ("@memo", r.Memo), ("@lim", r.LimitTime),
            ("@disc", r.DiscardTime), ("@cat", r.CompletedAt), ("@ctok", r.CompletedToken), ("@wrong", r.WrongPasswords),
            ("@lu", r.LockedUntil), ("@lfg", r.LockedForGood ? 1 : 0), ("@fd", r.FilesDeleted ? 1 : 0));

    private static async Task InsertFiles(DbConnection c, DbTransaction t, string code, IReadOnlyList<StoredFile> files)
    {
        foreach (var f in files)
            await Exec(c, t, "INSERT INTO files (code, name, content) VALUES (@c, @n, @b)", ("@c", code), ("@n", f.Name), ("@b", f.Content)).ConfigureAwait(false);
    }

    private static Task<List<TransferRecord>> ReadRecords(DbConnection c, string sql, params (string, object?)[] args) => ReadRecords(c, sql, null, args);

    /// <summary>
    /// Reads by position, so sql must select exactly RecordColumns. Pass the transaction when
    /// calling from inside one, as CompleteAsync does, so that the command belongs to it.
    /// </summary>
    private static async Task<List<TransferRecord>> ReadRecords(DbConnection c, string sql, DbTransaction? t, params (string, object?)[] args)
    {
        var list = new List<TransferRecord>();
        await using var cmd = Command(c, t, sql, args);
        await using var r = await cmd.ExecuteReaderAsync().ConfigureAwait(false);
        while (await r.ReadAsync().ConfigureAwait(false))
        {
            list.Add(new TransferRecord
            {
                Code = r.GetString(0), Guid = r.GetString(1), PasswordHash = r.GetString(2), UpdateTime = L(r, 3),
                UpdateLocalTime = r.GetString(4), UtcOffsetMinutes = (int)L(r, 5), AppVersion = r.GetString(6),
                IsComplete = L(r, 7) != 0, ReUpload = L(r, 8) != 0, IsLock = L(r, 9) != 0, UserName = r.GetString(10),
                DeviceInfo = r.GetString(11), Memo = r.GetString(12), LimitTime = L(r, 13), DiscardTime = L(r, 14),
                CompletedAt = L(r, 15), CompletedToken = r.IsDBNull(16) ? null : (byte[])r.GetValue(16),
                WrongPasswords = (int)L(r, 17), LockedUntil = L(r, 18), LockedForGood = L(r, 19) != 0, FilesDeleted = L(r, 20) != 0,
            });
        }
        return list;
    }

    /// <summary>
    /// SQLite returns its integers as long, while PostgreSQL returns INTEGER columns as int and
    /// BIGINT as long, so a direct cast would fail on one of them.
    /// </summary>
    private static long L(DbDataReader r, int i) => Convert.ToInt64(r.GetValue(i), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Values travel as parameters, and a null becomes DBNull because the providers need that to
    /// send SQL NULL; completed_token is null until a record is completed.
    /// </summary>
    private static DbCommand Command(DbConnection c, DbTransaction? t, string sql, params (string name, object? value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = t;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    /// <summary>
    /// Returns the number of rows changed, which many callers use as their answer: 1 for done, 0
    /// for a condition that did not hold.
    /// </summary>
    private static async Task<int> Exec(DbConnection c, DbTransaction? t, string sql, params (string, object?)[] args)
    {
        await using var cmd = Command(c, t, sql, args);
        return await cmd.ExecuteNonQueryAsync().ConfigureAwait(false);
    }

    /// <summary>
    /// A missing row or a NULL reads as 0, so callers can compare counts without a null check.
    /// </summary>
    private static async Task<long> Scalar(DbConnection c, DbTransaction? t, string sql, params (string, object?)[] args)
    {
        await using var cmd = Command(c, t, sql, args);
        var v = await cmd.ExecuteScalarAsync().ConfigureAwait(false);
        return v is null or DBNull ? 0 : Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture);
    }

    // ---- connections --------------------------------------------------------------------------------------------

    /// <summary>A write, all or nothing. On SQLite, writes waiting together share one transaction (see <see cref="WriteAsync"/>).</summary>
    private Task<T> InTransaction<T>(Func<DbConnection, DbTransaction, Task<T>> work, long bytes = 0) =>
        postgres ? Alone(work) : WriteAsync(work, bytes);

    /// <summary>
    /// One transaction for one write. Called directly for PostgreSQL, and on SQLite through
    /// AloneAsync after a batch has failed.
    /// </summary>
    private Task<T> Alone<T>(Func<DbConnection, DbTransaction, Task<T>> work) => Run(async c =>
    {
        await using var t = await c.BeginTransactionAsync().ConfigureAwait(false);
        try
        {
            var result = await work(c, t).ConfigureAwait(false);
            await t.CommitAsync().ConfigureAwait(false);
            return result;
        }
        catch
        {
            try { await t.RollbackAsync().ConfigureAwait(false); }
            catch (Exception e) when (e is DbException or InvalidOperationException) { }
            throw;
        }
    });

    /// <summary>A read: on SQLite it runs beside the writer (the write-ahead log keeps it to committed data).</summary>
    private Task<T> Read<T>(Func<DbConnection, Task<T>> work) => Run(work);

    /// <summary>Work on a connection of its own; on SQLite a write comes here only while it holds the writer's turn.</summary>
    private async Task<T> Run<T>(Func<DbConnection, Task<T>> work)
    {
        try
        {
            if (postgres)
            {
                await using var pc = await dataSource!.OpenConnectionAsync().ConfigureAwait(false);
                return await work(pc).ConfigureAwait(false);
            }
            await using var c = await OpenSqliteAsync().ConfigureAwait(false);
            return await work(c).ConfigureAwait(false);
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 13)
        {
            throw new StoreFullException("the SQLite store is full", e);
        }
        catch (PostgresException e) when (e.SqlState is "53100" or "53200" or "54000")
        {
            throw new StoreFullException("the PostgreSQL store is full", e);
        }
    }

    /// <summary>A write waiting for SQLite's one writer, with what it gave once it is committed.</summary>
    private abstract class PendingWrite
    {
        public abstract long Bytes { get; }
        public abstract bool Done { get; }
        public abstract Task RunAsync(DbConnection c, DbTransaction t);
        public abstract void Commit();
        public abstract Task AloneAsync(SqlTransferStore store);
    }

    private sealed class PendingWrite<T>(Func<DbConnection, DbTransaction, Task<T>> work, long bytes) : PendingWrite
    {
        public override long Bytes => bytes;
        /// <summary>
        /// The waiting caller's code resumes on another thread instead of inside Commit, where it
        /// would hold up the rest of the batch and the turn.
        /// </summary>
        private readonly TaskCompletionSource<T> done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        /// <summary>
        /// Set by RunAsync but handed out only by Commit, so no caller sees a result from a
        /// transaction that was rolled back.
        /// </summary>
        private T result = default!;
        public Task<T> Task => done.Task;
        public override bool Done => done.Task.IsCompleted;
        public override async Task RunAsync(DbConnection c, DbTransaction t) => result = await work(c, t).ConfigureAwait(false);
        public override void Commit() => done.TrySetResult(result);

        /// <summary>
        /// Never throws: success and failure both end in the task, so one bad write does not stop
        /// the loop over the batch.
        /// </summary>
        public override async Task AloneAsync(SqlTransferStore store)
        {
            try { done.TrySetResult(await store.Alone(work).ConfigureAwait(false)); }
            catch (Exception e) { done.TrySetException(e); }
        }
    }

    private const int MostWritesPerCommit = 64;
    // uploads are large: a commit holds a few of them at most, so the log file stays small
    private const long MostBytesPerCommit = 4 << 20;

    /// <summary>
    /// SQLite has one writer, and each commit waits for the disk. A write joins the queue and then waits for the
    /// turn; whoever holds the turn commits every write queued by then in one transaction, in their order, so a
    /// burst waits for a few commits instead of one each. Should any of them fail, the transaction is rolled back
    /// and each runs again on its own, so one write's fault is only its own.
    /// </summary>
    private async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, long bytes)
    {
        var mine = new PendingWrite<T>(work, bytes);
        queuedWrites.Enqueue(mine);
        // Several callers may wait here while the holder commits their writes for them. Such a
        // caller finds its write done when the turn arrives and skips the loop.
        await sqliteTurn.WaitAsync().ConfigureAwait(false);
        try
        {
            // Repeats until this caller's own write is done, since more than one batch may be
            // queued ahead of it. Whatever is taken is completed before the turn is released, so a
            // write that is not done is still in the queue.
            while (!mine.Done)
            {
                // only the turn's holder takes from the queue, so what it peeks at is what it takes
                var batch = new List<PendingWrite>();
                long held = 0;
                // The first write is taken whatever its size, otherwise one above 4 MiB would
                // never leave the queue. Later ones must fit: with 3 MiB and 2 MiB waiting, the
                // second would make 5 and is left for the next batch. Most writes report 0 bytes,
                // so for them the count of 64 is the limit.
                while (batch.Count < MostWritesPerCommit && queuedWrites.TryPeek(out var next)
                       && (batch.Count == 0 || held + next.Bytes <= MostBytesPerCommit) && queuedWrites.TryDequeue(out var w))
                {
                    batch.Add(w);
                    held += w.Bytes;
                }
                if (batch.Count == 0) break;
                await CommitTogetherAsync(batch).ConfigureAwait(false);
            }
        }
        finally { sqliteTurn.Release(); }
        // Awaited after the release, so a failed write throws to its own caller without keeping
        // the turn.
        return await mine.Task.ConfigureAwait(false);
    }

    /// <summary>
    /// Runs the batch in one transaction, each write seeing the changes of those before it. On
    /// return every write in it has its result or its exception; the caller must hold the turn
    /// throughout.
    /// </summary>
    private async Task CommitTogetherAsync(List<PendingWrite> batch)
    {
        bool committed = false;
        try
        {
            await using var c = await OpenSqliteAsync().ConfigureAwait(false);
            await using var t = await c.BeginTransactionAsync().ConfigureAwait(false);
            try
            {
                foreach (var w in batch) await w.RunAsync(c, t).ConfigureAwait(false);
                await t.CommitAsync().ConfigureAwait(false);
                // Set right after the commit, so an error while closing the connection cannot lead
                // to committed writes being run again.
                committed = true;
            }
            catch (Exception)
            {
                try { await t.RollbackAsync().ConfigureAwait(false); }
                catch (Exception e) when (e is DbException or InvalidOperationException) { }
            }
        }
        // whatever went wrong, each write below meets it again on its own and hands it to its caller
        catch (Exception) { }
        if (committed)
        {
            foreach (var w in batch) w.Commit();
            return;
        }
        // Still in queue order and still within the turn, each in its own transaction.
        foreach (var w in batch) await w.AloneAsync(this).ConfigureAwait(false);
    }

    private async Task<SqliteConnection> OpenSqliteAsync()
    {
        var c = new SqliteConnection(sqliteConnectionString);
        try
        {
            await c.OpenAsync().ConfigureAwait(false);
            await Exec(c, null, "PRAGMA busy_timeout = 5000").ConfigureAwait(false);
            if (sqliteMaxPageCount > 0) await Exec(c, null, "PRAGMA max_page_count = " + sqliteMaxPageCount).ConfigureAwait(false);
            return c;
        }
        catch
        {
            await c.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }


    /// <summary>
    /// Call it once no operation is running or waiting, because writers still need sqliteTurn to
    /// finish. ClearAllPools closes the idle pooled connections that would keep the database file
    /// open; it acts on all SQLite pools in the process, not only this store's.
    /// </summary>
    public void Dispose()
    {
        dataSource?.Dispose();
        sqliteTurn.Dispose();
        if (!postgres) SqliteConnection.ClearAllPools();
    }
}

