using System.Text.RegularExpressions;
using Kuon.Data.Save;
using Kuon.Engine.Content;
using Kuon.Frame.Util;

namespace Kuon.Closet.Outfit;

/// <summary>
/// The outfit icon files: small JPEG portraits of her in an outfit, in the data folder's "SS", named "fc" + the
/// slot of a kept fashion-show outfit, or the slot of a favourite. Each is written whole; a failed write leaves
/// the old file and is said.
/// </summary>
public static partial class OutfitIcon
{
    public const int Width = 178;
    public const int Height = 224;
    public const string FolderName = "SS";
    /// <summary>The icon names of the favourites that stand for the diet and the kitchen timer (built-in pictures).</summary>
    public const string DietIcon = "DietIcon", KitchenTimerIcon = "KitchenTimerIcon";

    public static string FolderPath => SaveSystem.SaveDataPath + "/" + FolderName;

    /// <summary>The file of an icon name (no extension).</summary>
    public static string PathOf(string fileName) => FolderPath + "/" + fileName;

    [GeneratedRegex(@"^(fc)?[0-9]{1,9}$", RegexOptions.CultureInvariant)]
    private static partial Regex SlotName();

    /// <summary>
    /// A name the icons use: "fc" and a slot number, a slot number, or one of the two reserved names. Any other
    /// would let a stored name reach outside the folder or name a file of another kind.
    /// </summary>
    public static bool IsValidName(string? fileName) =>
        fileName != null && (SlotName().IsMatch(fileName) || fileName == DietIcon || fileName == KitchenTimerIcon);

    /// <summary>Writes a picture of <see cref="Width"/> × <see cref="Height"/> as the named icon; false (said) when it could not be.</summary>
    public static bool Write(string fileName, Texture2D picture)
    {
        if (!IsValidName(fileName))
        {
            CoordLog.LogWarning($"アイコン名\"{fileName}\"は使えません: 書き込みません");
            return false;
        }
        var path = PathOf(fileName);
        byte[] jpeg;
        try { jpeg = picture.EncodeToJpg(); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IOException)
        {
            Fail(path, e.Message);
            return false;
        }
        if (jpeg.Length == 0)
        {
            Fail(path, "the picture could not be encoded");
            return false;
        }
        try
        {
            SaveFileIO.EnsureFolder(FolderPath);
            SaveFileIO.WriteAtomic(path, jpeg);
            CoordLog.Log($"アイコンを保存しました: {path}");
            return true;
        }
        catch (Exception e) when (SaveReport.IsExpected(e))
        {
            Fail(path, SaveReport.MessageOf(e));
            return false;
        }
    }

    private static void Fail(string path, string why) => SaveReport.Tell($"Kuon: the outfit icon {path} could not be written ({why}); the previous one is kept");
}
