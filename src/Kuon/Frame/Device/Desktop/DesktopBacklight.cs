using Kuon.Engine.Core;

namespace Kuon.Frame.Device.Desktop;

/// <summary>A desktop's screen brightness is the desktop's own; the app's black overlay does the dimming.</summary>
public sealed class DesktopBacklight
{
    public void Initialize(object? activity) { }

    public void SetBacklight(bool onoff) => Debug.Log($"backlight {(onoff ? "on" : "off")}: left to the desktop");
}
