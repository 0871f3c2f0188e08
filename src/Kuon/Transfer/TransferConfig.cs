/*
 * Drives the sending side as a state machine whose enter actions each start one step and request
 * the next through NextState, with Update carrying the changes out. The upload path runs from the
 * terms dialog through name and password to a new code, the upload and a record in the save
 * folder. The second path reads that record back into the panel and asks the server for its state
 * on request. Both paths share endCheckStatus: when the server wants the data again it stays at
 * RetryUpload while the upload path runs a second time. Alarms are paused along the way and
 * released on failure, refusal or when the record is dropped.
 */
using System.Globalization;
using Kuon.Alarm;
using Kuon.Data.Master;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Frame.Device;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Scenes;
using Kuon.Frame.Services;
using Kuon.Frame.Startup;
using Kuon.Frame.Tutorial;

namespace Kuon.Transfer;

/// <summary>
/// The old device's side of the transfer: terms, explanation, name check and password, the upload that issues
/// the code, then the pending-transfer panel that asks whether the new device has the data and, once it has,
/// wipes this device's data. Worker-thread completions only store values and request the next state.
/// </summary>
public sealed class TransferConfig : Component
{
    /// <summary>
    /// CheckNetwork to UploadComplete form the upload path, the EndCheck states the status check,
    /// and both have their own failure exit: the two Fail states for an upload, TryInitialize for a
    /// check. None and Password have no enter action.
    /// </summary>
    public enum TransferState
    {
        None = 0, CheckNetwork = 1, Initialize = 2, Password = 3, IssueHandoverId = 4, UploadUserdata = 5, UploadComplete = 6,
        FailLabel = 7, FailErrorcode = 8, ShowTransferInfo = 9, EndCheckNetwork = 10, EndCheckInitialize = 11,
        EndCheckGetServerTime = 12, EndCheckDownloadMetadata = 13, TryInitialize = 14,
    }

    /// <summary>
    /// TimePast covers each case in which the pending record is of no more use, not only an expired
    /// one; endCheckLabel then says which text to show.
    /// </summary>
    public enum UploadStatus { None = 0, Complete = 1, NotComplete = 2, TimePast = 3, RetryUpload = 4, Error = 5 }

    public const string OptionSceneName = "Option";
    public const string AppTitle = "クオン";
    public const string OkText = "OK";
    public const string CancelText = "キャンセル";
    public const string BackText = "戻る";
    public const string AgreeText = "同意する";
    public const string RefuseText = "同意しない";
    public const string TermsLinkText = "利用規約を読む";
    public const string LimitFormat = "{0}/{1}/{2} {3}:{4}:{5}";
    public const int ErrorRetryCountMaxDefault = 20;

    /// <summary>
    /// Built once when the type is first used. Codes without a row of their own are absent, and
    /// GetErrorLabel covers those.
    /// </summary>
    public static readonly IReadOnlyDictionary<Handover.ErrorCode, TransferInfo.Text.Label> ErrorTextLabel = BuildErrorTextLabel();

    /// <summary>
    /// Number of failed status checks, counted since the panel was opened, at which the pending
    /// transfer is given up.
    /// </summary>
    public int errorRetryCountMax = ErrorRetryCountMaxDefault;
    /// <summary>The terms: its texts, "同意する" and "同意しない", and the link to the terms.</summary>
    public CustomDialogUI? licenseDialog;
    public TransferSrcInfo? transferSrcInfo;
    /// <summary>The busy indicator, shown while a request runs.</summary>
    public GameObject? transferAnime;
    public TransferFinishedDialog? transferFinishedDialog;
    public CustomDialogUI? dialogUrl;

