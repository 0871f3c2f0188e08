/*
 * Drives the receiving side as a state machine: each enter action makes one request or does one
 * local step, then asks for the next state through NextState, and Update carries the change out.
 * Failures go through OnFailHandover, which stores a text row and a follow-up action for the error
 * state to show and run. Before the files are restored a failure leads back to the welcome dialog
 * or the entry panel. Afterwards the flow only goes forward, repeating the completion request
 * until it can reload the launch.
 */
using System.Globalization;
using Kuon.Data.Master;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Services;
using Kuon.Frame.Startup;
using Kuon.Frame.Util;
using Kuon.Launch;

namespace Kuon.Transfer;

/// <summary>
/// The new device's side of the transfer, in the launch: code and password, the claim, the files written into
/// the save folder, the record marked complete, then the launch starts over on the restored data.
/// Worker-thread completions only store values and request the next state.
/// </summary>
public sealed class TransferLaunch : Component
{
    /// <summary>
    /// The numbers do not give the running order: CheckNetwork comes before TransferInitialize. The
    /// order is set by the enter actions.
    /// </summary>
    public enum TransferState
    {
        None = 0, TransferInitialize = 1, CheckNetwork = 2, GetServerTime = 3, DownloadMetadata = 4, DownloadUserdata = 5,
        RestoreUserdata = 6, UpdateCompleteFlag = 7, ReloadScene = 8, TransferError = 9,
    }

    public const string OkText = "OK";

    public LaunchScene? launcheScene;
    public GameObject? TransferSettingRoot;
    public TransferSetting? transferSetting;
    /// <summary>The busy indicator, shown while a request runs.</summary>
    public GameObject? processingAnime;
    public Dialog? errorDialog;
    public CustomDialogUI? errorDialogUrl;

    private readonly Fsm<TransferState> fsm = new();
    private TransferInfo? transferInfo;
    private long serverTime_ms;
    /// <summary>
    /// Kept past the version check, because the success message takes the user's name from it.
    /// </summary>
    private Dictionary<string, object?>? dlMetaData;
    private Dictionary<string, object?>? dlUserdata;
    /// <summary>
    /// Row index and follow-up for the error state, written before that state is requested. There
    /// is only one pair, so a newer failure replaces an older one.
    /// </summary>
    private int errorTmp;
    private Action? selectCallBackTmp;

    public TransferState State => fsm.State;
    public TransferState NextState { get => fsm.NextState; set => fsm.NextState = value; }
    /// <summary>
    /// True once the files have been written; this class does not set it back.
    /// </summary>
    public bool Restored { get; private set; }

    protected internal override void Awake()
    {
        // Every value is registered, so each can be requested; None has no action and serves as
        // the resting state.
        foreach (var s in Enum.GetValues<TransferState>())
        {
            Action? enter = s switch
            {
                TransferState.CheckNetwork => EnterCheckNetwork,
                TransferState.TransferInitialize => EnterTransferInitialize,
                TransferState.GetServerTime => EnterGetServerTime,
                TransferState.DownloadMetadata => EnterDownloadMetadata,
                TransferState.DownloadUserdata => EnterDownloadUserdata,
                TransferState.RestoreUserdata => EnterRestoreUserdata,
                TransferState.UpdateCompleteFlag => EnterUpdateCompleteFlag,
                TransferState.ReloadScene => EnterReloadScene,
                TransferState.TransferError => EnterTransferError,
                _ => null,
            };
            fsm.Add(s, new FsmFuncData(enter, null, null));
        }
        TransferSettingRoot?.SetActive(false);
    }

    protected internal override void Update() => fsm.Update();

    /// <summary>Opens the entry panel (the fields keep what was typed) and arms its decide button.</summary>
    public void StartTransfer()
    {
        transferInfo ??= ExcelLoader.GetExcel<TransferInfo>(ExcelLoader.TransferInfoPath);
        TransferSettingRoot?.SetActive(true);
        if (transferSetting != null)
        {
            transferSetting.Show(true);
            transferSetting.OnClickDecide = () =>
            {
                // a second press while a transfer runs starts nothing
                if (NextState == TransferState.None) NextState = TransferState.CheckNetwork;
            };
        }
        // Needed when coming back from an error: the machine still stands at TransferError, and
        // without this reset the decide button would stay dead.
        NextState = TransferState.None;
    }

    /// <summary>The version rule: this device's version number is equal to or greater than the stored one.</summary>
    public static bool CheckAppVersion(IDictionary<string, object?>? metadata)
    {
        var stored = Metadata.GetValue_Str(metadata, CloudDatabase.Key_AppVersion);
        int storedNumber = HandoverUtil.GetVersionNumber(stored);
        int local = HandoverUtil.GetVersionNumber(HandoverUtil.GetAppVersion());
        // A negative number stands for a version that could not be read; either side being
        // unreadable refuses the transfer.
        if (storedNumber < 0 || local < 0)
        {
            HandoverLog.Log("バージョンが取得できませんでした");
            return false;
        }
        HandoverLog.Log("ローカルVer:" + local + " サーバーVer:" + storedNumber);
        // With 120 stored, a device at 118 is refused, while 120 and 121 may restore. Data from a
        // newer app is thus not loaded into an older one.
        return local >= storedNumber;
    }

