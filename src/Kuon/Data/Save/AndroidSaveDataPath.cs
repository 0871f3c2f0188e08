/*
 * Forwards each save-folder operation to a plug-in object that the constructor binds by class
 * name, so the binding precedes every call. Operations with a result put a default in a local and
 * pass it to CallMethod by ref; that default is the answer if the bridge leaves the local alone.
 */
using Kuon.Frame.Device;

namespace Kuon.Data.Save;

/// <summary>The save-folder store through the plug-in bridge: each operation calls the plug-in method of its name.</summary>
public sealed class AndroidSaveDataPath : AndroidAdapter, ISaveDataPath
{
    public const string ClassName = "jp.tovarindo.velmoruo.savedatapath.SaveDataPath";

    public AndroidSaveDataPath() => InitializeWithActivity(ClassName);

    public void WriteDefaultSaveDataPath(string? path) => CallMethod("WriteDefaultSaveDataPath", path);

    public string? ReadDefaultSaveDataPath()
    {
        string? path = null;
        CallMethod("ReadDefaultSaveDataPath", ref path);
        return path;
    }

    public void WriteStartSaveDataPath(string? path) => CallMethod("WriteStartSaveDataPath", path);

    public string? ReadStartSaveDataPath()
    {
        string? path = null;
        CallMethod("ReadStartSaveDataPath", ref path);
        return path;
    }

    public string[]? GetStoragePaths()
    {
        string[]? paths = null;
        CallMethod("GetStoragePaths", ref paths);
        return paths;
    }

    public int ChooseSaveData(string title, string desc, string[] items)
    {
        // Index 0 is the first entry, so that entry counts as chosen if the call sets nothing;
        // SaveDataPathSystem also answers 0 without a store.
        int index = 0;
        CallMethod("ChooseSaveData", ref index, title, desc, items);
        return index;
    }

    public bool DontAskSaveData()
    {
        bool dontAsk = false;
        CallMethod("DontAskSaveData", ref dontAsk);
        return dontAsk;
    }

    public void PopupMessage(string title, string message) => CallMethod("PopupMessage", title, message);
}
