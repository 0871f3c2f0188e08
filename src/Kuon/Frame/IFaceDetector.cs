/*
 * Starts face detection on an image file named by path.
 */
namespace Kuon.Frame;

public interface IFaceDetector
{
    void DetectFace(string filePath);
}
