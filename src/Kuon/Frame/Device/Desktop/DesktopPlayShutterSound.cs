/*
 * Answers a shutter request with one log line and holds nothing for Release to free.
 */
using Kuon.Engine.Core;

namespace Kuon.Frame.Device.Desktop;

/// <summary>The camera's shutter sound.</summary>
public sealed class DesktopPlayShutterSound
{
    public void Initialize(object? activity) { }

    public void PlayShutterSound() => Debug.Log("shutter sound");
    public void Release() { }
}
