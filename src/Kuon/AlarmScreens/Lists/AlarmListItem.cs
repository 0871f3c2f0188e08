using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;

namespace Kuon.AlarmScreens.Lists;

/// <summary>
/// One row of an alarm list: title, time and switch; a tap opens the editor, and in selection mode a tick
/// box marks it for deletion. A switch change blocks the list for two frames so a quick second tap is not a row tap.
/// </summary>
public abstract class AlarmListItem<TAlarm> : Component where TAlarm : class
{
    public delegate void TapCallBack(TAlarm alarm);
    public delegate void CheckBoxCallBack(bool on);

    public const int NoInputDelay = 2;

    public Text? title, hour, minute;
    public Toggle? enable;
    public ISoundEffect? toggleSe, cancelSe;
    public GameObject? checkBox;
    public Action<bool>? changeCallback;
    public AlarmSettingsScene? scene;
    private TAlarm? alarmInfo;
    private TapCallBack? callback;
    private CheckBoxCallBack? callbackCB;
    private int noInputDelay;
    private bool bound;

    public TAlarm? AlarmInfo => alarmInfo;

    /// <summary>Whether the alarm's own switch is on.</summary>
    protected abstract bool IsOn(TAlarm alarm);

    /// <summary>Sets the alarm's switch and tells the scheduler.</summary>
    protected abstract void SwitchTo(TAlarm alarm, bool on);

    public void Init(TapCallBack callback, CheckBoxCallBack callbackCB, AlarmSettingsScene? scene, Action<bool> changeCallback)
    {
        this.callback = callback;
        this.callbackCB = callbackCB;
        this.scene = scene;
        this.changeCallback = changeCallback;
        if (!bound && enable != null)
        {
            bound = true;
            enable.OnValueChanged.AddListener(OnToggle);
        }
    }

    /// <summary>Shows the alarm in the row; <paramref name="hours"/> and <paramref name="minutes"/> as saved.</summary>
    protected void Show(TAlarm alarm, string name, int hours, int minutes)
    {
        alarmInfo = alarm;
        if (title != null) title.Value = name;
        if (hour != null) hour.Value = AlarmValues.Hour(hours).ToString("D2");
        if (minute != null) minute.Value = AlarmValues.Minute(minutes).ToString("D2");
        if (enable != null) enable.IsOn = IsOn(alarm);
        GameObject.SetActive(true);
    }

    public void Disable() => GameObject.SetActive(false);

    public void OnClick()
    {
        if (alarmInfo != null) callback?.Invoke(alarmInfo);
    }

    public void OnToggle(bool value)
    {
        if (alarmInfo == null || value == IsOn(alarmInfo)) return;
        changeCallback?.Invoke(true);
        noInputDelay = NoInputDelay;
        SwitchTo(alarmInfo, value);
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

    public bool IsCheckBoxOn() => IsShowCheckBox() && Tick?.ActiveSelf == true;

    public void PlayCheckBoxSe()
    {
        if (IsCheckBoxOn()) toggleSe?.Play();
        else cancelSe?.Play();
    }
}
