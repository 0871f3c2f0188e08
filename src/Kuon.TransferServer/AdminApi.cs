/*
 * Maps the operator's HTTP routes onto the transfer store. Map puts one credential filter in front
 * of the whole route group, so a handler runs only once the filter has let the request through.
 * Handlers that take a code check its form before they touch the store, and they turn a false from
 * the store into 404 or 409. Answers go through Reply, and codes are masked before they are
 * logged.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Kuon.TransferServer;

/// <summary>
/// The operator's routes under /v1/admin: the record list (never a hash), removal, flags and the fixed test
/// records. They answer only the operator credential of the settings; with none set they answer 404 as if absent.
/// </summary>
public sealed class AdminApi(ITransferStore store, TimeProvider time, TransferServerSettings settings, PasswordHashing hashing, ILogger log)
{
    /// <summary>
    /// Order matters: SeedDebugRecords pairs entry i with TransferRules.DebugIds[i] and alters some
    /// records by the same index. The list needs at least as many entries as there are ids.
    /// </summary>
    private static readonly string[] DebugMemos =
    [
        "デバッグ用の固定データ", "デバッグ用のパスワードキーがないデータ", "デバッグ用のパスワードフォーマットがおかしいデータ",
        "デバッグ用のユーザーデータがおかしいデータ", "デバッグ用のメタデータがおかしいデータ", "デバッグ用のアプリバージョンが古いデータ",
    ];

    public void Map(IEndpointRouteBuilder app)
    {
        var admin = app.MapGroup("/v1/admin").AddEndpointFilter(async (context, next) =>
        {
            var ctx = context.HttpContext;
            if (settings.OperatorCredential.Length == 0) return Reply.Error(time, 404, "not found");
            var given = TransferApi.BearerToken(ctx);
            // FixedTimeEquals returns at once when the lengths differ. Hashing both sides first
            // gives it 32 bytes each, so the time taken does not tell the credential's length.
            if (given == null || !CryptographicOperations.FixedTimeEquals(
                    SHA256.HashData(Encoding.UTF8.GetBytes(given)), SHA256.HashData(Encoding.UTF8.GetBytes(settings.OperatorCredential))))
            {
                log.LogWarning("operator route refused");
                return Reply.Error(time, 401, "operator credential required");
            }
            return await next(context);
        });
        admin.MapGet("/transfers", List);
        admin.MapDelete("/transfers/{code}", Remove);
        admin.MapPost("/transfers/{code}/flags", Flags);
        // The cast picks the Delegate overload. A method that takes only an HttpContext and
        // returns a Task also fits RequestDelegate, and that overload would drop the returned
        // IResult and send an empty answer.
        admin.MapPost("/debug-records", (Func<HttpContext, Task<IResult>>)SeedDebugRecords);
        admin.MapPost("/codes/{code}", ReserveCode);
    }

    /// <summary>Reserves exactly the given code when it is free: the developer pages' forced codes and replacements.</summary>
    private async Task<IResult> ReserveCode(string code)
    {
        if (!TransferRules.IsCode(code)) return Reply.Error(time, 400, "bad code");
        long now = time.GetUtcNow().ToUnixTimeMilliseconds();
        // Only the hash goes to the store, so this answer is the one place where the caller can
        // get the plain secret.
        var reservation = TransferRules.NewSecret();
        // Minutes to Unix milliseconds: 10 minutes add 600,000.
        long expires = now + settings.ReservationMinutes * 60_000L;
        if (!await store.TryReserveAsync(code, TransferRules.Hash(reservation), expires, now)) return Reply.Error(time, 409, "code taken");
        log.LogInformation("operator reserved {Code}", TransferRules.Mask(code));
        return Reply.Json(time, 200, new() { ["code"] = code, ["reservation"] = reservation, ["expires"] = expires });
    }

    private async Task<IResult> List()
    {
        var list = await store.ListAsync();
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var r in list)
        {
            var body = TransferApi.RecordBody(r);
            body["FailedClaims"] = r.WrongPasswords;
            // A timed lock counts only while its end lies after the current time; one that ends
            // exactly now is shown as unlocked.
            body["Locked"] = r.LockedForGood || r.LockedUntil > time.GetUtcNow().ToUnixTimeMilliseconds();
            body["FilesDeleted"] = r.FilesDeleted;
            map[r.Code] = body;
        }
        return Reply.Json(time, 200, new() { ["records"] = map });
    }

    private async Task<IResult> Remove(string code)
    {
        if (!TransferRules.IsCode(code)) return Reply.Error(time, 400, "bad code");
        if (!await store.RemoveAsync(code)) return Reply.Error(time, 404, "no such transfer");
        log.LogInformation("operator removed {Code}", TransferRules.Mask(code));
        return Reply.Json(time, 200);
    }

    private async Task<IResult> Flags(HttpContext ctx, string code)
    {
        if (!TransferRules.IsCode(code)) return Reply.Error(time, 400, "bad code");
        var read = await BodyReader.ReadObjectAsync(ctx, settings.MaxSmallBodyBytes, settings.MaxJsonDepth);
        if (read.Document == null) return Reply.Error(time, read.Status, read.Error);
        using var doc = read.Document;
        var root = doc.RootElement;
        if (!TryFlag(root, "ReUpload", out var reUpload) || !TryFlag(root, "IsLock", out var isLock)
            || !BodyReader.TryText(root, "Memo", false, 1000, out var memo))
            return Reply.Error(time, 400, "bad flags");
        // TryText yields an empty text both for a missing Memo and for a null one, so presence is
        // asked separately. Without a Memo the store gets null; with "Memo": null it gets an empty
        // text.
        bool memoGiven = root.TryGetProperty("Memo", out _);
        if (!await store.SetFlagsAsync(code, reUpload, isLock, memoGiven ? memo : null)) return Reply.Error(time, 404, "no such transfer");
        return Reply.Json(time, 200);
    }

    private static bool TryFlag(JsonElement root, string name, out bool? value)
    {
        // Three outcomes: a missing or null flag is accepted and stays null, true or false is
        // accepted with its value, and anything else, such as 1 or "true", is refused. The null
        // goes on to SetFlagsAsync as it is.
        value = null;
        if (!root.TryGetProperty(name, out var p) || p.ValueKind == JsonValueKind.Null) return true;
        if (p.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
        value = p.GetBoolean();
        return true;
    }

    /// <summary>Writes the six fixed test records, each broken in the way its memo says, under the given password.</summary>
    private async Task<IResult> SeedDebugRecords(HttpContext ctx)
    {
        var read = await BodyReader.ReadObjectAsync(ctx, settings.MaxSmallBodyBytes, settings.MaxJsonDepth);
        if (read.Document == null) return Reply.Error(time, read.Status, read.Error);
        using var doc = read.Document;
        // The cap of 100 only bounds the text; IsPassword decides on its form.
        if (!BodyReader.TryText(doc.RootElement, "password", true, 100, out var password) || !TransferRules.IsPassword(password))
            return Reply.Error(time, 422, "password must be 4 to 8 letters or digits");
        long now = time.GetUtcNow().ToUnixTimeMilliseconds();
        var save = Encoding.UTF8.GetBytes("{}");
        // Each record is its own store write, so a failure halfway leaves the earlier ones in
        // place. PutAsync writes over what a code held, so the route can be called again.
        for (int i = 0; i < TransferRules.DebugIds.Count; i++)
        {
            var code = TransferRules.DebugIds[i];
            // The long factor in DiscardTime matters: 30 days are 2,592,000,000 ms, already past
            // the range of an int. Record 1 gets an empty hash, which PasswordHashing.VerifyAsync
            // matches with no password.
            var r = new TransferRecord
            {
                Code = code, Guid = Guid.NewGuid().ToString("D"), UpdateTime = now, UpdateLocalTime = "", AppVersion = "1.16.1",
                UserName = "デバッグ\rユーザー", DeviceInfo = "debug", Memo = DebugMemos[i],
                LimitTime = TransferRules.LimitEnd(now, 0, settings.ExpireDays), DiscardTime = now + settings.DiscardDays * 86_400_000L,
                PasswordHash = i == 1 ? "" : await hashing.HashAsync(code, password),
            };
            if (i == 4) r.AppVersion = "";
            if (i == 5) r.AppVersion = "1.0.0";
            // Record 3 gets plain text where the others hold an empty JSON object, so its file
            // cannot be parsed as JSON.
            var files = i == 3
                ? new List<StoredFile> { new("Data/SaveData0", Encoding.UTF8.GetBytes("not a record")) }
                : new List<StoredFile> { new("Data/SaveData0", save) };
            await store.PutAsync(r, files);
        }
        log.LogInformation("operator seeded the test records");
        return Reply.Json(time, 200, new() { ["codes"] = TransferRules.DebugIds.ToArray() });
    }
}
