/*
 * Drives the transfer service by hand: it issues codes, uploads under them, rewrites the test
 * records, and downloads and restores records. Build creates the controls and the first rows,
 * StartPage wires them, and answers that change a control are queued on UIThreadDispatcher. Rows
 * are objects whose children are found by name; two lists hold them and Relayout derives their
 * positions from the list order. Downloads are stored by code in two dictionaries that
 * RestoreSavedataCB reads, so a restore needs an earlier download. A failed issue sets a waiting
 * state that Update or AnswerRetry clears.
 */
using System.Collections;
using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Frame.Util;
using Kuon.Transfer;

namespace Kuon.Developer;

/// <summary>The transfer test page: issues codes, uploads, refills the test codes, downloads and restores by hand.</summary>
public sealed class DevPage_Handover : DevPageBase
{
    /// <summary>
    /// The waiting value is set by a failed issue and is left only through the Y or N key or
    /// AnswerRetry.
    /// </summary>
    public enum State { None = 0, Wait_Retry_IssueHandoverId = 1 }

    public const float RowHeight = 80;

    public Button? issueHandoverButton;
    public GameObject? handoverRoot;
    /// <summary>
    /// A text field despite its name: it holds the code that an overriding upload replaces.
    /// passwordButton is likewise a text field, with the password shared by all uploads of this
    /// page.
    /// </summary>
    public InputField? handoverIdButton;
    public Button? handoverAddButton;
    public InputField? passwordButton;
    public Button? uploadButton;
    public Button? dbdataupButton;
    public Toggle? overrideToggle;
    public GameObject? downloadInput;
    public InputField? handoverInput;
    public Button? downloadAddButton;
    public InputField? passwordInput;
    public Button? downloadButton;
    public Button? restoreButton;

    /// <summary>
    /// Keyed by the code that was sent, with a later download of the same code replacing the entry.
    /// Metadata is stored before the user data is requested, so a code can be present here and
    /// missing from dlUserdataList.
    /// </summary>
    private readonly Dictionary<string, Dictionary<string, object?>> dlMetadataList = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Dictionary<string, object?>> dlUserdataList = new(StringComparer.Ordinal);
    private State state;
    /// <summary>
    /// StartPage adds the row made by Build as element 0 and later rows are appended. The order
    /// decides the position on screen, and element 0 also shows the result of an overriding upload.
    /// </summary>
    private readonly List<GameObject> handoverRootList = new();
    private readonly List<GameObject> downloadList = new();
    /// <summary>
    /// Parent for rows added later, which is the page's own transform. Build must have set it
    /// before OnHandoverAdd or OnDownloadAdd runs.
    /// </summary>
    private Transform? rows;

    public State CurrentState => state;
    public IReadOnlyList<GameObject> HandoverRows => handoverRootList;
    public IReadOnlyList<GameObject> DownloadRows => downloadList;
    public IReadOnlyDictionary<string, Dictionary<string, object?>> DownloadedUserdata => dlUserdataList;

    public override string GetTitle() => "開発ツール";
    public override Type? NextPage() => typeof(DevPage_AdminTool);

