/*
 * Ties one row of the list to one alarm object. Init wires the callbacks and the switch, Enable
 * fills the row from an alarm, and taps and switch changes have an effect only after both. A
 * change runs through OnToggle into the alarm object and on to the scene, while changeCallback
 * reports the block that Update lifts again. Ticks are held by the tick box's child object alone,
 * so IsCheckBoxOn reads them from there and AlarmInfo tells which alarm is meant.
 */
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;

namespace Kuon.AlarmScreens;

/// <summary>
/// One wake-up alarm of the list: name, time and switch; a tap opens the editor, and in selection mode a
/// tick box marks it for deletion. A switch change saves at once and blocks the list for two frames.
/// </summary>
public sealed class NewWakeUpAlarmItem : Component
{
    public delegate void TapCallBack(AlarmSettings.NewWakeUpAlarm alarm);
    public delegate void CheckBoxCallBack(bool on);

    public const int NoInputDelay = 2;

    public Text? title, hour, minute;
    public Toggle? enable;
    public ISoundEffect? toggleSe, cancelSe;
    public GameObject? checkBox;
    public Action<bool>? changeCallback;
    public AlarmSettingsScene? scene;
    private AlarmSettings.NewWakeUpAlarm? alarmInfo;
    private TapCallBack? callback;
    private CheckBoxCallBack? callbackCB;
    private int noInputDelay;
    private bool bound;

    public AlarmSettings.NewWakeUpAlarm? AlarmInfo => alarmInfo;

    public void Init(TapCallBack callback, CheckBoxCallBack callbackCB, AlarmSettingsScene? scene, Action<bool> changeCallback)
    {
        this.callback = callback;
        this.callbackCB = callbackCB;
        this.scene = scene;
        this.changeCallback = changeCallback;
        // A repeated Init may swap the callbacks but must not add the listener again, or one
        // change would run OnToggle twice.
        if (!bound && enable != null)
        {
            bound = true;
            enable.OnValueChanged.AddListener(OnToggle);
        }
    }

    public void Enable(AlarmSettings.NewWakeUpAlarm alarm)
    {
        // Set before the switch: should IsOn raise OnToggle, it finds the value equal to this
        // alarm's and returns without saving.
        alarmInfo = alarm;
        // a name is shown as typed: no markup
        if (title != null) title.Value = alarm.NewAlarmName;
        if (hour != null) hour.Value = AlarmValues.Hour(alarm.NewAlarmHour).ToString("D2");
        if (minute != null) minute.Value = AlarmValues.Minute(alarm.NewAlarmMinute).ToString("D2");
        if (enable != null) enable.IsOn = alarm.NewAlarmTotal;
        GameObject.SetActive(true);
    }

    public void Disable() => GameObject.SetActive(false);

    public void OnClick()
    {
        if (alarmInfo != null) callback?.Invoke(alarmInfo);
    }

    public void OnToggle(bool value)
    {
        if (alarmInfo == null || value == alarmInfo.NewAlarmTotal) return;
        changeCallback?.Invoke(true);
        noInputDelay = NoInputDelay;
        // Written before ResetAlarm, so the scene finds the new value in the alarm.
        alarmInfo.NewAlarmTotal = value;
        scene?.ResetAlarm();
        toggleSe?.Play();
    }

    protected internal override void Update()
    {
        if (noInputDelay <= 0) return;
        // The count goes from 2 to 1 to 0, and only the step that reaches 0 lifts the block.
        noInputDelay--;
        if (noInputDelay == 0) changeCallback?.Invoke(false);
    }

    public void ShowCheckBox(bool show)
    {
        if (checkBox == null) return;
        checkBox.SetActive(show);
        if (!show) Tick?.SetActive(false);
    }

    public bool IsShowCheckBox() => checkBox != null && checkBox.ActiveSelf;

    private GameObject? Tick => checkBox?.Transform.Find("Image")?.GameObject;

    public void OnClickCheckBox()
    {
        if (Tick is not { } tick) return;
        // Flipped first, because the sound and the callback both go by the new state.
        tick.SetActive(!tick.ActiveSelf);
        PlayCheckBoxSe();
        callbackCB?.Invoke(tick.ActiveSelf);
    }

    public bool IsCheckBoxOn() => IsShowCheckBox() && Tick?.ActiveSelf == true;

    public void PlayCheckBoxSe()
    {
        if (IsCheckBoxOn()) toggleSe?.Play();
        else cancelSe?.Play();
    }
}
