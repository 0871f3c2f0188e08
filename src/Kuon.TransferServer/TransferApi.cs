/*
 * Serves the HTTP steps that move one device's files to another through a short numeric code. The
 * old device reserves a code, uploads under it with the reservation secret, and polls the status
 * with the guid the upload returned. The new device claims with code and password, gets a
 * short-lived token, fetches the files with it and then reports completion. Handlers keep nothing
 * between requests: the fields are set once in the constructor, and reservations, tokens, counters
 * and records live in the store. Secrets reach the store only as hashes, so each step hashes what
 * the client sends before asking the store about it.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Kuon.TransferServer;

/// <summary>
/// The transfer's routes. Every check the transfer's safety rests on is made here, never on the device:
/// the code is drawn and reserved here, the password is hashed here and compared here, wrong passwords and
/// requests per address are counted here, and files leave only for a live claim token.
/// </summary>
public sealed class TransferApi
{
    /// <summary>
    /// Passed to the store with the client address, so that claims and reservations are counted
    /// apart, each against its own hourly setting.
    /// </summary>
    public const string ClaimKind = "claim";
    public const string ReserveKind = "reserve";
    private const long Hour = 3_600_000;
    private const long Minute = 60_000;

    /// <summary>
    /// Throws on invalid text instead of putting in replacement characters, and writes no byte
    /// order mark. Upload encodes with it and Files decodes with it, so content comes back exactly
    /// as it was sent or not at all.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);
    private readonly ITransferStore store;
    private readonly TimeProvider time;
    private readonly TransferServerSettings settings;
    private readonly ILogger log;
    private readonly PasswordHashing hashing;
    private readonly IPAddress[] proxies;

    public TransferApi(ITransferStore store, TimeProvider time, TransferServerSettings settings, PasswordHashing hashing, ILogger log)
    {
        this.store = store;
        this.hashing = hashing;
        this.time = time;
        this.settings = settings;
        this.log = log;
        // Entries that do not parse as a single IP address are dropped here without an error, so a
        // host name adds no proxy.
        proxies = settings.TrustedProxies.Select(p => IPAddress.TryParse(p, out var ip) ? ip : null).OfType<IPAddress>().ToArray();
    }

    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    private IResult Json(int status, Dictionary<string, object?>? body = null) => Reply.Json(time, status, body);
    private IResult Error(int status, string error) => Reply.Error(time, status, error);

    public void Map(IEndpointRouteBuilder app)
    {
        app.MapGet("/v1/time", () => Json(200));
        // The cast is needed: a method taking only HttpContext and returning a Task also fits the
        // RequestDelegate overload, which would throw away the IResult and send an empty answer.
        // The handlers with a code parameter do not fit that overload.
        app.MapPost("/v1/codes", (Func<HttpContext, Task<IResult>>)Reserve);
        // The route's {code} is bound by name to the handler's code parameter, so the two must be
        // renamed together.
        app.MapPut("/v1/transfers/{code}", Upload);
        app.MapPost("/v1/transfers/{code}/status", Status);
        app.MapPost("/v1/transfers/{code}/claim", Claim);
        app.MapGet("/v1/transfers/{code}/files", Files);
        app.MapPost("/v1/transfers/{code}/complete", Complete);
    }

    // ---- codes ------------------------------------------------------------------------------------------------

    private async Task<IResult> Reserve(HttpContext ctx)
    {
        if (ctx.Request.ContentLength > settings.MaxSmallBodyBytes) return Error(413, "body too large");
        var now = Now;
        // Counted before any draw, so a request that ends in 503 has still used up one of the
        // address's attempts.
        if (!await store.TryCountAttemptAsync(ClientAddress.Of(ctx, proxies), ReserveKind, now, Hour, settings.ReservationsPerHour))
            return Error(429, "too many attempts");
        // A draw that hits a fixed test code or one the store refuses uses up a turn, so the loop
        // ends after CodeDraws turns even when nearly all codes are taken.
        for (int i = 0; i < settings.CodeDraws; i++)
        {
            var code = TransferRules.DrawCode();
            if (TransferRules.DebugIds.Contains(code)) continue;
            // The plain secret leaves only in this answer and the store gets its hash, so a client
            // that loses it has to reserve again. A new one is made for each draw.
            var reservation = TransferRules.NewSecret();
            long expires = now + settings.ReservationMinutes * Minute;
            if (!await store.TryReserveAsync(code, TransferRules.Hash(reservation), expires, now)) continue;
            log.LogInformation("code reserved {Code}", TransferRules.Mask(code));
            return Json(200, new() { ["code"] = code, ["reservation"] = reservation, ["expires"] = expires });
        }
        log.LogWarning("no free code after {Draws} draws", settings.CodeDraws);
        return Error(503, "no free code");
    }

    // ---- upload -----------------------------------------------------------------------------------------------

    private async Task<IResult> Upload(HttpContext ctx, string code)
    {
        if (!TransferRules.IsCode(code)) return Error(400, "bad code");
        var read = await BodyReader.ReadObjectAsync(ctx, settings.MaxUploadBytes, settings.MaxJsonDepth);
        if (read.Document == null) return Error(read.Status, read.Error);
        using var doc = read.Document;
        var root = doc.RootElement;
        if (!BodyReader.TryText(root, "reservation", true, 100, out var reservation)
            || !BodyReader.TryText(root, "password", true, 100, out var password)
            || !BodyReader.TryText(root, "userName", false, 200, out var userName)
            || !BodyReader.TryText(root, "appVersion", true, 40, out var appVersion)
            || !BodyReader.TryText(root, "deviceInfo", false, 400, out var deviceInfo)
            || !BodyReader.TryText(root, "updateLocalTime", false, 100, out var localTime))
            return Error(400, "bad field");
        // The bounds are -840 to 840 minutes, the widest offset DateTimeOffset accepts. Anything
        // beyond would make TransferRules.LimitEnd throw further down and turn a bad request into
        // a 500.
        if (!root.TryGetProperty("utcOffsetMinutes", out var off) || off.ValueKind != JsonValueKind.Number
            || !off.TryGetInt32(out int offset) || offset is < -14 * 60 or > 14 * 60)
            return Error(400, "bad utcOffsetMinutes");
        if (!root.TryGetProperty("files", out var filesEl) || filesEl.ValueKind != JsonValueKind.Object) return Error(400, "bad files");
        var files = new List<StoredFile>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var f in filesEl.EnumerateObject())
        {
            // Tested before the entry is added, so exactly MaxFiles files pass and the next one is
            // refused.
            if (files.Count >= settings.MaxFiles) return Error(413, "too many files");
            // JsonElement lists a repeated property twice rather than merging it, so the set is
            // what catches duplicate names. The comparison is ordinal: names that differ only in
            // case count as two files.
            if (!TransferFileNames.IsAllowed(f.Name) || !seen.Add(f.Name)) return Error(400, "file name not allowed");
            if (f.Value.ValueKind != JsonValueKind.String) return Error(400, "file content must be text");
            byte[] bytes;
            try { bytes = StrictUtf8.GetBytes(f.Value.GetString() ?? ""); }
            catch (Exception e) when (e is EncoderFallbackException or InvalidOperationException) { return Error(400, "file content is not text"); }
            // Measured in UTF-8 bytes, not characters: a string of 2,000,000 three-byte characters
            // is 6,000,000 bytes and exceeds the default of 4,194,304.
            if (bytes.Length > settings.MaxFileBytes) return Error(413, "file too large");
            files.Add(new StoredFile(f.Name, bytes));
        }
        if (files.Count == 0) return Error(400, "no files");
        string? replacesCode = null, replacesGuid = null;
        // Leaving "replaces" out and sending null mean the same: nothing is replaced. When it is
        // present, code and guid must both be valid, so the two variables are either both set or
        // both null.
        if (root.TryGetProperty("replaces", out var rep) && rep.ValueKind != JsonValueKind.Null)
        {
            if (rep.ValueKind != JsonValueKind.Object || !BodyReader.TryText(rep, "code", true, 8, out var rc) || !TransferRules.IsCode(rc)
                || !BodyReader.TryText(rep, "guid", true, 64, out var rg))
                return Error(400, "bad replaces");
            replacesCode = rc;
            replacesGuid = rg;
        }

        var now = Now;
        var reservationHash = TransferRules.Hash(reservation);
        // Comes before the password rule and the hashing, so an upload without a live reservation
        // gets 409 whatever its password is. CreateAsync receives the same reservation hash and
        // can still refuse at the write.
        if (!await store.HasReservationAsync(code, reservationHash, now)) return Error(409, "code not reserved");
        // the password's rule is the server's to keep; the device's own check is only a convenience
        if (!TransferRules.IsPassword(password)) return Error(422, "password must be 4 to 8 letters or digits");

        // All times here derive from the one "now" read above, even though hashing happens in
        // between. LimitTime is exclusive: with ExpireDays 10, an upload on the 3rd in the
        // device's local time ends at the midnight that begins the 14th. DiscardTime is counted
        // from the upload, not from the limit.
        var record = new TransferRecord
        {
            Code = code,
            Guid = System.Guid.NewGuid().ToString("D"),
            PasswordHash = await hashing.HashAsync(code, password),
            UpdateTime = now,
            UpdateLocalTime = localTime,
            UtcOffsetMinutes = offset,
            AppVersion = appVersion,
            UserName = userName,
            DeviceInfo = deviceInfo,
            LimitTime = TransferRules.LimitEnd(now, offset, settings.ExpireDays),
            DiscardTime = now + settings.DiscardDays * 24 * Hour,
        };
        try
        {
            if (!await store.CreateAsync(record, files, reservationHash, now)) return Error(409, "the code is taken");
        }
        catch (StoreFullException)
        {
            log.LogError("store full: upload of {Code} rolled back", TransferRules.Mask(code));
            return Error(507, "insufficient storage");
        }
        // Runs only once the new upload is stored, so a refused or rolled back upload leaves the
        // earlier one untouched. The same code is skipped because the call would then aim at the
        // record just created. The guid goes along with the code and is non-null whenever the code
        // is.
        if (replacesCode != null && replacesCode != code) await store.ReplaceAsync(replacesCode, replacesGuid!, now);
        log.LogInformation("upload {Code}: {Count} files", TransferRules.Mask(code), files.Count);
        // The stored limit is the first millisecond that no longer counts, so clients are shown
        // one second earlier, 23:59:59 of the last valid day.
        return Json(201, new() { ["guid"] = record.Guid, ["updateTime"] = now, ["limit"] = record.LimitTime - 1000 });
    }

    // ---- old device -------------------------------------------------------------------------------------------

    private async Task<IResult> Status(HttpContext ctx, string code)
    {
        if (!TransferRules.IsCode(code)) return Error(400, "bad code");
        var read = await BodyReader.ReadObjectAsync(ctx, settings.MaxSmallBodyBytes, settings.MaxJsonDepth);
        if (read.Document == null) return Error(read.Status, read.Error);
        using var doc = read.Document;
        if (!BodyReader.TryText(doc.RootElement, "guid", true, 64, out var guid)) return Error(400, "bad guid");
        var record = await store.GetAsync(code);
        if (record == null) return Error(404, "no such transfer");
        // The guid was handed out in the upload's answer and stands in for a password here, so the
        // old device can ask without sending the password again.
        if (!FixedEquals(record.Guid, guid)) return Error(403, "not this device's upload");
        var now = Now;
        // The first match wins, so the order is part of the answer: a completed transfer stays
        // "complete" after its limit, and one locked for good reports "reUpload" even when it has
        // also expired. At exactly LimitTime it is already expired.
        string status = record.IsComplete ? "complete"
            : record.ReUpload || record.LockedForGood ? "reUpload"
            : now >= record.LimitTime ? "expired"
            : "waiting";
        return Json(200, new() { ["status"] = status, ["limit"] = record.LimitTime - 1000 });
    }

    // ---- new device -------------------------------------------------------------------------------------------

    private async Task<IResult> Claim(HttpContext ctx, string code)
    {
        var read = await BodyReader.ReadObjectAsync(ctx, settings.MaxSmallBodyBytes, settings.MaxJsonDepth);
        if (read.Document == null) return Error(read.Status, read.Error);
        using var doc = read.Document;
        if (!BodyReader.TryText(doc.RootElement, "password", true, 100, out var password)) return Error(400, "bad password field");
        var now = Now;
        // Counted before the code is looked at, so malformed and unknown codes use up attempts
        // too. A request whose body is refused above is not counted.
        if (!await store.TryCountAttemptAsync(ClientAddress.Of(ctx, proxies), ClaimKind, now, Hour, settings.ClaimsPerHour))
            return Error(429, "too many attempts");
        // an unknown code and a wrong password get the same answer, so codes cannot be probed
        var record = TransferRules.IsCode(code) ? await store.GetAsync(code) : null;
        if (record == null) return Error(401, "wrong code or password");
        // While a lock runs the password is not checked at all, so even the right one gets 429 and
        // no wrong try is added. The lock is over at LockedUntil itself, since the comparison is
        // strict.
        if (record.LockedForGood || record.LockedUntil > now) return Error(429, "too many attempts");
        bool right = await hashing.VerifyAsync(code, record.PasswordHash, password);
        if (!right)
        {
            // the store counts and locks in one step; what it returns decides, never the record read above
            var count = await store.CountWrongPasswordAsync(code, now, settings.LockAfterWrongPasswords,
                now + settings.LockMinutes * Minute, settings.LockForGoodAfterWrongPasswords);
            // another wrong password locked the code while this one was checked
            if (count == null) return Error(429, "too many attempts");
            if (count.LockedForGood || count.LockedUntil > now)
                log.LogWarning("transfer {Code} locked after {Wrong} wrong passwords", TransferRules.Mask(code), count.WrongPasswords);
            // The try that triggers the lock still gets the ordinary 401; the 429 starts with the
            // next request.
            return Error(401, "wrong code or password");
        }
        var body = RecordBody(record);
        // Completion and expiry are told only after the password has proved right. Both refusals
        // carry the record's body without a token, so the device can show what it found.
        if (record.IsComplete) return Json(409, body);
        if (now >= record.LimitTime || record.FilesDeleted) return Json(410, body);
        // Each successful claim gets its own token, valid for ClaimTokenMinutes: 30 minutes adds
        // 1,800,000 ms. It is put into the body only after the store has accepted its hash.
        var token = TransferRules.NewSecret();
        long expires = now + settings.ClaimTokenMinutes * Minute;
        // refused when wrong passwords checked alongside this one have locked the code by now
        if (!await store.AddClaimTokenAsync(code, TransferRules.Hash(token), expires, now)) return Error(429, "too many attempts");
        log.LogInformation("claim {Code}", TransferRules.Mask(code));
        body["token"] = token;
        body["tokenExpires"] = expires;
        return Json(200, body);
    }

    private async Task<IResult> Files(HttpContext ctx, string code)
    {
        if (!TransferRules.IsCode(code)) return Error(400, "bad code");
        var token = BearerToken(ctx);
        var now = Now;
        // The token is checked before the record is read, so a caller without a live claim gets
        // 401 whether or not the transfer exists.
        if (token == null || !await store.HasLiveTokenAsync(code, TransferRules.Hash(token), now)) return Error(401, "no live claim");
        var record = await store.GetAsync(code);
        if (record == null) return Error(404, "no such transfer");
        // A token can outlive the upload: claimed one minute before LimitTime with 30 minutes to
        // run, it is still live when the files have expired. Hence this second check.
        if (record.FilesDeleted || now >= record.LimitTime) return Error(410, "the files are gone");
        var files = await store.GetFilesAsync(code);
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var f in files) map[f.Name] = StrictUtf8.GetString(f.Content);
        return Json(200, new() { ["files"] = map });
    }

    private async Task<IResult> Complete(HttpContext ctx, string code)
    {
        if (!TransferRules.IsCode(code)) return Error(400, "bad code");
        if (ctx.Request.ContentLength > settings.MaxSmallBodyBytes) return Error(413, "body too large");
        var token = BearerToken(ctx);
        if (token == null) return Error(401, "no live claim");
        // The store decides everything in this one call, and the switch only translates its
        // outcome. A repeat counts as success but answers 204 without a body, so clients must not
        // expect JSON there. Any outcome not listed falls to the default and reads as a missing
        // claim.
        var outcome = await store.CompleteAsync(code, TransferRules.Hash(token), Now);
        switch (outcome)
        {
            case CompleteOutcome.Completed:
                log.LogInformation("complete {Code}", TransferRules.Mask(code));
                return Json(200, new() { ["complete"] = true });
            case CompleteOutcome.Repeat:
                return Reply.Empty(204);
            case CompleteOutcome.OtherToken:
                return Error(409, "completed by another claim");
            case CompleteOutcome.NotFound:
                return Error(404, "no such transfer");
            default:
                return Error(401, "no live claim");
        }
    }

    // ---- helpers ----------------------------------------------------------------------------------------------

    /// <summary>The record as a device may see it: never the password hash, the counters or the token.</summary>
    public static Dictionary<string, object?> RecordBody(TransferRecord r) => new()
    {
        ["code"] = r.Code,
        ["UpdateTime"] = r.UpdateTime,
        ["UpdateLocalTime"] = r.UpdateLocalTime,
        ["AppVersion"] = r.AppVersion,
        ["IsComplete"] = r.IsComplete,
        ["ReUpload"] = r.ReUpload || r.LockedForGood,
        ["IsLock"] = r.IsLock,
        ["UserName"] = r.UserName,
        ["Guid"] = r.Guid,
        ["DeviceInfo"] = r.DeviceInfo,
        ["Memo"] = r.Memo,
        ["limit"] = r.LimitTime - 1000,
    };

    internal static string? BearerToken(HttpContext ctx)
    {
        var h = ctx.Request.Headers.Authorization.ToString();
        const string prefix = "Bearer ";
        // The scheme is matched with exact case and one space, so "bearer x" yields null, as does
        // a missing header.
        if (!h.StartsWith(prefix, StringComparison.Ordinal)) return null;
        var t = h[prefix.Length..].Trim();
        // Tokens from TransferRules.NewSecret are 43 characters long (32 bytes in base64 without
        // padding), well inside the cap that keeps oversized values from being hashed.
        return t.Length is > 0 and <= 200 ? t : null;
    }

    /// <summary>
    /// FixedTimeEquals returns at once when lengths differ. Hashing both sides first gives it two
    /// 32-byte inputs, so the time of the comparison does not show how much of the guid matched.
    /// </summary>
    internal static bool FixedEquals(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(a)), SHA256.HashData(Encoding.UTF8.GetBytes(b)));
}
