using Kuon.Engine.Core;

namespace Kuon.Frame.Device.Desktop;

/// <summary>The native camera view; the app does not open it.</summary>
public sealed class DesktopCameraViewer
{
    public void Initialize(object? activity) { }

    public void StartCamera() => Debug.Log("native camera view: not available on a desktop");
    public void StopCamera() { }
}
