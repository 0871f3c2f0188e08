/*
 * Makes an AndroidCameraViewer on construction and forwards showing and hiding the camera view to
 * it.
 */
using Kuon.Frame.Services;

namespace Kuon.Frame.Device;

public sealed class CameraSystem : Singleton<CameraSystem>
{
    private readonly ICameraViewer? cameraViewer;

    public CameraSystem() => cameraViewer = new AndroidCameraViewer();

    public void Show() => cameraViewer?.Show();
    public void Hide() => cameraViewer?.Hide();
}
