/*
 * Contract for local notifications, to which NotificationSystem forwards its calls; the id ties a
 * cancel to its notification.
 */
namespace Kuon.Frame.Device;

/// <summary>Local notifications by identifier.</summary>
public interface INotificator
{
    void SetNotification(int id, string title, string text, DateTime time, NotificationSystem.Repeat repeat, string soundPath);
    void CancelNotification(int id);
    void CancelAllNotification();
    void ClearReceivedNotification();
}
