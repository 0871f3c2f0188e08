/*
 * Loads a JSON backup into memory, previews the record stored under one code and uploads that
 * record under a second code on the development server. Build lays out the controls and StartPage
 * wires them; they unlock in sequence, a loaded file opening the source field, an entered source
 * the target field, and an entered target the upload button. GetPathdata walks the parsed tree for
 * both preview and upload, CreateBackupUpload gathers the subtrees, and Flatten turns them into
 * flat keys. OnUpload reserves the target before uploading, and results reach ShowResult through
 * UIThreadDispatcher.
 */
using System.Numerics;
using System.Text.Json;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Util;
using Kuon.Transfer;

namespace Kuon.Developer;

/// <summary>The backup page: takes one record out of a backup of the transfer tree and uploads it under another code.</summary>
public sealed class DevPage_Backup : DevPageBase
{
    /// <summary>
    /// LoadBackup rejects only lengths above this, so a file of exactly 67,108,864 bytes still
    /// loads. The length is checked before the file is read, because ReadAllBytes brings the whole
    /// content into memory at once.
    /// </summary>
    public const long MaxBackupBytes = 64L * 1024 * 1024;

    public InputField? backupPath;
    public Button? loadBackup;
    public InputField? restoreUserIdInput;
    public Text? restoreUserIdInfo;
    public InputField? uploadUserIdInput;
    public Button? upButton;
    /// <summary>
    /// Null until a first backup has loaded, and OnUpload does nothing while it is null. LoadBackup
    /// replaces the whole tree and never merges into it.
    /// </summary>
    private Dictionary<string, object?>? jsonRoot;

    public IReadOnlyDictionary<string, object?>? JsonRoot => jsonRoot;

    public override string GetTitle() => "バックアップツール";
    public override Type? NextPage() => typeof(DevPage_Handover);

    public static DevPage_Backup Build(Transform parent)
    {
        var go = GameObject.CreateUI("DevPage_Backup", parent);
        go.RectTransform!.Stretch();
        var page = go.AddComponent<DevPage_Backup>();
        var t = go.Transform;
        page.backupPath = DevWidgets.Field(t, "BackupPath", "", new Vector2(460, 64), new Vector2(-110, 390), "バックアップファイル (JSON)");
        page.loadBackup = DevWidgets.Button(t, "LoadBackup", "読み込み", new Vector2(200, 64), new Vector2(240, 390));
        page.restoreUserIdInput = DevWidgets.Field(t, "RestoreUserId", "", new Vector2(300, 64), new Vector2(-190, 290), "元の引継ぎID");
        page.restoreUserIdInfo = DevWidgets.Label(t, "RestoreUserIdInfo", "", 22, new Vector2(360, 110), new Vector2(160, 270), TextAnchor.MiddleLeft);
        page.uploadUserIdInput = DevWidgets.Field(t, "UploadUserId", "", new Vector2(300, 64), new Vector2(-190, 160), "登録先の引継ぎID");
        page.upButton = DevWidgets.Button(t, "UpButton", "アップロード", new Vector2(240, 64), new Vector2(140, 160));
        // The label is a child of the button and sits 56 units below it, so it moves with the
        // button. UpResult finds it by this name, so both must change together.
        DevWidgets.Label(page.upButton.Transform, "UpResult", "", 20, new Vector2(360, 40), new Vector2(0, -56));
        page.InitializeSetting(t, new Vector2(0, 490));
        page.debugDialog = DebugDialog.Create(t);
        return page;
    }

    public Text UpResult => upButton!.Transform.Find("UpResult")!.GameObject.GetComponent<Text>()!;

