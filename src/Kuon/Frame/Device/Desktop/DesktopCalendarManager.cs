using Kuon.Engine.Core;

namespace Kuon.Frame.Device.Desktop;

/// <summary>The device calendar; the app does not open it.</summary>
public sealed class DesktopCalendarManager
{
    public void Initialize(object? activity) { }

    public void ShowCalendar() => Debug.Log("device calendar: not available on a desktop");
}
