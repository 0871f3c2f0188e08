namespace Kuon.Data.Save;

/// <summary>The platform's side of the save-folder choice: storage folders, remembered choices and the dialogs.</summary>
public interface ISaveDataPath
{
    /// <summary>Remembers a default save folder; null forgets it.</summary>
    void WriteDefaultSaveDataPath(string? path);
    string? ReadDefaultSaveDataPath();
    void WriteStartSaveDataPath(string? path);
    string? ReadStartSaveDataPath();
    /// <summary>The candidate save folders in the platform's order.</summary>
    string[]? GetStoragePaths();
    /// <summary>Blocks until the user has chosen an entry; returns its 0-based index.</summary>
    int ChooseSaveData(string title, string desc, string[] items);
    /// <summary>Whether the user ticked "don't ask again" in the choice dialog.</summary>
    bool DontAskSaveData();
    void PopupMessage(string title, string message);
}
