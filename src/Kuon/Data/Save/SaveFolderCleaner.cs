using Kuon.Engine.Core;

namespace Kuon.Data.Save;

/// <summary>
/// Empties the save folder of the app's own files before a transfer download writes new ones. Only entries named
/// as the app names them are touched; anything else in the folder stays.
/// </summary>
internal static class SaveFolderCleaner
{
    /// <summary>The app's folders inside the save folder: save files, photos, calendar, memos, diet notes, icons.</summary>
    public static readonly string[] Folders = ["Data", "Photo", "Calendar", "Memo", "Diet", "SS"];

    /// <summary>The app's files at the top of the save folder: the pending-transfer file and its temporary file.</summary>
    public static readonly string[] Files = [PendingTransferFile.FileName, PendingTransferFile.FileName + SaveFileIO.TempSuffix];

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(2);

    public static bool Clear(string saveFolder)
    {
        if (!Directory.Exists(saveFolder)) return true;
        bool ok = true;
        foreach (var name in Files)
        {
            var path = Path.Combine(saveFolder, name);
            if (!File.Exists(path)) continue;
            ok &= Try(path, () => File.Delete(path), () => !File.Exists(path));
        }
        foreach (var name in Folders)
        {
            var path = Path.Combine(saveFolder, name);
            var info = new DirectoryInfo(path);
            if (info.Exists || info.LinkTarget != null)
                // a linked folder loses the link only (the delete does not follow links); what it points to is not the app's
                ok &= Try(path, () => Directory.Delete(path, recursive: true),
                    () => !Directory.Exists(path) && !File.Exists(path));
            else if (File.Exists(path))
                ok &= Try(path, () => File.Delete(path), () => !File.Exists(path));
        }
        return ok;
    }

    private static bool Try(string path, Action delete, Func<bool> gone)
    {
        try { delete(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("削除できませんでした：" + path + " " + e.GetType().Name);
            return false;
        }
        var until = DateTime.UtcNow + Patience;
        while (!gone())
        {
            if (DateTime.UtcNow > until)
            {
                Debug.LogWarning("削除が終わりませんでした：" + path);
                return false;
            }
            Thread.Sleep(10);
        }
        return true;
    }
}