    protected override void StartPage()
    {
        loadBackup?.OnClick.AddListener(() => LoadBackup(backupPath?.Text ?? ""));
        restoreUserIdInput?.OnEndEdit.AddListener(OnInputRestoreUserId);
        uploadUserIdInput?.OnEndEdit.AddListener(_ => { if (upButton != null) upButton.Interactable = true; });
        upButton?.OnClick.AddListener(OnUpload);
        // The page starts locked. LoadBackup opens the source field, OnInputRestoreUserId the
        // target field, and the end of an edit in the target field enables the button.
        if (restoreUserIdInput != null) restoreUserIdInput.ReadOnly = true;
        if (uploadUserIdInput != null) uploadUserIdInput.ReadOnly = true;
        if (upButton != null) upButton.Interactable = false;
        Handover.Instance?.Initialize(_ => UIThreadDispatcher.Instance?.AddAction(UpdateConnectEnvInfo));
    }

    /// <summary>Reads a backup of the transfer tree; a file that cannot serve leaves the loaded one as it was.</summary>
    public bool LoadBackup(string file)
    {
        // Stays null only when a usable map was read. Each failure sets a text instead, and the
        // single exit below logs it and returns false.
        string? problem = null;
        Dictionary<string, object?>? root = null;
        try
        {
            var info = new FileInfo(file);
            if (file.Length == 0 || !info.Exists) problem = "ファイルがありません";
            else if (info.Length == 0) problem = "ファイルが空です";
            else if (info.Length > MaxBackupBytes) problem = "ファイルが大きすぎます (64 MiB まで)";
            else
            {
                // Nesting deeper than 64 levels makes Parse throw a JsonException, which is
                // reported as unreadable JSON. ToValueMap has to run inside this block, since the
                // elements of a JsonDocument cannot be read once it is disposed.
                using var doc = JsonDocument.Parse(File.ReadAllBytes(file), new JsonDocumentOptions { MaxDepth = 64 });
                if (doc.RootElement.ValueKind != JsonValueKind.Object) problem = "JSONのマップではありません";
                else root = TransferHttp.ToValueMap(doc.RootElement);
            }
        }
        catch (JsonException) { problem = "JSONとして読めません"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = "読み込めません: " + e.GetType().Name;
        }
        if (problem != null)
        {
            Debug.WithLogOn(() => HandoverLog.LogWarning("バックアップ読み込み失敗: " + problem + " " + file));
            return false;
        }
        // The fields change only here, after every check has passed; that is what keeps the
        // previous backup in use when a new file fails.
        jsonRoot = root;
        loadedBackupFile = file;
        HandoverLog.Log("バックアップ読み込み完了: " + file);
        if (restoreUserIdInput != null) restoreUserIdInput.ReadOnly = false;
        return true;
    }

    /// <summary>
    /// Set together with jsonRoot, so it names the file the current tree came from.
    /// </summary>
    private string? loadedBackupFile;

    public string? LoadedBackupFile => loadedBackupFile;

    /// <summary>
    /// Descends one map per path segment: for "a/b" it takes root["a"], then that map's "b". A
    /// missing key, a null root or a value that is not a map gives null, and this holds for the
    /// last segment too, so a plain value cannot be fetched this way.
    /// </summary>
    public static Dictionary<string, object?>? GetPathdata(IDictionary<string, object?>? root, string path)
    {
        IDictionary<string, object?>? current = root;
        foreach (var segment in path.Split('/'))
        {
            if (current == null || !current.TryGetValue(segment, out var next) || next is not IDictionary<string, object?> map) return null;
            current = map;
        }
        // A Dictionary is returned as the live node of the tree, so changing the result would
        // change the loaded backup. Other map types come back as a shallow copy.
        return current as Dictionary<string, object?> ?? (current == null ? null : new Dictionary<string, object?>(current));
    }

    public void OnInputRestoreUserId(string text)
    {
        if (text.Length == 0) return;
        var meta = GetPathdata(jsonRoot, CloudDatabase.GetMetadataPath(text));
        if (restoreUserIdInfo != null)
            restoreUserIdInfo.Value = meta == null ? "No data"
                : HandoverUtil.GetUserName(meta) + "\n" + Metadata.GetValue_Str(meta, CloudDatabase.Key_UpdateLocalTime) + "\n" + Metadata.GetValue_Str(meta, CloudDatabase.Key_DeviceInfo);
        // The target field opens even when the preview says "No data"; a source absent from the
        // backup is turned away later, when OnUpload finds its map empty.
        if (uploadUserIdInput != null) uploadUserIdInput.ReadOnly = false;
    }

