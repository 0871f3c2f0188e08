/*
 * Runs one panel with two views, chosen by Show: the password entry and the display of an issued
 * transfer. The owner must fill the text fields before calling Show, because the labels are
 * written only there, and must set the callbacks before the player can press a button. OK and
 * Cancel act only while the password view is showing; both hide the panel, drop PasswordCallback
 * and then invoke it with true or false. An accepted password is left in TextPassword, where the
 * callback can read it.
 */
using Kuon.Alarm;
using Kuon.Data.Master;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Sound;

namespace Kuon.Transfer;

/// <summary>
/// The old device's panel: the password entry before the upload, and the pending transfer (code, password,
/// limit) with its copy and check buttons afterwards.
/// </summary>
public sealed class TransferSrcInfo : Component
{
    public enum Info { LASTINFO = 0, PASSWORD = 1 }

    public delegate void CallbackPassword(bool accepted);

    public GameObject? root;
    public GameObject? LastInfo;
    public GameObject? LastBG;
    public GameObject? PassWord;
    public Text? Code;
    public Text? Password;
    public Text? Limit;
    public InputField? InputPassword;
    public InputField? InputPasswordConfirm;
    public GameObject? warning;
    public GameObject? warningDiffrent;
    public GameObject? warningNoinput;
    public Button? CopyButton;
    public Button? InitTryButton;
    public Button? OkButton;
    public Button? CancelButton;

    public CallbackPassword? PasswordCallback;
    public Action? SaveDataClearCallback;
    /// <summary>
    /// These three are the source values for the labels. A change after Show stays invisible until
    /// Show runs again.
    /// </summary>
    public string TextCode = "";
    public string TextPassword = "";
    public string LimitDate = "";

    private Info mode;

    public bool IsShowing => root != null && root.ActiveSelf;
    public Info Mode => mode;

    /// <summary>
    /// Wires the buttons once and hides the panel, so IsShowing is false until the first Show. A
    /// button left null is skipped.
    /// </summary>
    protected internal override void Awake()
    {
        CopyButton?.OnClick.AddListener(OnClickCopyButtonCallback);
        InitTryButton?.OnClick.AddListener(OnClickInitTryCallback);
        OkButton?.OnClick.AddListener(OnClickOkCallback);
        CancelButton?.OnClick.AddListener(OnClickCancelCallback);
        root?.SetActive(false);
    }

    public void Show(Info info)
    {
        // The mode is stored because Hide does not reset it: the OK and Cancel handlers test both
        // IsShowing and mode before acting.
        mode = info;
        bool last = info == Info.LASTINFO;
        LastInfo?.SetActive(last);
        LastBG?.SetActive(last);
        PassWord?.SetActive(!last);
        HideWarnings();
        if (Password != null) Password.Value = TransferConfig.PlainText(TextPassword);
        if (Code != null) Code.Value = TransferConfig.PlainText(TextCode);
        if (Limit != null) Limit.Value = TransferConfig.PlainText(LimitDate);
        // Undoes an earlier SetButtonsInteractable(false), so a reopened panel can be used again.
        SetButtonsInteractable(true);
        root?.SetActive(true);
        if (last)
        {
            // Only the issued-transfer view changes the music and pauses the alarm; Hide touches
            // neither.
            SoundSystem.Instance?.PlayBgm(SoundInfo.BgmTag.Tag.Good_night_see_you_tomorrow, 1f);
            AlarmSystem.Instance?.SetAlarmPause(true);
        }
    }

    public void Hide()
    {
        InputPassword?.DeactivateInputField();
        InputPasswordConfirm?.DeactivateInputField();
        root?.SetActive(false);
    }

    /// <summary>After the wipe the panel's buttons lead nowhere.</summary>
    public void SetButtonsInteractable(bool on)
    {
        foreach (var b in new[] { CopyButton, InitTryButton, OkButton, CancelButton })
            if (b != null) b.Interactable = on;
    }

    private void HideWarnings()
    {
        warning?.SetActive(false);
        warningDiffrent?.SetActive(false);
        warningNoinput?.SetActive(false);
    }

    public bool WarningShown => warning?.ActiveSelf ?? false;
    public bool WarningDiffrentShown => warningDiffrent?.ActiveSelf ?? false;
    public bool WarningNoinputShown => warningNoinput?.ActiveSelf ?? false;

    public void OnClickCopyButtonCallback() => TransferConfig.Copy(this);

    public void OnClickInitTryCallback() => SaveDataClearCallback?.Invoke();

    /// <summary>
    /// Accepts the password only when it is one the server takes (4 to 8 ASCII letters or digits): any other
    /// would be refused at the upload, or could not be typed into the new device, which would strand the data.
    /// </summary>
    public void OnClickOkCallback()
    {
        // Ignores a press that arrives once the panel is hidden or while the other view is up, so
        // a second press after a successful one cannot reach the callback.
        if (!IsShowing || mode != Info.PASSWORD) return;
        string p = InputPassword?.Text ?? "";
        string q = InputPasswordConfirm?.Text ?? "";
        HideWarnings();
        // The checks are not exclusive: a badly formed password with an empty confirmation lights
        // both the format and the no-input warning. The mismatch warning needs two non-empty
        // entries and a well-formed password, so "abcd" against "abce" shows only that one.
        bool refused = false;
        if (!HandoverUtil.ValidatePasswordFormat(p)) { warning?.SetActive(true); refused = true; }
        if (p.Length == 0 || q.Length == 0) { warningNoinput?.SetActive(true); refused = true; }
        else if (!refused && !string.Equals(p, q, StringComparison.Ordinal)) { warningDiffrent?.SetActive(true); refused = true; }
        if (refused) return;
        // Hiding comes before the callback, so a callback that calls Show again leaves the panel
        // open.
        Hide();
        TextPassword = p;
        var callback = PasswordCallback;
        PasswordCallback = null; // one upload per entry
        callback?.Invoke(true);
    }

    public void OnClickCancelCallback()
    {
        if (!IsShowing || mode != Info.PASSWORD) return;
        Hide();
        var callback = PasswordCallback;
        // Cleared before the call, so a new callback installed from inside the old one is kept.
        PasswordCallback = null;
        callback?.Invoke(false);
    }
}
