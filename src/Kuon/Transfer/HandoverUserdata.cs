/*
 * Turns the local save folder into a map of upload paths to plain text, and writes such texts back
 * to disk. On the way out, CreateServerUserdata walks the list from CreateUserdataPathList,
 * deciphers the save files and reads the rest as text. On the way in, RestoreServerUserdata checks
 * the shape of the tree, flattens it to "folder/file" keys and hands it to RestoreUserdata, which
 * checks each name again before writing. Save files are enciphered on disk but travel deciphered,
 * so both directions must agree on IsSavedataPath. The debug flag is the only stored state that
 * changes, and it makes both restore methods fail at once.
 */
using System.Text;
using Kuon.Data.Save;
using Kuon.Frame.Services;
using Kuon.Frame.Util;

namespace Kuon.Transfer;

/// <summary>
/// The files a transfer moves (four save files and the diet, calendar and memo folders of the save folder),
/// how they are read for the upload and how a download is written back.
/// </summary>
public sealed class HandoverUserdata : Singleton<HandoverUserdata>
{
    public const string PlaceHolder_Dot = TransferFileNames.PlaceHolder_Dot;
    public const string SavedataFolder = "/Data";

    /// <summary>
    /// Entries carry a leading slash, so a path has to go through Slashed before it is compared
    /// with either list.
    /// </summary>
    public static readonly IReadOnlyList<string> SaveDataList = ["/Data/SaveData0", "/Data/InfoData0", "/Data/DietData0", "/Data/NetworkUserData0"];
    public static readonly IReadOnlyList<string> UserdataFolderList = ["/Diet", "/Calendar", "/Memo"];

    /// <summary>
    /// Throws on malformed bytes, so a damaged file or a bad decipher aborts the upload instead of
    /// sending replacement characters.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);
    /// <summary>
    /// Used for writing: adds no byte order mark, and an unpaired surrogate becomes a replacement
    /// character rather than an exception.
    /// </summary>
    private static readonly UTF8Encoding Utf8NoBom = new(false);
    /// <summary>
    /// Volatile so that a restore running on another thread sees a change made through
    /// SetDebugError.
    /// </summary>
    private volatile bool isDebugError;

    /// <summary>The save folder, where files are read from and written to.</summary>
    internal Func<string>? FolderOverride { get; set; }

    public string GetUserdataFromPath() => FolderOverride?.Invoke() ?? SaveSystem.SaveDataPath;
    public string GetUserdataToPath() => FolderOverride?.Invoke() ?? SaveSystem.SaveDataPath;

    public void SetDebugError(bool flag) => isDebugError = flag;

    public bool IsDebugError => isDebugError;

    // ---- paths ---------------------------------------------------------------------------------------------------

    public static string GetServerUserdataRelPath(string code, string relativePath) =>
        string.Format("/{0}/{1}/{2}", CloudDatabase.UserdataPath, code, relativePath).Replace(".", PlaceHolder_Dot, StringComparison.Ordinal);

    /// <summary>
    /// Unlike user data paths, metadata keys keep their dots.
    /// </summary>
    public static string GetServerMetadataRelPath(string code, string key) => string.Format("/{0}/{1}/{2}", CloudDatabase.MetadataPath, code, key);

    /// <summary>
    /// Undoes the dot replacement only; the leading user data and code segments stay in the result.
    /// </summary>
    public static string GetLocalUserdataRelPath(string serverPath) => serverPath.Replace(PlaceHolder_Dot, ".", StringComparison.Ordinal);

    /// <summary>
    /// Gives one form for comparison: "Memo\a.memo", "Memo/a.memo" and "//Memo/a.memo" all become
    /// "/Memo/a.memo".
    /// </summary>
    private static string Slashed(string p) => "/" + p.Replace('\\', '/').TrimStart('/');

    public static bool IsSavedataPath(string relativePath) => SaveDataList.Contains(Slashed(relativePath));

    public static bool IsSavedataMemoFile(string fullPath) => fullPath.Replace('\\', '/').Contains("/Memo/", StringComparison.Ordinal);

