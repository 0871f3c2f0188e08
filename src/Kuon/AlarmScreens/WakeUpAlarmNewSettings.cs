/*
 * Edits one wake-up alarm. Enable calls Init, which copies the alarm in editAlarm, or the defaults
 * of a fresh one when that is null, into the widgets, soundId and volume, so EditAlarm has to be
 * set before the page is enabled. The alarm object stays untouched until OnSave reads the widgets
 * back. The sound page reports its choice through SoundCallBack. Saving and confirmed deleting
 * both change the save data, then call scene.ResetAlarm, then show a dialog that leads back to the
 * list.
 */
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Pages;
using Kuon.Frame.Pickers;
using Kuon.Frame.Skins;
using Kuon.Frame.Widgets;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.AlarmScreens;

/// <summary>The editor of one wake-up alarm of the list (or of a new one): name, time, weekdays, snooze and sound.</summary>
public sealed class WakeUpAlarmNewSettings : Page
{
    public const string SavedText = "設定を保存しました";
    public const string DeleteAskText = "このアラームを削除します\n本当によろしいですか？";
    public const string DeletedText = "アラームを削除しました";

    public readonly string[] YesNoTexts = ["はい", "いいえ"];
    public AlarmSettingsScene? scene;
    /// <summary>
    /// Null stands for a new alarm: the delete button is hidden, IsSave is true and OnSave appends
    /// to the list. Otherwise OnSave writes straight into this object.
    /// </summary>
    private AlarmSettings.NewWakeUpAlarm? editAlarm;
    public VerticalScroll? hourScroll, minuteScroll;
    public Toggle[] week = [];
    public SkinColor?[] weekOffLabels = [];
    public Toggle? snoozeOn, snoozeOff;
    public Text? soundText;
    public AlarmSoundPage? soundSheet;
    public AlarmPageController? controller;
    public int soundId;
    public float volume;
    public InputField? alarmName;
    public GameObject? deleteButon;
    public ISoundEffect?[] soundSe = new ISoundEffect?[2];

    public AlarmSettings.NewWakeUpAlarm? EditAlarm { get => editAlarm; set => editAlarm = value; }

    private static AlarmSettings? Settings => SaveSystem.Instance?.SaveData?.AlarmSettings;

    public override Animator? Enable(FadeType type)
    {
        var animator = base.Enable(type);
        Init();
        // Listeners go on after Init has filled the widgets, and Disable takes the same ones off.
        // Only snoozeOn of the pair is watched, so flipping it plays one sound.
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
        var alarm = editAlarm ?? new AlarmSettings.NewWakeUpAlarm();
        soundId = alarm.NewSoundId;
        volume = AlarmValues.Volume(alarm.NewVolume);
        alarmName?.SetTextWithoutNotify(alarm.NewAlarmName);
        // IsSave compares through the same AlarmValues calls; if the two differ, an untouched page
        // counts as changed.
        if (hourScroll != null) hourScroll.CenterContent = AlarmValues.Hour(alarm.NewAlarmHour);
        if (minuteScroll != null) minuteScroll.CenterContent = AlarmValues.Minute(alarm.NewAlarmMinute);
        snoozeOn?.SetIsOnWithoutNotify(alarm.NewSnooze);
        snoozeOff?.SetIsOnWithoutNotify(!alarm.NewSnooze);
        ShowSound(soundSheet?.GetSoundInfo(soundId));
        for (int d = 0; d < week.Length; d++)
        {
            week[d].SetIsOnWithoutNotify(alarm.IsNewAlarmOnDay(d));
            SetAlarmDayText(d);
        }
        deleteButon?.SetActive(editAlarm != null);
    }

    private void ShowSound(SoundInfo.AlarmParam? row)
    {
        // An unknown sound leaves the name blank, but soundId keeps its value and is saved again.
        if (row == null) AlarmValues.LogMissingSound(soundId);
        if (soundText != null) soundText.Value = row?.name ?? "";
    }

    public void SetAlarmDayText(int day)
    {
        if (day < weekOffLabels.Length) weekOffLabels[day]?.Change(ColorTag.Yes_main);
    }