    private readonly Fsm<TransferState> fsm = new();
    private TransferInfo? transferInfo;
    private string issuedHandoverId = "";
    /// <summary>
    /// Row index for the FailLabel state. It is set before that state is requested, as its enter
    /// action reads it.
    /// </summary>
    private int failLabel;
    private Handover.ErrorCode failErrorCode;
    /// <summary>
    /// Identifies this device's upload to the server, both in the status question and when a second
    /// upload replaces the first. It is filled from the saved record, not directly from the
    /// upload's answer.
    /// </summary>
    private string UploadGuid = "";
    private long serverTime_ms;
    /// <summary>
    /// Outlives the check that set it: after RetryUpload the upload and its failure dialog still
    /// read it to know that they belong to a repeat.
    /// </summary>
    private UploadStatus endCheckStatus;
    private Handover.ErrorCode endCheckError;
    /// <summary>
    /// Row of the text for a TimePast result; the other results pass 0 and do not read it.
    /// </summary>
    private int endCheckLabel;
    private int retryCount;

    public TransferState State => fsm.State;
    public TransferState NextState { get => fsm.NextState; set => fsm.NextState = value; }
    public UploadStatus EndCheckStatus => endCheckStatus;
    public int RetryCount => retryCount;
    public string IssuedHandoverId => issuedHandoverId;

    protected internal override void Awake()
    {
        // Every enum value is registered, also those without an action, so that any of them can be
        // requested. A new state needs an arm in this switch, or entering it does nothing.
        foreach (var s in Enum.GetValues<TransferState>())
        {
            Action? enter = s switch
            {
                TransferState.CheckNetwork => EnterCheckNetwork,
                TransferState.Initialize => EnterInitialize,
                TransferState.IssueHandoverId => EnterIssueHandoverId,
                TransferState.UploadUserdata => EnterUploadUserdata,
                TransferState.UploadComplete => EnterUploadComplete,
                TransferState.FailLabel => () => FailDialog(failLabel),
                TransferState.FailErrorcode => () => FailDialog((int)GetErrorLabel(failErrorCode)),
                TransferState.ShowTransferInfo => EnterShowTransferInfo,
                TransferState.EndCheckNetwork => EnterEndCheckNetwork,
                TransferState.EndCheckInitialize => EnterEndCheckInitialize,
                TransferState.EndCheckGetServerTime => EnterEndCheckGetServerTime,
                TransferState.EndCheckDownloadMetadata => EnterEndCheckDownloadMetadata,
                TransferState.TryInitialize => EnterTryInitialize,
                _ => null,
            };
            fsm.Add(s, new FsmFuncData(enter, null, null));
        }
    }

    protected internal override void Update() => fsm.Update();

    /// <summary>Row of an error code (unknown codes: the unknown-error row).</summary>
    public static TransferInfo.Text.Label GetErrorLabel(Handover.ErrorCode code) =>
        ErrorTextLabel.TryGetValue(code, out var label) ? label : TransferInfo.Text.Label.error_Unknown;

    /// <summary>
    /// Pairs codes and rows by name: the code NoConnection finds the row error_NoConnection.
    /// Renaming either side silently drops the pair and shows the unknown-error text instead.
    /// </summary>
    private static Dictionary<Handover.ErrorCode, TransferInfo.Text.Label> BuildErrorTextLabel()
    {
        var map = new Dictionary<Handover.ErrorCode, TransferInfo.Text.Label>();
        foreach (var code in Enum.GetValues<Handover.ErrorCode>())
            if (Enum.TryParse<TransferInfo.Text.Label>("error_" + code, out var label)) map[code] = label;
        return map;
    }

    // ---- start -------------------------------------------------------------------------------------------------

    /// <summary>
    /// The settings page's start question answered: 0 starts the flow; 1 (cancel) and -1 (the back key, or the
    /// question pushed out by another dialog) start nothing, since an unasked-for transfer would pause the alarms.
    /// </summary>
    public void TransferStart(int button)
    {
        if (button != 0) return;
        LoadTable();
        // Forgets an earlier RetryUpload. Left in place, it would make this fresh upload name an
        // old record as the one to replace, and a failure would reload the option scene.
        endCheckStatus = UploadStatus.None;
        if (licenseDialog == null) return;
        // Falls back twice: without a link address the row's text serves as the link, and without
        // a link text the fixed caption does.
        var terms = RowOf(TransferInfo.Text.Label.terms_trans_src);
        // the row's text is a sentence; its address is the link
        string address = string.IsNullOrEmpty(terms.LinkUrl) ? terms.Text : terms.LinkUrl;
        TransferScreens.SetLinkLabel(licenseDialog, string.IsNullOrEmpty(terms.LinkText) ? TermsLinkText : terms.LinkText);
        licenseDialog.Show([TextOf(TransferInfo.Text.Label.title_1), terms.Text], [AgreeText, RefuseText], null, address, no =>
        {
            // An answer other than the two buttons, such as -1 for a dismissed dialog, ends the
            // flow here with nothing changed.
            if (no == 0) Agree();
            else if (no == 1) ShowTitle([TextOf(TransferInfo.Text.Label.text_disagree)], [BackText], null);
        });
    }