    /// <summary>
    /// Also accepts "/Data", which UserdataFolderList leaves out because only four named files in
    /// it are transferred, not its whole content.
    /// </summary>
    public static bool IsUserdataFolder(string relativePath)
    {
        var p = Slashed(relativePath);
        return UserdataFolderList.Contains(p) || p == SavedataFolder;
    }

    public static bool IsUserdataPath(string relativePath)
    {
        var p = Slashed(relativePath);
        if (SaveDataList.Contains(p) || UserdataFolderList.Contains(p)) return true;
        int slash = p.LastIndexOf('/');
        // Cutting at the last slash admits direct children only: "/Memo/a" leaves "/Memo" and
        // passes, while "/Memo/x/a" leaves "/Memo/x" and fails. "/Data/Other" fails too, since
        // "/Data" is not in the list.
        return slash > 0 && UserdataFolderList.Contains(p[..slash]);
    }

    /// <summary>The save files, then every file directly in each of the three folders that exists.</summary>
    public List<string> CreateUserdataPathList()
    {
        var list = new List<string>(SaveDataList);
        var root = GetUserdataFromPath();
        foreach (var folder in UserdataFolderList)
        {
            var dir = root + folder;
            try
            {
                if (!Directory.Exists(dir)) continue;
                // Ordinal sorting makes the order independent of the file system and culture.
                // GetFiles returns a complete array, so a folder that fails to list adds no
                // entries and the loop moves on to the next one.
                foreach (var f in Directory.GetFiles(dir).Order(StringComparer.Ordinal))
                    list.Add(Path.GetRelativePath(root, f).Replace('\\', '/'));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                HandoverLog.LogWarning("フォルダを読めません: " + folder + " " + e.GetType().Name);
            }
        }
        return list;
    }

    // ---- upload --------------------------------------------------------------------------------------------------

