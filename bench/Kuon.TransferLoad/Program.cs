/*
 * Runs the transfer server inside this process, drives it with simulated devices and turns the
 * timings into a report and an exit code: 0 for a pass, 1 for a failure, 2 when the PostgreSQL
 * setting is absent. Main opens the store, starts the server, sends the warm-up devices through,
 * then releases the counted ones together and stops the server before it reports. Device plays one
 * whole transfer through a client from ClientOf, with contents from Text, and records each
 * request's time under a step name. Middleware in the server records its own time under the name
 * StepOf derives from the request, and the report joins the two by that name.
 */
using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kuon.TransferServer;

namespace Kuon.TransferLoad;

/// <summary>
/// Load test of the transfer server on the loopback: N concurrent devices each reserve a code, upload about
/// 200 KB, claim, download, complete and ask the status. Bounded in requests (6 per device) and in time.
/// Eight devices run first to warm up and are not counted. Each device connects from a loopback address of its own. Usage: Kuon.TransferLoad sqlite|postgres [devices] [kilobytes]; PostgreSQL takes KUON_TEST_POSTGRES.
/// </summary>
public static class Program
{
    private const string Password = "load1234";

    public static async Task<int> Main(string[] args)
    {
        // Any kind other than "postgres" takes the SQLite branch; a count that is not a number
        // throws here, before anything is created.
        string kind = args.Length > 0 ? args[0] : "sqlite";
        int devices = args.Length > 1 ? int.Parse(args[1]) : 200;
        int kilobytes = args.Length > 2 ? int.Parse(args[2]) : 200;
        var folder = Path.Combine(Path.GetTempPath(), "kuon-load-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        ITransferStore store;
        if (kind == "postgres")
        {
            var cs = Environment.GetEnvironmentVariable("KUON_TEST_POSTGRES");
            if (string.IsNullOrEmpty(cs)) { Console.Error.WriteLine("KUON_TEST_POSTGRES is not set"); return 2; }
            // A schema of its own lets each run start without earlier rows. The name is lower-case
            // letters, an underscore and hex digits, so it is valid unquoted in the statement and
            // PostgreSQL's case folding leaves it equal to the search path given below.
            var schema = "load_" + Guid.NewGuid().ToString("N");
            await using (var c = new Npgsql.NpgsqlConnection(cs))
            {
                await c.OpenAsync();
                await using var cmd = c.CreateCommand();
                cmd.CommandText = "CREATE SCHEMA " + schema;
                await cmd.ExecuteNonQueryAsync();
            }
            store = SqlTransferStore.Postgres(new Npgsql.NpgsqlConnectionStringBuilder(cs) { SearchPath = schema, MaxPoolSize = 100 }.ToString());
        }
        else store = SqlTransferStore.Sqlite(Path.Combine(folder, "load.db"));

        // the time each request spends inside the server, beside the time the device sees
        var inside = new System.Collections.Concurrent.ConcurrentBag<(string step, double ms)>();
        // Captured by the middleware and read on request threads, hence the Volatile access; while
        // false, the warm-up requests leave no server times.
        bool counting = false;
        var app = await TransferServerApp.CreateAsync(["--Logging:LogLevel:Default=Warning"], s =>
        {
            // every device has a loopback address of its own, so the per-address limits stay as shipped
            s.Urls = "http://127.0.0.1:0";
        }, store, beforeRoutes: a => a.Use(async (HttpContext ctx, Func<Task> next) =>
        {
            // The clock covers the rest of the pipeline after this middleware. A request whose
            // handler throws past it adds no entry.
            var sw = Stopwatch.StartNew();
            await next();
            if (Volatile.Read(ref counting)) inside.Add((StepOf(ctx.Request.Method, ctx.Request.Path.Value ?? ""), sw.Elapsed.TotalMilliseconds));
        }));
        await app.StartAsync();
        // Port 0 has the system pick a free port, so the address is known only once the server has
        // started.
        var baseUrl = TransferServerApp.BaseAddress(app);
        // One limit for the warm-up and the counted run together. When it expires, the requests
        // still open are cancelled: a counted device becomes an error, while a failing warm-up
        // device ends Main with its exception.
        using var overall = new CancellationTokenSource(TimeSpan.FromMinutes(3));

        // a few devices first, not counted: the server's and the client's code paths are compiled by then
        var warm = new System.Collections.Concurrent.ConcurrentBag<(string step, double ms)>();
        await Task.WhenAll(Enumerable.Range(0, 8).Select(i => Device(baseUrl, devices + i, kilobytes, warm, overall.Token)));

        var latencies = new System.Collections.Concurrent.ConcurrentBag<(string step, double ms)>();
        var load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
        int errors = 0, mismatches = 0;
        Volatile.Write(ref counting, true);
        // A gate all device tasks wait on, so that none gets ahead while the others are still
        // being created and the total time starts before the first request.
        var start = new TaskCompletionSource();
        var total = Stopwatch.StartNew();
        var tasks = Enumerable.Range(0, devices).Select(i => Task.Run(async () =>
        {
            await start.Task;
            try
            {
                // False means every request was answered with success, but the download differed
                // or the final status was not "complete".
                if (!await Device(baseUrl, i, kilobytes, latencies, overall.Token)) Interlocked.Increment(ref mismatches);
            }
            catch (Exception e)
            {
                // Caught per device so that one failure neither stops the others nor keeps the
                // report from being printed.
                Interlocked.Increment(ref errors);
                Console.Error.WriteLine("device " + i + ": " + e.GetType().Name + " " + e.Message);
            }
        })).ToArray();
        start.SetResult();
        await Task.WhenAll(tasks);
        total.Stop();
        // The server stops before its store is disposed, and the store is disposed before the
        // folder holding its database is deleted. A folder that cannot be deleted does not change
        // the result.
        await app.StopAsync();
        store.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }

        // what one password hash costs on one core, with nothing else running
        var hasher = new Microsoft.AspNetCore.Identity.PasswordHasher<string>();
        // Sorted, so index 4 of the nine is the median and a slow first call does not distort it.
        var one = Enumerable.Range(0, 9).Select(_ => { var sw = Stopwatch.StartNew(); hasher.HashPassword("12345678", Password); return sw.Elapsed.TotalMilliseconds; }).Order().ToArray();

        var all = latencies.Select(l => l.ms).Order().ToArray();
        Console.WriteLine($"store {kind}: {devices} devices x {kilobytes} KB, {all.Length} requests in {total.Elapsed.TotalSeconds:F1} s, "
            + $"{errors} errors, {mismatches} mismatched downloads, {Environment.ProcessorCount} cores, one password hash {one[4]:F0} ms, load {load} at the start");
        Console.WriteLine($"  all requests: p50 {P(all, 50):F0} ms, p99 {P(all, 99):F0} ms, max {all.LastOrDefault():F0} ms");
        // A lookup gives an empty sequence for a step it lacks, and P turns that into 0 instead of
        // throwing.
        var server = inside.ToLookup(l => l.step, l => l.ms);
        foreach (var g in latencies.GroupBy(l => l.step).OrderBy(g => g.Key))
        {
            var v = g.Select(x => x.ms).Order().ToArray();
            var sv = server[g.Key].Order().ToArray();
            Console.WriteLine($"  {g.Key,-9} p50 {P(v, 50),6:F0} ms  p99 {P(v, 99),6:F0} ms  max {v.Last(),6:F0} ms"
                + $"   (in the server: p50 {P(sv, 50),5:F0} ms  p99 {P(sv, 99),5:F0} ms)");
        }
        // the goal: no error, every download its upload, and the steps that hash a password answered within a second
        double P99(string step) => P(latencies.Where(l => l.step == step).Select(l => l.ms).Order().ToArray(), 99);
        // Each device makes six calls when nothing fails, so 200 devices must leave 1200
        // latencies.
        bool whole = errors == 0 && mismatches == 0 && all.Length == devices * 6;
        bool ok = whole && P99("claim") < 1000 && P99("upload") < 1000;
        Console.WriteLine(ok ? "PASS" : whole ? "FAIL: a claim or upload p99 over 1 s" : "FAIL");
        return ok ? 0 : 1;
    }

