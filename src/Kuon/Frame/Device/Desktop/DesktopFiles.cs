using System.Runtime.InteropServices;
using Kuon.Engine.UI;

namespace Kuon.Frame.Device.Desktop;

/// <summary>File writes that never leave half a file behind.</summary>
internal static class DesktopFiles
{
    /// <summary>Writes to a temporary file in the same folder, flushes it, then moves it over the old one.</summary>
    public static void WriteAllBytes(string path, byte[] data)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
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

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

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
