namespace Kuon.Data.Save;

/// <summary>Whether the save folder can hold the user's files, and if not, why, in words a user can act on.</summary>
public static class SaveFolderCheck
{
    private const int Erofs = 30;

    /// <summary>
    /// Null when the folder and its save-file folder can be written (or made); otherwise the reason. Nothing is
    /// created or written to find out.
    /// </summary>
    public static string? Problem(string folder)
    {
        try
        {
            var full = Path.GetFullPath(folder);
            var data = Path.Combine(full, "Data");
            if (File.Exists(full)) return "it is a file, not a folder";
            if (File.Exists(data)) return data + " is a file, not a folder";
            // the nearest folder that exists must let us make the rest
            var existing = Directory.Exists(data) ? data : full;
            while (!Directory.Exists(existing))
            {
                var parent = Path.GetDirectoryName(existing);
                if (parent == null) return "no folder above it exists";
                if (File.Exists(parent)) return parent + " is a file, not a folder";
                existing = parent;
            }
            if (!SaveFileIO.CanWriteIn(existing, out int errno))
            {
                var where = existing == full ? "" : " (" + existing + ")";
                return (errno == Erofs ? "the file system is read-only" : "no write access") + where;
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }
}
