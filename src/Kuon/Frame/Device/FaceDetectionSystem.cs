/*
 * Hands a picture's path to the detector created in the constructor; the call itself returns no
 * result.
 */
using Kuon.Frame.Services;

namespace Kuon.Frame.Device;

public sealed class FaceDetectionSystem : Singleton<FaceDetectionSystem>
{
    public readonly IFaceDetector? FaceDetector;

    public FaceDetectionSystem() => FaceDetector = new AndroidFaceDetector();

    public void DetectFace(string filePath) => FaceDetector?.DetectFace(filePath);
}
