/*
 * Maps Show and Hide onto the plug-in's StartCamera and StopCamera, on an object made in the
 * constructor.
 */
namespace Kuon.Frame.Device;

public sealed class AndroidCameraViewer : AndroidAdapter, ICameraViewer
{
    public const string ClassName = "jp.tovarindo.velmoruo.camera.CameraViewer";

    public AndroidCameraViewer() => InitializeWithActivity(ClassName);

    public void Show() => CallMethod("StartCamera");
    public void Hide() => CallMethod("StopCamera");
}
