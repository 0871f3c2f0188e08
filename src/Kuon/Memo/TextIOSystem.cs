using System.Text;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Frame.Services;

namespace Kuon.Memo;

/// <summary>
/// Small text files in one folder of the save folder, each written whole. Only names the concrete store accepts
/// are read, written, listed or deleted, so no name can reach outside the folder.
/// </summary>
public abstract class TextIOSystem<T> : Singleton<T> where T : TextIOSystem<T>, new()
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The folder of the files, ending in a separator.</summary>
    public abstract string DirectoryPath { get; }

    /// <summary>Files read so far.</summary>
    internal int FilesRead { get; private set; }

    /// <summary>True for a name this store makes itself.</summary>
    protected abstract bool IsFileName(string fileName);

    /// <summary>A plain name of this store: no folder part, no special entries.</summary>
    public bool IsValidFileName(string? fileName) =>
        !string.IsNullOrEmpty(fileName) && fileName != "." && fileName != ".."
        && fileName.IndexOfAny(['/', '\\', '\0']) < 0 && IsFileName(fileName);

    private bool Refused(string? fileName)
    {
        if (IsValidFileName(fileName)) return false;
        Report("ファイル名が正しくありません：" + Printable(fileName));
        return true;
    }

    /// <summary>Writes the text whole; the full path, or null after a failure (the previous file stays as it was).</summary>
    public string? SaveExe(string? fileName, string? text)
    {
        if (Refused(fileName)) return null;
        var path = DirectoryPath + fileName;
        try
        {
            SaveFileIO.EnsureFolder(DirectoryPath);
            SaveFileIO.WriteAtomic(path, Utf8NoBom.GetBytes(text ?? ""));
            return path;
        }
        catch (Exception e)
        {
            Report(e.Message);
            return null;
        }
    }

    /// <summary>
    /// Reads a file's whole text and when it was made; false when the folder or the file is missing or the read
    /// failed.
    /// </summary>
    public bool LoadExe(string? fileName, out string? text, out DateTime creationTime)
    {
        text = null;
        creationTime = DateTime.MinValue;
        if (Refused(fileName)) return false;
        var path = DirectoryPath + fileName;
        try
        {
            if (!Directory.Exists(DirectoryPath) || !File.Exists(path)) return false;
            // where the file system keeps no birth time the earlier of the two is the better guess
            var created = File.GetCreationTime(path);
            var written = File.GetLastWriteTime(path);
            creationTime = created < written ? created : written;
            using (var reader = new StreamReader(new MemoryStream(SaveFileIO.ReadCapped(path)), Encoding.UTF8)) text = reader.ReadToEnd();
            FilesRead++;
            return true;
        }
        catch (Exception e)
        {
            text = null;
            creationTime = DateTime.MinValue;
            Report(e.Message);
            return false;
        }
    }

    /// <summary>Full paths of this store's files in the folder itself that match the pattern.</summary>
    public string[] GetAllFilePath(string searchPattern)
    {
        try
        {
            if (!Directory.Exists(DirectoryPath)) return [];
            return Directory.GetFiles(DirectoryPath, searchPattern, SearchOption.TopDirectoryOnly)
                .Where(p => IsValidFileName(Path.GetFileName(p)))
                .ToArray();
        }
        catch (Exception e)
        {
            Report(e.Message);
            return [];
        }
    }

    /// <summary>Deletes a file; true when the folder exists and nothing failed (a missing file counts as deleted).</summary>
    public bool DeleteExe(string? fileName)
    {
        if (Refused(fileName)) return false;
        try
        {
            if (!Directory.Exists(DirectoryPath)) return false;
            var path = DirectoryPath + fileName;
            if (File.Exists(path)) File.Delete(path);
            return true;
        }
        catch (Exception e)
        {
            Report(e.Message);
            return false;
        }
    }

    /// <summary>An expected failure: one plain line, written even while the log is off.</summary>
    protected static void Report(string line) => Debug.WithLogOn(() => Debug.LogWarning(line));

    private static string Printable(string? name)
    {
        if (name == null) return "(なし)";
        var sb = new StringBuilder();
        foreach (var c in name.Length > 80 ? name[..80] : name) sb.Append(char.IsControl(c) ? '?' : c);
        return sb.ToString();
    }
}
