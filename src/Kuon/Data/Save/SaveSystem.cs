using System.Text;
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Engine.Json;
using Kuon.Engine.UI;
using Kuon.Frame.Device;
using Kuon.Frame.Services;

namespace Kuon.Data.Save;

/// <summary>
/// Owns the persisted root records: reads them when the resident systems object is created, from the newest
/// readable of their stored copies, hands them out by reference, and writes the changed ones through the
/// <see cref="SaveThread"/> whenever <see cref="Save"/> is called.
/// </summary>
public sealed class SaveSystem : SingletonMono<SaveSystem>
{
    public const int DefaultMultipleCount = 3;

    public const int LoadErrorRead = 10;
    public const int SaveErrorStorageFull = 100;
    public const int SaveErrorOther = 101;
    public const int SaveErrorEmptyBytes = 102;
    public const int SaveErrorEmptyText = 103;

    public const string LoadErrorText = "セーブデータが破損しています。\nデータを読み込めませんでした。[{0}]";
    public static readonly string[] LoadErrorButton = ["初めから"];
    public const string SaveErrorText = "セーブ出来ませんでした。[{0}]";
    public const string SaveErrorStrage = "ストレージに十分な空き領域がない\n可能性があります。";
    public static readonly string[] SaveErrorButton = ["OK", "再試行"];

    /// <summary>Suffix of an unreadable copy moved aside before fresh data can replace it.</summary>
    public const string BadSuffix = ".bad";

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static string? saveDataPath;
    private static string? saveDirectory;
    private static bool pathChosen;
    private static bool chosenSamePath = true;
    private static SaveDataInfo[]? tableOverride;

    private SaveDataInfo[] saveDatasInfo = [];
    private ISaveData?[] saveDatas = [];
    private SaveThread? saveThread;
    private int loadErrorCode;
    private bool sameSaveDataPath = true;
    // unreadable copies of a record whose load error is pending, moved aside when the user starts afresh
    private readonly List<string> garbledCopies = new();

    static SaveSystem() => EngineHooks.OnShutdown(ResetProcessState);

    private static void ResetProcessState()
    {
        saveDataPath = null;
        saveDirectory = null;
        pathChosen = false;
        chosenSamePath = true;
        tableOverride = null;
        RecordSource = null;
    }

    /// <summary>The save-file table, in slot order.</summary>
    public static SaveDataInfo[] DefaultSaveDatasInfo => SaveFileTable.Rows;

    /// <summary>Replaces the table for the next start-up (tests and tools); reset with the engine.</summary>
    internal static SaveDataInfo[]? TableOverride
    {
        get => tableOverride;
        set => tableOverride = value;
    }

    /// <summary>
    /// Records that start-up takes as they are instead of reading their files (tests that prepare the data of a
    /// whole systems object); null for a row reads the files as usual. Reset with the engine.
    /// </summary>
    internal static Func<SaveDataInfo, ISaveData?>? RecordSource { get; set; }

    /// <summary>The table in use.</summary>
    public SaveDataInfo[] SaveDatasInfo => saveDatasInfo;

    /// <summary>The slot array.</summary>
    public ISaveData?[] SaveDatas => saveDatas;

    public SaveData? SaveData => GetSaveData<SaveData>(SaveFileTable.SaveDataSlot);
    public InfoData? InfoData => GetSaveData<InfoData>(SaveFileTable.InfoDataSlot);
    public DietData? DietData => GetSaveData<DietData>(SaveFileTable.DietDataSlot);
    public WeatherData? WeatherData => GetSaveData<WeatherData>(SaveFileTable.WeatherDataSlot);
    public NetworkUserData? NetworkUserData => GetSaveData<NetworkUserData>(SaveFileTable.NetworkUserDataSlot);

    /// <summary>The record of a slot as the given type; null when the slot holds no such record.</summary>
    public T? GetSaveData<T>(int slot) where T : class, ISaveData =>
        slot >= 0 && slot < saveDatas.Length ? saveDatas[slot] as T : null;

    /// <summary>The first record of the given type.</summary>
    public T? GetSaveData<T>() where T : class, ISaveData
    {
        foreach (var r in saveDatas)
            if (r is T t) return t;
        return null;
    }

    /// <summary>The folder of all user files; the private data folder until another is chosen.</summary>
    public static string SaveDataPath => saveDataPath ?? AppPaths.DataRoot;

    /// <summary>The folder of the save files.</summary>
    public static string SaveDirectory => saveDirectory ?? SaveDataPath + "/Data";

    public bool IsLoadError => loadErrorCode != 0;
    public int LoadErrorCode => loadErrorCode;

    /// <summary>False when this start uses another save folder than the previous start.</summary>
    public bool SameSaveDataPath => sameSaveDataPath;

    /// <summary>The writer on the same object.</summary>
    public SaveThread? Writer => saveThread;

