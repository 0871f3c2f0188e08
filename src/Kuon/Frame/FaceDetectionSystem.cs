/*
 * Passes picture file paths to the AndroidFaceDetector that the singleton creates in its
 * constructor.
 */
namespace Kuon.Frame;

public sealed class FaceDetectionSystem : Singleton<FaceDetectionSystem>
{
    public readonly IFaceDetector? FaceDetector;

    public FaceDetectionSystem() => FaceDetector = new AndroidFaceDetector();

    public void DetectFace(string filePath) => FaceDetector?.DetectFace(filePath);
}
