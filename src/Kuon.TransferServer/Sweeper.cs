/*
 * Runs the store's cleanup in the background, one pass per timer tick. The first pass comes a full
 * period after start, and one that throws is logged by exception type only, so the next tick still
 * runs.
 */
namespace Kuon.TransferServer;

/// <summary>Removes what has outlived its time, once a sweep period, on the server's clock.</summary>
public sealed class Sweeper(ITransferStore store, TimeProvider time, TransferServerSettings settings, ILogger<Sweeper> log) : BackgroundService
{
    public Task SweepOnceAsync() => store.SweepAsync(time.GetUtcNow().ToUnixTimeMilliseconds(),
        settings.CompletedKeepMinutes * 60_000L, 3_600_000L);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        // A setting of 0 becomes one second, because PeriodicTimer refuses a zero period.
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(Math.Max(1, settings.SweepSeconds)));
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                try { await SweepOnceAsync(); }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    log.LogError("sweep failed: {Kind}", e.GetType().Name);
                }
            }
        }
        catch (OperationCanceledException) { }
    }
}
