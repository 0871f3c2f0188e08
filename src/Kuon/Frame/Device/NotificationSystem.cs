using Kuon.Frame.Services;

namespace Kuon.Frame.Device;

/// <summary>Local notifications; a component of the resident systems object.</summary>
public sealed class NotificationSystem : SingletonMono<NotificationSystem>
{
    public enum Repeat
    {
        None = 0,
        Year = 1,
        Month = 2,
        Week = 3,
        Day = 4,
    }

    private INotificator? notificator;

    protected internal override void Awake()
    {
        base.Awake();
        if (!IsInstance) return;
        notificator = new AndroidNotificator();
    }

    /// <summary>Schedules a notification at a local time, replacing one with the same identifier.</summary>
    public void SetNotification(int id, string title, string text, DateTime time, Repeat repeat, string soundPath) =>
        notificator?.SetNotification(id, title, text, time, repeat, soundPath);

    public void CancelNotification(int id) => notificator?.CancelNotification(id);
    public void CancelAllNotification() => notificator?.CancelAllNotification();
    /// <summary>Removes the notifications already delivered.</summary>
    public void ClearReceivedNotification() => notificator?.ClearReceivedNotification();
}