    private void Agree()
    {
        var tutorial = TutorialSystem.Instance;
        // The explanation comes first and hands on to the name check when it ends; without a
        // tutorial dialog the name check opens directly.
        if (tutorial?.TutorialDialog != null) tutorial.PlayTutorialExNoSave(TutorialInfo.Ex.TutoEx.Transfer, AskName);
        else AskName();
    }

    private void AskName()
    {
        var user = SaveSystem.Instance?.SaveData?.UserData;
        // Either part may be missing; with no save data the name is an empty text and the question
        // is still asked.
        string name = (user?.FamilyName ?? "") + (user?.Name ?? "");
        string text = Format(TransferInfo.Text.Label.name_check_src, PlainText(name));
        ShowTitleContent(text, [OkText, CancelText], no =>
        {
            if (no != 0) return;
            // Paused before the password panel opens. OnPassword releases it when the password is
            // refused; when it is accepted the pause lasts through the upload.
            AlarmSystem.Instance?.SetAlarmPause(true);
            if (transferSrcInfo == null) return;
            // Set before Show, so the panel has someone to report to as soon as it is open.
            transferSrcInfo.PasswordCallback = OnPassword;
            transferSrcInfo.Show(TransferSrcInfo.Info.PASSWORD);
        });
    }

    private void OnPassword(bool accepted)
    {
        if (accepted) NextState = TransferState.CheckNetwork;
        else AlarmSystem.Instance?.SetAlarmPause(false);
    }

    // ---- upload ------------------------------------------------------------------------------------------------

    private void EnterCheckNetwork()
    {
        SetBusy(true);
        if (!AppSystem.IsNetworkConnect())
        {
            // The row is stored first and the state requested second; the failure state reads the
            // row on entry.
            failLabel = (int)TransferInfo.Text.Label.error_NoConnection;
            NextState = TransferState.FailLabel;
        }
        else NextState = TransferState.Initialize;
    }

    private void EnterInitialize()
    {
        var service = Handover.Instance;
        if (service == null) { FailWith(TransferInfo.Text.Label.error_Initialize); return; }
        // The answer may arrive on a worker thread, so the callback only requests a state and
        // leaves dialogs to the enter actions.
        service.Initialize(ok =>
        {
            if (ok) NextState = TransferState.IssueHandoverId;
            else FailWith(TransferInfo.Text.Label.error_Initialize);
        });
    }

    /// <summary>
    /// Ends the upload path with a fixed row of the text table. The overload below takes a server
    /// error code and leaves the choice of row to the failure state.
    /// </summary>
    private void FailWith(TransferInfo.Text.Label label)
    {
        failLabel = (int)label;
        NextState = TransferState.FailLabel;
    }

    private void FailWith(Handover.ErrorCode code)
    {
        // Stored before the state is requested, since the change may be picked up by the main
        // thread straight after the next assignment.
        failErrorCode = code;
        NextState = TransferState.FailErrorcode;
    }

    private void EnterIssueHandoverId() => Handover.Instance?.IssueHandOverId(r =>
    {
        // Success without a code counts as a failure too, because the upload has nothing to file
        // the data under.
        if (r.Success && r.Value != null)
        {
            issuedHandoverId = r.Value;
            NextState = TransferState.UploadUserdata;
        }
        else FailWith(r.ErrorCode);
    });

