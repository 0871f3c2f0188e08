using System.Globalization;
using Kuon.Alarm.Desktop;
using Kuon.Data.Save;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Frame.Device.Desktop;
using Kuon.Frame.Util;

namespace Kuon.Album;

/// <summary>
/// The album's thumbnails kept between runs in the user's cache folder (never in the save folder, so a transfer
/// or a wipe of the save data never sees them), one folder per data folder. An entry is named by the photo's file
/// name, length and modification time, so a changed photo never shows a stale picture. Reads and writes run on
/// workers; a failed write is skipped, the thumbnail is shown all the same.
/// </summary>
public static class ThumbnailCache
{
    public const int Size = 256;
    public const int JpegQuality = 90;

    /// <summary>The folder of this data folder's thumbnails.</summary>
    public static string Folder =>
        Path.Combine(DesktopEnvironment.Current.CacheFolder, "kuon", "thumbnails", SystemdAlarmTimers.FolderDigest(SaveSystem.SaveDataPath));

    /// <summary>Writes one entry whole (a test puts a full disk here).</summary>
    internal static Action<string, byte[]> WriteFile { get; set; } = (path, bytes) => SaveFileIO.WriteAtomic(path, bytes);

    private static int writeFailuresSaid;

    static ThumbnailCache() => EngineHooks.OnShutdown(() => { WriteFile = (path, bytes) => SaveFileIO.WriteAtomic(path, bytes); writeFailuresSaid = 0; });

    /// <summary>The entry name of a photo file as it is now.</summary>
    public static string Key(FileInfo file) =>
        file.Name + "-" + file.Length.ToString(CultureInfo.InvariantCulture) + "-" + file.LastWriteTimeUtc.Ticks.ToString(CultureInfo.InvariantCulture) + ".jpg";

    /// <summary>
    /// On a worker: the photo's thumbnail from the cache, or the photo decoded with its scale to 256 × 256 started.
    /// A missing, empty or damaged file gives a failure to log and no entry.
    /// </summary>
    internal static ThumbnailRead Read(string fullPath, string folder)
    {
        try
        {
            var file = new FileInfo(fullPath);
            if (!file.Exists) return ThumbnailRead.Failed("写真がない" + fullPath);
            var key = Key(file);
            var cached = Path.Combine(folder, key);
            if (File.Exists(cached) && ImageCodec.TryDecode(File.ReadAllBytes(cached), out int cw, out int ch, out var cpx) && cw == Size && ch == Size)
                return new ThumbnailRead(new Texture2D(cw, ch, cpx) { Name = "Thumbnail" }, null, key, null);
            var bytes = File.ReadAllBytes(fullPath);
            if (!ImageCodec.TryDecode(bytes, out int w, out int h, out var px)) return ThumbnailRead.Failed("写真を読めません：" + fullPath);
            var texture = new Texture2D(w, h, px) { Name = "Thumbnail" };
            return new ThumbnailRead(texture, TextureScale.BilinearAsync(texture, Size, Size), key, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return ThumbnailRead.Failed("写真を読めません：" + fullPath + "：" + e.Message);
        }
    }

    /// <summary>Keeps a finished thumbnail (its pixels copied first: the texture lives on on the main thread).</summary>
    internal static void Store(string folder, string key, Texture2D thumbnail)
    {
        if (thumbnail.Width != Size || thumbnail.Height != Size) return;
        var pixels = (Color32[])thumbnail.Pixels.Clone();
        Task.Run(() =>
        {
            try
            {
                SaveFileIO.EnsureFolder(folder);
                WriteFile(Path.Combine(folder, key), ImageCodec.EncodeJpeg(Size, Size, pixels, JpegQuality));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // said once a run: a full disk would say it for every photo
                if (Interlocked.Increment(ref writeFailuresSaid) == 1) Debug.LogWarning("サムネイルを保存できません：" + e.Message);
            }
        });
    }

    /// <summary>Removes the entries of a deleted photo.</summary>
    public static void Remove(string folder, string fileName)
    {
        try
        {
            if (!Directory.Exists(folder)) return;
            foreach (var f in Directory.EnumerateFiles(folder, fileName + "-*.jpg")) SaveFileIO.TryDelete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// On a worker: removes every entry that belongs to no photo of the album as it is, so the cache never holds
    /// more than one picture per album photo.
    /// </summary>
    public static Task Prune(string folder, string photoFolder, IReadOnlyCollection<string> fileNames) => Task.Run(() =>
    {
        try
        {
            if (!Directory.Exists(folder)) return;
            var keep = new HashSet<string>(StringComparer.Ordinal);
            foreach (var name in fileNames)
            {
                var file = new FileInfo(Path.Combine(photoFolder, name));
                if (file.Exists) keep.Add(Key(file));
            }
            foreach (var f in Directory.EnumerateFiles(folder))
                if (!keep.Contains(Path.GetFileName(f))) SaveFileIO.TryDelete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("サムネイルの整理に失敗しました：" + e.Message);
        }
    });
}
