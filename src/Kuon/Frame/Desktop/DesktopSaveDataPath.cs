/*
 * Remembers two folder paths in one JSON file and answers the save-folder questions with fixed
 * values. Nothing is cached: each read loads the file anew, and each write goes through Change,
 * which loads both paths, alters one and writes the whole object back. I/O and access errors are
 * logged instead of thrown, so callers see null paths after a failed read and get no sign of a
 * failed write.
 */
using System.Text.Json;
using Kuon.Engine;

namespace Kuon.Frame.Desktop;

/// <summary>
/// Save-folder choices on a desktop: the data folder is the one candidate, so there is never anything to choose;
/// the remembered default and start folders are kept in a small file in the data folder.
/// </summary>
public sealed class DesktopSaveDataPath
{
    public const string FileName = "SaveDataPath.json";

    private sealed class Remembered
    {
        public string? DefaultPath { get; set; }
        public string? StartPath { get; set; }
    }

    private readonly DesktopEnvironment env = DesktopEnvironment.Current;

    private string FilePath => Path.Combine(env.DataDir, FileName);

    public void Initialize(object? activity) { }

    public void WriteDefaultSaveDataPath(string? path) => Change(r => r.DefaultPath = path);
    public string? ReadDefaultSaveDataPath() => Read().DefaultPath;
    public void WriteStartSaveDataPath(string? path) => Change(r => r.StartPath = path);
    public string? ReadStartSaveDataPath() => Read().StartPath;

    public string[] GetStoragePaths() => [env.DataDir];

    /// <summary>
    /// Shows no dialog; 0 is the index of the single folder that GetStoragePaths returns.
    /// </summary>
    public int ChooseSaveData(string title, string desc, string[] items) => 0;

    public bool DontAskSaveData() => false;

    public void PopupMessage(string title, string message) => DesktopToasts.Show(title, message);

    private Remembered Read()
    {
        try
        {
            if (!File.Exists(FilePath)) return new Remembered();
            // A file holding just the JSON literal null deserializes to null, hence the fallback
            // to an empty object.
            return JsonSerializer.Deserialize<Remembered>(File.ReadAllText(FilePath)) ?? new Remembered();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Debug.LogWarning($"remembered save folders unreadable, starting afresh: {FilePath}: {e.Message}");
            return new Remembered();
        }
    }

    private void Change(Action<Remembered> change)
    {
        // Loading first keeps the other path: setting StartPath must not drop a stored
        // DefaultPath.
        var r = Read();
        change(r);
        try { DesktopFiles.WriteAllText(FilePath, JsonSerializer.Serialize(r)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"remembered save folders not written: {FilePath}: {e.Message}");
        }
    }
}