    private void EnterUploadUserdata()
    {
        // Code and password are copied here and passed on to OnUploaded, so the saved record holds
        // the pair that was sent even if the panel's texts change meanwhile.
        string code = issuedHandoverId;
        string password = transferSrcInfo?.TextPassword ?? "";
        // a re-upload names the record it replaces, so the server drops it rather than leaving the data there
        var replaces = endCheckStatus == UploadStatus.RetryUpload && transferSrcInfo != null
            ? new Handover.Replaces(transferSrcInfo.TextCode, UploadGuid) : null;
        Handover.Instance?.UploadUserdata(code, password, r => OnUploaded(code, password, r), replaces);
    }

    /// <summary>Worker thread: the record is written before the panel is asked for.</summary>
    private void OnUploaded(string code, string password, Handover.ConnData_Dict r)
    {
        // A success without a value map is refused as well, since the GUID and the limit are read
        // from it.
        if (!r.Success || r.Value == null)
        {
            FailWith(r.ErrorCode);
            return;
        }
        var map = r.Value;
        // The metadata keys in this map are paths that include the code. A missing GUID becomes an
        // empty text and the flow goes on.
        string guid = Metadata.GetValue_Str(map, HandoverUserdata.GetServerMetadataRelPath(code, CloudDatabase.Key_Guid)) ?? "";
        DateTime limitDate;
        // The pattern asks for a boxed long; a limit of any other type counts as absent and takes
        // the computed date below.
        if (map.TryGetValue(Handover.Key_UploadLimit, out var l) && l is long limit)
        {
            // the server's own limit, so the date shown is the one it keeps
            limitDate = HandoverUtil.GetServerTime(limit).Date;
        }
        else
        {
            // Without a limit from the server the date is its upload time plus the expiry days.
            // AddDays works on the date alone, so an upload at 10:00 and one at 22:00 on the same
            // day get the same limit.
            var serverTime = HandoverUtil.GetServerTime(Metadata.GetValue_Long(map, Handover.Key_UploadServerTime));
            limitDate = serverTime.Date.AddDays(Handover.Instance?.SettingExpireDay ?? Handover.SETTING_EXPIRE_DAY);
        }
        // ShowTransferInfo reads the code, password and GUID back from this record, so the upload
        // counts as complete only once it is written. A failed write shows the general error
        // instead.
        if (!SaveSystem.WriteTranserData(code, password, guid, LimitText(limitDate)))
        {
            FailWith(TransferInfo.Text.Label.error_General);
            return;
        }
        NextState = TransferState.UploadComplete;
    }

    /// <summary>
    /// Numbers are written without leading zeros, so month 3 and day 5 appear as 3/5. The time is
    /// fixed at 23:59:59, making the whole last day count.
    /// </summary>
    public static string LimitText(DateTime date) =>
        string.Format(CultureInfo.InvariantCulture, LimitFormat, date.Year, date.Month, date.Day, 23, 59, 59);

    private void EnterUploadComplete()
    {
        SetBusy(false);
        // Any answer opens the pending panel, a dismissal included, as the data is on the server
        // by now.
        ShowTitleContent(TextOf(TransferInfo.Text.Label.upload_end), [OkText], _ => ShowTransferInfo());
    }

    private void FailDialog(int row)
    {
        SetBusy(false);
        // Read now and kept for the callback, because endCheckStatus may have changed by the time
        // the dialog is answered. On a repeat the panel was already hidden, so the option scene is
        // loaded again.
        bool reload = endCheckStatus == UploadStatus.RetryUpload;
        ErrorDialog(row, OkText, _ =>
        {
            AlarmSystem.Instance?.SetAlarmPause(false);
            if (reload) LoadOption();
        });
        // Leaves the failure state at once, so that a later failure is a change of state again and
        // shows its dialog.
        NextState = TransferState.None;
    }

    /// <summary>The failure dialog of a row: with its link when the row has one.</summary>
    public void ErrorDialog(int row, string button, DialogSystem.SelectCallback? callback)
    {
        var r = RowOf((TransferInfo.Text.Label)row);
        // The link dialog needs a caption, an address and the dialog itself; if one is missing,
        // the plain dialog shows the text alone.
        if (!string.IsNullOrEmpty(r.LinkText) && !string.IsNullOrEmpty(r.LinkUrl) && dialogUrl != null)
        {
            ShowUrl(r, button, callback);
            return;
        }
        ShowTitleContent(r.Text, [button], callback);
    }

