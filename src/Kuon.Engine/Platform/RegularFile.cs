using System.Runtime.InteropServices;

namespace Kuon.Engine.Platform;

/// <summary>
/// Whether a path named by the user is an ordinary file of a sensible size before it is opened: a device
/// (/dev/zero never ends) or a pipe (opening it waits for a writer) would hang or fill the memory.
/// </summary>
public static class RegularFile
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1, StatxSize = 0x200;
    private const int ModeTypeMask = 0xF000, ModeRegular = 0x8000;

    // struct statx has the same layout on every architecture: the mode at byte 28, the size at byte 40
    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, string path, int flags, uint mask, byte[] buffer);

    /// <summary>One line saying why the file is not read, or null when it is a regular file of at most <paramref name="maxBytes"/>.</summary>
    public static string? Problem(string path, long maxBytes)
    {
        long size;
        try
        {
            var buf = new byte[256];
            if (statx(AtFdCwd, path, 0, StatxType | StatxSize, buf) != 0) return $"{path}: cannot be read";
            int mode = BitConverter.ToUInt16(buf, 28);
            if ((mode & ModeTypeMask) != ModeRegular) return $"{path}: not a regular file";
            size = BitConverter.ToInt64(buf, 40);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // without the call a special file shows as an empty one: refuse those, no model is empty
            var info = new FileInfo(path);
            if (!info.Exists) return $"{path}: cannot be read";
            size = info.Length;
            if (size == 0) return $"{path}: not a regular file, or empty";
        }
        return size > maxBytes ? $"{path}: too large ({size} bytes; at most {maxBytes})" : null;
    }
}