    public static DevPage_Handover Build(Transform parent)
    {
        var go = GameObject.CreateUI("DevPage_Handover", parent);
        go.RectTransform!.Stretch();
        var page = go.AddComponent<DevPage_Handover>();
        var t = go.Transform;
        page.rows = t;
        page.issueHandoverButton = DevWidgets.Button(t, "IssueHandover", "引継ぎID発行", new Vector2(200, 64), new Vector2(-255, 400));
        page.handoverAddButton = DevWidgets.Button(t, "HandoverAdd", "行を追加", new Vector2(140, 64), new Vector2(-80, 400));
        page.overrideToggle = DevWidgets.Toggle(t, "Override", "上書き", new Vector2(140, 64), new Vector2(70, 400));
        page.dbdataupButton = DevWidgets.Button(t, "DbdataUp", "テスト再登録", new Vector2(200, 64), new Vector2(255, 400));
        page.handoverRoot = CodeRow(t, new Vector2(0, 320));
        // From here on the Y values last only until StartPage calls Relayout, which computes them
        // from the row counts. The X values of the controls stay as given.
        page.handoverIdButton = DevWidgets.Field(t, "HandoverIdForUpload", "", new Vector2(250, 64), new Vector2(-215, 40), "上書きする引継ぎID");
        page.passwordButton = DevWidgets.Field(t, "Password", "", new Vector2(200, 64), new Vector2(20, 40), "パスワード");
        page.uploadButton = DevWidgets.Button(t, "Upload", "アップロード", new Vector2(200, 64), new Vector2(245, 40));
        page.downloadInput = DownloadRow(t, new Vector2(0, -60));
        page.handoverInput = page.downloadInput.Transform.Find("HandoverId")!.GameObject.GetComponent<InputField>();
        page.passwordInput = page.downloadInput.Transform.Find("HandoverPassword")!.GameObject.GetComponent<InputField>();
        page.downloadAddButton = page.downloadInput.Transform.Find("AddButton")!.GameObject.GetComponent<Button>();
        page.downloadButton = DevWidgets.Button(t, "Download", "ダウンロード", new Vector2(220, 64), new Vector2(-120, -340));
        page.restoreButton = DevWidgets.Button(t, "Restore", "リストア", new Vector2(220, 64), new Vector2(120, -340));
        page.InitializeSetting(t, new Vector2(0, 490));
        page.debugDialog = DebugDialog.Create(t);
        return page;
    }

    /// <summary>
    /// The child names are a contract: RowField and RowStatus look them up as strings.
    /// DebugHandoverId takes a code the operator wants issued, while HandoverId receives the issued
    /// one.
    /// </summary>
    private static GameObject CodeRow(Transform parent, Vector2 pos)
    {
        var row = GameObject.CreateUI("HandoverRoot", parent);
        DevWidgets.Place(row, new Vector2(700, 70), pos);
        DevWidgets.Field(row.Transform, "HandoverId", "", new Vector2(190, 60), new Vector2(-250, 0), "引継ぎID");
        DevWidgets.Field(row.Transform, "DebugHandoverId", "", new Vector2(190, 60), new Vector2(-50, 0), "指定ID");
        DevWidgets.Label(row.Transform, "Status", "", 18, new Vector2(170, 66), new Vector2(135, 0));
        DevWidgets.Button(row.Transform, "AddButton", "+", new Vector2(60, 60), new Vector2(310, 0));
        return row;
    }

    /// <summary>
    /// Has the same layout as a code row, but its second field is HandoverPassword, so each
    /// download carries its own password.
    /// </summary>
    private static GameObject DownloadRow(Transform parent, Vector2 pos)
    {
        var row = GameObject.CreateUI("DownloadInput", parent);
        DevWidgets.Place(row, new Vector2(700, 70), pos);
        DevWidgets.Field(row.Transform, "HandoverId", "", new Vector2(190, 60), new Vector2(-250, 0), "引継ぎID");
        DevWidgets.Field(row.Transform, "HandoverPassword", "", new Vector2(190, 60), new Vector2(-50, 0), "パスワード");
        DevWidgets.Label(row.Transform, "Status", "", 18, new Vector2(170, 66), new Vector2(135, 0));
        DevWidgets.Button(row.Transform, "AddButton", "+", new Vector2(60, 60), new Vector2(310, 0));
        return row;
    }

    /// <summary>
    /// The name must exist in the given kind of row. A missing child ends in a
    /// NullReferenceException, since the ! only quiets the compiler; asking a download row for
    /// DebugHandoverId would do that.
    /// </summary>
    public static InputField RowField(GameObject row, string name) => row.Transform.Find(name)!.GameObject.GetComponent<InputField>()!;
    public static Text RowStatus(GameObject row) => row.Transform.Find("Status")!.GameObject.GetComponent<Text>()!;

