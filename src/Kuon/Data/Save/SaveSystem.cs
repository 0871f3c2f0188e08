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
    // no copy in the folder could be deciphered: nothing is written there in this run
    private bool writeRefused;
    private bool folderUnreadable;
    private SaveOrder order = new();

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

    /// <summary>
    /// True when no stored copy could be deciphered (another key, another folder) or the cipher settings are
    /// missing: nothing is written into the save folder in this run, not even after starting afresh.
    /// </summary>
    public bool IsWriteRefused => writeRefused;

    /// <summary>True while the running save service writes nothing into the save folder.</summary>
    public static bool FolderWritesRefused => Instance?.writeRefused ?? false;

    /// <summary>True when this run found save data in its folder and could decipher none of it (another key, another folder).</summary>
    public static bool FolderUnreadable => Instance?.folderUnreadable ?? false;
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
        order = SaveOrder.Read(saveDirectory);
        saveThread.Bind(saveDatasInfo, saveDatas, saveDirectory, Save, order);
        // the records reach their owner through these while they load and afterwards
        RecordServices.RequestSave = () => Instance?.Save();
        RecordServices.CurrentSaveData = () => Instance?.SaveData;
        RecordServices.CurrentInfoData = () => Instance?.InfoData;
        Load();
        if (!writeRefused) RemoveStaleTemporaryFiles(saveDirectory);
        saveThread.Begin();
    }

    /// <summary>One stored copy as found at start-up, deciphered when it could be.</summary>
    private sealed class StoredCopy
    {
        public required int K;
        public required string Path;
        public byte[] Bytes = [];
        public DateTime WriteTimeUtc;
        /// <summary>The deciphered text; null when the copy is absent, empty or could not be deciphered.</summary>
        public string? Text;
        public Exception? Failure;
        public bool Present => Bytes.Length > 0 || Failure != null;
    }

    private void Load()
    {
        loadErrorCode = 0;
        writeRefused = false;
        folderUnreadable = false;
        var cipherProblem = SaveCipherSettings.Problem;
        var copies = new StoredCopy[saveDatasInfo.Length][];
        bool anyPresent = false, anyDeciphered = false;
        for (int slot = 0; slot < saveDatasInfo.Length; slot++)
        {
            copies[slot] = cipherProblem == null && RecordSource?.Invoke(saveDatasInfo[slot]) == null ? ReadCopies(saveDatasInfo[slot]) : [];
            anyPresent |= copies[slot].Any(c => c.Present);
            anyDeciphered |= copies[slot].Any(c => c.Text != null);
        }

        // Copies that exist but none of which deciphers are not damage: the key is not theirs or the folder is
        // not ours to read. Moving them aside or writing fresh data over them would lose the user's data.
        if (cipherProblem != null || (anyPresent && !anyDeciphered))
        {
            RefuseFolder(cipherProblem, copies);
            return;
        }

        SettleOrder(copies);
        bool mustSave = false;
        var unreadable = new List<string>();
        for (int slot = 0; slot < saveDatasInfo.Length; slot++)
        {
            var info = saveDatasInfo[slot];
            if (RecordSource?.Invoke(info) is { } given)
            {
                saveDatas[slot] = given;
                continue;
            }
            int newest = FindNewest(info, copies[slot]);
            int remembered = 0;
            var failed = new List<string>();
            ISaveData? record = null;
            StoredCopy? read = null;
            for (int j = 0; j < info.MultipleCount && record == null; j++)
            {
                var copy = copies[slot][(newest + j) % info.MultipleCount];
                record = ParseCopy(info, copy, out int error);
                if (record != null) { remembered = 0; read = copy; }
                else if (error != 0)
                {
                    failed.Add(copy.Path);
                    if (remembered == 0) remembered = error;
                }
            }
            if (loadErrorCode == 0 && !info.NoLoadError) loadErrorCode = remembered;

            if (record != null)
            {
                saveDatas[slot] = record;
                RunOnLoad(record);
                if (record is IRepairedRecord { RepairNote: { } note } && read != null) KeepRepaired(read, note);
                Debug.Log("ロード完了 " + info.FileName);
                continue;
            }

            PlaceFresh(slot);
            mustSave = loadErrorCode == 0;
            if (failed.Count == 0) continue;
            // the fresh defaults will be written over these files: keep the user's bytes aside
            if (info.NoLoadError) MoveAside(failed);
            else
            {
                garbledCopies.AddRange(failed);
                unreadable.Add(info.FileName);
            }
        }
        if (IsLoadError)
            SaveReport.Tell("Kuon: the save data in " + saveDirectory + " could not be read (" + string.Join(", ", unreadable)
                + ": every copy is damaged); nothing will be saved until you choose to start afresh (初めから), "
                + "which keeps the damaged copies beside the new ones as \"" + BadSuffix + "\" files.");
        if (mustSave)
        {
            Debug.Log("セーブファイルが無いので新規作成");
            Save();
        }
    }

    /// <summary>Every copy of a record: its bytes, write time and, when it deciphers, its text.</summary>
    private StoredCopy[] ReadCopies(SaveDataInfo info)
    {
        var result = new StoredCopy[info.MultipleCount];
        for (int k = 0; k < info.MultipleCount; k++)
        {
            var copy = result[k] = new StoredCopy { K = k, Path = FilePath(saveDirectory!, info, k) };
            try
            {
                if (!File.Exists(copy.Path)) continue;
                copy.WriteTimeUtc = File.GetLastWriteTimeUtc(copy.Path);
                copy.Bytes = File.ReadAllBytes(copy.Path);
                if (copy.Bytes.Length == 0) continue;
                var plain = info.IsEncrypt ? AES.Decrypt(copy.Bytes) : copy.Bytes;
                var text = StrictUtf8.GetString(plain);
                if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
                if (text.Length == 0) continue;
                // a wrong key deciphers to noise, which now and then passes the padding check
                if (!LooksLikeRecord(text)) throw new InvalidDataException("the stored text is not a record");
                copy.Text = text;
            }
            catch (Exception e) when (SaveReport.IsExpected(e))
            {
                copy.Failure = e;
            }
        }
        return result;
    }

    /// <summary>
    /// A record's text as this app writes it: a JSON object, with readable text at its start. Noise from another
    /// key fails this all but never; a record damaged in its middle still passes, so it counts as damage.
    /// </summary>
    private static bool LooksLikeRecord(string text)
    {
        if (text.Length < 2 || text[0] != '{' || text.TrimEnd()[^1] != '}') return false;
        for (int i = 0; i < text.Length && i < 32; i++)
            if (char.IsControl(text[i]) && text[i] is not ('\t' or '\r' or '\n')) return false;
        return true;
    }

    /// <summary>The record of one copy; null with error 0 when it is absent or empty, null with error 10 when unreadable.</summary>
    private static ISaveData? ParseCopy(SaveDataInfo info, StoredCopy copy, out int error)
    {
        error = 0;
        if (copy.Failure == null)
        {
            if (string.IsNullOrEmpty(copy.Text)) return null;
            try
            {
                // a field holding a value it cannot take gets its default; the rest of the record is kept
                var record = FieldJson.DeserializeMending(copy.Text, info.Type, out var mends) as ISaveData
                    ?? throw new InvalidDataException("the stored text holds no record");
                if (mends.Count > 0) ReportMended(copy, mends);
                return record;
            }
            catch (Exception e) { copy.Failure = e; }
        }
        error = LoadErrorRead;
        ReportUnreadable(copy);
        return null;
    }

    private const int MendsTold = 5;

    /// <summary>Each mended field in the log; one line for the user naming the copy and (the first of) them.</summary>
    private static void ReportMended(StoredCopy copy, IReadOnlyList<FieldMend> mends)
    {
        foreach (var m in mends)
            Debug.LogWarning($"{copy.Path}: {m.Field} holds {m.Value}, which it cannot take; it is read as its default");
        var named = string.Join(", ", mends.Take(MendsTold).Select(m => m.Field + " = " + m.Value));
        if (mends.Count > MendsTold) named += $" and {mends.Count - MendsTold} more";
        SaveReport.Tell("Kuon: " + copy.Path + ": " + named + (mends.Count == 1
            ? " is not a value that field can take: it is read as its default"
            : " are not values those fields can take: they are read as their defaults") + ", and the rest of the record is kept.");
    }

    private static void ReportUnreadable(StoredCopy copy)
    {
        var e = copy.Failure!;
        var message = SaveReport.MessageOf(e);
        var report = new Exception("svdl:" + message + "\n" + copy.Path + "\n" + e.StackTrace + "\n" + e.Source);
        var bytesReport = new SVLException("svdl:" + message, SaveFileIO.Fingerprint(copy.Bytes));
        if (SaveReport.IsExpected(e))
        {
            SaveReport.Log(report);
            SaveReport.Log(bytesReport);
        }
        else
        {
            SaveReport.Send(report);
            SaveReport.Send(bytesReport);
        }
    }

    /// <summary>Fresh defaults in a slot, as a first launch has them.</summary>
    private void PlaceFresh(int slot)
    {
        var record = saveDatasInfo[slot].Create();
        try { record.Initialize(); }
        catch (Exception e) { SaveReport.Send(e); }
        saveDatas[slot] = record;
        RunOnLoad(record);
    }

    /// <summary>
    /// No copy could be deciphered, or the cipher settings are missing: fresh records stand by, the load error
    /// is raised, nothing is moved or written in this folder for the rest of the run.
    /// </summary>
    private void RefuseFolder(string? cipherProblem, StoredCopy[][] copies)
    {
        writeRefused = true;
        folderUnreadable = true;
        loadErrorCode = LoadErrorRead;
        var names = new List<string>();
        for (int slot = 0; slot < saveDatasInfo.Length; slot++)
        {
            var info = saveDatasInfo[slot];
            if (RecordSource?.Invoke(info) is { } given) saveDatas[slot] = given;
            else PlaceFresh(slot);
            foreach (var c in copies[slot])
            {
                if (c.Failure == null) continue;
                ReportUnreadable(c);
                names.Add(info.FileName + c.K);
            }
        }
        SaveReport.Tell(cipherProblem != null
            ? "Kuon: " + cipherProblem + " The save data in " + saveDirectory + " is not read, and nothing will be saved in this run."
            : "Kuon: none of the save files in " + saveDirectory + " (" + string.Join(", ", names) + ") can be deciphered: the cipher settings ("
              + SaveCipherSettings.SaltVariable + ", " + SaveCipherSettings.PasswordVariable + " or " + SaveCipherSettings.SettingsPath
              + ") are not the ones they were written with, or the folder is not the right one. Nothing was moved, and nothing will be saved in this run.");
    }

    private static void RunOnLoad(ISaveData record)
    {
        try { record.OnLoad(); }
        catch (Exception e) { SaveReport.Send(e); }
    }

    /// <summary>
    /// The newest copy: the one the latest save wrote, by the save order kept beside the files; a copy the order
    /// does not know was written after it. Only among those, and for files from before the order was kept, the
    /// write time decides; on equal standing the lower number wins; 0 when there is no copy.
    /// </summary>
    private int FindNewest(SaveDataInfo info, StoredCopy[] copies)
    {
        int newest = 0;
        (int known, long seq, DateTime time)? best = null;
        foreach (var c in copies)
        {
            if (!c.Present) continue;
            var seq = order.SequenceOf(info.FileName + c.K, c.Bytes);
            var key = (seq == null ? 1 : 0, seq ?? 0, c.WriteTimeUtc);
            if (best == null || key.CompareTo(best.Value) > 0)
            {
                best = key;
                newest = c.K;
            }
        }
        return newest;
    }

    /// <summary>
    /// Copies the order does not know (files from before it was kept, or written after it by a save cut short)
    /// get numbers after every known one, by their write times, so the next saves rank above them and a copy
    /// that is not rewritten keeps its standing.
    /// </summary>
    private void SettleOrder(StoredCopy[][] copies)
    {
        var unknown = new List<(string name, StoredCopy copy)>();
        for (int slot = 0; slot < saveDatasInfo.Length; slot++)
            foreach (var c in copies[slot])
            {
                var name = saveDatasInfo[slot].FileName + c.K;
                if (c.Bytes.Length > 0 && order.SequenceOf(name, c.Bytes) == null) unknown.Add((name, c));
            }
        foreach (var (name, c) in unknown.OrderBy(u => u.copy.WriteTimeUtc).ThenByDescending(u => u.copy.K))
            order.Note(name, c.Bytes, order.Next());
    }

    /// <summary>
    /// A copy read only in part: its bytes are kept beside it under a free "….bad" name before the next save writes
    /// the mended record over it, and the user is told what was dropped.
    /// </summary>
    private void KeepRepaired(StoredCopy copy, string note)
    {
        try
        {
            var target = FreeName(copy.Path);
            SaveFileIO.WriteAtomic(target, copy.Bytes, mode: UnixFileMode.UserRead | UnixFileMode.UserWrite);
            SaveReport.Tell("Kuon: the save file " + copy.Path + " was damaged (" + note + "); what could be read is used, and the file as it was is kept as " + target + ".");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SaveReport.Tell("Kuon: the save file " + copy.Path + " was damaged (" + note + ") and could not be kept aside: " + e.Message);
        }
    }

    private static string FreeName(string path)
    {
        for (int n = 0; ; n++)
        {
            var target = path + BadSuffix + (n == 0 ? "" : "." + n);
            if (!File.Exists(target) && !Directory.Exists(target)) return target;
        }
    }

    /// <summary>Moves unreadable copies aside under a free name: "….bad", then "….bad.1", "….bad.2", …</summary>
    private void MoveAside(List<string> paths)
    {
        foreach (var path in paths)
        {
            try
            {
                var target = MoveToFreeName(path);
                order.Forget(Path.GetFileName(path));
                Debug.LogWarning("読めないセーブファイルを退避しました：" + target);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                SaveReport.Log(new Exception("svdl:" + e.Message + "\n" + path));
                SaveReport.Tell("Kuon: could not keep the unreadable save file " + path + " aside: " + e.Message);
            }
        }
    }

    private static string MoveToFreeName(string path)
    {
        for (int n = 0; ; n++)
        {
            var target = path + BadSuffix + (n == 0 ? "" : "." + n);
            if (File.Exists(target) || Directory.Exists(target)) continue;
            try
            {
                SaveFileIO.MoveDurably(path, target);
                return target;
            }
            catch (IOException) when (File.Exists(target)) { /* taken meanwhile: the next name */ }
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
        if (IsLoadError || writeRefused || saveThread == null) return;
        saveThread.RequestSave();
    }

    /// <summary>
    /// The user chose to start afresh after a load error: the unreadable files are first moved aside so nothing
    /// of the user's is overwritten, then the fresh records are written. When no copy could be deciphered at all,
    /// the fresh records are used but nothing is written in this run.
    /// </summary>
    public void ResetError()
    {
        loadErrorCode = 0;
        if (writeRefused)
        {
            garbledCopies.Clear();
            SaveReport.Tell("Kuon: starting afresh without saving: the save files in " + saveDirectory + " stay as they are.");
            return;
        }
        MoveAside(garbledCopies);
        garbledCopies.Clear();
        Save();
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
        var candidates = system.GetStoragePaths();
        // only a folder the platform offers may be taken, however the remembered one is spelled
        var remembered = AmongCandidates(system.ReadDefaultSaveDataPath(), candidates);
        if (remembered != null && HoldsSaveData(remembered)) chosen = remembered;
        else
        {
            if (system.ReadDefaultSaveDataPath() != null) system.WriteDefaultSaveDataPath(null);
            var found = new List<(string path, string description)>();
            foreach (var candidate in candidates)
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

    /// <summary>The candidate a remembered folder names, or null when it names none of them (or is not a full path).</summary>
    internal static string? AmongCandidates(string? remembered, string[] candidates)
    {
        if (string.IsNullOrWhiteSpace(remembered) || !Path.IsPathFullyQualified(remembered)) return null;
        try
        {
            var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(remembered));
            foreach (var c in candidates)
                if (Path.IsPathFullyQualified(c) && Path.TrimEndingDirectorySeparator(Path.GetFullPath(c)) == full) return c;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { }
        return null;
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
    /// before a transfer download writes new ones. False when something could not be deleted, and refused (false)
    /// while nothing may be written there, since the new files could not be saved after it.
    /// </summary>
    public static bool ClearSaveData() => !FolderWritesRefused && SaveFolderCleaner.Clear(SaveDataPath);

    /// <summary>
    /// The old device's end of a transfer: from now until the next start nothing is written into the save folder
    /// (no record still in memory may write its file back), then the user's files are deleted.
    /// </summary>
    public static bool ClearSaveDataForGood()
    {
        RefuseWritesUntilRestart();
        return SaveFolderCleaner.Clear(SaveDataPath);
    }

    /// <summary>Nothing more is written into the save folder until the save service loads again (the next start).</summary>
    public static void RefuseWritesUntilRestart()
    {
        if (Instance is { } save) save.writeRefused = true;
    }

    /// <summary>True while a pending-transfer file exists.</summary>
    public static bool IsTranserData() => PendingTransferFile.Exists(SaveDataPath);

    public static bool ReadTranserData(out string code, out string password, out string guid, out string limitdate) =>
        PendingTransferFile.Read(SaveDataPath, out code, out password, out guid, out limitdate);

    public static bool WriteTranserData(string code, string password, string guid, string limitdate) =>
        !FolderWritesRefused && PendingTransferFile.Write(SaveDataPath, code, password, guid, limitdate);

    public static bool ClearTranserData() => PendingTransferFile.Clear(SaveDataPath);
}