    /// <summary>The update map: the source's metadata and user data under the target, each only when the backup holds it.</summary>
    public Dictionary<string, object?> CreateBackupUpload(string source, string target)
    {
        // The keys are path prefixes made with an empty last part, to which Flatten appends the
        // field and file names. The values are nodes of the backup itself.
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (GetPathdata(jsonRoot, CloudDatabase.GetMetadataPath(source)) is { } meta) map[HandoverUserdata.GetServerMetadataRelPath(target, "")] = meta;
        if (GetPathdata(jsonRoot, CloudDatabase.GetUserdataPath(source)) is { } data) map[HandoverUserdata.GetServerUserdataRelPath(target, "")] = data;
        return map;
    }

    public void OnUpload()
    {
        if (jsonRoot == null) return;
        var source = restoreUserIdInput?.Text ?? "";
        var target = uploadUserIdInput?.Text ?? "";
        var service = Handover.Instance;
        if (service == null) return;
        if (!HandoverUtil.ValidateUserId(target))
        {
            // refused before any request, as the service refuses an ill-formed code
            ShowResult(Handover.ErrorCode.IllegalUserId);
            return;
        }
        if (CloudDatabase.Instance.GetConnectEnv() != CloudDatabase.ConnectEnv.Develop)
        {
            Debug.WithLogOn(() => HandoverLog.LogWarning("開発環境でのみ使えます"));
            return;
        }
        // An empty result means the backup held nothing to send for this source. It is refused
        // here so that no code is reserved for it.
        var map = Flatten(CreateBackupUpload(source, target));
        if (map.Count == 0)
        {
            ShowResult(Handover.ErrorCode.IllegalUserdata);
            return;
        }
        // the target's code is reserved by name first, as the server takes uploads only under a reserved code
        service.ReserveCode(target, reserved =>
        {
            if (!reserved.Success)
            {
                UIThreadDispatcher.Instance?.AddAction(() => ShowResult(reserved.ErrorCode));
                return;
            }
            // The upload starts only inside the successful reservation answer. Its result is
            // queued on the dispatcher because ShowResult writes to a label.
            service.UploadUserdata(target, map, r => UIThreadDispatcher.Instance?.AddAction(() => ShowResult(r.Success ? Handover.ErrorCode.None : r.ErrorCode)));
        });
    }

    /// <summary>The nested parts as the service's flat keys: one key per metadata field and per file.</summary>
    private static Dictionary<string, object?> Flatten(Dictionary<string, object?> update)
    {
        var flat = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (prefix, value) in update)
        {
            if (value is not IDictionary<string, object?> part) continue;
            foreach (var (k, v) in part)
            {
                // Folders are opened one level deep. With prefix "p/", a part {"n": 5, "d": {"a":
                // "x"}} becomes "p/n" = "5" and "p/d/a" = "x". A value inside a folder that is not
                // a string becomes null, while a direct field is converted with ToString.
                if (v is IDictionary<string, object?> folder)
                    foreach (var (file, text) in folder) flat[prefix + k + "/" + file] = text as string;
                else flat[prefix + k] = v is string s ? s : v?.ToString();
            }
        }
        return flat;
    }

    /// <summary>
    /// ErrorCode.None stands for success, giving "Success: None"; a refused target gives "Fail:
    /// IllegalUserId".
    /// </summary>
    private void ShowResult(Handover.ErrorCode error)
    {
        bool ok = error == Handover.ErrorCode.None;
        UpResult.Value = (ok ? "Success" : "Fail") + ": " + error;
        if (ok) HandoverLog.Log("アップロード完了");
        else HandoverLog.LogWarning("アップロード失敗:" + error);
    }
}