    protected override void StartPage()
    {
        issueHandoverButton?.OnClick.AddListener(IssueHandOverIdCB);
        handoverAddButton?.OnClick.AddListener(OnHandoverAdd);
        passwordButton?.OnEndEdit.AddListener(EnterPassword);
        uploadButton?.OnClick.AddListener(UploadUserDataCB);
        dbdataupButton?.OnClick.AddListener(DbdataUploadCB);
        downloadAddButton?.OnClick.AddListener(OnDownloadAdd);
        downloadButton?.OnClick.AddListener(DownloadUserDataCB);
        restoreButton?.OnClick.AddListener(RestoreSavedataCB);
        handoverInput?.OnEndEdit.AddListener(_ => { if (passwordButton != null) passwordButton.ReadOnly = false; });
        if (passwordButton != null)
        {
            // Filling in the default does not enable the upload button. That takes an edit through
            // EnterPassword or a successfully issued code.
            passwordButton.SetTextWithoutNotify(DeveloperSettings.DefaultPassword);
            passwordButton.ReadOnly = true;
        }
        if (uploadButton != null) uploadButton.Interactable = false;
        if (restoreButton != null) restoreButton.Interactable = false;
        // The development server is only the fallback: an environment chosen before this page
        // opened is kept. This comes before Initialize so that the service starts with an
        // environment set.
        if (!CloudDatabase.Instance.IsInitialized) CloudDatabase.Instance.SetConnectEnv(CloudDatabase.ConnectEnv.Develop);
        Handover.Instance?.Initialize(_ => UIThreadDispatcher.Instance?.AddAction(UpdateConnectEnvInfo));
        // The built rows must be in the lists before Relayout, which counts them to place
        // everything below.
        if (handoverRoot != null) handoverRootList.Add(handoverRoot);
        if (downloadInput != null) downloadList.Add(downloadInput);
        Relayout();
        if (DeveloperSettings.DefaultPassword.Length == 0) Debug.WithLogOn(() => HandoverLog.LogWarning(DeveloperSettings.NoPasswordText));
    }

    public string GetPassword() => passwordButton?.Text ?? "";
    public string GetHandoverId() => handoverIdButton?.Text ?? "";

    /// <summary>
    /// Any text enables the upload, even an empty one; the format is not checked here. Writing the
    /// text back lets code call this method with the same effect as typing.
    /// </summary>
    public void EnterPassword(string text)
    {
        passwordButton?.SetTextWithoutNotify(text);
        if (uploadButton != null) uploadButton.Interactable = true;
    }

    protected internal override void Update()
    {
        if (state != State.Wait_Retry_IssueHandoverId) return;
        if (Input.GetKeyDown(Key.Y))
        {
            // Cleared before the new attempt, so that a further failure can raise the question
            // again. The attempt covers all rows, including those that already received a code.
            state = State.None;
            IssueHandOverIdCB();
        }
        else if (Input.GetKeyDown(Key.N)) state = State.None;
    }

    /// <summary>Answers the retry question as the keys Y and N do.</summary>
    public void AnswerRetry(bool again)
    {
        if (state != State.Wait_Retry_IssueHandoverId) return;
        state = State.None;
        if (again) IssueHandOverIdCB();
    }

    // ---- issuing ------------------------------------------------------------------------------------------------