    /// <summary>
    /// The names must match those Device passes to Call, or the server columns stay empty. The
    /// suffixes are tested before the method, leaving PUT on a bare transfer path as the upload.
    /// </summary>
    private static string StepOf(string method, string path) =>
        path == "/v1/codes" ? "reserve"
        : path.EndsWith("/claim", StringComparison.Ordinal) ? "claim"
        : path.EndsWith("/files", StringComparison.Ordinal) ? "files"
        : path.EndsWith("/complete", StringComparison.Ordinal) ? "complete"
        : path.EndsWith("/status", StringComparison.Ordinal) ? "status"
        : method == "PUT" ? "upload" : "other";

    /// <summary>
    /// Nearest-rank percentile of an ascending array: for 1200 values p99 is rank 1188, index 1187.
    /// An empty array gives 0.
    /// </summary>
    private static double P(double[] sorted, int p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * p / 100.0) - 1)];

    /// <summary>A device's own client, its connections made from 127.1.x.y so the server counts it as its own address.</summary>
    private static HttpClient ClientOf(string baseUrl, int i)
    {
        var local = new System.Net.IPAddress([127, 1, (byte)(i / 200), (byte)(i % 200 + 1)]);
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, ct) =>
            {
                var socket = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    // Binding before connecting fixes the source address; port 0 leaves the local
                    // port to the system.
                    socket.Bind(new System.Net.IPEndPoint(local, 0));
                    await socket.ConnectAsync(context.DnsEndPoint, ct);
                    return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    // Until the stream owns the socket, a failed bind or connect has to release it
                    // here.
                    socket.Dispose();
                    throw;
                }
            },
        };
        return new HttpClient(handler) { BaseAddress = new Uri(baseUrl), Timeout = TimeSpan.FromSeconds(60) };
    }

    /// <summary>
    /// The calls run strictly in sequence because each needs an earlier answer: the code and
    /// reservation for the upload, the claim's token for the download and completion, the upload's
    /// guid for the status. Any answer without a success status throws.
    /// </summary>
    private static async Task<bool> Device(string baseUrl, int i, int kilobytes, System.Collections.Concurrent.ConcurrentBag<(string, double)> latencies, CancellationToken token)
    {
        using var http = ClientOf(baseUrl, i);
        var rnd = new Random(i);
        // The shares 3/4, 1/8 and 1/8 add up to the whole size, counted in characters: 200 gives
        // 153,600 + 25,600 + 25,600 = 204,800.
        var files = new Dictionary<string, string>
        {
            ["Data/SaveData0"] = Text(rnd, kilobytes * 1024 * 3 / 4),
            ["Data/InfoData0"] = Text(rnd, kilobytes * 1024 / 8),
            ["Memo/" + Guid.NewGuid().ToString("D") + "__dot__memo"] = "@638000000000000000@" + Text(rnd, kilobytes * 1024 / 8),
        };
        async Task<(int status, JsonObject? body)> Call(string step, HttpMethod method, string path, object? body = null, string? bearer = null)
        {
            using var request = new HttpRequestMessage(method, path);
            if (body != null) request.Content = new StringContent(JsonSerializer.Serialize(body), Encoding.UTF8, "application/json");
            if (bearer != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
            // Started after the body is serialized and stopped once the whole answer is read, so
            // neither building nor parsing JSON counts.
            var sw = Stopwatch.StartNew();
            using var response = await http.SendAsync(request, token);
            var text = await response.Content.ReadAsStringAsync(token);
            sw.Stop();
            // Added before the status check, so a refused request still counts among the
            // latencies.
            latencies.Add((step, sw.Elapsed.TotalMilliseconds));
            if (!response.IsSuccessStatusCode) throw new InvalidOperationException(step + " answered " + (int)response.StatusCode);
            return ((int)response.StatusCode, text.Length > 0 ? JsonNode.Parse(text) as JsonObject : null);
        }
        var (_, reserved) = await Call("reserve", HttpMethod.Post, "v1/codes", new { });
        var code = reserved!["code"]!.GetValue<string>();
        var (_, up) = await Call("upload", HttpMethod.Put, "v1/transfers/" + code, new Dictionary<string, object?>
        {
            ["reservation"] = reserved["reservation"]!.GetValue<string>(), ["password"] = Password, ["userName"] = "負荷\r試験",
            ["appVersion"] = "1.16.1", ["deviceInfo"] = "load", ["updateLocalTime"] = "", ["utcOffsetMinutes"] = 540, ["files"] = files,
        });
        var (_, claim) = await Call("claim", HttpMethod.Post, $"v1/transfers/{code}/claim", new { password = Password });
        var claimToken = claim!["token"]!.GetValue<string>();
        var (_, got) = await Call("files", HttpMethod.Get, $"v1/transfers/{code}/files", bearer: claimToken);
        // The count catches extra files and the loop missing or altered ones. A difference is only
        // remembered, so the last two calls still run and the request total holds.
        bool same = got!["files"]!.AsObject().Count == files.Count
            && files.All(f => got["files"]![f.Key]?.GetValue<string>() is { } t && Encoding.UTF8.GetBytes(t).AsSpan().SequenceEqual(Encoding.UTF8.GetBytes(f.Value)));
        await Call("complete", HttpMethod.Post, $"v1/transfers/{code}/complete", bearer: claimToken);
        var (_, status) = await Call("status", HttpMethod.Post, $"v1/transfers/{code}/status", new { guid = up!["guid"]!.GetValue<string>() });
        return same && status!["status"]!.GetValue<string>() == "complete";
    }

    private static string Text(Random rnd, int length)
    {
        // Quotes need escaping in JSON and the Japanese characters take several bytes in UTF-8, so
        // the comparison also covers the encoding both ways.
        const string alphabet = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789{}\":,クオン日記";
        var chars = new char[length];
        for (int i = 0; i < length; i++) chars[i] = alphabet[rnd.Next(alphabet.Length)];
        return new string(chars);
    }
}
