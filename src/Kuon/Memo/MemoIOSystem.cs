using Kuon.Data.Save;
using Kuon.Frame.Util;

namespace Kuon.Memo;

/// <summary>The memo files: "/Memo/" in the save folder, one file per memo named by its ID and ".memo".</summary>
public sealed class MemoIOSystem : TextIOSystem<MemoIOSystem>
{
    public const string DirectoryName = "/Memo/";
    public const string Extension = ".memo";
    public const string SearchPattern = "*" + Extension;

    public override string DirectoryPath => SaveSystem.SaveDataPath + DirectoryName;

    public static string FileNameOf(Guid id) => id.ToString("D") + Extension;

    /// <summary>The memo ID a file name stands for; only the lower-case hyphenated form the store writes counts.</summary>
    public static bool TryGetID(string? fileName, out Guid id)
    {
        id = Guid.Empty;
        if (fileName == null || !fileName.EndsWith(Extension, StringComparison.Ordinal)) return false;
        var stem = fileName[..^Extension.Length];
        return Guid.TryParseExact(stem, "D", out id) && id.ToString("D") == stem;
    }

    protected override bool IsFileName(string fileName) => TryGetID(fileName, out _);

    /// <summary>
    /// Writes the memo under its ID; null when it cannot be written. A memo without a creation time keeps the one
    /// its file already carries (else now), written into the file so that it survives a copy of the folder.
    /// </summary>
    public string? SaveMemo(MemoData? memo)
    {
        if (memo == null) return null;
        if (!memo.FitsFileFormat)
        {
            Report("メモの日付またはタブが範囲外です：" + memo.ID);
            return null;
        }
        var fileName = FileNameOf(memo.ID);
        var created = memo.creationTime;
        if (created.Ticks == 0) created = ReadMemo(fileName)?.creationTime is { Ticks: > 0 } kept ? kept : DateTimeEx.Now;
        var path = SaveExe(fileName, MemoData.Serialize(memo, created));
        Forget(fileName);
        return path;
    }

    /// <summary>The memo of a file name such as <see cref="GetAllMemoFileName"/> lists; null when it cannot be read.</summary>
    public MemoData? ReadMemo(string? fileName)
    {
        if (!TryGetID(fileName, out var id) || !LoadExe(fileName, out var text, out var creationTime)) return null;
        var memo = MemoData.Deserialize(text ?? "", creationTime);
        memo.SetID(id);
        return memo;
    }

    public bool DeleteMemo(string? fileName)
    {
        bool deleted = DeleteExe(fileName);
        if (fileName != null) Forget(fileName);
        return deleted;
    }

    // a file this store wrote is read again at the next question, whatever its write time says
    private void Forget(string fileName)
    {
        kept.Remove(fileName);
        stampTrusted = false;
    }

    public string[] GetAllMemoFilePath() => GetAllFilePath(SearchPattern);

    public string[] GetAllMemoFileName() => GetAllMemoFilePath().Select(p => Path.GetFileName(p)).ToArray();

    // the memos as last read, by file name, with each file's write time; kept while the folder is unchanged
    private readonly Dictionary<string, (MemoData Memo, DateTime Written)> kept = new();
    private string? keptFolder;
    private DateTime folderStamp;
    private bool stampTrusted;
    // a folder changed this recently may change again within the file system's time step unseen
    private static readonly TimeSpan SettledAfter = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Every readable memo of the folder, without reading a file again while the folder is unchanged (one look at
    /// its write time); after a change only the files that changed are read. Callers must not change the memos.
    /// </summary>
    internal IEnumerable<MemoData> Memos()
    {
        var folder = DirectoryPath;
        DateTime stamp;
        try { stamp = Directory.Exists(folder) ? Directory.GetLastWriteTimeUtc(folder) : DateTime.MinValue; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { stamp = DateTime.MinValue; }
        if (stampTrusted && folder == keptFolder && stamp == folderStamp) return Values();
        if (folder != keptFolder) kept.Clear();
        keptFolder = folder;
        var seen = new HashSet<string>();
        foreach (var path in GetAllMemoFilePath())
        {
            var name = Path.GetFileName(path);
            seen.Add(name);
            DateTime written;
            try { written = File.GetLastWriteTimeUtc(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            if (kept.TryGetValue(name, out var k) && k.Written == written) continue;
            if (ReadMemo(name) is { } memo) kept[name] = (memo, written);
            else kept.Remove(name);
        }
        foreach (var gone in kept.Keys.Where(n => !seen.Contains(n)).ToList()) kept.Remove(gone);
        folderStamp = stamp;
        stampTrusted = stamp != DateTime.MinValue && DateTime.UtcNow - stamp > SettledAfter;
        return Values();
    }

    private IEnumerable<MemoData> Values()
    {
        foreach (var k in kept.Values) yield return k.Memo;
    }
}
