/*
 * Routes gallery saves, reads and deletes to one manipulator, which the constructor creates.
 * Writing picks the PNG or JPEG method by file type, while reading handles JPEG only. The save
 * folder is a separate static delegate, evaluated at each use, so TmpPhotoDir follows a later
 * change of it.
 */
using Kuon.Engine.Core;
using Kuon.Frame.Services;

namespace Kuon.Frame.Device;

/// <summary>The device gallery.</summary>
public sealed class ExternalStorageIOSystem : Singleton<ExternalStorageIOSystem>
{
    public enum FileType
    {
        JpegImage = 0,
        PngImage = 1,
    }

    public readonly IExternalStorageIOManipulator? ExternalStorageIOManipulator;

    private static readonly Func<string> DefaultSaveFolder = () => AppOptions.Current.DataDir;

    /// <summary>The folder of all user files; the save engine's folder once it is chosen.</summary>
    public static Func<string> SaveFolder { get; set; } = DefaultSaveFolder;

    /// <summary>
    /// Puts the default back at engine shutdown, so a folder chosen in one run does not carry over
    /// to the next.
    /// </summary>
    static ExternalStorageIOSystem() => EngineHooks.OnShutdown(() => SaveFolder = DefaultSaveFolder);

    public ExternalStorageIOSystem() => ExternalStorageIOManipulator = new AndroidExternalStorageIOManipulator();

    public static string TmpPhotoDir => SaveFolder() + "/";

    public bool WriteFileToExternalStorage(FileType fileType, string fileName, byte[] rawData, bool registToCameraRoll, Action? endCallback)
    {
        var io = ExternalStorageIOManipulator;
        if (io == null) return false;
        // A value outside the two file types gives false, and endCallback is then not called.
        return fileType switch
        {
            FileType.PngImage => io.SavePngImageFile(fileName, rawData, registToCameraRoll, endCallback),
            FileType.JpegImage => io.SaveJpegImageFile(fileName, rawData, registToCameraRoll, endCallback),
            _ => false,
        };
    }

    public byte[]? ReadFileFromExternalStorage(FileType fileType, string fileName)
    {
        // A PNG request returns null without asking the manipulator, the same answer as when there
        // is none.
        if (fileType != FileType.JpegImage || ExternalStorageIOManipulator == null) return null;
        return ExternalStorageIOManipulator.ReadJpegImageFile(fileName);
    }

    public bool DeleteFile(string fileName) => ExternalStorageIOManipulator?.DeleteFile(fileName) ?? false;
    public bool CleanGabagePhoto() => ExternalStorageIOManipulator?.CleanGabagePhoto() ?? false;
    public string[]? GetGabagePhotos() => ExternalStorageIOManipulator?.GetGabagePhotos();
}
