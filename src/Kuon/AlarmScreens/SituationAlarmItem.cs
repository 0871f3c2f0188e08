/*
 * Shows one situation alarm and hands its taps, switch changes and ticks to the list page. The
 * page calls Init when it creates the row and Enable on each refresh, when the row may be given
 * another alarm. OnToggle changes the alarm object it was given and has the scene reset the
 * situation alarms, with the page's overlay up until Update has counted down. The page finds the
 * rows to delete through IsCheckBoxOn and AlarmInfo.
 */
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;

namespace Kuon.AlarmScreens;

/// <summary>
/// One situation alarm of the list: its category's name, time and switch; a tap opens the editor, and in
/// selection mode a tick box marks it for deletion. The switch reaches the scheduler at once, its save waits.
/// </summary>
public sealed class SituationAlarmItem : Component
{
    public delegate void TapCallBack(AlarmSettings.SituationAlarm alarm);
    public delegate void CheckBoxCallBack(bool on);

    public const int NoInputDelay = 2;

    public Text? title, hour, minute;
    public Toggle? enable;
    public ISoundEffect? toggleSe, cancelSe;
    public GameObject? checkBox;
    public SituationAlarmPage.ChangeCallback? changeCallback;
    public AlarmSettingsScene? scene;
    private AlarmSettings.SituationAlarm? alarmInfo;
    private TapCallBack? callback;
    private CheckBoxCallBack? callbackCB;
    private int noInputDelay;
    private bool bound;

    public AlarmSettings.SituationAlarm? AlarmInfo => alarmInfo;

    public void Init(TapCallBack callback, CheckBoxCallBack callbackCB, AlarmSettingsScene? scene, SituationAlarmPage.ChangeCallback changeCallback)
    {
        this.callback = callback;
        this.callbackCB = callbackCB;
        this.scene = scene;
        this.changeCallback = changeCallback;
        // While there is no switch, bound stays false, so a later Init can still attach the one
        // listener.
        if (!bound && enable != null)
        {
            bound = true;
            enable.OnValueChanged.AddListener(OnToggle);
        }
    }

    public void Enable(string title, AlarmSettings.SituationAlarm alarm)
    {
        alarmInfo = alarm;
        if (this.title != null) this.title.Value = title;
        if (hour != null) hour.Value = AlarmValues.Hour(alarm.Hour).ToString("D2");
        if (minute != null) minute.Value = AlarmValues.Minute(alarm.Minute).ToString("D2");
        // A reused row may flip its switch here; alarmInfo is already the new alarm, so OnToggle
        // sees equal values and does nothing.
        if (enable != null) enable.IsOn = alarm.Enable;
        GameObject.SetActive(true);
    }

    public void Disable() => GameObject.SetActive(false);

    public void OnClick()
    {
        if (alarmInfo != null) callback?.Invoke(alarmInfo);
    }

    public void OnToggle(bool value)
    {
        if (alarmInfo == null || value == alarmInfo.Enable) return;
        changeCallback?.Invoke(true);
        // Another change during the countdown starts it again at 2.
        noInputDelay = NoInputDelay;
        alarmInfo.Enable = value;
        scene?.ResetSituationAlarm();
        toggleSe?.Play();
    }

    protected internal override void Update()
    {
        if (noInputDelay <= 0) return;
        noInputDelay--;
        if (noInputDelay == 0) changeCallback?.Invoke(false);
    }

    public void ShowCheckBox(bool show)
    {
        if (checkBox == null) return;
        checkBox.SetActive(show);
        // A hidden box must not keep its tick, or the row would come back already marked in the
        // next selection.
        if (!show) Tick?.SetActive(false);
    }

    public bool IsShowCheckBox() => checkBox != null && checkBox.ActiveSelf;

    private GameObject? Tick => checkBox?.Transform.Find("Image")?.GameObject;

    public void OnClickCheckBox()
    {
        if (Tick is not { } tick) return;
        tick.SetActive(!tick.ActiveSelf);
        PlayCheckBoxSe();
        callbackCB?.Invoke(tick.ActiveSelf);
    }

    /// <summary>
    /// A tick counts only while its box is shown; the page's delete button and OnDelete both rest
    /// on this.
    /// </summary>
    public bool IsCheckBoxOn() => IsShowCheckBox() && Tick?.ActiveSelf == true;

    public void PlayCheckBoxSe()
    {
        if (IsCheckBoxOn()) toggleSe?.Play();
        else cancelSe?.Play();
    }
}