    /// <summary>
    /// The callback runs after the user answers the error dialog and decides where the flow goes:
    /// ToWelcome leaves it, StartTransfer reopens the panel for another entry. The row and callback
    /// are stored before the state is requested, as a worker thread may be calling.
    /// </summary>
    public void OnFailHandover(TransferInfo.Text.Label row, Action? callback)
    {
        errorTmp = (int)row;
        selectCallBackTmp = callback;
        NextState = TransferState.TransferError;
    }

    public void OnFailHandover(Handover.ErrorCode code, Action? callback) => OnFailHandover(TransferConfig.GetErrorLabel(code), callback);

    /// <summary>Back to the launch's welcome dialog.</summary>
    private void ToWelcome()
    {
        TransferSettingRoot?.SetActive(false);
        launcheScene?.ErrorRestart();
    }

    // ---- states ------------------------------------------------------------------------------------------------

    private string Code => transferSetting?.TextCode ?? "";

    private void EnterCheckNetwork()
    {
        // Checked before the busy indicator goes on, so a missing connection is reported without
        // starting the service.
        if (!AppSystem.IsNetworkConnect()) OnFailHandover(TransferInfo.Text.Label.error_NoConnection, ToWelcome);
        else NextState = TransferState.TransferInitialize;
    }

    private void EnterTransferInitialize()
    {
        SetBusy(true);
        var service = Handover.Instance;
        // Without the service no callback would come and the busy indicator would stay on.
        if (service == null) { OnFailHandover(TransferInfo.Text.Label.error_Initialize, ToWelcome); return; }
        service.Initialize(ok =>
        {
            if (ok) NextState = TransferState.GetServerTime;
            else OnFailHandover(TransferInfo.Text.Label.error_Initialize, ToWelcome);
        });
    }

    /// <summary>
    /// Asked before the claim. A failure here ends the attempt, so code and password are not sent.
    /// </summary>
    private void EnterGetServerTime() => Handover.Instance?.GetCurrentServerTime(Code, r =>
    {
        if (!r.Success) { OnFailHandover(r.ErrorCode, ToWelcome); return; }
        serverTime_ms = r.Value;
        NextState = TransferState.DownloadMetadata;
    });

    /// <summary>
    /// The claim sends code and password; the server answers a wrong password and an unknown code alike, and
    /// tells a completed or expired record only to the right password. The version is tested on the record.
    /// </summary>
    private void EnterDownloadMetadata()
    {
        // Set again for itself, although the indicator is normally still on from
        // TransferInitialize.
        SetBusy(true);
        Handover.Instance?.DownloadMetadata(Code, transferSetting?.TextPassword ?? "", r =>
        {
            if (!r.Success)
            {
                // Errors that another entry or a later try can cure go back to the panel, which
                // keeps the typed fields; the others lead to the welcome dialog.
                if (r.State == Handover.ClaimState.WrongPassword) OnFailHandover(TransferInfo.Text.Label.error_Password, StartTransfer);
                else if (r.ErrorCode == Handover.ErrorCode.TooManyAttempts) OnFailHandover(TransferInfo.Text.Label.error_TooManyAttempts, StartTransfer);
                else OnFailHandover(r.ErrorCode, ToWelcome);
                return;
            }
            dlMetaData = r.Value;
            // A successful claim can still name a record that may not be used. Both states are
            // tested before the version, so the user learns the more basic reason first.
            if (r.State == Handover.ClaimState.AlreadyComplete) OnFailHandover(TransferInfo.Text.Label.error_AlreadyComplete, ToWelcome);
            else if (r.State == Handover.ClaimState.Expired) OnFailHandover(TransferInfo.Text.Label.error_ExpiredData, StartTransfer);
            else if (!CheckAppVersion(dlMetaData)) OnFailHandover(TransferInfo.Text.Label.error_UnsupportedVersion, ToWelcome);
            else NextState = TransferState.DownloadUserdata;
        });
    }

    private void EnterDownloadUserdata() => Handover.Instance?.DownloadUserdata(Code, r =>
    {
        // A success without files counts as a failure, since there is nothing to restore.
        if (!r.Success || r.Value == null) { OnFailHandover(r.ErrorCode, ToWelcome); return; }
        dlUserdata = r.Value;
        NextState = TransferState.RestoreUserdata;
    });

