using System.Text.Json;
using System.Text.Json.Serialization;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Frame.Device.Desktop;

/// <summary>
/// Save-folder choices on a desktop. The remembered values (default folder, folder of the last start, "don't ask
/// again") live in a small settings file in the app's config folder. The candidates are the app's data folder and
/// the extra storage folders listed in that file; nothing else is ever looked at.
/// </summary>
public sealed class DesktopSaveDataPath
{
    public const string FileName = "savedatapath.json";

    /// <summary>The blocking choice dialog; the window's own before the main loop unless set.</summary>
    public static SaveFolderChooser? Chooser { get; set; }

    static DesktopSaveDataPath() => EngineHooks.OnShutdown(() => Chooser = null);

    private sealed class Remembered
    {
        [JsonPropertyName("defaultPath")] public string? DefaultPath { get; set; }
        [JsonPropertyName("startPath")] public string? StartPath { get; set; }
        [JsonPropertyName("dontAsk")] public bool DontAsk { get; set; }
        /// <summary>Further folders to look in for save data (a second disk, say); listed by the user.</summary>
        [JsonPropertyName("storagePaths")] public List<string>? StoragePaths { get; set; }
    }

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    private readonly DesktopEnvironment env = DesktopEnvironment.Current;

    /// <summary>The settings file.</summary>
    public static string FilePathIn(DesktopEnvironment env) => Path.Combine(env.ConfigFolder, "kuon", FileName);

    private string FilePath => FilePathIn(env);

    public void Initialize(object? activity) { }

    public void WriteDefaultSaveDataPath(string? path) => Change(r => r.DefaultPath = path);
    public string? ReadDefaultSaveDataPath() => Read().DefaultPath;
    public void WriteStartSaveDataPath(string? path) => Change(r => r.StartPath = path);
    public string? ReadStartSaveDataPath() => Read().StartPath;

    public string[] GetStoragePaths()
    {
        var list = new List<string> { Path.TrimEndingDirectorySeparator(Path.GetFullPath(env.DataDir)) };
        var listed = Read().StoragePaths;
        // with the settings unreadable this run stays in the private folder
        if (unreadable) return list.ToArray();
        foreach (var p in listed ?? [])
        {
            if (string.IsNullOrWhiteSpace(p) || !Path.IsPathFullyQualified(p)) continue;
            var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(p));
            if (!list.Contains(full) && Directory.Exists(full)) list.Add(full);
        }
        return list.ToArray();
    }

    public int ChooseSaveData(string title, string desc, string[] items)
    {
        int index = 0;
        bool dontAsk = false;
        var chooser = Chooser ?? SaveFolderChoiceWindow.Choose;
        index = chooser(title, desc, items, out dontAsk);
        Change(r => r.DontAsk = dontAsk);
        return index;
    }

    public bool DontAskSaveData() => Read().DontAsk;

    public void PopupMessage(string title, string message) => DesktopToasts.Show(title, message);

    // the settings file could not be read this run: it is left exactly as it is, and nothing is remembered
    private bool unreadable;
    private bool told;

    /// <summary>The remembered values; fresh ones when there is no file yet or it could not be read.</summary>
    private Remembered Read()
    {
        try
        {
            if (!File.Exists(FilePath)) return new Remembered();
            return JsonSerializer.Deserialize<Remembered>(File.ReadAllBytes(FilePath), Json)
                ?? throw new JsonException("the file holds no settings object");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            unreadable = true;
            if (!told)
            {
                told = true;
                var why = e is JsonException je
                    ? "it is not valid settings JSON" + (je.LineNumber is { } at ? " (line " + (at + 1) + ")" : "")
                    : e.Message;
                SaveReport.Tell("Kuon: the save-folder settings " + FilePath + " could not be read (" + why + "); they are left as they are, "
                    + "and this run uses " + env.DataDir + " without remembering any choice.");
            }
            return new Remembered();
        }
    }

    private void Change(Action<Remembered> change)
    {
        var r = Read();
        // rewriting an unreadable file would replace the user's folder list with nothing
        if (unreadable) return;
        change(r);
        try { DesktopFiles.WriteAllText(FilePath, JsonSerializer.Serialize(r, Json), ownFolder: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"remembered save folders not written: {FilePath}: {e.Message}");
        }
    }
}
