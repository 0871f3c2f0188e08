/*
 * Edits one situation alarm through category toggles, two time drums and the inherited sound row.
 * The alarm to edit is set first, then Enable calls Init to load its values, or the defaults, into
 * the controls. Until OnDecide runs, changes live only in the controls and in soundId and volume,
 * so leaving drops them. OnDecide copies them into the alarm and passes it to Store, which saves,
 * reschedules and returns to the list after a notice.
 */
using Kuon.Data.Records;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Pickers;
using Kuon.Frame.Widgets;
using SituCategory = Kuon.Data.Records.AlarmSettings.SituCategory;

namespace Kuon.AlarmScreens.Editors;

/// <summary>
/// The editor of one situation alarm (or of a new one): its category, time and sound. Saving always switches
/// the alarm on; a new alarm's editor never asks before it is left.
/// </summary>
public sealed class SituationAlarmSettingsPage : AlarmEditorPage<AlarmSettings.SituationAlarm>
{
    public const int NewHour = 0, NewMinute = 0, NewSoundId = 0;
    public const float NewVolume = 0.5f;

    /// <summary>The instruction of each category the editor offers, by category.</summary>
    public static readonly IReadOnlyList<string> TimeSettingText =
    [
        "お出かけの出発時間を設定してください。",
        "終電に間に合うための出発時間を設定してください。",
        "タスクを終える時間を設定してください。",
        "お昼寝から起きる時間を設定してください。",
        "勉強を終える時間を設定してください。",
        "アラームが鳴る時間を設定してください。",
        "定期的な記録を行なう時間を設定してください。",
    ];

    public Toggle[] situation = [];
    public VerticalScroll? hour, minute;
    public ISoundEffect? toggleSe;
    public GameObject? tab;
    public Text? informationText;
    /// <summary>
    /// True only between Enable and Disable; it lets the category sound play just while the page is
    /// open.
    /// </summary>
    public bool processing;
    private bool bound;

    protected override List<AlarmSettings.SituationAlarm> Alarms(AlarmSettings settings) => settings.Situation;
    protected override AlarmPageController.PageType ListPage => AlarmPageController.PageType.SituList;

    /// <summary>
    /// Set this before Enable, since Init reads it there; null opens the page for a new alarm.
    /// </summary>
    public AlarmSettings.SituationAlarm? EditSituationAlarm { get => editing; set => editing = value; }

    protected internal override void Awake()
    {
        base.Awake();
        if (bound) return;
        bound = true;
        // Subscribes only to the toggles present now, so the array must be assigned before Awake.
        foreach (var t in situation) t.OnValueChanged.AddListener(SituationToggleChanged);
    }

    protected internal override void Start() => tab?.SetActive(true);

    public override Animator? Enable(FadeType type)
    {
        var animator = base.Enable(type);
        Init();
        processing = true;
        foreach (var help in GetComponentsInChildren<HelpTab>()) help.SetToggle(false);
        return animator;
    }

    public override Animator? Disable(FadeType type)
    {
        processing = false;
        return base.Disable(type);
    }

    /// <summary>The toggle of a category the editor offers; a damaged save's other values have none.</summary>
    private Toggle? ToggleOf(SituCategory category) =>
        (int)category >= 0 && (int)category < situation.Length && (int)category < TimeSettingText.Count ? situation[(int)category] : null;

    public void Init()
    {
        // Clears the previous visit's choice without notifying. The group is used where there is
        // one, as it refuses to have its last toggle switched off singly.
        foreach (var t in situation)
        {
            if (t.Group is { } g) g.SetAllTogglesOff(false);
            else t.SetIsOnWithoutNotify(false);
        }
        if (informationText != null) informationText.Value = "";
        if (editing is { } a)
        {
            // A saved category of 9, say, has no toggle among seven: a warning is logged and no
            // chip is lit. OnDecide then leaves the 9 in place unless the user picks a chip.
            var on = ToggleOf(a.Category);
            if (on == null) Debug.LogWarning($"Situation alarm of unknown category {(int)a.Category}: opened with none chosen");
            on?.SetIsOnWithoutNotify(true);
            if (hour != null) hour.CenterContent = AlarmValues.Hour(a.Hour);
            if (minute != null) minute.CenterContent = AlarmValues.Minute(a.Minute);
            soundId = a.SoundId;
            volume = AlarmValues.Volume(a.Volume);
            deleteButon?.SetActive(true);
        }
        else
        {
            if (situation.Length > 0) situation[0].SetIsOnWithoutNotify(true);
            if (hour != null) hour.CenterContent = NewHour;
            if (minute != null) minute.CenterContent = NewMinute;
            soundId = NewSoundId;
            volume = NewVolume;
            deleteButon?.SetActive(false);
        }
        // The toggles were set silently, so SituationToggleChanged did not run and the instruction
        // must be refreshed by hand.
        ShowInformation();
        ShowSound(soundSheet?.GetSoundInfo(soundId));
        soundSheet?.Reset(SoundCallBack, soundId, volume);
    }

    private void ShowInformation()
    {
        // With no toggle on, the text is left as it was, which is why Init blanks it first.
        for (int i = 0; i < situation.Length && i < TimeSettingText.Count; i++)
            if (situation[i].IsOn && informationText != null) informationText.Value = TimeSettingText[i];
    }

    public void SituationToggleChanged(bool on)
    {
        // Choosing another chip also reports the old one going off; testing on gives one sound per
        // choice.
        if (on && processing) toggleSe?.Play();
        ShowInformation();
    }

    /// <summary>The index of the first category toggle that is on, or null when none is.</summary>
    public int? PageCategory()
    {
        for (int i = 0; i < situation.Length; i++) if (situation[i].IsOn) return i;
        return null;
    }

    /// <summary>
    /// Without a drum the time falls back to the new alarm's default.
    /// </summary>
    private int Hour => hour?.CurrectContentNo ?? NewHour;
    private int Minute => minute?.CurrectContentNo ?? NewMinute;

    public override bool IsSave()
    {
        if (editing is not { } a) return false;
        // no toggle on (a category the editor does not offer) is no change: saving keeps the category
        bool category = PageCategory() is { } c && c != (int)a.Category;
        // Compares with the values as shown, not as saved: a saved hour of 30 is shown as 23, so
        // an untouched drum counts as unchanged. The alarm's Enable switch is not compared.
        return category || Hour != AlarmValues.Hour(a.Hour) || Minute != AlarmValues.Minute(a.Minute)
            || soundId != a.SoundId || volume != AlarmValues.Volume(a.Volume);
    }

    public override void OnSave() => OnDecide();

    public void OnDecide()
    {
        if (Settings is not { } s) return;
        // An existing alarm is changed in place, so the list already holds it; Store adds only
        // when editing is null. Outing is just the starting category, replaced below when a toggle
        // is on.
        var a = editing ?? new AlarmSettings.SituationAlarm(SituCategory.Outing);
        if (PageCategory() is { } c) a.Category = (SituCategory)c;
        a.Enable = true;
        // Drum values are within range, so saving also replaces an out-of-range time from a
        // damaged save.
        a.Hour = Hour;
        a.Minute = Minute;
        a.SoundId = soundId;
        a.Volume = volume;
        Store(s, a);
    }
}
