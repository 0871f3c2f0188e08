using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kuon.TransferServer;

namespace Kuon.TransferLoad;

/// <summary>
/// Load test of the transfer server on the loopback: N concurrent devices each reserve a code, upload about
/// 200 KB, claim, download, complete and ask the status. Bounded in requests (6 per device) and in time.
/// Eight devices run first to warm up and are not counted. Usage: Kuon.TransferLoad sqlite|postgres [devices] [kilobytes]; PostgreSQL takes KUON_TEST_POSTGRES.
/// </summary>
public static class Program
{
    private const string Password = "load1234";

    public static async Task<int> Main(string[] args)
    {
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

        var app = await TransferServerApp.CreateAsync(["--Logging:LogLevel:Default=Warning"], s =>
        {
            s.Urls = "http://127.0.0.1:0";
            s.ClaimsPerHour = 100_000;
            s.ReservationsPerHour = 100_000;
        }, store);
        await app.StartAsync();
        var baseUrl = TransferServerApp.BaseAddress(app);
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1000 }) { BaseAddress = new Uri(baseUrl), Timeout = TimeSpan.FromSeconds(60) };
        using var overall = new CancellationTokenSource(TimeSpan.FromMinutes(3));

        // a few devices first, not counted: the server's and the client's code paths are compiled by then
        var warm = new System.Collections.Concurrent.ConcurrentBag<(string step, double ms)>();
        await Task.WhenAll(Enumerable.Range(0, 8).Select(i => Device(http, 10_000 + i, kilobytes, warm, overall.Token)));

        var latencies = new System.Collections.Concurrent.ConcurrentBag<(string step, double ms)>();
        int errors = 0, mismatches = 0;
        var start = new TaskCompletionSource();
        var total = Stopwatch.StartNew();
        var tasks = Enumerable.Range(0, devices).Select(i => Task.Run(async () =>
        {
            await start.Task;
            try
            {
                if (!await Device(http, i, kilobytes, latencies, overall.Token)) Interlocked.Increment(ref mismatches);
            }
            catch (Exception e)
            {
                Interlocked.Increment(ref errors);
                Console.Error.WriteLine("device " + i + ": " + e.GetType().Name + " " + e.Message);
            }
        })).ToArray();
        start.SetResult();
        await Task.WhenAll(tasks);
        total.Stop();
        await app.StopAsync();
        store.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }

        var all = latencies.Select(l => l.ms).Order().ToArray();
        Console.WriteLine($"store {kind}: {devices} devices x {kilobytes} KB, {all.Length} requests in {total.Elapsed.TotalSeconds:F1} s, "
            + $"{errors} errors, {mismatches} mismatched downloads, {Environment.ProcessorCount} cores");
        Console.WriteLine($"  all requests: p50 {P(all, 50):F0} ms, p99 {P(all, 99):F0} ms, max {all.LastOrDefault():F0} ms");
        foreach (var g in latencies.GroupBy(l => l.step).OrderBy(g => g.Key))
        {
            var v = g.Select(x => x.ms).Order().ToArray();
            Console.WriteLine($"  {g.Key,-9} p50 {P(v, 50),6:F0} ms  p99 {P(v, 99),6:F0} ms  max {v.Last(),6:F0} ms");
        }
        bool ok = errors == 0 && mismatches == 0 && all.Length == devices * 6 && P(all, 99) < 3000;
        Console.WriteLine(ok ? "PASS" : "FAIL");
        return ok ? 0 : 1;
    }

    private static double P(double[] sorted, int p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * p / 100.0) - 1)];

    private static async Task<bool> Device(HttpClient http, int i, int kilobytes, System.Collections.Concurrent.ConcurrentBag<(string, double)> latencies, CancellationToken token)
    {
        var rnd = new Random(i);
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
            var sw = Stopwatch.StartNew();
            using var response = await http.SendAsync(request, token);
            var text = await response.Content.ReadAsStringAsync(token);
            sw.Stop();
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
        bool same = got!["files"]!.AsObject().Count == files.Count
            && files.All(f => got["files"]![f.Key]?.GetValue<string>() is { } t && Encoding.UTF8.GetBytes(t).AsSpan().SequenceEqual(Encoding.UTF8.GetBytes(f.Value)));
        await Call("complete", HttpMethod.Post, $"v1/transfers/{code}/complete", bearer: claimToken);
        var (_, status) = await Call("status", HttpMethod.Post, $"v1/transfers/{code}/status", new { guid = up!["guid"]!.GetValue<string>() });
        return same && status!["status"]!.GetValue<string>() == "complete";
    }

    private static string Text(Random rnd, int length)
    {
        const string alphabet = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789{}\":,クオン日記";
        var chars = new char[length];
        for (int i = 0; i < length; i++) chars[i] = alphabet[rnd.Next(alphabet.Length)];
        return new string(chars);
    }
}
