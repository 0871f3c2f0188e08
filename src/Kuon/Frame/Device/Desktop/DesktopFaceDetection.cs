using Kuon.Engine.Core;

namespace Kuon.Frame.Device.Desktop;

/// <summary>Face detection in a picture file; the app does not ask for it.</summary>
public sealed class DesktopFaceDetection
{
    public void Initialize(object? activity) { }

    public void DetectFace(string filePath) => Debug.Log("face detection: not available on a desktop");
}
