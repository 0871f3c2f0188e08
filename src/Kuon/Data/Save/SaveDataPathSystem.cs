using Kuon.Frame.Services;

namespace Kuon.Data.Save;

/// <summary>The facade over the platform's save-folder store; each call falls back to a safe value without one.</summary>
public sealed class SaveDataPathSystem : Singleton<SaveDataPathSystem>
{
    internal ISaveDataPath? savedatapath = new AndroidSaveDataPath();

    public string? ReadDefaultSaveDataPath() => savedatapath?.ReadDefaultSaveDataPath();
    public void WriteDefaultSaveDataPath(string? path) => savedatapath?.WriteDefaultSaveDataPath(path);
    public string? ReadStartSaveDataPath() => savedatapath?.ReadStartSaveDataPath();
    public void WriteStartSaveDataPath(string? path) => savedatapath?.WriteStartSaveDataPath(path);

    /// <summary>The candidate folders; only the private data folder when the platform lists none.</summary>
    public string[] GetStoragePaths()
    {
        var paths = savedatapath?.GetStoragePaths();
        return paths is { Length: > 0 } ? paths : [AppPaths.DataRoot];
    }

    public int ChooseSaveData(string title, string desc, string[] items) => savedatapath?.ChooseSaveData(title, desc, items) ?? 0;
    public bool DontAskSaveData() => savedatapath?.DontAskSaveData() ?? false;
    public void PopupMessage(string title, string message) => savedatapath?.PopupMessage(title, message);
}
