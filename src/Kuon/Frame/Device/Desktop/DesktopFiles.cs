using System.Runtime.InteropServices;
using Kuon.Data.Save;
using Kuon.Engine.UI;

namespace Kuon.Frame.Device.Desktop;

/// <summary>File writes that never leave half a file behind, readable by their owner only.</summary>
internal static class DesktopFiles
{
    /// <summary>
    /// Writes to a temporary file in the same folder, flushes it, then moves it over the old one. The file is
    /// readable by its owner only, and so is a folder made for it; an existing folder keeps its mode unless it is
    /// the app's own (<paramref name="ownFolder"/>), which loses any access of others.
    /// </summary>
    public static void WriteAllBytes(string path, byte[] data, bool ownFolder = false)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) SaveFileIO.EnsureFolder(dir, narrow: ownFolder);
        var tmp = path + ".tmp";
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = SaveFileIO.OwnerFileMode;
            using (var fs = new FileStream(tmp, options))
            {
                // a stale temporary file keeps its old mode; narrow it before anything is written
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(fs.SafeFileHandle, SaveFileIO.OwnerFileMode);
                fs.Write(data);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (Exception) { /* the original error is the one to report */ }
            throw;
        }
    }

    public static void WriteAllText(string path, string text, bool ownFolder = false) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text), ownFolder);

    /// <summary>
    /// The path with every symbolic link and "." or ".." resolved, as the system sees it; the full path when it
    /// cannot be resolved (it does not exist yet).
    /// </summary>
    public static string RealPath(string path)
    {
        var full = Path.GetFullPath(path);
        if (OperatingSystem.IsWindows()) return full;
        try
        {
            var p = realpath(full, IntPtr.Zero);
            if (p == IntPtr.Zero) return full;
            try { return Marshal.PtrToStringUTF8(p) ?? full; }
            finally { free(p); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return full; }
    }

    [DllImport("libc")]
    private static extern IntPtr realpath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, IntPtr resolved);

    [DllImport("libc")]
    private static extern void free(IntPtr p);

    /// <summary>True for a plain file name: no folder part, not "." or "..".</summary>
    public static bool IsBareFileName(string? name) =>
        !string.IsNullOrWhiteSpace(name) && name != "." && name != ".." &&
        name.IndexOfAny(['/', '\\', '\0']) < 0;
}