    public int WeekSet()
    {
        int set = 0;
        // Bit d stands for week[d]: toggles 0 and 2 on give 1 | 4 = 5, none gives 0, which OnSave
        // also stores as NewAlarmTotal false.
        for (int d = 0; d < week.Length; d++) if (week[d].IsOn) set |= 1 << d;
        return set;
    }

    public string PageName()
    {
        var typed = alarmName?.Text ?? "";
        // With the field empty the name is built from the ticked days, so a change of days can
        // change the name as well.
        return typed.Length > 0 ? typed : AlarmSettings.NewWakeUpAlarm.GetDefaultAlarmName(WeekSet());
    }

    private int Hour => hourScroll?.CurrectContentNo ?? 7;
    private int Minute => minuteScroll?.CurrectContentNo ?? 0;
    private bool Snooze => snoozeOn?.IsOn == true;

    public override bool IsSave()
    {
        if (editAlarm is not { } a) return true;
        // against what the page showed: a damaged value shown within range is no change of the user's
        return WeekSet() != AlarmValues.Week(a.NewAlarmWeek) || Hour != AlarmValues.Hour(a.NewAlarmHour)
            || Minute != AlarmValues.Minute(a.NewAlarmMinute) || Snooze != a.NewSnooze
            || soundId != a.NewSoundId || volume != AlarmValues.Volume(a.NewVolume) || PageName() != a.NewAlarmName;
    }

    public override void OnSave()
    {
        if (Settings is not { } s) return;
        var a = editAlarm ?? new AlarmSettings.NewWakeUpAlarm();
        int set = WeekSet();
        a.NewAlarmWeek = set;
        a.NewAlarmTotal = set != 0;
        a.NewAlarmHour = Hour;
        a.NewAlarmMinute = Minute;
        a.NewAlarmName = PageName();
        a.NewSnooze = Snooze;
        a.NewSoundId = soundId;
        a.NewVolume = volume;
        if (editAlarm == null) s.NewAlarmList.Add(a);
        // Holding on to the alarm just added makes a second save update it instead of adding it
        // twice.
        editAlarm = a;
        scene?.ResetAlarm();
        DialogSystem.Instance?.Show(SavedText, "OK", _ => BackToList(), DialogSystem.Layout.Title);
    }

    private void BackToList() => controller?.SetPage((int)AlarmPageController.PageType.WakeUpNewList, FadeType.SlideRight);

    public override bool CheckEnd()
    {
        // Saves nothing: it switches to the list itself and answers false.
        BackToList();
        return false;
    }

    public void OnSoundEdit()
    {
        soundSheet?.Reset(SoundCallBack, soundId, volume);
        controller?.AddPage((int)AlarmPageController.PageType.Sound, FadeType.SlideUp);
    }

    public void SoundCallBack(SoundInfo.AlarmParam? row, float volume)
    {
        // The volume is taken even when no row comes back; only the sound then stays as it was.
        this.volume = volume;
        if (row == null) return;
        soundId = row.id;
        ShowSound(row);
    }

    public void OnDelete()
    {
        if (editAlarm == null) return;
        DialogSystem.Instance?.Show(DeleteAskText, YesNoTexts, no =>
        {
            // The argument is the index into YesNoTexts, so 0 is はい and only that deletes. The
            // alarm is checked again because the answer comes later than the check above.
            if (no != 0 || Settings is not { } s || editAlarm == null) return;
            s.NewAlarmList.Remove(editAlarm);
            editAlarm = null;
            scene?.ResetAlarm();
            DialogSystem.Instance?.Show(DeletedText, "OK", _ => BackToList(), DialogSystem.Layout.Title);
        }, DialogSystem.Layout.Title);
    }

    /// <summary>The name field's change handler: nothing to do until the save.</summary>
    public void ChangedName() { }

    public void CallSe(bool on) => soundSe[on ? 0 : 1]?.Play();

    public void CallWeekSe(bool on) => soundSe[on ? 0 : 1]?.Play();
}
