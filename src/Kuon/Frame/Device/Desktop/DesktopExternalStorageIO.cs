using Kuon.Engine.Core;

namespace Kuon.Frame.Device.Desktop;

/// <summary>
/// The device gallery: JPEG and PNG pictures written into, read from and deleted in the gallery folder,
/// and the clean-up of stray photo files that the app left at the top of its data folder.
/// </summary>
public sealed class DesktopExternalStorageIO
{
    private readonly DesktopEnvironment env = DesktopEnvironment.Current;

    public void Initialize(object? activity) { }

    public bool SaveJpegImageFile(string fileName, byte[] rawData, bool registToCameraRoll) =>
        Save(fileName, rawData, "Jpeg画像書き込み失敗");

    public bool SavePngImageFile(string fileName, byte[] rawData, bool registToCameraRoll) =>
        Save(fileName, rawData, "Png画像書き込み失敗");

    public byte[]? ReadJpegImageFile(string fileName)
    {
        var path = DesktopGallery.PathOf(env, fileName);
        if (path == null) return null;
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Jpeg画像読み込み失敗{path}: {e.Message}");
            return null;
        }
    }

    /// <summary>True when the file was there and is gone.</summary>
    public bool DeleteFile(string fileName)
    {
        var path = DesktopGallery.PathOf(env, fileName);
        if (path == null || !File.Exists(path)) return false;
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"画像削除失敗{path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Photo files the app made that lie at the top of its save folder (its album keeps its own in a sub-folder).</summary>
    public string[] GetGabagePhotos()
    {
        try
        {
            var dir = ExternalStorageIOSystem.SaveFolder(); // the chosen save folder, where stray shots land
            if (!Directory.Exists(dir)) return [];
            return Directory.GetFiles(dir, "*.jpg", SearchOption.TopDirectoryOnly)
                .Where(f => DesktopGallery.IsAppPhotoName(Path.GetFileName(f)))
                .Order(StringComparer.Ordinal)
                .ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"ごみJpg一覧失敗: {e.Message}");
            return [];
        }
    }

    /// <summary>Deletes the stray photos; false when one of them could not be deleted.</summary>
    public bool CleanGabagePhoto()
    {
        bool all = true;
        foreach (var path in GetGabagePhotos())
        {
            try
            {
                File.Delete(path);
                Debug.Log("ごみJpg削除: " + path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"ごみJpg削除失敗: {path}: {e.Message}");
                all = false;
            }
        }
        return all;
    }

    private bool Save(string fileName, byte[] rawData, string failure)
    {
        var path = DesktopGallery.PathOf(env, fileName);
        if (path == null || rawData == null)
        {
            Debug.LogWarning(failure + (fileName ?? ""));
            return false;
        }
        try
        {
            DesktopFiles.WriteAllBytes(path, rawData);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"{failure}{path}: {e.Message}");
            return false;
        }
    }
}