    /// <summary>Adds the save service (and its writer) to the resident systems object.</summary>
    public static SaveSystem AddTo(GameObject systems)
    {
        if (systems.GetComponent<SaveThread>() == null) systems.AddComponent<SaveThread>();
        return systems.GetComponent<SaveSystem>() ?? systems.AddComponent<SaveSystem>();
    }

    /// <summary>File of copy <paramref name="k"/> of a record.</summary>
    internal static string FilePath(string directory, SaveDataInfo info, int k) => directory + "/" + info.FileName + k;

    protected internal override void Awake()
    {
        base.Awake();
        if (!IsInstance) return;
        ChooseSaveDataPath();
        sameSaveDataPath = chosenSamePath;
        saveDirectory = SaveDataPath + "/Data";
        saveDatasInfo = tableOverride ?? DefaultSaveDatasInfo;
        saveDatas = new ISaveData?[saveDatasInfo.Length];
        saveThread = GetComponent<SaveThread>() ?? AddComponent<SaveThread>();
        saveThread.Bind(saveDatasInfo, saveDatas, saveDirectory, Save);
        // the records reach their owner through these while they load and afterwards
        RecordServices.RequestSave = () => Instance?.Save();
        RecordServices.CurrentSaveData = () => Instance?.SaveData;
        RecordServices.CurrentInfoData = () => Instance?.InfoData;
        RemoveStaleTemporaryFiles(saveDirectory);
        Load();
        saveThread.Begin();
    }

    private void Load()
    {
        loadErrorCode = 0;
        bool mustSave = false;
        for (int slot = 0; slot < saveDatasInfo.Length; slot++)
        {
            var info = saveDatasInfo[slot];
            if (RecordSource?.Invoke(info) is { } given)
            {
                saveDatas[slot] = given;
                continue;
            }
            int newest = FindNewest(info);
            int remembered = 0;
            var failed = new List<string>();
            ISaveData? record = null;
            for (int j = 0; j < info.MultipleCount && record == null; j++)
            {
                var path = FilePath(saveDirectory!, info, (newest + j) % info.MultipleCount);
                record = ReadCopy(info, path, out int error);
                if (record != null) remembered = 0;
                else if (error != 0)
                {
                    failed.Add(path);
                    if (remembered == 0) remembered = error;
                }
            }
            if (loadErrorCode == 0 && !info.NoLoadError) loadErrorCode = remembered;

            if (record != null)
            {
                saveDatas[slot] = record;
                RunOnLoad(record);
                Debug.Log("ロード完了 " + info.FileName);
                continue;
            }

            record = info.Create();
            try { record.Initialize(); }
            catch (Exception e) { SaveReport.Send(e); }
            saveDatas[slot] = record;
            RunOnLoad(record);
            mustSave = loadErrorCode == 0;
            if (failed.Count == 0) continue;
            // the fresh defaults will be written over these files: keep the user's bytes aside
            if (info.NoLoadError) MoveAside(failed);
            else garbledCopies.AddRange(failed);
        }
        if (mustSave)
        {
            Debug.Log("セーブファイルが無いので新規作成");
            Save();
        }
    }

    private static void RunOnLoad(ISaveData record)
    {
        try { record.OnLoad(); }
        catch (Exception e) { SaveReport.Send(e); }
    }

