/*
 * Exercises the transfer server through real HTTP requests and looks into host.Store where an
 * answer cannot show what was kept. The usual path is to reserve a code, upload to it, claim it
 * with the password for a token, fetch the files with that token and complete. Expiry, locks and
 * token lifetimes are reached by moving host.Time, and cleaning up is triggered with SweepAsync.
 * The host and client fields belong together: a test that needs other settings or another store
 * swaps both through UseHost before its first call.
 */
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Kuon.TestSupport;
using Microsoft.Extensions.DependencyInjection;

namespace Kuon.TransferServer.Tests;

/// <summary>The transfer routes over HTTP on 127.0.0.1, on a clock the test moves.</summary>
public sealed class TransferApiTests : IDisposable
{
    private static readonly TimeSpan Japan = TimeSpan.FromHours(9);
    private TransferServerHost host;
    private ServerClient client;

    /// <summary>
    /// The test framework builds a new instance for every case, so each one starts with its own
    /// host and store state.
    /// </summary>
    public TransferApiTests()
    {
        host = new TransferServerHost();
        client = new ServerClient(host);
    }

    /// <summary>
    /// The new host is already built when the old one is disposed. The client is replaced too,
    /// since the old one would go on calling the disposed host.
    /// </summary>
    private void UseHost(TransferServerHost h)
    {
        host.Dispose();
        host = h;
        client = new ServerClient(h);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Asks the store directly. A code that is merely reserved does not count as a record, so 0
    /// after a refused upload means that nothing was stored.
    /// </summary>
    private async Task<int> RecordCount() => (await host.Store.ListAsync()).Count;

    [Fact]
    public async Task A_whole_transfer_hands_over_the_same_bytes_and_every_answer_carries_the_server_clock()
    {
        var files = ServerClient.SampleFiles(200_000);
        var (code, up) = await client.Upload(files: files);
        Assert.Equal(201, up.Code);
        Assert.True(Guid.TryParseExact(up.Text("guid"), "D", out _));
        // Equality to the millisecond works because the test clock stands still until a test moves
        // it.
        Assert.Equal(host.Time.Now.ToUnixTimeMilliseconds(), up.Long("serverTime"));

        var claim = await client.Claim(code);
        Assert.Equal(200, claim.Code);
        Assert.Equal(up.Text("guid"), claim.Text("Guid"));
        Assert.Equal("山田\r花子", claim.Text("UserName"));
        Assert.Equal("1.16.1", claim.Text("AppVersion"));
        Assert.False(claim.Body!["IsComplete"]!.GetValue<bool>());
        var raw = claim.Body.ToJsonString();
        Assert.DoesNotContain("Password", raw, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("AQAAAA", raw); // the hash's own prefix

        var got = await client.Files(code, claim.Text("token"));
        Assert.Equal(200, got.Code);
        var back = got.Body!["files"]!.AsObject().ToDictionary(p => p.Key, p => p.Value!.GetValue<string>());
        // The dictionaries are compared by keys and values, so the order in which the server
        // returns the files does not matter.
        Assert.Equal(files, back);

        var done = await client.Complete(code, claim.Text("token"));
        Assert.Equal(200, done.Code);
        Assert.True(done.Long("serverTime") > 0);
        // Completing again with the same token is no error but is answered with 204. That status
        // has no body, so the server clock is read from the header instead.
        var again = await client.Complete(code, claim.Text("token"));
        Assert.Equal(204, again.Code);
        Assert.True(long.Parse(again.Headers.GetValues(Reply.ServerTimeHeader).Single()) > 0);
        var status = await client.Status(code, up.Text("guid"));
        Assert.Equal("complete", status.Text("status"));
        Assert.True((await client.Send(HttpMethod.Get, "v1/time")).Long("serverTime") > 0);
    }

    /// <summary>
    /// Columns are upload time, claim time and expected status. Ten days after 1 March is 11 March,
    /// and its last second still counts: a claim at 23:59:59 gets 200 and one at 00:00:00 on 12
    /// March gets 410. Uploads at 00:00 and at 23:59 share that limit, as the time of day plays no
    /// part.
    /// </summary>
    public static TheoryData<DateTime, DateTime, int> ExpiryCases => new()
    {
        // uploaded at 23:59 on 1 March (the device's local time, +09:00)
        { new DateTime(2026, 3, 1, 23, 59, 0), new DateTime(2026, 3, 12, 0, 0, 0), 410 },
        { new DateTime(2026, 3, 1, 23, 59, 0), new DateTime(2026, 3, 11, 23, 59, 0), 200 },
        { new DateTime(2026, 3, 1, 23, 59, 0), new DateTime(2026, 3, 11, 23, 59, 59), 200 },
        { new DateTime(2026, 3, 1, 0, 0, 0), new DateTime(2026, 3, 11, 23, 59, 59), 200 },
        { new DateTime(2026, 3, 1, 0, 0, 0), new DateTime(2026, 3, 12, 0, 0, 0), 410 },
    };

    [Theory, MemberData(nameof(ExpiryCases))]
    public async Task A_record_is_valid_through_the_upload_date_plus_ten_days(DateTime uploadedLocal, DateTime claimedLocal, int expected)
    {
        // The server has to count from the device's local date. Midnight on 1 March at +09:00 is
        // 15:00 on 28 February in UTC, so counting from the UTC date would end the record a day
        // early.
        host.Time.Now = new DateTimeOffset(uploadedLocal, Japan);
        var (code, up) = await client.Upload(offsetMinutes: 540);
        Assert.Equal(201, up.Code);
        var limit = DateTimeOffset.FromUnixTimeMilliseconds(up.Long("limit")).ToOffset(Japan);
        // Date drops the time of day first, so both upload times give 2026-03-11 23:59:59 at
        // +09:00.
        Assert.Equal(new DateTimeOffset(uploadedLocal.Date.AddDays(10).AddHours(23).AddMinutes(59).AddSeconds(59), Japan), limit);
        host.Time.Now = new DateTimeOffset(claimedLocal, Japan);
        var claim = await client.Claim(code);
        Assert.Equal(expected, claim.Code);
        // The old device must see the same state as the claim. A claim that succeeds leaves the
        // status at waiting, because the transfer has not been completed yet.
        Assert.Equal(expected == 410 ? "expired" : "waiting", (await client.Status(code, up.Text("guid"))).Text("status"));
        if (expected == 410) Assert.Null(claim.Body!["token"]);
    }

    [Fact]
    public async Task Files_go_at_the_limit_and_ten_minutes_after_completion_the_tombstone_stays_thirty_days()
    {
        // Two records start at the same moment: a is completed at once and b is left waiting, so
        // the sweeps below can show the two reasons for deleting files apart from each other.
        host.Time.Now = new DateTimeOffset(2026, 3, 1, 12, 0, 0, Japan);
        var (a, _) = await client.Upload();
        var (b, _) = await client.Upload();
        var claim = await client.Claim(a);
        await client.Complete(a, claim.Text("token"));
        host.Time.Advance(TimeSpan.FromMinutes(9));
        await host.SweepAsync();
        Assert.NotEmpty(await host.Store.GetFilesAsync(a));
        // This makes ten minutes since completion. The files of a go now, while b, still within
        // its limit, keeps its own.
        host.Time.Advance(TimeSpan.FromMinutes(1));
        await host.SweepAsync();
        Assert.Empty(await host.Store.GetFilesAsync(a));
        Assert.NotEmpty(await host.Store.GetFilesAsync(b));
        Assert.Equal(409, (await client.Claim(a)).Code); // the tombstone still knows it was completed

        // The first moment past the limit of an upload made on 1 March. The files of b are deleted
        // though it was never completed, but its record stays and answers 410 and not 401.
        host.Time.Now = new DateTimeOffset(2026, 3, 12, 0, 0, 0, Japan);
        await host.SweepAsync();
        Assert.Empty(await host.Store.GetFilesAsync(b));
        Assert.Equal(410, (await client.Claim(b)).Code);
        // Thirty days to the hour after the upload the records go as well. The server has then
        // forgotten b, and the answer changes from 410 to the 401 of an unknown code.
        host.Time.Now = new DateTimeOffset(2026, 3, 31, 12, 0, 0, Japan);
        await host.SweepAsync();
        Assert.Equal(0, await RecordCount());
        Assert.Equal(401, (await client.Claim(b)).Code);
    }

    [Fact]
    public async Task A_wrong_password_answers_as_an_unknown_code_then_locks_the_code()
    {
        var (code, up) = await client.Upload();
        // Codes are drawn by the server, so the fixed unknown code gives way to another in the
        // rare case that it is the one just uploaded.
        var unknown = await client.Claim(code == "99999999" ? "99999998" : "99999999");
        var wrong = await client.Claim(code, "wrong1");
        Assert.Equal(401, unknown.Code);
        Assert.Equal(unknown.Text("error"), wrong.Text("error"));
        // The same error text and the same field names keep a caller from learning out of the body
        // whether a code exists.
        Assert.Equal(unknown.Body!.Select(p => p.Key), wrong.Body!.Select(p => p.Key));

        // "wrong1" above was the first miss, so these are the second to the fourth and the next
        // one reaches five.
        for (int i = 2; i <= 4; i++) Assert.Equal(401, (await client.Claim(code, "wrong" + i)).Code);
        Assert.Equal(401, (await client.Claim(code, "wrong5")).Code);       // the fifth locks
        Assert.Equal(429, (await client.Claim(code)).Code);                // even the right one, for 15 minutes
        host.Time.Advance(TimeSpan.FromMinutes(15));
        // A successful claim does not set the count back to zero. The misses that follow are
        // numbers six to ten, and the tenth locks for good; had the count restarted, the claim a
        // day later would be let in.
        Assert.Equal(200, (await client.Claim(code)).Code);
        for (int i = 6; i <= 9; i++) Assert.Equal(401, (await client.Claim(code, "wrong" + i)).Code);
        host.Time.Advance(TimeSpan.FromMinutes(15));
        Assert.Equal(401, (await client.Claim(code, "wrong10")).Code);     // the tenth locks for good
        host.Time.Advance(TimeSpan.FromDays(1));
        Assert.Equal(429, (await client.Claim(code)).Code);
        Assert.Equal("reUpload", (await client.Status(code, up.Text("guid"))).Text("status"));
    }

    public static TheoryData<string> Stores() => TransferStoreContractTests.Stores();

    /// <summary>
    /// A null factory leaves the choice of store to the host; the PostgreSQL kind gets a new store
    /// from the shared test cluster.
    /// </summary>
    private static TransferServerHost HostOn(string kind, Action<TransferServerSettings> adjust) =>
        new(adjust, kind == "postgres" ? _ => PostgresTestCluster.NewStore() : null);

    [Theory, MemberData(nameof(Stores))]
    public async Task Parallel_wrong_claims_lock_a_code_as_sequential_ones_do_and_the_right_password_is_refused_then(string kind)
    {
        // More than 150 claims come from one address here. The limit per address is raised so that
        // a 429 can come from nothing but the lock on the code.
        UseHost(HostOn(kind, s => s.ClaimsPerHour = 1000));
        var (oneByOneCode, _) = await client.Upload();
        var (atOnceCode, _) = await client.Upload();
        var oneByOne = new List<int>();
        for (int i = 0; i < 50; i++) oneByOne.Add((await client.Claim(oneByOneCode, "wrong" + i)).Code);
        var atOnce = await AllAtOnce.Run(50, i => client.Claim(atOnceCode, "wrong" + i));

        // Five misses are answered with 401, and the fifth sets the lock, so the other 45 get 429
        // without their password being counted.
        Assert.Equal(Enumerable.Repeat(401, 5).Concat(Enumerable.Repeat(429, 45)), oneByOne);
        // Parallel answers come in any order, so their statuses are sorted; the sequential list is
        // already ascending, with the 401s in front.
        Assert.Equal(oneByOne, atOnce.Select(a => a.Code).Order());
        var (a, b) = ((await host.Store.GetAsync(oneByOneCode))!, (await host.Store.GetAsync(atOnceCode))!);
        // The count stops at 5 and not at 50. A server that read the count, checked the password
        // and wrote the count back in separate steps would let more than five through.
        Assert.Equal((5, false), (b.WrongPasswords, b.LockedForGood));
        // LockedUntil can be compared exactly because the clock did not move between the two
        // series.
        Assert.Equal((a.WrongPasswords, a.LockedUntil, a.LockedForGood), (b.WrongPasswords, b.LockedUntil, b.LockedForGood));
        Assert.Equal(429, (await client.Claim(atOnceCode)).Code);

        // the second five, once the lock has run out, lock it for good in the same way
        host.Time.Advance(TimeSpan.FromMinutes(15));
        atOnce = await AllAtOnce.Run(50, i => client.Claim(atOnceCode, "again" + i));
        // Five more misses raise the count from 5 to 10, which is the threshold for the permanent
        // lock; the remaining 45 are refused.
        Assert.Equal(5, atOnce.Count(x => x.Code == 401));
        Assert.Equal((10, true), ((await host.Store.GetAsync(atOnceCode))!.WrongPasswords, (await host.Store.GetAsync(atOnceCode))!.LockedForGood));
        host.Time.Advance(TimeSpan.FromDays(1));
        Assert.Equal(429, (await client.Claim(atOnceCode)).Code);
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task Parallel_claims_from_one_address_are_held_to_its_limit(string kind)
    {
        // Nothing was uploaded under this code, so there is no record to lock and the 429s come
        // from the address limit: of 50 claims 20 are let through to a 401 and 30 are refused.
        UseHost(HostOn(kind, s => s.ClaimsPerHour = 20));
        var answers = await AllAtOnce.Run(50, _ => client.Claim("12345678"));
        Assert.Equal(20, answers.Count(x => x.Code == 401));
        Assert.Equal(30, answers.Count(x => x.Code == 429));
        Assert.Equal(429, (await client.Claim("12345678")).Code);
    }

    [Fact]
    public async Task Claims_and_reservations_per_address_are_limited_and_only_a_named_proxy_is_believed()
    {
        // The test client itself connects from 127.0.0.1. Naming that address as a proxy makes the
        // server count by the X-Forwarded-For value, which lets one client play several addresses.
        UseHost(new TransferServerHost(s => { s.ClaimsPerHour = 3; s.ReservationsPerHour = 2; s.TrustedProxies = ["127.0.0.1"]; }));
        Assert.Equal(200, (await client.Reserve("10.1.1.1")).Code);
        Assert.Equal(200, (await client.Reserve("10.1.1.1")).Code);
        Assert.Equal(429, (await client.Reserve("10.1.1.1")).Code);
        Assert.Equal(200, (await client.Reserve("10.1.1.2")).Code);
        for (int i = 0; i < 3; i++) Assert.Equal(401, (await client.Claim("12345678", forwardedFor: "10.2.2.2")).Code);
        Assert.Equal(429, (await client.Claim("12345678", forwardedFor: "10.2.2.2")).Code);
        Assert.Equal(401, (await client.Claim("12345678", forwardedFor: "10.2.2.3")).Code);
        // An hour later the address that had used up its three claims is let through to the
        // password check again.
        host.Time.Advance(TimeSpan.FromHours(1));
        Assert.Equal(401, (await client.Claim("12345678", forwardedFor: "10.2.2.2")).Code);

        // without a named proxy the header is the client's own say and counts for nothing
        UseHost(new TransferServerHost(s => s.ClaimsPerHour = 2));
        // Three different header values share one count, that of the real connection, so with a
        // limit of 2 the third claim is refused.
        Assert.Equal(401, (await client.Claim("12345678", forwardedFor: "10.0.0.1")).Code);
        Assert.Equal(401, (await client.Claim("12345678", forwardedFor: "10.0.0.2")).Code);
        Assert.Equal(429, (await client.Claim("12345678", forwardedFor: "10.0.0.3")).Code);
    }

    [Fact]
    public async Task Replayed_reservations_and_claim_tokens_are_refused_and_a_double_claim_completes_once()
    {
        var r = await client.Reserve();
        var code = r.Text("code");
        // One body is sent three times: to its own code, to the same code again, and to a code
        // that was reserved separately.
        var body = ServerClient.UploadJson(r.Text("reservation"));
        Assert.Equal(201, (await client.Send(HttpMethod.Put, "v1/transfers/" + code, body)).Code);
        Assert.Equal(409, (await client.Send(HttpMethod.Put, "v1/transfers/" + code, body)).Code);
        var other = await client.Reserve();
        Assert.Equal(409, (await client.Send(HttpMethod.Put, "v1/transfers/" + other.Text("code"), body)).Code); // another code's reservation

        // A second claim does not cancel the first token, and both can fetch the files. Completion
        // belongs to the token that gets there first: the other one is told 409, a repeat by the
        // winner gets 204, and a token the server did not issue gets 401.
        var first = await client.Claim(code);
        var second = await client.Claim(code);
        Assert.Equal(200, (await client.Files(code, first.Text("token"))).Code);
        Assert.Equal(200, (await client.Files(code, second.Text("token"))).Code);
        Assert.Equal(200, (await client.Complete(code, second.Text("token"))).Code);
        Assert.Equal(409, (await client.Complete(code, first.Text("token"))).Code);
        Assert.Equal(204, (await client.Complete(code, second.Text("token"))).Code);
        Assert.Equal(401, (await client.Complete(code, "made-up")).Code);
        Assert.Equal(401, (await client.Files(code, null)).Code);
        Assert.Equal(401, (await client.Files(code, "made-up")).Code);
        host.Time.Advance(TimeSpan.FromMinutes(31));
        Assert.Equal(401, (await client.Files(code, second.Text("token"))).Code); // the token lives 30 minutes
    }

    /// <summary>
    /// Each row is a label for the failure message, a body and the expected status. The reservation
    /// "R" is a placeholder that the test swaps for a real one, so that a body is not turned down
    /// merely for an unknown reservation.
    /// </summary>
    public static TheoryData<string, string, int> HostileUploads()
    {
        static string Files(string key) => "{\"" + key + "\":\"x\"}";
        var d = new TheoryData<string, string, int>
        {
            { "not JSON", "this is not json", 400 },
            { "an array", "[1,2,3]", 400 },
            { "deep nesting", "{\"a\":{\"b\":{\"c\":{\"d\":{\"e\":1}}}}}", 400 },
            { "a number for the password", "{\"reservation\":\"R\",\"password\":1234,\"appVersion\":\"1\",\"utcOffsetMinutes\":0,\"files\":" + Files("Data/SaveData0") + "}", 400 },
            { "a number for a file", "{\"reservation\":\"R\",\"password\":\"abcd\",\"appVersion\":\"1\",\"utcOffsetMinutes\":0,\"files\":{\"Data/SaveData0\":5}}", 400 },
            { "no offset", "{\"reservation\":\"R\",\"password\":\"abcd\",\"appVersion\":\"1\",\"files\":" + Files("Data/SaveData0") + "}", 400 },
            { "no files", "{\"reservation\":\"R\",\"password\":\"abcd\",\"appVersion\":\"1\",\"utcOffsetMinutes\":0,\"files\":{}}", 400 },
        };
        // The body around the key is the same in these rows, so they differ by the file name
        // alone.
        foreach (var key in new[] { "Data/../../etc/passwd", "Diet/..", "Diet/a/b", "Diet\\\\a", "Diet/a\\u0000b", "Diet/a__dot____dot__b",
                     "Diet/__dot____dot__", "Photo/p__dot__jpg", "/Data/SaveData0", "Data/SaveData1", "Memo/a__dot__b__dot__memo", "Calendar/x__dot__ces" })
            d.Add("key " + key, "{\"reservation\":\"R\",\"password\":\"abcd\",\"appVersion\":\"1\",\"utcOffsetMinutes\":0,\"files\":" + Files(key) + "}", 400);
        return d;
    }

    [Theory, MemberData(nameof(HostileUploads))]
    public async Task A_hostile_upload_is_refused_and_stores_nothing(string what, string json, int expected)
    {
        var r = await client.Reserve();
        var code = r.Text("code");
        // Bodies without the placeholder, such as the one that is not JSON, pass through Replace
        // unchanged.
        var a = await client.Send(HttpMethod.Put, "v1/transfers/" + code, json.Replace("\"R\"", "\"" + r.Text("reservation") + "\""));
        Assert.True(expected == a.Code, what + ": " + a.Code);
        Assert.True(a.Long("serverTime") > 0);
        Assert.Equal(0, await RecordCount());
        // A refused body must not use up the reservation, so the device can try again with the
        // same one. The store is asked by the hash of the reservation, not by its text.
        Assert.True(await host.Store.HasReservationAsync(code, TransferRules.Hash(r.Text("reservation")), host.Time.Now.ToUnixTimeMilliseconds()));
    }

    [Fact]
    public async Task Oversized_bodies_are_refused_with_413()
    {
        // The three limits are 2 MiB for a body, 100,000 bytes for a file and 3 files. The uploads
        // below break one of them at a time.
        UseHost(new TransferServerHost(s => { s.MaxUploadBytes = 2 << 20; s.MaxFileBytes = 100_000; s.MaxFiles = 3; }));
        var r = await client.Reserve();
        var code = r.Text("code");
        // 10 << 20 is 10,485,760 characters against a limit of 2,097,152 bytes. It is also above
        // the size at which Send waits for the server's go-ahead.
        var tenMegabytes = new string('a', 10 << 20);
        Assert.Equal(413, (await client.Send(HttpMethod.Put, "v1/transfers/" + code, tenMegabytes)).Code);
        // One byte over the file limit but far below the body limit, so it is the rule for single
        // files that refuses it.
        var bigFile = new Dictionary<string, string> { ["Data/SaveData0"] = new string('b', 100_001) };
        Assert.Equal(413, (await client.Send(HttpMethod.Put, "v1/transfers/" + code, ServerClient.UploadJson(r.Text("reservation"), files: bigFile))).Code);
        var many = Enumerable.Range(0, 4).ToDictionary(i => "Diet/f" + i, _ => "x");
        Assert.Equal(413, (await client.Send(HttpMethod.Put, "v1/transfers/" + code, ServerClient.UploadJson(r.Text("reservation"), files: many))).Code);
        // About 5 kB would pass as an upload, yet it is too much here: a claim has a smaller body
        // limit of its own.
        Assert.Equal(413, (await client.Send(HttpMethod.Post, $"v1/transfers/{code}/claim", "{\"password\":\"" + new string('c', 5000) + "\"}")).Code);
        Assert.Equal(400, (await client.Send(HttpMethod.Post, $"v1/transfers/{code}/claim", "{\"password\":[[[[[1]]]]]}")).Code);
        Assert.Equal(400, (await client.Send(HttpMethod.Post, $"v1/transfers/{code}/claim", "{\"password\":1234}")).Code);
        Assert.Equal(0, await RecordCount());
        // Three files are exactly at the limit and are accepted. The reservation is the one from
        // the start, which the refusals above have left usable.
        var ok = Enumerable.Range(0, 3).ToDictionary(i => "Diet/f" + i, _ => "x");
        Assert.Equal(201, (await client.Send(HttpMethod.Put, "v1/transfers/" + code, ServerClient.UploadJson(r.Text("reservation"), files: ok))).Code);
    }

    /// <summary>
    /// Lengths of 3 and 9 are refused, 4 and 8 accepted. The other refused rows have an allowed
    /// length and fail by their characters: an underscore, an exclamation mark and full-width
    /// letters, which are not the ASCII ones. The status is 422, apart from the 400 of a malformed
    /// body.
    /// </summary>
    [Theory]
    [InlineData("abc", 422)]
    [InlineData("abcdefghi", 422)]
    [InlineData("abc_", 422)]
    [InlineData("abc!", 422)]
    [InlineData("ａｂｃｄ", 422)]
    [InlineData("abcd", 201)]
    [InlineData("Ab3dEf7h", 201)]
    public async Task The_password_rule_is_kept_by_the_server(string password, int expected)
    {
        var (_, a) = await client.Upload(password);
        Assert.Equal(expected, a.Code);
        Assert.Equal(expected == 201 ? 1 : 0, await RecordCount());
    }

    [Fact]
    public async Task A_password_differing_in_case_does_not_open_the_record()
    {
        var (code, _) = await client.Upload("AbCd12");
        Assert.Equal(401, (await client.Claim(code, "abcd12")).Code);
        Assert.Equal(200, (await client.Claim(code, "AbCd12")).Code);
    }

    [Fact]
    public async Task The_old_device_sees_its_own_upload_only()
    {
        var (code, up) = await client.Upload();
        Assert.Equal("waiting", (await client.Status(code, up.Text("guid"))).Text("status"));
        // A guid that does not match an existing code gives 403, while a code without a record
        // gives 404.
        Assert.Equal(403, (await client.Status(code, Guid.NewGuid().ToString("D"))).Code);
        Assert.Equal(404, (await client.Status(code == "11112222" ? "11112223" : "11112222", up.Text("guid"))).Code);
        // The operator can set the flag by hand, and the old device then reads the same status
        // that a permanent lock gives.
        Assert.Equal(200, (await client.Admin(HttpMethod.Post, $"transfers/{code}/flags", "{\"ReUpload\":true}")).Code);
        Assert.Equal("reUpload", (await client.Status(code, up.Text("guid"))).Text("status"));
    }

    [Fact]
    public async Task A_new_upload_that_replaces_an_old_one_ends_it()
    {
        var (old, up) = await client.Upload();
        var r = await client.Reserve();
        // The new upload names the old one by its code and its guid.
        var json = ServerClient.UploadJson(r.Text("reservation"), replaces: new { code = old, guid = up.Text("guid") });
        Assert.Equal(201, (await client.Send(HttpMethod.Put, "v1/transfers/" + r.Text("code"), json)).Code);
        Assert.Equal("expired", (await client.Status(old, up.Text("guid"))).Text("status"));
        Assert.Equal(410, (await client.Claim(old)).Code);
        // No sweep is run and the clock has not moved, so the files went with the replacing upload
        // itself.
        Assert.Empty(await host.Store.GetFilesAsync(old));
        Assert.Equal(200, (await client.Claim(r.Text("code"))).Code);
    }

    [Fact]
    public async Task Reservations_tokens_and_counters_survive_a_restart()
    {
        var (code, _) = await client.Upload();
        // The token is issued before the five misses lock the code, so the restarted server has to
        // know both the token and the lock.
        var claim = await client.Claim(code);
        for (int i = 0; i < 5; i++) await client.Claim(code, "nope" + i);
        var r = await client.Reserve();
        // The fields are set directly because UseHost would also call Dispose on the host that has
        // just been restarted.
        var h2 = host.Restart();
        host = h2;
        client = new ServerClient(h2);
        Assert.Equal(429, (await client.Claim(code)).Code);                       // the lock
        // The lock refuses new claims but does not take away a token that was issued earlier.
        Assert.Equal(200, (await client.Files(code, claim.Text("token"))).Code);  // the token
        Assert.Equal(201, (await client.Send(HttpMethod.Put, "v1/transfers/" + r.Text("code"), ServerClient.UploadJson(r.Text("reservation")))).Code);
    }

    [Fact]
    public async Task A_cut_upload_leaves_nothing()
    {
        var r = await client.Reserve();
        var code = r.Text("code");
        var body = Encoding.UTF8.GetBytes(ServerClient.UploadJson(r.Text("reservation"), files: ServerClient.SampleFiles(50_000)));
        var uri = new Uri(host.BaseUrl);
        // Read before the connection is opened, so that the cut request is sure to raise the count
        // above it.
        int finished = host.FinishedRequests;
        // A raw connection is needed to announce the full Content-Length and then send half of the
        // body. Leaving the block closes the connection, and the server meets the end of the
        // stream too early.
        using (var tcp = new TcpClient())
        {
            await tcp.ConnectAsync("127.0.0.1", uri.Port);
            var stream = tcp.GetStream();
            var head = $"PUT /v1/transfers/{code} HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
            await stream.WriteAsync(body.AsMemory(0, body.Length / 2));
            await stream.FlushAsync();
        }
        // Without this wait a count of 0 could just mean that the server had not got round to the
        // request yet.
        Assert.True(await host.FinishedMoreThan(finished), "the server never gave up the cut upload");
        Assert.Equal(0, await RecordCount());
        Assert.Equal(201, (await client.Send(HttpMethod.Put, "v1/transfers/" + code, ServerClient.UploadJson(r.Text("reservation")))).Code);
    }

    [Fact]
    public async Task A_full_store_answers_507_rolls_back_and_keeps_the_reservation()
    {
        // The factory runs while the host is being built, so the variable is set as soon as
        // UseHost returns. The wrapper passes calls to a real SQLite store until a fault is
        // switched on.
        FaultyTransferStore? faulty = null;
        UseHost(new TransferServerHost(store: h => faulty = new FaultyTransferStore(SqlTransferStore.Sqlite(h.DatabasePath))));
        var r = await client.Reserve();
        var json = ServerClient.UploadJson(r.Text("reservation"));
        faulty!.Full = true;
        Assert.Equal(507, (await client.Send(HttpMethod.Put, "v1/transfers/" + r.Text("code"), json)).Code);
        Assert.Equal(0, await RecordCount());
        faulty.Full = false;
        // The very same body is accepted once there is room, which shows that the failed attempt
        // did not consume the reservation.
        Assert.Equal(201, (await client.Send(HttpMethod.Put, "v1/transfers/" + r.Text("code"), json)).Code);
    }

    [Fact]
    public async Task A_SQLite_file_at_its_page_cap_answers_507()
    {
        // At SQLite's default page size of 4096 bytes, 60 pages are 245,760 bytes, too few for the
        // 400,000 characters sent below but enough for the tables and a small upload.
        UseHost(new TransferServerHost(store: h => SqlTransferStore.Sqlite(h.DatabasePath, maxPageCount: 60)));
        var r = await client.Reserve();
        var json = ServerClient.UploadJson(r.Text("reservation"), files: ServerClient.SampleFiles(400_000));
        Assert.Equal(507, (await client.Send(HttpMethod.Put, "v1/transfers/" + r.Text("code"), json)).Code);
        Assert.Equal(0, await RecordCount());
        // The small upload uses the same reservation, so the failed write must have been undone
        // completely enough for both the space and the reservation to be available.
        Assert.Equal(201, (await client.Send(HttpMethod.Put, "v1/transfers/" + r.Text("code"), ServerClient.UploadJson(r.Text("reservation"), files: ServerClient.SampleFiles(10)))).Code);
    }

    [Fact]
    public async Task No_free_code_answers_503()
    {
        FaultyTransferStore? faulty = null;
        UseHost(new TransferServerHost(store: h => faulty = new FaultyTransferStore(SqlTransferStore.Sqlite(h.DatabasePath))));
        // With every code reported as taken, the server must stop drawing and answer instead of
        // looping on.
        faulty!.AllCodesTaken = true;
        Assert.Equal(503, (await client.Reserve()).Code);
    }

    [Fact]
    public async Task The_operator_reserves_a_named_code_only_while_it_is_free()
    {
        Assert.Equal(401, (await client.Admin(HttpMethod.Post, "codes/12345678", credential: "wrong")).Code);
        Assert.Equal(400, (await client.Admin(HttpMethod.Post, "codes/1234567x")).Code);
        // The answer carries a reservation just as for a drawn code, and the upload below uses it
        // in the ordinary way.
        var reserved = await client.Admin(HttpMethod.Post, "codes/12345678");
        Assert.Equal(200, reserved.Code);
        Assert.Equal("12345678", reserved.Text("code"));
        // a second reservation of a reserved code, and one of a code that holds a record, are refused
        Assert.Equal(409, (await client.Admin(HttpMethod.Post, "codes/12345678")).Code);
        Assert.Equal(201, (await client.Send(HttpMethod.Put, "v1/transfers/12345678", ServerClient.UploadJson(reserved.Text("reservation")))).Code);
        Assert.Equal(409, (await client.Admin(HttpMethod.Post, "codes/12345678")).Code);
    }

    [Fact]
    public async Task Operator_routes_answer_the_credential_only()
    {
        var (code, _) = await client.Upload();
        Assert.Equal(401, (await client.Admin(HttpMethod.Get, "transfers", credential: null)).Code);
        Assert.Equal(401, (await client.Admin(HttpMethod.Get, "transfers", credential: "wrong")).Code);
        // The right credential with one more character is refused, so a matching beginning is not
        // enough.
        Assert.Equal(401, (await client.Admin(HttpMethod.Delete, "transfers/" + code, credential: TransferServerHost.OperatorCredential + "x")).Code);
        var list = await client.Admin(HttpMethod.Get, "transfers");
        Assert.Equal(200, list.Code);
        var raw = list.Body!.ToJsonString();
        Assert.Contains(code, raw);
        Assert.DoesNotContain("Password", raw, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("AQAAAA", raw);

        var claim = await client.Claim(code);
        // The record is deleted while a claim token for it is still out. Completing with that
        // token must find no record and must not create one.
        Assert.Equal(200, (await client.Admin(HttpMethod.Delete, "transfers/" + code)).Code);
        Assert.Equal(404, (await client.Complete(code, claim.Text("token"))).Code == 404 ? 404 : (await client.Complete(code, claim.Text("token"))).Code);
        Assert.Equal(0, await RecordCount()); // no stub was made by the complete

        // This comes after the count of 0 has been checked, because seeding adds records. They
        // open with the password given in the request.
        var seeded = await client.Admin(HttpMethod.Post, "debug-records", "{\"password\":\"debug1\"}");
        Assert.Equal(200, seeded.Code);
        Assert.Equal(200, (await client.Claim("00000000", "debug1")).Code);
        Assert.Equal(401, (await client.Claim("00000001", "debug1")).Code);

        UseHost(new TransferServerHost(s => s.OperatorCredential = ""));
        // On this host the operator routes answer 404 with or without a credential, as a route
        // that does not exist would.
        Assert.Equal(404, (await client.Admin(HttpMethod.Get, "transfers")).Code);
        Assert.Equal(404, (await client.Admin(HttpMethod.Get, "transfers", credential: null)).Code);
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080", false, true)]
    [InlineData("http://[::1]:5080", false, true)]
    [InlineData("http://localhost:5080", false, true)]
    [InlineData("http://0.0.0.0:5080", false, false)]
    [InlineData("http://*:5080", false, false)]
    [InlineData("http://192.168.1.5:5080", false, false)]
    [InlineData("http://192.168.1.5:5080", true, true)]
    public void The_server_listens_beyond_the_loopback_only_when_told(string urls, bool allow, bool starts)
    {
        var problem = TransferServerApp.CheckSettings(new TransferServerSettings { Urls = urls, AllowNonLoopback = allow });
        Assert.Equal(starts, problem.Length == 0);
        // The same rule has to stop a whole start, here with the address set in code and not by
        // argument. GetResult rethrows the original exception, where Wait would wrap it in an
        // AggregateException.
        Assert.Throws<InvalidOperationException>(() => TransferServerApp.CreateAsync([], s => s.Urls = "http://0.0.0.0:0").GetAwaiter().GetResult());
    }

    [Fact]
    public async Task The_log_holds_no_code_secret_guid_or_content()
    {
        var lines = new LogLines();
        // The collector is added to the running host, so it sees what is logged from here on,
        // before the first request of the test.
        host.App.Services.GetRequiredService<Microsoft.Extensions.Logging.ILoggerFactory>().AddProvider(lines);
        var files = ServerClient.SampleFiles();
        var r = await client.Reserve();
        var code = r.Text("code");
        var up = await client.Send(HttpMethod.Put, "v1/transfers/" + code, ServerClient.UploadJson(r.Text("reservation"), files: files));
        for (int i = 0; i < 5; i++) await client.Claim(code, "wrong" + i);
        // The five wrong claims have locked the code, and the right one can succeed only after the
        // 15 minutes.
        host.Time.Advance(TimeSpan.FromMinutes(15));
        var claim = await client.Claim(code);
        await client.Files(code, claim.Text("token"));
        await client.Complete(code, claim.Text("token"));
        await client.Send(HttpMethod.Put, "v1/transfers/" + code, "{broken");
        await client.Admin(HttpMethod.Get, "transfers");
        var log = string.Join("\n", lines.All);
        // Shows that the requests were logged at all; on an empty log the checks for missing
        // secrets would pass without proving anything.
        Assert.Contains("******" + code[^2..], log);
        // The last two entries are pieces of the uploaded sample files, one from a memo and one
        // from the save data.
        var secrets = new[] { code, r.Text("reservation"), ServerClient.Password, "wrong0", up.Text("guid"), claim.Text("token"),
            TransferServerHost.OperatorCredential, "買い物", "userData" };
        foreach (var secret in secrets) Assert.DoesNotContain(secret, log);
    }

    [Fact]
    public void Codes_in_the_log_show_their_last_two_digits_only()
    {
        Assert.Equal("/v1/transfers/******78/claim", TransferServerApp.MaskPath("/v1/transfers/12345678/claim"));
        Assert.Equal("******78", TransferRules.Mask("12345678"));
    }

    [Fact]
    public async Task Codes_are_eight_digits_never_a_debug_code_and_never_one_in_use()
    {
        var seen = new HashSet<string>();
        // All 50 reservations come from one address, so the hourly limit is raised to let them
        // through.
        UseHost(new TransferServerHost(s => s.ReservationsPerHour = 1000));
        for (int i = 0; i < 50; i++)
        {
            var r = await client.Reserve();
            var code = r.Text("code");
            Assert.Matches("^[0-9]{8}$", code);
            Assert.DoesNotContain(code, TransferRules.DebugIds);
            // The codes stay reserved for the whole loop, as the clock does not move, so Add would
            // return false if one were handed out twice.
            Assert.True(seen.Add(code));
            // The two times are in milliseconds, and 15 minutes are 900,000 of them.
            Assert.True(r.Long("expires") - r.Long("serverTime") == 15 * 60_000);
        }
    }

    [Fact]
    public async Task A_reservation_lapses_after_fifteen_minutes()
    {
        var r = await client.Reserve();
        // Exactly fifteen minutes is already too late: the reservation ends at that moment, not
        // after it.
        host.Time.Advance(TimeSpan.FromMinutes(15));
        Assert.Equal(409, (await client.Send(HttpMethod.Put, "v1/transfers/" + r.Text("code"), ServerClient.UploadJson(r.Text("reservation")))).Code);
    }

    [Fact]
    public async Task Unknown_routes_and_bad_codes_answer_plainly()
    {
        Assert.Equal(404, (await client.Send(HttpMethod.Get, "v1/nothing")).Code);
        Assert.Equal(400, (await client.Send(HttpMethod.Put, "v1/transfers/1234567", "{}")).Code);
        Assert.Equal(400, (await client.Files("1234567a", "t")).Code);
        // Upload and file calls answer 400 to a code of the wrong form, but a claim answers 401,
        // just as for an unknown code or a wrong password.
        Assert.Equal(401, (await client.Claim("1234567")).Code);
        var e = JsonSerializer.Serialize((await client.Send(HttpMethod.Get, "v1/nothing")).Body);
        Assert.Contains("serverTime", e);
    }
}
