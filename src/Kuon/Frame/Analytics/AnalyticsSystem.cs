using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Frame.Services;

namespace Kuon.Frame.Analytics;

/// <summary>Starts the analytics service and resets the saved usage counters once per UTC day.</summary>
public sealed class AnalyticsSystem : Singleton<AnalyticsSystem>
{
    public const string EnvironmentName = "production";

    /// <summary>The analytics service; tests give it their own log file.</summary>
    public static LocalAnalyticsService Service { get; private set; } = new();

    /// <summary>The running initialisation.</summary>
    public Task Initialization { get; }

    static AnalyticsSystem() => EngineHooks.OnShutdown(() => Service = new LocalAnalyticsService());

    public AnalyticsSystem()
    {
        var service = Service;
        Initialization = Initialize(service);
    }

    private static async Task Initialize(LocalAnalyticsService service)
    {
        try { await service.InitializeAsync(EnvironmentName).ConfigureAwait(false); }
        catch (Exception e) { Debug.LogError("[Analytics Error] Failed to InitializeAsync:" + Describe(e)); }
    }

    /// <summary>When the home starts: the service collects once initialised; the counters reset on a new UTC day either way.</summary>
    public void StartDataCollection()
    {
        try
        {
            if (Service.IsInitialized) Service.StartDataCollection();
        }
        catch (Exception e) { Debug.LogError("[Analytics Error] Failed to send data:" + Describe(e)); }
        try
        {
            var today = Clock.Current.UtcNow.Date;
            if (CheckSendDayData(today)) SendDayData(today);
        }
        catch (Exception e) { Debug.LogError("[Analytics Error] Failed to send data:" + Describe(e)); }
    }

    public bool CheckSendDayData(DateTime now) =>
        SaveSystem.Instance?.InfoData is { } info && info.SendAnalyticsTime.Date != now.Date;

    public void SendDayData(DateTime now)
    {
        if (SaveSystem.Instance is not { InfoData: { } info } save) return;
        info.Reset(now);
        save.Save();
    }

    private static string Describe(Exception e) => $"{e.GetType().Name} - {e.Message}\n{e.StackTrace}";
}
