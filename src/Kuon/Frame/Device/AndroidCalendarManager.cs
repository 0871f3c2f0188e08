/*
 * Forwards ShowCalendar to a plug-in object made in the constructor; without that object the call
 * is only logged.
 */
namespace Kuon.Frame.Device;

/// <summary>The device calendar; no service holds one.</summary>
public sealed class AndroidCalendarManager : AndroidAdapter, ICalendarManager
{
    public const string ClassName = "jp.tovarindo.velmoruo.calendarmanager.CalendarManager";

    public AndroidCalendarManager() => InitializeWithActivity(ClassName);

    public void ShowCalendar() => CallMethod("ShowCalendar");
}
