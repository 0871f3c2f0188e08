/*
 * Passes an image path to the plug-in's DetectFace, which is called without a result, so no
 * outcome returns here.
 */
namespace Kuon.Frame.Device;

public sealed class AndroidFaceDetector : AndroidAdapter, IFaceDetector
{
    public const string ClassName = "jp.tovarindo.velmoruo.facedetector.FaceDetection";

    public AndroidFaceDetector() => InitializeWithActivity(ClassName);

    public void DetectFace(string filePath) => CallMethod("DetectFace", filePath);
}