    // ---- pending transfer --------------------------------------------------------------------------------------

    /// <summary>Opens the pending-transfer panel from the record in the save folder.</summary>
    public void ShowTransferInfo()
    {
        AlarmSystem.Instance?.SetAlarmPause(true);
        LoadTable();
        SaveSystem.ReadTranserData(out var code, out var password, out var guid, out var limit);
        // Must be set before a check can start: the status question and a replacing upload both
        // send this GUID.
        UploadGuid = guid;
        // The count restarts only here. A check that gets an answer in between does not reset it.
        retryCount = 0;
        if (transferSrcInfo != null)
        {
            // The panel's texts are more than display: later steps take the code and password to
            // send from them.
            transferSrcInfo.TextCode = code;
            transferSrcInfo.TextPassword = password;
            transferSrcInfo.LimitDate = limit;
            transferSrcInfo.Show(TransferSrcInfo.Info.LASTINFO);
        }
        NextState = TransferState.ShowTransferInfo;
    }

    private void EnterShowTransferInfo()
    {
        SetBusy(false);
        if (transferSrcInfo == null) return;
        // Armed each time the state is entered; the button behind it starts the status check.
        transferSrcInfo.SaveDataClearCallback = () =>
        {
            // Both must be at rest on this state. Once a check is requested NextState differs, so
            // a second press before the change is carried out starts nothing.
            if (State == TransferState.ShowTransferInfo && NextState == TransferState.ShowTransferInfo)
                NextState = TransferState.EndCheckNetwork;
        };
    }

    private void EnterEndCheckNetwork()
    {
        SetBusy(true);
        // Unlike in the upload path, a missing connection counts as a failed check, so it goes
        // into the retry count and the panel stays available.
        if (!AppSystem.IsNetworkConnect()) TryInitialize(UploadStatus.Error, Handover.ErrorCode.NoConnection, 0);
        else NextState = TransferState.EndCheckInitialize;
    }

    private void EnterEndCheckInitialize()
    {
        var service = Handover.Instance;
        // Without the service no callback would ever come, so the error is reported here directly.
        if (service == null) { TryInitialize(UploadStatus.Error, Handover.ErrorCode.Initialize, 0); return; }
        service.Initialize(ok =>
        {
            if (ok) NextState = TransferState.EndCheckGetServerTime;
            else TryInitialize(UploadStatus.Error, Handover.ErrorCode.Initialize, 0);
        });
    }

    private void EnterEndCheckGetServerTime() => Handover.Instance?.GetCurrentServerTime(transferSrcInfo?.TextCode ?? "", r =>
    {
        // A failed question ends the check before the status is asked for, and counts as one
        // error.
        if (!r.Success) { TryInitialize(UploadStatus.Error, r.ErrorCode, 0); return; }
        serverTime_ms = r.Value;
        NextState = TransferState.EndCheckDownloadMetadata;
    });

    /// <summary>
    /// One status question with the code and this upload's GUID: the server tells a record that is not this
    /// device's (refused before anything else), a missing record, and the record's state.
    /// </summary>
    private void EnterEndCheckDownloadMetadata() =>
        Handover.Instance?.DownloadUploadStatus(transferSrcInfo?.TextCode ?? "", UploadGuid, r =>
        {
            if (!r.Success)
            {
                // These two refusals are final answers about the record, so they become TimePast
                // and drop it after one message. Other failures may pass and become Error, which
                // allows another try.
                if (r.ErrorCode == Handover.ErrorCode.Permission)
                    TryInitialize(UploadStatus.TimePast, r.ErrorCode, (int)TransferInfo.Text.Label.text_illegal_guid);
                else if (r.ErrorCode == Handover.ErrorCode.UserdataNotFound)
                    TryInitialize(UploadStatus.TimePast, r.ErrorCode, (int)TransferInfo.Text.Label.text_userdata_lost);
                else TryInitialize(UploadStatus.Error, r.ErrorCode, 0);
                return;
            }
            switch (r.Value)
            {
                // The only answer that leads to wiping this device's data.
                case Handover.UploadState.Complete: TryInitialize(UploadStatus.Complete, Handover.ErrorCode.None, 0); break;
                case Handover.UploadState.ReUpload: TryInitialize(UploadStatus.RetryUpload, Handover.ErrorCode.None, 0); break;
                case Handover.UploadState.Expired:
                    TryInitialize(UploadStatus.TimePast, Handover.ErrorCode.None, (int)TransferInfo.Text.Label.text_uncomplete_late);
                    break;
                // An unlisted state is treated as not complete, which keeps the data and returns
                // to the panel.
                default: TryInitialize(UploadStatus.NotComplete, Handover.ErrorCode.None, 0); break;
            }
        });