    private void EnterRestoreUserdata()
    {
        HandoverLog.Log("ユーザーデータ復元");
        // On failure the write lock below is not set and Restored stays false, so the launch can
        // go on from the welcome dialog.
        if (!HandoverUserdata.Instance.RestoreServerUserdata(dlUserdata))
        {
            OnFailHandover(TransferInfo.Text.Label.error_RestoreUserdata, ToWelcome);
            return;
        }
        // until the launch starts over, the records in memory (fresh defaults) must not overwrite what came
        SaveSystem.RefuseWritesUntilRestart();
        Restored = true;
        // Lets go of the downloaded files, which can be large. Repeats of the completion request
        // do not need them.
        dlUserdata = null;
        NextState = TransferState.UpdateCompleteFlag;
    }

    /// <summary>
    /// Reached only with the files in place, so no failure here leads back to the welcome dialog.
    /// </summary>
    private void EnterUpdateCompleteFlag()
    {
        SetBusy(true);
        Handover.Instance?.UpdateCompleteFlag(Code, r =>
        {
            // This request tells the server that the data has arrived, the state the old device's
            // check waits for before it offers to wipe.
            if (r.Success) { NextState = TransferState.ReloadScene; return; }
            // another device completed first: the data is here all the same, so on as after success
            if (r is Handover.ConnData_Claim { State: Handover.ClaimState.AlreadyComplete })
            {
                // The user is told, and the answer then continues to the reload.
                OnFailHandover(TransferInfo.Text.Label.error_AlreadyComplete, () => NextState = TransferState.ReloadScene);
                return;
            }
            // Repeats for as long as it fails, once per answered dialog. The detour through the
            // error state makes the repeated request a real change of state.
            OnFailHandover(r.ErrorCode, () => NextState = TransferState.UpdateCompleteFlag);
        });
    }

    private void EnterReloadScene()
    {
        SetBusy(false);
        // The name is escaped before it goes into the message, so a '<' in it is shown as a
        // character.
        string name = TransferConfig.PlainText(HandoverUtil.GetUserName(dlMetaData));
        string text = Format(TransferInfo.Text.Label.success, name);
        NextState = TransferState.None;
        // Without a dialog the flow still finishes; it only skips the message.
        if (errorDialog == null) { Finish(); return; }
        errorDialog.Show(text, OkText, _ => Finish());
    }

    private void Finish()
    {
        // Closing may take several frames, so the reload waits in a coroutine until the panel
        // reports itself off. The root is hidden only then, since hiding it sooner would cut the
        // closing short.
        transferSetting?.Show(false);
        StartCoroutine(WaitTransfer(() =>
        {
            TransferSettingRoot?.SetActive(false);
            launcheScene?.LaunchReload();
        }));
    }

    /// <summary>Runs across frames until the panel has closed, then calls <paramref name="callback"/>.</summary>
    public IEnumerator<object?> WaitTransfer(Action callback)
    {
        while (transferSetting != null && !transferSetting.IsOff()) yield return null;
        // Also reached at once when there is no panel to wait for.
        callback();
    }

    private void EnterTransferError()
    {
        SetBusy(false);
        var row = RowOf(errorTmp);
        // Copied to a local, so the dialog runs the action that belongs to its own message even if
        // a later failure replaces the field.
        var callback = selectCallBackTmp;
        void Answer(int _) => callback?.Invoke();
        // Prefers the link dialog when the row has both caption and address, then the plain
        // dialog. With neither, the follow-up runs at once so the flow does not stall.
        if (!string.IsNullOrEmpty(row.LinkText) && !string.IsNullOrEmpty(row.LinkUrl) && errorDialogUrl != null)
        {
            TransferScreens.SetLinkLabel(errorDialogUrl, row.LinkText);
            errorDialogUrl.Show([row.Text], [OkText], null, row.LinkUrl, Answer);
        }
        else if (errorDialog != null) errorDialog.Show(row.Text, OkText, Answer);
        else callback?.Invoke();
    }

    // ---- helpers -----------------------------------------------------------------------------------------------

    private void SetBusy(bool on) => processingAnime?.SetActive(on);

    /// <summary>
    /// An index outside the table gives an empty row, so the error dialog still opens, with an
    /// empty text, and its follow-up still runs.
    /// </summary>
    private TransferInfo.TextParam RowOf(int i)
    {
        transferInfo ??= ExcelLoader.GetExcel<TransferInfo>(ExcelLoader.TransferInfoPath);
        var rows = transferInfo?.TextSheet.Param;
        return rows != null && i >= 0 && i < rows.Count ? rows[i] : new TransferInfo.TextParam();
    }

    private string Format(TransferInfo.Text.Label label, string value)
    {
        var text = RowOf((int)label).Text;
        // A table text with broken placeholders is shown as it stands, so a faulty row cannot stop
        // the launch after a restore.
        try { return string.Format(CultureInfo.InvariantCulture, text, value); }
        catch (FormatException) { return text; }
    }
}
