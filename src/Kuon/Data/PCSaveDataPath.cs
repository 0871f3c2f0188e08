/*
 * Keeps a few remembered values in one small JSON file and asks or tells the user about save
 * folders through two replaceable callbacks. Nothing is cached: a getter parses the file afresh
 * through ReadState, and a setter goes through Change, which reads the whole state, edits one
 * property and writes it all back. Chooser and Popup are static, so all instances share them, and
 * they are dropped at engine shutdown. I/O failures and bad JSON are logged instead of thrown, so
 * a setter may return without having stored its value.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kuon.Engine;

namespace Kuon.Data;

/// <summary>
/// The desktop's save-folder store. The remembered values (default folder, folder of the last start, "don't ask
/// again") live in a small settings file under the app's config folder. The candidates are the private data folder
/// and the extra storage folders listed in that file; nothing else is ever looked at.
/// </summary>
public sealed class PCSaveDataPath : ISaveDataPath
{
    public const string StateFileName = "savedatapath.json";

    /// <summary>The blocking choice dialog; without one the first entry is taken.</summary>
    public static SaveFolderChooser? Chooser { get; set; }

    /// <summary>The message box; a log line without one.</summary>
    public static Action<string, string>? Popup { get; set; }

    static PCSaveDataPath() => EngineHooks.OnShutdown(() => { Chooser = null; Popup = null; });

    private sealed class StateFile
    {
        [JsonPropertyName("defaultPath")] public string? DefaultPath { get; set; }
        [JsonPropertyName("startPath")] public string? StartPath { get; set; }
        [JsonPropertyName("dontAsk")] public bool DontAsk { get; set; }
        [JsonPropertyName("storagePaths")] public List<string>? StoragePaths { get; set; }
    }

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    public static string StatePath => Path.Combine(AppPaths.ConfigRoot, StateFileName);

    public void WriteDefaultSaveDataPath(string? path) => Change(s => s.DefaultPath = path);
    public string? ReadDefaultSaveDataPath() => ReadState().DefaultPath;
    public void WriteStartSaveDataPath(string? path) => Change(s => s.StartPath = path);
    public string? ReadStartSaveDataPath() => ReadState().StartPath;

    public string[]? GetStoragePaths()
    {
        var list = new List<string> { AppPaths.DataRoot };
        foreach (var p in ReadState().StoragePaths ?? [])
        {
            // A relative entry would depend on the working directory of the process, so it is
            // skipped like a blank one.
            if (string.IsNullOrWhiteSpace(p) || !Path.IsPathFullyQualified(p)) continue;
            // Normalised before the duplicate test, so that "/data/x/" and "/data/y/../x" both
            // count as "/data/x".
            var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(p));
            if (!list.Contains(full) && Directory.Exists(full)) list.Add(full);
        }
        return list.ToArray();
    }

    public int ChooseSaveData(string title, string desc, string[] items)
    {
        int index = 0;
        bool dontAsk = false;
        var chooser = Chooser;
        if (chooser != null) index = chooser(title, desc, items, out dontAsk);
        else Debug.LogWarning(title + ": " + desc.Replace("\n", " ") + " -> " + items[0].Replace("\n", " "));
        // Stored on each call, so an answer without "don't ask again" clears an earlier true; with
        // no chooser the stored value becomes false.
        Change(s => s.DontAsk = dontAsk);
        return index;
    }

    public bool DontAskSaveData() => ReadState().DontAsk;

    public void PopupMessage(string title, string message)
    {
        var popup = Popup;
        if (popup != null) popup(title, message);
        else Debug.LogWarning(title + ": " + message);
    }

    private static StateFile ReadState()
    {
        try
        {
            var path = StatePath;
            if (!File.Exists(path)) return new StateFile();
            // A file holding only the JSON literal null deserializes to null, which gives the
            // defaults.
            return JsonSerializer.Deserialize<StateFile>(File.ReadAllBytes(path), Json) ?? new StateFile();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Debug.LogWarning("セーブデータの場所の設定を読めませんでした：" + e.GetType().Name);
            return new StateFile();
        }
    }

    private static void Change(Action<StateFile> edit)
    {
        // The full state is read first so that the properties the edit leaves alone survive the
        // rewrite, including the storage paths, which no method here sets.
        var state = ReadState();
        edit(state);
        try
        {
            Directory.CreateDirectory(AppPaths.ConfigRoot);
            SaveFileIO.WriteAtomic(StatePath, Encoding.UTF8.GetBytes(JsonSerializer.Serialize(state, Json)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("セーブデータの場所の設定を書き込めませんでした：" + e.GetType().Name);
        }
    }
}