    /// <summary>
    /// Ends a check from any of its steps. The three values are stored before the state is
    /// requested, as EnterTryInitialize reads them on entry; code matters only for Error and row
    /// only for TimePast.
    /// </summary>
    public void TryInitialize(UploadStatus status, Handover.ErrorCode code, int row)
    {
        endCheckStatus = status;
        endCheckError = code;
        endCheckLabel = row;
        NextState = TransferState.TryInitialize;
    }

    private void EnterTryInitialize()
    {
        SetBusy(false);
        switch (endCheckStatus)
        {
            case UploadStatus.Complete:
                ShowTitle([TextOf(TransferInfo.Text.Label.text_complete)], [OkText], no =>
                {
                    // pushed out by another dialog: nothing is wiped, the panel waits for the next check
                    if (no != 0) { NextState = TransferState.ShowTransferInfo; return; }
                    Wipe();
                });
                break;
            case UploadStatus.NotComplete:
            {
                var r = RowOf(TransferInfo.Text.Label.text_uncomplete);
                // The answer is ignored and the panel stays open, so the user can ask again later.
                ShowUrl(r, OkText, _ => NextState = TransferState.ShowTransferInfo);
                break;
            }
            case UploadStatus.TimePast:
            {
                // The late text gets the limit date filled in; the other texts are shown as they
                // stand.
                string text = endCheckLabel == (int)TransferInfo.Text.Label.text_uncomplete_late
                    ? Format(TransferInfo.Text.Label.text_uncomplete_late, transferSrcInfo?.LimitDate ?? "")
                    : TextOf((TransferInfo.Text.Label)endCheckLabel);
                ShowTitle([text], [OkText], _ => DropPending());
                break;
            }
            case UploadStatus.RetryUpload:
                ShowTitle([TextOf(TransferInfo.Text.Label.text_retry)], [OkText], _ =>
                {
                    // The panel is hidden but its code and password stay, because the second
                    // upload sends them: the password again, the old code as the record to
                    // replace. A new code is issued on the way.
                    transferSrcInfo?.Hide();
                    NextState = TransferState.CheckNetwork;
                });
                break;
            case UploadStatus.Error:
                ErrorDialog((int)GetErrorLabel(endCheckError), OkText, _ =>
                {
                    // Counted when the dialog is answered. With a maximum of 20 the first 19
                    // errors lead back to the panel; the 20th shows the closing message with the
                    // error number and drops the record.
                    retryCount++;
                    if (retryCount >= errorRetryCountMax)
                    {
                        string text = Format(TransferInfo.Text.Label.text_error, ((int)endCheckError).ToString(CultureInfo.InvariantCulture));
                        ShowTitle([text], [OkText], _ => DropPending());
                    }
                    else NextState = TransferState.ShowTransferInfo;
                });
                break;
        }
    }

    /// <summary>The new device has the data: this device's files go, and nothing is written back until the next start.</summary>
    private void Wipe()
    {
        // A partial failure is only logged. The steps below follow regardless, as the new device
        // already holds the data.
        if (!SaveSystem.ClearSaveDataForGood())
            Debug.WithLogOn(() => Debug.LogWarning("Kuon: some of the old data could not be deleted from " + SaveSystem.SaveDataPath));
        transferSrcInfo?.SetButtonsInteractable(false);
        // Shown without buttons or callback, so nothing leads back into the app. The alarm pause
        // is not released on this path.
        ShowTitle([TextOf(TransferInfo.Text.Label.last_message)], [], null);
        NextState = TransferState.None;
    }

