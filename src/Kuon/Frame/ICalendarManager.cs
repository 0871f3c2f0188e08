/*
 * Opens a calendar view on request, taking and returning nothing.
 */
namespace Kuon.Frame;

public interface ICalendarManager
{
    void ShowCalendar();
}