    public void IssueHandOverIdCB()
    {
        var service = Handover.Instance;
        if (service == null) return;
        foreach (var row in handoverRootList)
        {
            // The generator belongs to the service and is shared by the rows, so each row resets
            // it and hands over its own forced code just before its own request.
            service.Generator.ResetGenerator();
            var forced = row.Transform.Find("DebugHandoverId") != null ? RowField(row, "DebugHandoverId").Text : "";
            // Forcing a particular code needs the operator credential. Without it only this row is
            // skipped; rows with no forced code are still issued.
            if (forced.Length > 0 && TransferServiceSettings.OperatorCredential.Length == 0)
            {
                Debug.WithLogOn(() => HandoverLog.LogWarning(DeveloperSettings.NoCredentialText));
                continue;
            }
            service.Generator.SetDebugHandoverId(forced);
            var target = row;
            // Answers may arrive after the loop has ended, so each callback holds on to the row it
            // belongs to.
            service.IssueHandOverIdInternal(0, r => UIThreadDispatcher.Instance?.AddAction(() =>
            {
                if (r.Success)
                {
                    RowField(target, "HandoverId").SetTextWithoutNotify(r.Value ?? "");
                    // A new code puts the default password back in place of whatever was typed,
                    // and unlocks both the field and the upload.
                    if (passwordButton != null)
                    {
                        passwordButton.ReadOnly = false;
                        passwordButton.SetTextWithoutNotify(DeveloperSettings.DefaultPassword);
                    }
                    if (uploadButton != null) uploadButton.Interactable = true;
                    return;
                }
                HandoverLog.LogWarning("発行失敗時の処理:" + r.ErrorCode);
                HandoverLog.Log("再発行:Y やめる:N");
                // One state serves all rows: if several fail, there is still a single question,
                // and a single answer settles it.
                state = State.Wait_Retry_IssueHandoverId;
            }));
        }
    }

    public void OnHandoverAdd()
    {
        // The position is provisional, as Relayout below sets the real one once the row is in the
        // list.
        var row = CodeRow(rows!, Vector2.Zero);
        row.Transform.Find("AddButton")!.GameObject.SetActive(false);
        handoverRootList.Add(row);
        Relayout();
    }

    public void OnDownloadAdd()
    {
        var row = DownloadRow(rows!, Vector2.Zero);
        // Only the "+" of the first download row is wired to this method, so added rows hide
        // theirs.
        row.Transform.Find("AddButton")!.GameObject.SetActive(false);
        // Finishing the code fills in the default password and overwrites one typed earlier, so a
        // different password has to be entered after the code.
        RowField(row, "HandoverId").OnEndEdit.AddListener(_ => RowField(row, "HandoverPassword").SetTextWithoutNotify(DeveloperSettings.DefaultPassword));
        downloadList.Add(row);
        Relayout();
    }

    // rows stack under their first row; the controls below move down with them
    private void Relayout()
    {
        // Everything is computed afresh from the two counts, so the result does not depend on
        // earlier layouts. With two code rows and one download row, the code rows stand at 320 and
        // 240, the upload controls at 320 - 160 - 40 = 120, the download row at 20, and the last
        // buttons at 20 - 80 - 40 = -100.
        for (int i = 0; i < handoverRootList.Count; i++) handoverRootList[i].RectTransform!.AnchoredPosition = new Vector2(0, 320 - i * RowHeight);
        float uploadY = 320 - handoverRootList.Count * RowHeight - 40;
        // Only Y is replaced, so the three controls keep the side-by-side places Build gave them.
        foreach (var c in new Component?[] { handoverIdButton, passwordButton, uploadButton })
            if (c != null) c.GameObject.RectTransform!.AnchoredPosition = c.GameObject.RectTransform.AnchoredPosition with { Y = uploadY };
        float downloadY = uploadY - 100;
        for (int i = 0; i < downloadList.Count; i++) downloadList[i].RectTransform!.AnchoredPosition = new Vector2(0, downloadY - i * RowHeight);
        float buttonsY = downloadY - downloadList.Count * RowHeight - 40;
        foreach (var c in new Component?[] { downloadButton, restoreButton })
            if (c != null) c.GameObject.RectTransform!.AnchoredPosition = c.GameObject.RectTransform.AnchoredPosition with { Y = buttonsY };
    }

    // ---- uploading ----------------------------------------------------------------------------------------------

    /// <summary>Removing and writing test records is for the test server only.</summary>
    private static bool OnDevelop()
    {
        if (CloudDatabase.Instance.GetConnectEnv() == CloudDatabase.ConnectEnv.Develop) return true;
        Debug.WithLogOn(() => HandoverLog.LogWarning("開発環境でのみ使えます"));
        return false;
    }

