using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace Kuon.Data.Save;

/// <summary>Whole-file writes that a crash or a power loss cannot tear, the owner-only modes, and the storage-full test.</summary>
internal static class SaveFileIO
{
    /// <summary>Suffix of the temporary file a write goes through before it replaces the target.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>The user's files are readable by their owner only.</summary>
    public const UnixFileMode OwnerFileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>The folders the app makes for them likewise.</summary>
    public const UnixFileMode OwnerFolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    private static readonly UnixFileMode NotOwner =
        UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>
    /// Writes the bytes to a temporary file in the same folder, flushes it to disk, gives it the write time,
    /// renames it over the target and flushes the folder, so the target is always either the old or the new
    /// file, also after a power loss.
    /// </summary>
    public static void WriteAtomic(string path, byte[] bytes, DateTime? writeTimeUtc = null, UnixFileMode? mode = null)
    {
        // a folder whose save data this run could not read is left exactly as it is, by every store
        if (SaveSystem.FolderWritesRefused && IsInside(path, SaveSystem.SaveDataPath))
            throw new IOException("the save folder is left untouched in this run: its save data could not be read");
        var temp = path + TempSuffix;
        var m = mode ?? OwnerFileMode;
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = m;
            using (var fs = new FileStream(temp, options))
            {
                // a stale temporary file keeps its old mode; narrow it before anything is written
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(fs.SafeFileHandle, m);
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
        FlushFolder(Path.GetDirectoryName(Path.GetFullPath(path)));
    }

    /// <summary>Moves a file within its folder and flushes the folder; throws when the target exists.</summary>
    public static void MoveDurably(string from, string to)
    {
        File.Move(from, to, overwrite: false);
        FlushFolder(Path.GetDirectoryName(Path.GetFullPath(to)));
    }

    /// <summary>
    /// Creates a folder (and its missing parents) readable by the owner only; an existing folder of the app's own
    /// (<paramref name="narrow"/>) loses any access of others it may have from an older version.
    /// </summary>
    public static void EnsureFolder(string path, bool narrow = true)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }
        if (!Directory.Exists(path))
        {
            // each missing parent too: the platform gives parents the default mode
            var parent = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(parent) && !Directory.Exists(parent)) EnsureFolder(parent, narrow: false);
            Directory.CreateDirectory(path, OwnerFolderMode);
            return;
        }
        if (!narrow) return;
        try
        {
            var current = File.GetUnixFileMode(path);
            if ((current & NotOwner) != 0) File.SetUnixFileMode(path, current & ~NotOwner);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* a folder we may not change keeps its mode */ }
    }

    /// <summary>
    /// Flushes a folder's entries to disk, so a rename that completed survives a power loss. Best effort: where
    /// the platform cannot, the rename is still atomic.
    /// </summary>
    public static void FlushFolder(string? folder)
    {
        if (string.IsNullOrEmpty(folder) || OperatingSystem.IsWindows()) return;
        try
        {
            int fd = Native.open(folder, Native.O_RDONLY | Native.O_CLOEXEC);
            if (fd < 0) return;
            try { Native.fsync(fd); }
            finally { Native.close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>
    /// True when this process may create and replace files in the folder (write and search rights, a writable
    /// file system), as the system itself decides, also for root; nothing is written to find out.
    /// </summary>
    public static bool CanWriteIn(string folder, out int errno)
    {
        errno = 0;
        if (OperatingSystem.IsWindows()) return true;
        try
        {
            if (Native.access(folder, Native.W_OK | Native.X_OK) == 0) return true;
            errno = Marshal.GetLastPInvokeError();
            return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return true; }
    }

    /// <summary>The most a store (calendar, memos, registrations) is read from; a larger file is refused before any of it is read.</summary>
    public const long MaxStoreBytes = 16L * 1024 * 1024;

    /// <summary>Reads a whole file of at most <paramref name="limit"/> bytes; a larger one throws <see cref="StoreTooLargeException"/> unread.</summary>
    public static byte[] ReadCapped(string path, long limit = MaxStoreBytes)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        long length = fs.Length;
        if (length > limit) throw new StoreTooLargeException(path, length, limit);
        var buffer = new byte[length];
        int read = 0;
        while (read < buffer.Length)
        {
            int n = fs.Read(buffer, read, buffer.Length - read);
            if (n == 0) break;
            read += n;
        }
        if (read < buffer.Length) Array.Resize(ref buffer, read);
        return buffer;
    }

    /// <summary>
    /// Moves a file aside under the first free name of the suffix ("….bad", then "….bad.1", "….bad.2", …), so no
    /// copy kept earlier is ever replaced; the name it got.
    /// </summary>
    public static string MoveToFreeName(string path, string suffix)
    {
        for (int n = 0; ; n++)
        {
            var target = path + suffix + (n == 0 ? "" : "." + n);
            if (File.Exists(target) || Directory.Exists(target)) continue;
            try
            {
                MoveDurably(path, target);
                return target;
            }
            catch (IOException) when (File.Exists(target)) { /* taken meanwhile: the next name */ }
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
        "length " + bytes.Length + ", sha256 " + Sha256(bytes);

    public static string Sha256(byte[] bytes) => Convert.ToHexString(SHA256.HashData(bytes)).ToLowerInvariant();

    private static class Native
    {
        public const int O_RDONLY = 0;
        public const int O_CLOEXEC = 0x80000;
        public const int W_OK = 2;
        public const int X_OK = 1;

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc")]
        public static extern int close(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int access([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);
    }

    private static bool IsInside(string path, string folder)
    {
        var full = Path.GetFullPath(path);
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal);
    }
}
