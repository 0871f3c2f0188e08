/*
 * Contract for saving, reading and deleting gallery pictures by file name; saves take PNG or JPEG
 * bytes, while reading exists for JPEG only.
 */
namespace Kuon.Frame.Device;

/// <summary>The device gallery.</summary>
public interface IExternalStorageIOManipulator
{
    bool SavePngImageFile(string fileName, byte[] rawData, bool registToCameraRoll, Action? endCallback);
    bool SaveJpegImageFile(string fileName, byte[] rawData, bool registToCameraRoll, Action? endCallback);
    byte[]? ReadJpegImageFile(string fileName);
    bool DeleteFile(string fileName);
    bool CleanGabagePhoto();
    string[]? GetGabagePhotos();
}
