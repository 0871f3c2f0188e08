/*
 * Keeps one pending transfer as text lines that are told apart only by their position. Write
 * enciphers the password alone and replaces the file through SaveFileIO.WriteAtomic; Read splits
 * the lines and undoes the cipher in RevealPassword. The failures each method expects are logged
 * by type name and become a false result.
 */
using System.Text;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Data.Save;

/// <summary>
/// The pending-transfer file "InfoData" at the top of the save folder: four lines (transfer code, password
/// enciphered and in Base64, upload id, expiry), readable by its owner only. Touches only the file, so the
/// upload's completion may call it from a worker thread.
/// </summary>
internal static class PendingTransferFile
{
    public const string FileName = "InfoData";
    public const string Unknown = "unknown";

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);
    /// <summary>
    /// Throws on malformed bytes instead of substituting characters, so Read can report a damaged
    /// file and RevealPassword can reject a garbled decipherment.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    public static string PathIn(string saveFolder) => saveFolder + "/" + FileName;

    public static bool Exists(string saveFolder) => File.Exists(PathIn(saveFolder));

    public static bool Read(string saveFolder, out string code, out string password, out string guid, out string limitdate)
    {
        // Set first, so whatever is not read stays "unknown": a two-line file gives code and
        // password, leaves the other two unknown and still returns true.
        code = password = guid = limitdate = Unknown;
        var path = PathIn(saveFolder);
        string[] lines;
        try
        {
            if (!File.Exists(path)) return false;
            lines = File.ReadAllLines(path, StrictUtf8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            Debug.LogWarning("引き継ぎ情報を読めませんでした：" + e.GetType().Name);
            return false;
        }
        if (lines.Length > 0) code = lines[0];
        if (lines.Length > 1) password = RevealPassword(lines[1]);
        if (lines.Length > 2) guid = lines[2];
        if (lines.Length > 3) limitdate = lines[3];
        return true;
    }

    public static bool Write(string saveFolder, string code, string password, string guid, string limitdate)
    {
        // InvalidOperationException covers missing cipher settings, and IOException also covers
        // WriteAtomic refusing a folder whose save data could not be read.
        try
        {
            // An existing folder keeps its mode; only folders created here become owner-only.
            SaveFileIO.EnsureFolder(saveFolder, narrow: false);
            // Base64 without line breaks keeps the ciphertext on one line.
            var protectedPassword = Convert.ToBase64String(AES.Encrypt(Utf8NoBom.GetBytes(password)));
            var text = code + "\n" + protectedPassword + "\n" + guid + "\n" + limitdate + "\n";
            SaveFileIO.WriteAtomic(PathIn(saveFolder), Utf8NoBom.GetBytes(text), mode: UnixFileMode.UserRead | UnixFileMode.UserWrite);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException
                                      or System.Security.Cryptography.CryptographicException)
        {
            Debug.LogWarning("引き継ぎ情報を書き込めませんでした：" + e.GetType().Name);
            return false;
        }
    }

    public static bool Clear(string saveFolder)
    {
        var path = PathIn(saveFolder);
        try
        {
            if (File.Exists(path)) File.Delete(path);
            // Also true when there was no file to delete.
            return !File.Exists(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("引き継ぎ情報を削除できませんでした：" + e.GetType().Name);
            return false;
        }
    }

    /// <summary>The stored password line in the clear; a line that does not decipher was written in plain form.</summary>
    private static string RevealPassword(string line)
    {
        // A failure at any step returns the line as stored: "abc!" is not Base64, so it comes back
        // unchanged.
        try { return StrictUtf8.GetString(AES.Decrypt(Convert.FromBase64String(line))); }
        catch (Exception e) when (e is FormatException or System.Security.Cryptography.CryptographicException
                                      or DecoderFallbackException or InvalidOperationException or ArgumentException)
        {
            return line;
        }
    }
}
