using Kuon.Engine.Core;

namespace Kuon.Frame.Webcam;

/// <summary>Where a camera's frames go; called on the camera's worker thread.</summary>
public interface ICameraSink
{
    /// <summary>A frame as pixels, rows top to bottom; the sink keeps the array.</summary>
    void OnFrame(int width, int height, Color32[] pixels);
    /// <summary>A frame as the device encoded it (JPEG, PNG or BMP): the sink decodes it on the calling thread.</summary>
    void OnEncodedFrame(ReadOnlySpan<byte> data);
    /// <summary>The camera stopped for good (pulled out, an error); no frame follows.</summary>
    void OnLost(string reason);
}
