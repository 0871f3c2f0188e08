/*
 * Sets and cancels notifications by id through the plug-in object made in the constructor.
 */
namespace Kuon.Frame.Device;

public sealed class AndroidNotificator : AndroidAdapter, INotificator
{
    public const string ClassName = "jp.tovarindo.velmoruo.notification.Notification";

    public AndroidNotificator() => InitializeWithActivity(ClassName);

    /// <summary>The local time goes over as six integers: year, month (1 to 12), day, hour, minute, second.</summary>
    public void SetNotification(int id, string title, string text, DateTime time, NotificationSystem.Repeat repeat, string soundPath) =>
        CallMethod("SetNotification", id, title, text, time.Year, time.Month, time.Day, time.Hour, time.Minute, time.Second, (int)repeat, soundPath);

    /// <summary>
    /// The id must be the one given to SetNotification, as it is all that is sent to name the
    /// notification.
    /// </summary>
    public void CancelNotification(int id) => CallMethod("CancelNotification", id);

    /// <summary>
    /// Makes no plug-in call; notifications are withdrawn by id through CancelNotification.
    /// </summary>
    public void CancelAllNotification() { }

    public void ClearReceivedNotification() => CallMethod("ClearReceivedNotification");
}
