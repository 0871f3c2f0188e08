/*
 * Saves, reads, deletes and cleans up gallery images by calling same-named methods on the plug-in
 * object made in the constructor. Each method sets a failure preset, passes it by ref and returns
 * it. A missing object or result therefore reads as false or null, the same as a failure the
 * plug-in reports itself.
 */
namespace Kuon.Frame.Device;

/// <summary>The device gallery through the plug-in; the completion callbacks are not used.</summary>
public sealed class AndroidExternalStorageIOManipulator : AndroidAdapter, IExternalStorageIOManipulator
{
    public const string ClassName = "jp.tovarindo.velmoruo.externalstorageio.ExternalStorageIO";

    public AndroidExternalStorageIOManipulator() => InitializeWithActivity(ClassName);

    public bool SavePngImageFile(string fileName, byte[] rawData, bool registToCameraRoll, Action? endCallback)
    {
        // Turns true only by the plug-in's own answer, so the return value is the caller's sign of
        // success.
        bool saved = false;
        CallMethod("SavePngImageFile", ref saved, fileName, rawData, registToCameraRoll);
        return saved;
    }

    public bool SaveJpegImageFile(string fileName, byte[] rawData, bool registToCameraRoll, Action? endCallback)
    {
        bool saved = false;
        CallMethod("SaveJpegImageFile", ref saved, fileName, rawData, registToCameraRoll);
        return saved;
    }

    public byte[]? ReadJpegImageFile(string fileName)
    {
        // The type of this variable fixes T as byte[]; null means that no image data came back.
        byte[]? data = null;
        CallMethod("ReadJpegImageFile", ref data, fileName);
        return data;
    }

    public bool DeleteFile(string fileName)
    {
        bool deleted = false;
        CallMethod("DeleteFile", ref deleted, fileName);
        return deleted;
    }

    // a plug-in without these answers nothing, so the presets (nothing cleaned, nothing found) stand
    public bool CleanGabagePhoto()
    {
        bool cleaned = false;
        CallMethod("CleanGabagePhoto", ref cleaned);
        return cleaned;
    }

    public string[]? GetGabagePhotos()
    {
        string[]? files = null;
        // The array is the ref result, not an argument, so the argument list is empty and needs no
        // wrapping.
        CallMethod("GetGabagePhotos", ref files);
        return files;
    }
}