    /// <summary>The copy with the latest write time; the lower number on equal times; 0 when there is none.</summary>
    private int FindNewest(SaveDataInfo info)
    {
        int newest = 0;
        DateTime best = DateTime.MinValue;
        bool found = false;
        for (int k = 0; k < info.MultipleCount; k++)
        {
            var path = FilePath(saveDirectory!, info, k);
            try
            {
                if (!File.Exists(path)) continue;
                var t = File.GetLastWriteTimeUtc(path);
                if (!found || t > best)
                {
                    best = t;
                    newest = k;
                    found = true;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return newest;
    }

    /// <summary>One stored copy; null with error 0 when it is absent or empty, null with error 10 when unreadable.</summary>
    private static ISaveData? ReadCopy(SaveDataInfo info, string path, out int error)
    {
        error = 0;
        byte[] bytes = [];
        try
        {
            if (!File.Exists(path)) return null;
            bytes = File.ReadAllBytes(path);
            if (bytes.Length == 0) return null;
            var plain = info.IsEncrypt ? AES.Decrypt(bytes) : bytes;
            var text = StrictUtf8.GetString(plain);
            if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
            if (text.Length == 0) return null;
            return FieldJson.Deserialize(text, info.Type) as ISaveData
                ?? throw new InvalidDataException("the stored text holds no record");
        }
        catch (Exception e)
        {
            error = LoadErrorRead;
            var message = SaveReport.MessageOf(e);
            SaveReport.Send(new Exception("svdl:" + message + "\n" + path + "\n" + e.StackTrace + "\n" + e.Source));
            SaveReport.Send(new SVLException("svdl:" + message, SaveFileIO.Fingerprint(bytes)));
            return null;
        }
    }

    private static void MoveAside(List<string> paths)
    {
        foreach (var path in paths)
        {
            try
            {
                File.Move(path, path + BadSuffix, overwrite: true);
                Debug.LogWarning("読めないセーブファイルを退避しました：" + path + BadSuffix);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                SaveReport.Send(new Exception("svdl:" + e.Message + "\n" + path + "\n" + e.StackTrace + "\n" + e.Source));
            }
        }
    }

    private static void RemoveStaleTemporaryFiles(string directory)
    {
        try
        {
            if (!Directory.Exists(directory)) return;
            foreach (var f in Directory.EnumerateFiles(directory, "*" + SaveFileIO.TempSuffix))
                SaveFileIO.TryDelete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Writes every changed record in the background; refused while a load error is pending.</summary>
    public void Save()
    {
        if (IsLoadError || saveThread == null) return;
        saveThread.RequestSave();
    }

    /// <summary>
    /// The user chose to start afresh after a load error: the fresh records stay and the next save writes them;
    /// the unreadable files are first moved aside so nothing of the user's is overwritten.
    /// </summary>
    public void ResetError()
    {
        loadErrorCode = 0;
        MoveAside(garbledCopies);
        garbledCopies.Clear();
    }

    // ---- save folder -------------------------------------------------------------------------------------------

    /// <summary>
    /// Picks the save folder among the storage folders (once per run; the service's creation calls it, and the
    /// program may call it earlier, before the main loop, so a choice dialog appears before the first frame).
    /// </summary>
    public static void ChooseSaveDataPath()
    {
        if (pathChosen) return;
        pathChosen = true;
        // the gallery's clean-up looks where the app's files are
        ExternalStorageIOSystem.SaveFolder = () => SaveDataPath;
        var privateFolder = AppPaths.DataRoot;
        if (AppPaths.DataRootGiven)
        {
            saveDataPath = privateFolder;
            chosenSamePath = true;
            return;
        }
        var system = SaveDataPathSystem.Instance;
        string chosen = privateFolder;
        var remembered = system.ReadDefaultSaveDataPath();
        if (remembered != null && HoldsSaveData(remembered)) chosen = remembered;
        else
        {
            if (remembered != null) system.WriteDefaultSaveDataPath(null);
            var found = new List<(string path, string description)>();
            foreach (var candidate in system.GetStoragePaths())
            {
                if (!HoldsSaveData(candidate)) continue;
                var description = Describe(found.Count + 1, File.GetLastWriteTime(candidate + "/Data/SaveData0"));
                Debug.LogError(description);
                found.Add((candidate, description));
                chosen = candidate;
            }
            if (found.Count >= 2)
            {
                int index = system.ChooseSaveData("セーブデータ選択", "複数のセーブデータが見つかりました。どれをロードしますか？",
                    found.Select(f => f.description).ToArray());
                Debug.Log("STEST:選択:" + index);
                if (index < 0 || index >= found.Count) index = 0;
                chosen = found[index].path;
                if (system.DontAskSaveData())
                {
                    system.PopupMessage("お知らせ", "「今後表示しない設定」はアプリ内のオプションから解除できます");
                    system.WriteDefaultSaveDataPath(chosen);
                }
            }
        }
        saveDataPath = Path.TrimEndingDirectorySeparator(chosen);
        var start = system.ReadStartSaveDataPath();
        chosenSamePath = start != null ? start == chosen : chosen == privateFolder;
        system.WriteStartSaveDataPath(chosen);
    }

    /// <summary>A folder holds save data when copy 0 of the main record is there.</summary>
    internal static bool HoldsSaveData(string folder)
    {
        try { return File.Exists(folder + "/Data/SaveData0"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    private static readonly string[] Weekdays = ["日", "月", "火", "水", "木", "金", "土"];

    /// <summary>The chooser's entry for the n-th folder found, from its main file's last write time.</summary>
    internal static string Describe(int n, DateTime t) =>
        "セーブデータ" + n + "\n" + t.Year + "年" + t.Month + "月" + t.Day + "日(" + Weekdays[(int)t.DayOfWeek] + ")\n"
        + t.Hour + ":" + t.Minute + ":" + t.Second;

    // ---- user files ----------------------------------------------------------------------------------------------

    /// <summary>
    /// Deletes the user's files (save files, photos, calendar, memos, diet notes, icons, the pending-transfer file)
    /// before a transfer download writes new ones. False when something could not be deleted.
    /// </summary>
    public static bool ClearSaveData() => SaveFolderCleaner.Clear(SaveDataPath);

    /// <summary>True while a pending-transfer file exists.</summary>
    public static bool IsTranserData() => PendingTransferFile.Exists(SaveDataPath);

    public static bool ReadTranserData(out string code, out string password, out string guid, out string limitdate) =>
        PendingTransferFile.Read(SaveDataPath, out code, out password, out guid, out limitdate);

    public static bool WriteTranserData(string code, string password, string guid, string limitdate) =>
        PendingTransferFile.Write(SaveDataPath, code, password, guid, limitdate);

    public static bool ClearTranserData() => PendingTransferFile.Clear(SaveDataPath);
}
