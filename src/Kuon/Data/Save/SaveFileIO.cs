using System.Security.Cryptography;

namespace Kuon.Data.Save;

/// <summary>Whole-file writes that a crash cannot tear, and the storage-full test.</summary>
internal static class SaveFileIO
{
    /// <summary>Suffix of the temporary file a write goes through before it replaces the target.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>
    /// Writes the bytes to a temporary file in the same folder, flushes it to disk, gives it the write time
    /// and renames it over the target, so the target is always either the old or the new file.
    /// </summary>
    public static void WriteAtomic(string path, byte[] bytes, DateTime? writeTimeUtc = null, UnixFileMode? mode = null)
    {
        var temp = path + TempSuffix;
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (mode is { } m && !OperatingSystem.IsWindows()) options.UnixCreateMode = m;
            using (var fs = new FileStream(temp, options))
            {
                // a stale temporary file keeps its old mode; narrow it before anything is written
                if (mode is { } mm && !OperatingSystem.IsWindows()) File.SetUnixFileMode(fs.SafeFileHandle, mm);
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            if (writeTimeUtc is { } t) File.SetLastWriteTimeUtc(temp, t);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// True when the failure says the storage is full: on Windows the codes 39 and 112 in the low 16 bits,
    /// on Unix-like systems ENOSPC and EDQUOT.
    /// </summary>
    public static bool IsStorageFull(Exception e)
    {
        for (var x = e; x != null; x = x.InnerException)
        {
            if (x is not IOException) continue;
            int code = x.HResult;
            // the codes are the platform's own: on Unix 39 and 112 mean other things
            if (OperatingSystem.IsWindows() ? (code & 0xFFFF) is 39 or 112 : code is Enospc or Edquot) return true;
        }
        return false;
    }

    private const int Enospc = 28;
    private const int Edquot = 122;

    /// <summary>A short fingerprint of a file's bytes for failure reports (never the bytes themselves).</summary>
    public static string Fingerprint(byte[] bytes) =>
        "length " + bytes.Length + ", sha256 " + Convert.ToHexString(SHA256.HashData(bytes)).ToLowerInvariant();
}
