using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Frame.Device;
using Kuon.Frame.Device.Desktop;
using Kuon.Frame.Services;
using Kuon.Frame.Util;

namespace Kuon.Data.Save;

/// <summary>
/// The album's pictures in the save folder ("/Photo/", listed in the main record) and their copies in the device
/// gallery. An album picture is addressed by "/Photo/" and a plain file name; any other path is refused.
/// </summary>
public sealed class PhotoIOSystem : Singleton<PhotoIOSystem>
{
    public const string DirectoryName = "/Photo/";
    public const int MaxPhoto = 300;
    public const string WriteStoragePermissionFailTitle = "ストレージへのアクセスが\n許可されていません";
    public const string WriteStoragePermissionFail =
        "端末に写真を保存するために\nストレージへのアクセスが必要です。\n端末の設定から「Velmo」のアプリが\n端末のストレージへアクセスすることを\n許可してください。";
    public const string SaveFailTitle = "写真の保存に失敗しました";

    /// <summary>
    /// The album folder and the full path of a picture; false (and no file path) for a path that is not
    /// "/Photo/" and a plain file name, which is logged.
    /// </summary>
    public static bool GetPath(string relativePath, out string directoryPath, out string? filePath)
    {
        directoryPath = SaveSystem.SaveDataPath + DirectoryName;
        filePath = null;
        if (!IsAlbumPath(relativePath))
        {
            Debug.LogWarning("写真のパスではありません：" + relativePath);
            return false;
        }
        filePath = SaveSystem.SaveDataPath + relativePath;
        return true;
    }

    /// <summary>"/Photo/" followed by a plain file name.</summary>
    public static bool IsAlbumPath(string? relativePath)
    {
        if (relativePath == null || !relativePath.StartsWith(DirectoryName, StringComparison.Ordinal)) return false;
        var name = relativePath[DirectoryName.Length..];
        return name.Length > 0 && name != "." && name != ".." && name.IndexOfAny(['/', '\\', '\0']) < 0;
    }

    /// <summary>The file name of a picture saved at that moment.</summary>
    public static string FileNameAt(DateTime t) =>
        "Velmo-" + t.Year + "-" + t.Month + "-" + t.Day + "-" + t.Hour + "-" + t.Minute + "-" + t.Second + "-" + t.Millisecond + ".jpg";

    /// <summary>Writes a file whole (a test puts a full disk here).</summary>
    internal static Action<string, byte[]> WriteFile { get; set; } = (path, bytes) => SaveFileIO.WriteAtomic(path, bytes);

    /// <summary>Deletes a file (a test puts a failing disk here).</summary>
    internal static Action<string> DeleteFile { get; set; } = File.Delete;

    /// <summary>Whether the last save that gave no path showed its own popup, so its caller need not say it again.</summary>
    public bool LastFailureShown { get; private set; }

    private static List<string>? AlbumList => SaveSystem.Instance?.SaveData?.SavedImageFilePathList;

    /// <summary>
    /// Saves a JPEG: into the album when <paramref name="saveToAlbum"/> (at most 300 pictures), then into the device
    /// gallery. Returns the path of the picture written (the album copy, or for a gallery-only save the gallery
    /// copy), or null when the gallery copy could not be written. Without <paramref name="sayFailure"/> a gallery
    /// that could not be written is left for the caller to say.
    /// </summary>
    public string? SavePhoto(byte[] jpegData, bool saveToAlbum, Action? endCallback, bool sayFailure = true)
    {
        var fileName = FileNameAt(DateTimeEx.Now);
        var relativePath = DirectoryName + fileName;
        GetPath(relativePath, out var directoryPath, out var filePath);
        bool albumWritten = false;
        LastFailureShown = false;
        try
        {
            if (saveToAlbum)
            {
                var list = AlbumList;
                if (list == null || SaveSystem.FolderWritesRefused)
                {
                    Debug.LogWarning("写真を保存できません：セーブデータがありません");
                    return null;
                }
                SaveFileIO.EnsureFolder(directoryPath);
                if (list.Count >= MaxPhoto) return null;
                WriteFile(filePath!, jpegData);
                albumWritten = true;
                list.Add(relativePath);
                SaveSystem.Instance?.Save();
            }

            switch (PermissionCheckSystem.Instance.GetPermissionState(PermissionType.WriteExternalStorage))
            {
                case PermissionState.Granted:
                    if (ExternalStorageIOSystem.Instance.WriteFileToExternalStorage(ExternalStorageIOSystem.FileType.JpegImage,
                            fileName, jpegData, true, endCallback))
                        return saveToAlbum ? filePath : DesktopGallery.PathOf(DesktopEnvironment.Current, fileName);
                    if (sayFailure) PopupMessageSystem.Instance.PopupMessage(SaveFailTitle, "");
                    LastFailureShown = sayFailure;
                    if (albumWritten) DeletePhoto(relativePath);
                    return null;
                case PermissionState.Denied:
                    PopupMessageSystem.Instance.PopupMessage(WriteStoragePermissionFailTitle, WriteStoragePermissionFail);
                    LastFailureShown = true;
                    if (albumWritten) DeletePhoto(relativePath);
                    return null;
                default:
                    return null;
            }
        }
        catch (Exception e)
        {
            Debug.LogWarning("写真を保存できませんでした：" + e.Message);
            if (saveToAlbum) DeletePhoto(relativePath);
            return null;
        }
    }

    /// <summary>Deletes an album picture and its list entry; false without an album folder, for a refused path or on failure.</summary>
    public bool DeletePhoto(string relativePath)
    {
        if (!GetPath(relativePath, out var directoryPath, out var filePath)) return false;
        try
        {
            if (!Directory.Exists(directoryPath)) return false;
            if (File.Exists(filePath)) DeleteFile(filePath!);
            var list = AlbumList;
            if (list != null)
            {
                int i = list.IndexOf(relativePath);
                if (i >= 0) list.RemoveAt(i);
            }
            SaveSystem.Instance?.Save();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("写真を削除できませんでした：" + e.Message);
            return false;
        }
    }

    /// <summary>The picture's bytes; null without an album folder, for a refused path or when reading fails.</summary>
    public byte[]? ReadPhoto(string relativePath)
    {
        if (!GetPath(relativePath, out var directoryPath, out var filePath)) return null;
        try
        {
            if (!Directory.Exists(directoryPath)) return null;
            return File.ReadAllBytes(filePath!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log(e.Message);
            return null;
        }
    }

    /// <summary>When the picture was made; null without an album folder, for a refused path or a missing file.</summary>
    public DateTime? GetCreationTime(string relativePath)
    {
        if (!GetPath(relativePath, out var directoryPath, out var filePath)) return null;
        try
        {
            if (!Directory.Exists(directoryPath) || !File.Exists(filePath)) return null;
            return File.GetCreationTime(filePath!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public bool CleanGabagePhoto() => ExternalStorageIOSystem.Instance.CleanGabagePhoto();

    public string[]? GetGabagePhotos() => ExternalStorageIOSystem.Instance.GetGabagePhotos();
}