    public void UploadUserDataCB()
    {
        var service = Handover.Instance;
        if (service == null) return;
        var password = GetPassword();
        // Overriding handles the one code in handoverIdButton and ignores the codes in the rows.
        // Otherwise each row is uploaded under its own code, all with the same password.
        if (overrideToggle?.IsOn == true)
        {
            var code = GetHandoverId();
            if (code.Length == 0)
            {
                HandoverLog.Log("引継ぎIDが無効: " + code);
                return;
            }
            if (!OnDevelop()) return;
            // The overriding code has no row of its own, so its result appears in the first one.
            var root = handoverRootList[0];
            // The order is remove, reserve, upload, and each step starts only when the one before
            // succeeded. The old record is therefore already gone when the reservation begins. A
            // failed removal is only logged and leaves the row's status unchanged.
            service.RemoveUserdata(code, removed => UIThreadDispatcher.Instance?.AddAction(() =>
            {
                if (!removed.Success)
                {
                    HandoverLog.Log(code + "削除失敗:" + removed.ErrorCode);
                    return;
                }
                // the freed code is reserved again by name, then uploaded under
                service.ReserveCode(code, reserved =>
                {
                    if (!reserved.Success)
                    {
                        UIThreadDispatcher.Instance?.AddAction(() => ShowUploadResult(root, reserved.ErrorCode));
                        return;
                    }
                    // Started straight from the reservation answer without the dispatcher, since
                    // it touches no control; only showing the result is queued.
                    service.UploadUserdata(code, password, r => UIThreadDispatcher.Instance?.AddAction(() => ShowUploadResult(root, r.Success ? null : r.ErrorCode)));
                });
            }));
            return;
        }
        foreach (var row in handoverRootList)
        {
            var target = row;
            RowStatus(target).Value = "Uploading...";
            service.UploadUserdata(RowField(target, "HandoverId").Text, password,
                r => UIThreadDispatcher.Instance?.AddAction(() => ShowUploadResult(target, r.Success ? null : r.ErrorCode)));
        }
    }

    /// <summary>
    /// Null means success here, unlike in the backup page, where ErrorCode.None does. Callers must
    /// queue it on the dispatcher because it writes to the row's label.
    /// </summary>
    private static void ShowUploadResult(GameObject row, Handover.ErrorCode? error)
    {
        if (error == null)
        {
            HandoverLog.Log("アップロード完了");
            RowStatus(row).Value = "Success";
            return;
        }
        // The log translates just the duplicate code; the label shows the enum name for each
        // error.
        HandoverLog.LogWarning("アップロード失敗: " + (error == Handover.ErrorCode.AlreadyExistsUserData ? "ID重複" : error.ToString()));
        RowStatus(row).Value = "<color='yellow'>Fail:\n" + error + "</color>";
    }

    /// <summary>Removes the six test records and writes them again, each broken in its own way, on the server.</summary>
    public void DbdataUploadCB()
    {
        if (!OnDevelop()) return;
        if (TransferServiceSettings.OperatorCredential.Length == 0)
        {
            Debug.WithLogOn(() => HandoverLog.LogWarning(DeveloperSettings.NoCredentialText));
            return;
        }
        // Refill checks neither the environment nor the credential, so both guards above must come
        // before it starts.
        StartCoroutine(Refill());
    }

    /// <summary>
    /// Runs across frames as a coroutine, so the page stays responsive while it polls the service.
    /// The removals must have ended before the seeding starts, or a late removal could delete a
    /// record that was just written.
    /// </summary>
    private IEnumerator Refill()
    {
        var service = Handover.Instance!;
        // With no callback the individual outcomes go unseen, so a failed removal does not stop
        // the seeding.
        foreach (var code in Handover.DebugIds) service.RemoveUserdata(code, null);
        while (service.IsConnecting()) yield return null;
        HandoverLog.Log("デバッグデータ削除終了");
        service.SeedDebugRecords(DeveloperSettings.DefaultPassword, r =>
        {
            if (!r.Success) HandoverLog.LogWarning("アップロード失敗: " + string.Join(",", Handover.DebugIds));
        });
        // One frame passes before the first poll. The closing message is logged when the
        // connections have ended, whether or not the seeding succeeded.
        yield return null;
        while (service.IsConnecting()) yield return null;
        HandoverLog.Log("デバッグデータアップロード終了");
    }