    /// <summary>
    /// Every file to send, keyed by its upload path. All or nothing: a file that cannot be read or deciphered
    /// leaves the map empty. Files the transfer does not carry (other names) are left out with a log line.
    /// </summary>
    public Dictionary<string, object?> CreateServerUserdata(string code)
    {
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        var list = CreateUserdataPathList();
        HandoverLog.Log("アップロード対象: " + list.Count);
        var root = GetUserdataFromPath();
        foreach (var rel in list)
        {
            var full = root + "/" + rel.TrimStart('/');
            try
            {
                // A missing file is normal, as the four save files are listed without checking the
                // disk; it is skipped and does not fail the upload.
                if (!File.Exists(full))
                {
                    HandoverLog.Log(full + "はありません");
                    continue;
                }
                if (!TransferFileNames.IsAllowed(TransferFileNames.FromLocal(rel)))
                {
                    HandoverLog.LogWarning(rel + "は引き継ぎの対象外です");
                    continue;
                }
                string text;
                if (IsSavedataPath(rel))
                {
                    // Only the four save files are enciphered on disk; RestoreUserdata enciphers
                    // them again when it writes them.
                    text = StrictUtf8.GetString(AES.Decrypt(File.ReadAllBytes(full)));
                }
                else
                {
                    text = StrictUtf8.GetString(File.ReadAllBytes(full));
                    if (IsSavedataMemoFile(full) && !text.StartsWith('@'))
                        text = "@" + File.GetCreationTime(full).Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture) + "@" + text;
                }
                map[GetServerUserdataRelPath(code, rel)] = text;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException
                                          or DecoderFallbackException or InvalidOperationException or ArgumentException)
            {
                HandoverLog.LogWarning("セーブデータ読み込み例外:" + e.GetType().Name + " " + full);
                // Dropping what was gathered keeps a partial set from being uploaded. Callers must
                // treat an empty map as nothing to send; it also results when no file exists.
                map.Clear();
                break;
            }
        }
        return map;
    }

    // ---- download ------------------------------------------------------------------------------------------------

    /// <summary>Folders of texts, at least one of them a transfer folder.</summary>
    public static bool ValidateUserdataFormat(object? value)
    {
        if (value is not IDictionary<string, object?> map) return false;
        bool anyFolder = false;
        foreach (var (key, folder) in map)
        {
            // One empty or non-map folder rejects the whole tree, even when the others are sound.
            if (folder is not IDictionary<string, object?> files || files.Count == 0)
            {
                HandoverLog.LogWarning("不正なフォルダ:" + key);
                return false;
            }
            foreach (var (fileKey, content) in files)
            {
                if (content is not string)
                {
                    HandoverLog.LogWarning("不正なコンテンツ:" + fileKey);
                    return false;
                }
            }
            // Unknown folder names do not fail the check as long as one known folder is present;
            // their files are skipped later in RestoreUserdata.
            if (IsUserdataFolder("/" + key)) anyFolder = true;
        }
        if (!anyFolder) HandoverLog.LogWarning("不正なコンテンツ:（ユーザーフォルダが存在しない）");
        return anyFolder;
    }

    /// <summary>Writes a downloaded tree (folder → file → text) into the save folder.</summary>
    public bool RestoreServerUserdata(IDictionary<string, object?>? value)
    {
        if (isDebugError) return false;
        if (!ValidateUserdataFormat(value))
        {
            HandoverLog.LogWarning("不正なユーザーデータ:");
            return false;
        }
        var flat = new Dictionary<string, string>(StringComparer.Ordinal);
        // The casts and null-forgiving marks rely on the validation above, which has proved each
        // folder a map and each content a string.
        foreach (var (folder, files) in value!)
            foreach (var (file, text) in (IDictionary<string, object?>)files!)
                flat[folder + "/" + file] = (string)text!;
        return RestoreUserdata(flat);
    }

    /// <summary>
    /// Writes each file, keyed by its server name ("Memo/…__dot__memo"). A name outside the transfer's names,
    /// or one whose canonical path would leave the save folder, is skipped before any folder is made.
    /// A failed write ends the restore with false; files written before it stay.
    /// </summary>
    public bool RestoreUserdata(IDictionary<string, string> flat)
    {
        if (isDebugError) return false;
        string root;
        try { root = Path.GetFullPath(GetUserdataToPath()); }
        catch (Exception e) when (e is ArgumentException or IOException or NotSupportedException) { return false; }
        // The closing separator matters: without it, a root of "/save" would also match
        // "/save2/x".
        var rootPrefix = Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar;
        foreach (var (serverName, text) in flat)
        {
            var local = TransferFileNames.ToLocal(serverName);
            // The allowed-name test takes the server form, with the dot placeholder, while the
            // path test needs the local form with real dots.
            if (!TransferFileNames.IsAllowed(serverName) || !IsUserdataPath(local))
            {
                HandoverLog.LogWarning(SafeName(local) + "はアプリデータではありません");
                continue;
            }
            string full;
            // Path.Combine discards the root when its second argument is rooted, hence the trimmed
            // slash.
            try { full = Path.GetFullPath(Path.Combine(root, local.TrimStart('/'))); }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { continue; }
            if (!full.StartsWith(rootPrefix, StringComparison.Ordinal))
            {
                HandoverLog.LogWarning(SafeName(local) + "はアプリデータではありません");
                continue;
            }
            var dir = Path.GetDirectoryName(full)!;
            try
            {
                if (!Directory.Exists(dir))
                {
                    HandoverLog.Log("ディレクトリ作成: " + dir);
                    SaveFileIO.EnsureFolder(dir, narrow: false);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                HandoverLog.LogWarning("ディレクトリ作成失敗: " + dir);
                return false;
            }
            try
            {
                var bytes = Utf8NoBom.GetBytes(text);
                SaveFileIO.WriteAtomic(full, IsSavedataPath(local) ? AES.Encrypt(bytes) : bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException
                                          or System.Security.Cryptography.CryptographicException)
            {
                HandoverLog.LogWarning("書き込み失敗: " + local + " " + e.GetType().Name);
                return false;
            }
        }
        // Skipped names do not count as failures, so true means that no write failed, not that
        // every entry was written.
        return true;
    }

    /// <summary>
    /// Keeps log lines printable and short, since the name comes from downloaded data: NUL becomes
    /// "?", and a 200-character name is cut to its first 120.
    /// </summary>
    private static string SafeName(string s) => s.Replace('\0', '?').Length > 120 ? s.Replace('\0', '?')[..120] : s.Replace('\0', '?');
}
