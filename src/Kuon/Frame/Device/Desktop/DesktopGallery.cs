using System.Text.RegularExpressions;
using Kuon.Engine.UI;

namespace Kuon.Frame.Device.Desktop;

/// <summary>
/// The device gallery on a desktop: a folder of the app inside the user's pictures folder.
/// Names are bare file names; anything with a folder part is refused.
/// </summary>
public static partial class DesktopGallery
{
    public const string FolderName = "Kuon";

    /// <summary>The gallery folder (it may not exist yet).</summary>
    public static string Folder(DesktopEnvironment env) => Path.Combine(XdgUserDirs.PicturesDir(env), FolderName);

    /// <summary>The full path of a file in the gallery; null for a name that is not a bare file name.</summary>
    public static string? PathOf(DesktopEnvironment env, string fileName) =>
        DesktopFiles.IsBareFileName(fileName) ? Path.Combine(Folder(env), fileName) : null;

    /// <summary>True for the names the app gives its photos: "Velmo-" and seven numbers joined by "-", ".jpg".</summary>
    public static bool IsAppPhotoName(string fileName) => AppPhotoName().IsMatch(fileName);

    [GeneratedRegex(@"^Velmo-\d{1,4}(-\d{1,3}){6}\.jpg$", RegexOptions.CultureInvariant)]
    private static partial Regex AppPhotoName();

    /// <summary>"Velmo-" and the date parts of the time, as the photo store names its pictures, with the given extension.</summary>
    public static string AppPhotoFileName(DateTime t, string extension) =>
        $"Velmo-{t.Year}-{t.Month}-{t.Day}-{t.Hour}-{t.Minute}-{t.Second}-{t.Millisecond}{extension}";

    /// <summary>".jpg" or ".png" by the bytes' signature; null for anything else.</summary>
    public static string? ImageExtension(ReadOnlySpan<byte> data)
    {
        if (data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF) return ".jpg";
        if (data.Length >= 8 && data[..8].SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A })) return ".png";
        return null;
    }
}
