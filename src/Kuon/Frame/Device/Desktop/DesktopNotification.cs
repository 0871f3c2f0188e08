using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Frame.Device.Desktop;

/// <summary>
/// Local notifications on a desktop: scheduled ones are kept in a file of the data folder and shown by
/// the running app when they are due, through the desktop's notification service or, without one, the log.
/// </summary>
public sealed class DesktopNotification
{
    // only the newest object raises notifications, so a reloaded systems object does not show them twice
    private static IDisposable? ticking;

    static DesktopNotification() => EngineHooks.OnShutdown(() =>
    {
        ticking = null;
        Active = null;
    });

    /// <summary>The object that raises the notifications now (the newest one initialised).</summary>
    public static DesktopNotification? Active { get; private set; }

    private readonly DesktopEnvironment env = DesktopEnvironment.Current;
    private NotificationSchedule? schedule;

    public FreedesktopNotifier Notifier { get; }
    public NotificationSchedule? Schedule => schedule;

    public DesktopNotification() => Notifier = new FreedesktopNotifier(env);

    public void Initialize(object? activity)
    {
        schedule = new NotificationSchedule(Path.Combine(env.DataDir, NotificationSchedule.FileName));
        ticking?.Dispose();
        ticking = EngineLoop.AddStage(FrameStage.EarlyUpdate, Tick);
        Active = this;
    }

    public void SetNotification(int id, string title, string text, int year, int month, int day, int hour, int minute, int second,
        int repeat, string soundPath)
    {
        DateTime time;
        try { time = new DateTime(year, month, day, hour, minute, second); }
        catch (ArgumentOutOfRangeException)
        {
            Debug.LogWarning($"notification {id} has no valid time: {year}-{month}-{day} {hour}:{minute}:{second}");
            return;
        }
        schedule?.Set(id, title, text, time, (NotificationSystem.Repeat)repeat, soundPath);
    }

    public void CancelNotification(int id) => schedule?.Cancel(id);

    public void ClearReceivedNotification() => Notifier.CloseDelivered();

    /// <summary>Shows what is due now; runs once a frame.</summary>
    public void Tick()
    {
        if (schedule == null) return;
        var now = Clock.Current.Now;
        if (schedule.NextDue > now) return;
        foreach (var e in schedule.TakeDue(now)) Notifier.Show(e.Title, e.Text);
    }
}
