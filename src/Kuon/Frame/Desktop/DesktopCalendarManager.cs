using Kuon.Engine;

namespace Kuon.Frame.Desktop;

/// <summary>The device calendar; the app does not open it.</summary>
public sealed class DesktopCalendarManager
{
    public void Initialize(object? activity) { }

    public void ShowCalendar() => Debug.Log("device calendar: not available on a desktop");
}
