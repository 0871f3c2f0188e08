/*
 * Contract for opening a calendar; the call returns no result.
 */
namespace Kuon.Frame.Device;

public interface ICalendarManager
{
    void ShowCalendar();
}
