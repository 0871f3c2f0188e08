using Kuon.TransferServer;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;

namespace Kuon.TestSupport;

/// <summary>
/// The real transfer server on 127.0.0.1 with a port of its own, a clock the test moves and, unless one is
/// given, a SQLite store in a temporary folder that outlives a restart of the server.
/// </summary>
public sealed class TransferServerHost : IDisposable
{
    public const string OperatorCredential = "operator-test-credential-7f3a";

    private readonly bool ownsFolder;

    public WebApplication App { get; }
    public ManualTimeProvider Time { get; }
    public ITransferStore Store { get; }
    public string Folder { get; }
    public string BaseUrl { get; }
    public HttpClient Http { get; }
    public TransferServerSettings Settings { get; }

    public string DatabasePath => Path.Combine(Folder, "transfer.db");

    private int finishedRequests;
    /// <summary>The requests the server has finished with so far, answered or given up.</summary>
    public int FinishedRequests => Volatile.Read(ref finishedRequests);

    /// <summary>Waits until the server has finished with more than <paramref name="count"/> requests.</summary>
    public async Task<bool> FinishedMoreThan(int count, double seconds = 30)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (FinishedRequests <= count)
        {
            if (DateTime.UtcNow > until) return false;
            await Task.Delay(10);
        }
        return true;
    }

    public TransferServerHost(Action<TransferServerSettings>? adjust = null, Func<TransferServerHost, ITransferStore>? store = null,
        ManualTimeProvider? time = null, Action<WebApplication>? beforeRoutes = null, string? folder = null)
    {
        ownsFolder = folder == null;
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "kuon-transfer-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Time = time ?? new ManualTimeProvider(new DateTimeOffset(2026, 3, 1, 3, 0, 0, TimeSpan.Zero));
        Store = store?.Invoke(this) ?? SqlTransferStore.Sqlite(DatabasePath);
        TransferServerSettings? used = null;
        App = TransferServerApp.CreateAsync([], s =>
        {
            s.Urls = "http://127.0.0.1:0";
            s.OperatorCredential = OperatorCredential;
            // the sweep runs when the test asks for it
            s.SweepSeconds = 3600;
            adjust?.Invoke(s);
            used = s;
        }, Store, Time, app =>
        {
            // every request the server has finished with, answered or given up, so a test can wait for one
            app.Use(async (context, next) =>
            {
                try { await next(context); }
                finally { Interlocked.Increment(ref finishedRequests); }
            });
            beforeRoutes?.Invoke(app);
        }).GetAwaiter().GetResult();
        Settings = used!;
        App.StartAsync().GetAwaiter().GetResult();
        BaseUrl = TransferServerApp.BaseAddress(App);
        Http = new HttpClient { BaseAddress = new Uri(BaseUrl), Timeout = TimeSpan.FromSeconds(30) };
    }

    /// <summary>A second host on the same folder (and so the same SQLite file): the server after a restart.</summary>
    public TransferServerHost Restart(Action<TransferServerSettings>? adjust = null)
    {
        Stop();
        return new TransferServerHost(adjust, time: Time, folder: Folder);
    }

    public Task SweepAsync() => App.Services.GetRequiredService<Sweeper>().SweepOnceAsync();

    private bool stopped;

    private void Stop()
    {
        if (stopped) return;
        stopped = true;
        Http.Dispose();
        try
        {
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            App.StopAsync(cts.Token).GetAwaiter().GetResult();
        }
        catch (OperationCanceledException) { }
        ((IAsyncDisposable)App).DisposeAsync().AsTask().GetAwaiter().GetResult();
        Store.Dispose();
    }

    public void Dispose()
    {
        Stop();
        if (!ownsFolder) return;
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
