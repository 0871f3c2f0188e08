/*
 * Copies one wake-up alarm into widgets and back. Enable runs Init, which fills the page from the
 * record in editing, or from a fresh record's defaults when editing is null. Edits then live in
 * the widgets and in the inherited soundId and volume until OnSave writes them to the record and
 * passes it to Store. IsSave compares page and record through the same AlarmValues corrections
 * that Init used, so both must change together.
 */
using Kuon.Data.Records;
using Kuon.Engine.Animation;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Pickers;
using Kuon.Frame.Skins;
using Kuon.Frame.Widgets;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.AlarmScreens.Editors;

/// <summary>The editor of one wake-up alarm of the list (or of a new one): name, time, weekdays, snooze and sound.</summary>
public sealed class WakeUpAlarmNewSettings : AlarmEditorPage<AlarmSettings.NewWakeUpAlarm>
{
    public VerticalScroll? hourScroll, minuteScroll;
    /// <summary>
    /// The index is the day number: it selects the bit in WeekSet and the label in weekOffLabels.
    /// </summary>
    public Toggle[] week = [];
    public SkinColor?[] weekOffLabels = [];
    public Toggle? snoozeOn, snoozeOff;
    public InputField? alarmName;
    /// <summary>
    /// Slot 0 sounds when a toggle goes on, slot 1 when it goes off; a null slot is silent.
    /// </summary>
    public ISoundEffect?[] soundSe = new ISoundEffect?[2];

    protected override List<AlarmSettings.NewWakeUpAlarm> Alarms(AlarmSettings settings) => settings.NewAlarmList;
    protected override AlarmPageController.PageType ListPage => AlarmPageController.PageType.WakeUpNewList;

    public AlarmSettings.NewWakeUpAlarm? EditAlarm { get => editing; set => editing = value; }

    public override Animator? Enable(FadeType type)
    {
        var animator = base.Enable(type);
        Init();
        // Disable removes these listeners again; without that, each showing would add another and
        // one tap would sound several times.
        snoozeOn?.OnValueChanged.AddListener(CallSe);
        foreach (var t in week) t.OnValueChanged.AddListener(CallWeekSe);
        foreach (var help in GetComponentsInChildren<HelpTab>()) help.SetToggle(false);
        return animator;
    }

    public override Animator? Disable(FadeType type)
    {
        snoozeOn?.OnValueChanged.RemoveListener(CallSe);
        foreach (var t in week) t.OnValueChanged.RemoveListener(CallWeekSe);
        alarmName?.DeactivateInputField();
        return base.Disable(type);
    }

    public void Init()
    {
        var alarm = editing ?? new AlarmSettings.NewWakeUpAlarm();
        soundId = alarm.NewSoundId;
        volume = AlarmValues.Volume(alarm.NewVolume);
        alarmName?.SetTextWithoutNotify(alarm.NewAlarmName);
        if (hourScroll != null) hourScroll.CenterContent = AlarmValues.Hour(alarm.NewAlarmHour);
        if (minuteScroll != null) minuteScroll.CenterContent = AlarmValues.Minute(alarm.NewAlarmMinute);
        // Both toggles of the pair are set, and without notifying, so filling the page runs no
        // handler.
        snoozeOn?.SetIsOnWithoutNotify(alarm.NewSnooze);
        snoozeOff?.SetIsOnWithoutNotify(!alarm.NewSnooze);
        ShowSound(soundSheet?.GetSoundInfo(soundId));
        for (int d = 0; d < week.Length; d++)
        {
            week[d].SetIsOnWithoutNotify(alarm.IsNewAlarmOnDay(d));
            SetAlarmDayText(d);
        }
        deleteButon?.SetActive(editing != null);
    }

    public void SetAlarmDayText(int day)
    {
        if (day < weekOffLabels.Length) weekOffLabels[day]?.Change(ColorTag.Yes_main);
    }

    /// <summary>
    /// Packs the days into a mask with bit d for week[d]: toggles 1 and 3 on give 2 + 8 = 10, none
    /// on gives 0.
    /// </summary>
    public int WeekSet()
    {
        int set = 0;
        for (int d = 0; d < week.Length; d++) if (week[d].IsOn) set |= 1 << d;
        return set;
    }

    /// <summary>
    /// An empty field yields a default name built from the chosen days, so that name follows the
    /// weekday toggles until something is typed.
    /// </summary>
    public string PageName()
    {
        var typed = alarmName?.Text ?? "";
        return typed.Length > 0 ? typed : AlarmSettings.NewWakeUpAlarm.GetDefaultAlarmName(WeekSet());
    }

    private int Hour => hourScroll?.CurrectContentNo ?? 7;
    private int Minute => minuteScroll?.CurrectContentNo ?? 0;
    private bool Snooze => snoozeOn?.IsOn == true;

    /// <summary>
    /// True means there is something to save. A new alarm counts as such without any comparison.
    /// </summary>
    public override bool IsSave()
    {
        if (editing is not { } a) return true;
        // against what the page showed: a damaged value shown within range is no change of the user's
        return WeekSet() != AlarmValues.Week(a.NewAlarmWeek) || Hour != AlarmValues.Hour(a.NewAlarmHour)
            || Minute != AlarmValues.Minute(a.NewAlarmMinute) || Snooze != a.NewSnooze
            || soundId != a.NewSoundId || volume != AlarmValues.Volume(a.NewVolume) || PageName() != a.NewAlarmName;
    }

    public override void OnSave()
    {
        if (Settings is not { } s) return;
        var a = editing ?? new AlarmSettings.NewWakeUpAlarm();
        int set = WeekSet();
        a.NewAlarmWeek = set;
        // The alarm's own switch follows the days: saving with a day chosen turns it on, even if
        // it was off in the list, and saving with none turns it off.
        a.NewAlarmTotal = set != 0;
        a.NewAlarmHour = Hour;
        a.NewAlarmMinute = Minute;
        a.NewAlarmName = PageName();
        a.NewSnooze = Snooze;
        a.NewSoundId = soundId;
        a.NewVolume = volume;
        Store(s, a);
    }

    /// <summary>The name field's change handler: nothing to do until the save.</summary>
    public void ChangedName() { }

    public void CallSe(bool on) => soundSe[on ? 0 : 1]?.Play();

    public void CallWeekSe(bool on) => soundSe[on ? 0 : 1]?.Play();
}
