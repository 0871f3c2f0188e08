/*
 * Contract for detecting faces in a picture file, without a return value.
 */
namespace Kuon.Frame.Device;

public interface IFaceDetector
{
    void DetectFace(string filePath);
}
