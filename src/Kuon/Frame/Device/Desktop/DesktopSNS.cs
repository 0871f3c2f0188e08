/*
 * Shares a picture, a text or both by storing the picture in the gallery folder and copying the
 * text to the clipboard. Share does the picture first and stops at the first step that fails, and
 * each outcome ends in one toast. SaveImage picks the file name and avoids writing a duplicate,
 * while FreeName keeps a different picture of the same name from being overwritten.
 */
using Kuon.Engine.Core;

namespace Kuon.Frame.Device.Desktop;

/// <summary>
/// Sharing on a desktop: the picture is saved into the gallery folder and the text put on the clipboard,
/// and a toast says where they went. The result is true only when all of it was done.
/// </summary>
public sealed class DesktopSNS
{
    public const string ToastTitle = "シェア";
    public const string FailedTitle = "シェアできませんでした";

    private readonly DesktopEnvironment env = DesktopEnvironment.Current;

    public void Initialize(object? activity) { }

    public bool Share(string text, string imagePath)
    {
        bool hasText = !string.IsNullOrEmpty(text);
        bool hasImage = !string.IsNullOrEmpty(imagePath);
        if (!hasText && !hasImage)
        {
            DesktopToasts.Show(FailedTitle, "シェアするものがありません");
            return false;
        }
        var report = new List<string>();
        string? savedTo = null;
        if (hasImage)
        {
            savedTo = SaveImage(imagePath, out var problem);
            if (savedTo == null)
            {
                DesktopToasts.Show(FailedTitle, problem);
                return false;
            }
            report.Add("画像を保存しました\n" + savedTo);
        }
        if (hasText)
        {
            // The picture is not taken back when the clipboard fails, so the report still says
            // where it was saved, under the failure title.
            if (!DesktopClipboard.Write(text))
            {
                report.Add("テキストをクリップボードにコピーできませんでした");
                DesktopToasts.Show(FailedTitle, string.Join("\n", report));
                return false;
            }
            report.Add("テキストをクリップボードにコピーしました");
        }
        DesktopToasts.Show(ToastTitle, string.Join("\n", report));
        return true;
    }

    // an app photo keeps its name (a copy already in the gallery is reused); any other picture gets a new app name
    private string? SaveImage(string imagePath, out string problem)
    {
        problem = "";
        byte[] data;
        try
        {
            data = File.ReadAllBytes(imagePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogWarning($"share picture unreadable: {imagePath}: {e.Message}");
            problem = "画像が見つかりません";
            return null;
        }
        // The type comes from the bytes, so a misleading file extension has no influence.
        var ext = DesktopGallery.ImageExtension(data);
        if (ext == null)
        {
            problem = "画像の形式が分かりません";
            return null;
        }
        var name = Path.GetFileName(imagePath);
        // A PNG named Velmo-2024-5-3-8-5-9-42.jpg fails the second test and gets a new name ending
        // in .png.
        if (!DesktopGallery.IsAppPhotoName(name) || ext != ".jpg")
            name = DesktopGallery.AppPhotoFileName(Clock.Current.Now, ext);
        // PathOf gives null only for names with a folder part; this one is an app photo name or a
        // freshly built one, so it is bare.
        var target = DesktopGallery.PathOf(env, name)!;
        try
        {
            // Comparing lengths first avoids reading the stored file when the sizes already
            // differ.
            if (File.Exists(target) && new FileInfo(target).Length == data.Length && File.ReadAllBytes(target).AsSpan().SequenceEqual(data))
                return target;
            target = FreeName(target);
            DesktopFiles.WriteAllBytes(target, data);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"share picture not saved: {target}: {e.Message}");
            problem = "画像を保存できませんでした";
            return null;
        }
    }

    private static string FreeName(string path)
    {
        if (!File.Exists(path)) return path;
        var dir = Path.GetDirectoryName(path)!;
        var stem = Path.GetFileNameWithoutExtension(path);
        var ext = Path.GetExtension(path);
        // Counting starts at 2, so a second "a.jpg" becomes "a (2).jpg" and a third "a (3).jpg".
        for (int i = 2; ; i++)
        {
            var candidate = Path.Combine(dir, $"{stem} ({i}){ext}");
            if (!File.Exists(candidate)) return candidate;
        }
    }
}
