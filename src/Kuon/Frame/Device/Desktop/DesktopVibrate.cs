using Kuon.Engine.Core;

namespace Kuon.Frame.Device.Desktop;

/// <summary>A desktop has no vibration motor: the request is only logged.</summary>
public sealed class DesktopVibrate
{
    public void Initialize(object? activity) { }

    public void Vibrate(int milliseconds) => Debug.Log($"vibrate {milliseconds} ms: no vibration on a desktop");
}
