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
        return SaveExe(fileName, MemoData.Serialize(memo, created));
    }

    /// <summary>The memo of a file name such as <see cref="GetAllMemoFileName"/> lists; null when it cannot be read.</summary>
    public MemoData? ReadMemo(string? fileName)
    {
        if (!TryGetID(fileName, out var id) || !LoadExe(fileName, out var text, out var creationTime)) return null;
        var memo = MemoData.Deserialize(text ?? "", creationTime);
        memo.SetID(id);
        return memo;
    }

    public bool DeleteMemo(string? fileName) => DeleteExe(fileName);

    public string[] GetAllMemoFilePath() => GetAllFilePath(SearchPattern);

    public string[] GetAllMemoFileName() => GetAllMemoFilePath().Select(p => Path.GetFileName(p)).ToArray();
}