    // ---- downloading and restoring ------------------------------------------------------------------------------

    public void DownloadUserDataCB()
    {
        var service = Handover.Instance;
        if (service == null) return;
        foreach (var row in downloadList)
        {
            var target = row;
            RowStatus(target).Value = "Downloading..";
            // Both values are read before the first request, so editing the row while it is under
            // way does not change the code the answers are stored under.
            var code = RowField(target, "HandoverId").Text;
            var password = RowField(target, "HandoverPassword").Text;
            // Server time is the first link of a chain: a failure here ends this row, while other
            // rows go on. Success leads to the metadata, and OnMetadata then asks for the user
            // data.
            service.GetCurrentServerTime(code, t =>
            {
                if (!t.Success)
                {
                    HandoverLog.Log("サーバー時間取得失敗: " + code);
                    UIThreadDispatcher.Instance?.AddAction(() => RowStatus(target).Value = "<color='yellow'>Fail:\n" + t.ErrorCode + "</color>");
                    return;
                }
                HandoverLog.Log("サーバ時間: " + HandoverUtil.GetServerTime(t.Value));
                // the server checks the password: a wrong one gets neither the record nor its data
                service.DownloadMetadata(code, password, m => UIThreadDispatcher.Instance?.AddAction(() => OnMetadata(target, code, m)));
            });
        }
    }

    private void OnMetadata(GameObject row, string code, Handover.ConnData_Claim m)
    {
        // A wrong password is told apart by State, so it must be tested before the general failure
        // branch, which would show ErrorCode instead.
        if (!m.Success && m.State == Handover.ClaimState.WrongPassword)
        {
            HandoverLog.Log("パスワードが違います");
            RowStatus(row).Value = "<color='yellow'>Fail:\nWrongPassword</color>";
            return;
        }
        if (!m.Success)
        {
            HandoverLog.LogWarning("メタデータ取得失敗:" + code + "  " + m.ErrorCode);
            RowStatus(row).Value = "<color='yellow'>Fail:\n" + m.ErrorCode + "</color>";
            return;
        }
        HandoverLog.Log("Upload時間: " + HandoverUtil.GetServerTime(Metadata.GetValue_Long(m.Value, CloudDatabase.Key_UpdateTime)));
        dlMetadataList[code] = m.Value!;
        RowStatus(row).Value = "<color='white'>Success</color>";
        // A success in any other claim state keeps the metadata and shows "Success", but requests
        // no user data.
        if (m.State != Handover.ClaimState.Claimed) return;
        // No password is sent here: the metadata request carried it, and this call follows only
        // once that answer reports the claim.
        Handover.Instance?.DownloadUserdata(code, d => UIThreadDispatcher.Instance?.AddAction(() =>
        {
            if (d.Success) dlUserdataList[code] = d.Value!;
            else HandoverLog.LogWarning("セーブデータDL失敗:" + d.Success);
            // All rows share one restore button, so the answer that arrives last decides whether
            // it can be pressed. A failure leaves user data stored earlier for the code in place.
            if (restoreButton != null) restoreButton.Interactable = d.Success;
        }));
    }

    public void RestoreSavedataCB()
    {
        // Only the first download row is consulted, with its code as it reads now. Changing that
        // field after a download therefore selects another stored entry, or none.
        var code = downloadInput == null ? "" : RowField(downloadInput, "HandoverId").Text;
        // Both parts are required, so metadata whose user data failed to arrive counts as no
        // download.
        if (!dlMetadataList.TryGetValue(code, out var meta) || !dlUserdataList.TryGetValue(code, out var data))
        {
            HandoverLog.Log("DLデータがありません");
            return;
        }
        HandoverLog.Log("ユーザー名:" + HandoverUtil.GetUserName(meta));
        if (!HandoverUserdata.Instance.RestoreServerUserdata(data)) HandoverLog.LogWarning("リストア失敗");
    }
}