    /// <summary>
    /// Gives up the pending transfer but keeps the user's data. The saved record goes first, so the
    /// reloaded option scene no longer finds one, and the alarms run again.
    /// </summary>
    private void DropPending()
    {
        SaveSystem.ClearTranserData();
        transferSrcInfo?.Hide();
        AlarmSystem.Instance?.SetAlarmPause(false);
        NextState = TransferState.None;
        LoadOption();
    }

    private static void LoadOption() => SceneSystem.Instance?.Load(SceneSystem.Type.SCENE, OptionSceneName);

    // ---- copy --------------------------------------------------------------------------------------------------

    public static string CopyText(string code, string password, string limit) =>
        "「" + AppTitle + "」" + "\nお引越しコード：" + code + "\nパスワード：" + password + "\n有効期限：" + limit + "\n";

    internal static void Copy(TransferSrcInfo info) => ClipboardSystem.Instance.SetText(CopyText(info.TextCode, info.TextPassword, info.LimitDate));

    // ---- helpers -----------------------------------------------------------------------------------------------

    private void SetBusy(bool on) => transferAnime?.SetActive(on);

    /// <summary>
    /// Loaded on first need and kept; later calls cost nothing.
    /// </summary>
    private void LoadTable() => transferInfo ??= ExcelLoader.GetExcel<TransferInfo>(ExcelLoader.TransferInfoPath);

    /// <summary>
    /// The enum value is the row index, so the order of the labels must match the order of the
    /// sheet's rows. A missing table or an index outside it yields an empty row, never null.
    /// </summary>
    private TransferInfo.TextParam RowOf(TransferInfo.Text.Label label)
    {
        LoadTable();
        var rows = transferInfo?.TextSheet.Param;
        int i = (int)label;
        return rows != null && i >= 0 && i < rows.Count ? rows[i] : new TransferInfo.TextParam();
    }

    private string TextOf(TransferInfo.Text.Label label) => RowOf(label).Text;

    private string Format(TransferInfo.Text.Label label, string value)
    {
        var text = TextOf(label);
        // A table text with broken braces is shown unformatted instead of stopping the flow.
        // Braces inside the value do no harm, since only the text is parsed.
        try { return string.Format(CultureInfo.InvariantCulture, text, value); }
        catch (FormatException) { return text; }
    }

    /// <summary>Shows a user's own text as it stands: a '&lt;' cannot open markup.</summary>
    public static string PlainText(string text) => text.Replace("<", "<noparse><</noparse>", StringComparison.Ordinal);

    /// <summary>
    /// Without a dialog system the callback gets -1, the same as a dismissed dialog, so the state
    /// machine moves on instead of waiting for an answer that cannot come.
    /// </summary>
    private static void ShowTitle(string[] texts, string[] buttons, DialogSystem.SelectCallback? callback)
    {
        if (DialogSystem.Instance is { } d) d.Show(texts, buttons, callback, DialogSystem.Layout.Title);
        else callback?.Invoke(-1);
    }

    /// <summary>
    /// Puts the transfer's common title above the text; otherwise it answers like ShowTitle when no
    /// dialog system exists.
    /// </summary>
    private void ShowTitleContent(string text, string[] buttons, DialogSystem.SelectCallback? callback)
    {
        if (DialogSystem.Instance is { } d) d.Show([TextOf(TransferInfo.Text.Label.title_1), text], buttons, callback, DialogSystem.Layout.TitleContent);
        else callback?.Invoke(-1);
    }

    private void ShowUrl(TransferInfo.TextParam row, string button, DialogSystem.SelectCallback? callback)
    {
        // Without the link dialog the text is still shown and the callback still runs; only the
        // link is lost.
        if (dialogUrl == null) { ShowTitleContent(row.Text, [button], callback); return; }
        TransferScreens.SetLinkLabel(dialogUrl, row.LinkText);
        dialogUrl.Show([row.Text], [button], null, row.LinkUrl, callback);
    }
}
