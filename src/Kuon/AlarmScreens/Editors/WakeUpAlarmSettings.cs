/*
 * Keeps the single alarm's edits in widgets between Start, which shows the saved values, and
 * OnSave, which writes them back. Init, run from Awake, attaches the handlers that tie the weekday
 * toggles to the master switch. Switching off copies the days to cacheWeek before clearing them,
 * and switching on restores them. WeekSet therefore reads either the toggles or the cache,
 * depending on the switch. Because setting a toggle in code can run these same handlers, several
 * flags mark bulk changes and keep them from being taken for taps.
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

/// <summary>
/// The single wake-up alarm with the bedtime and sleep settings. Every edit stays on the page until it is
/// saved. The master switch puts the weekdays aside while it is off and brings them back when it is on;
/// turning off the last weekday turns the master switch off.
/// </summary>
public sealed class WakeUpAlarmSettings : AlarmSoundSettingsPage
{
    public VerticalScroll? scheduleHourScroll, scheduleMinuteScroll;
    public Toggle? sleepBGM;
    public VerticalScroll? sleepBGMTimeScroll;
    public Toggle? sleepBreath;
    public VerticalScroll? hourScroll, minuteScroll;
    public Toggle? alarmTotal, alarmTotalOff;
    public Toggle[] week = [];
    public SkinColor?[] weekOffLabels = [];
    public Toggle? snooze;
    public AlarmTabController? tabController;
    public RectTransform? tabTarget;
    public ISoundEffect?[] soundSe = new ISoundEffect?[2];
    public ScrollRect? scroll;
    /// <summary>
    /// The days to keep while the master switch is off; same length and index as week.
    /// </summary>
    public bool[] cacheWeek = [];
    /// <summary>
    /// True once EscapeWeek has filled cacheWeek; while false, RestoreWeek takes the days from the
    /// saved settings instead.
    /// </summary>
    public bool isEscapeWeek;
    /// <summary>
    /// The weekday toggle changed last, in either direction. When all days have just gone off, it
    /// is the one whose change emptied the week.
    /// </summary>
    public Toggle? lastOffToggle;
    /// <summary>
    /// Mutes the weekday toggles only. The master switch still sounds when a tap on it makes
    /// ClearWeek or RestoreWeek change the days.
    /// </summary>
    public bool disableSE;
    /// <summary>
    /// False while the days are set in bulk, so that a moment with no day on does not turn the
    /// master switch off.
    /// </summary>
    public bool enableTotalAlarmChange;
    private bool initialized;
    private bool displayStarted;
    /// <summary>
    /// Mutes CallSe, used by the toggles other than the weekdays, while the saved state is being
    /// shown.
    /// </summary>
    private bool displaying;
    private readonly List<(Toggle Toggle, Action<bool> Handler)> weekHandlers = new();

    protected internal override void Awake()
    {
        base.Awake();
        Init();
    }

    public void Init()
    {
        // The handlers below are not removed in this class, so a second run would attach them
        // twice.
        if (initialized) return;
        initialized = true;
        var s = Settings;
        soundId = s?.SoundId ?? 0;
        volume = AlarmValues.Volume(s?.Volume ?? 0.5f);
        cacheWeek = new bool[week.Length];
        enableTotalAlarmChange = true;
        alarmTotal?.OnValueChanged.AddListener(_ => OnAlarmTotalChanged());
        foreach (var t in week)
        {
            var toggle = t;
            toggle.OnValueChanged.AddListener(_ => OnAlarmDayChanged(toggle));
        }
        sleepBGM?.OnValueChanged.AddListener(_ => OnSleepBgmChange());
    }

    /// <summary>
    /// Loads the saved state once. Enable in this class does not load it again, so edits are still
    /// there after a return from the graph page.
    /// </summary>
    protected internal override void Start()
    {
        if (displayStarted) return;
        displayStarted = true;
        InitDisplay();
    }

    public void InitDisplay()
    {
        if (Settings is not { } s) return;
        // showing the saved state is no tap: it plays nothing
        disableSE = true;
        displaying = true;
        // The flags are cleared even if showing fails; otherwise the toggles would stay mute.
        try { ShowSaved(s); }
        finally { disableSE = false; displaying = false; }
    }

    private void ShowSaved(AlarmSettings s)
    {
        sleepBGM?.SetIsOnWithoutNotify(s.SleepBGM);
        if (sleepBGMTimeScroll != null) sleepBGMTimeScroll.CenterContent = AlarmValues.PlayTime(s.SleepBGMTime);
        if (scheduleHourScroll != null) scheduleHourScroll.CenterContent = AlarmValues.Hour(s.ScheduleHour);
        if (scheduleMinuteScroll != null) scheduleMinuteScroll.CenterContent = AlarmValues.Minute(s.ScheduleMinute);
        if (hourScroll != null) hourScroll.CenterContent = AlarmValues.Hour(s.AlarmHour);
        if (minuteScroll != null) minuteScroll.CenterContent = AlarmValues.Minute(s.AlarmMinute);
        snooze?.SetIsOnWithoutNotify(s.Snooze);
        ShowSound(soundSheet?.GetSoundInfo(soundId));
        // The days come before the master switch, because changing that switch runs
        // OnAlarmTotalChanged, which looks at the day toggles and may put them aside or restore
        // them.
        InitWeekDisplay();
        if (alarmTotal != null) alarmTotal.IsOn = s.AlarmTotal;
        if (alarmTotalOff != null && !s.AlarmTotal) alarmTotalOff.IsOn = true;
        sleepBreath?.SetIsOnWithoutNotify(s.SleepBreath);
        OnSleepBgmChange();
    }

    public void InitWeekDisplay()
    {
        if (Settings is not { } s) return;
        // Without this, going from day 0 to day 1 would pass through a state with all days off
        // after the first step, and OnAlarmDayChanged would turn the master switch off.
        enableTotalAlarmChange = false;
        for (int d = 0; d < week.Length; d++)
        {
            week[d].IsOn = s.IsAlarmOn(d);
            // Filled from the same query that RestoreWeek falls back on, so WeekSet has the saved
            // days to return while the master switch is off.
            cacheWeek[d] = s.IsAlarmOnDay(d);
        }
        enableTotalAlarmChange = true;
        EnableWeakToggle(true);
        if (alarmTotal?.IsOn != true) EnableWeakToggle(false);
    }

    public void EnableWeakToggle(bool flag)
    {
        foreach (var t in week) t.Enabled = flag;
        // Recoloured here as well, since the label colour depends on the master switch and not on
        // the day's own toggle.
        for (int d = 0; d < week.Length; d++) SetAlarmDayText(d);
    }

    public bool IsEnableWeakToggle() => week.All(t => t.Enabled);

    public void SetAlarmDayText(int day)
    {
        if (day < weekOffLabels.Length) weekOffLabels[day]?.Change(alarmTotal?.IsOn == true ? ColorTag.Yes_main : ColorTag.Deactive_main);
    }

    public void OnAlarmTotalChanged()
    {
        if (alarmTotal == null) return;
        if (alarmTotal.IsOn)
        {
            // Days that already take taps were not put aside, so the current choice stays as it
            // is.
            if (IsEnableWeakToggle()) return;
            RestoreWeek();
            EnableWeakToggle(true);
        }
        else
        {
            // The order matters: the days are copied before ClearWeek empties the toggles, and
            // input is blocked last.
            EscapeWeek();
            ClearWeek();
            EnableWeakToggle(false);
        }
    }

    public void EscapeWeek()
    {
        bool masterOff = alarmTotal?.IsOn != true;
        if (masterOff && week.All(t => !t.IsOn))
        {
            // The week was emptied by turning off its last day, so only that day is kept. Turning
            // off day 3 as the last one leaves cacheWeek[3] true: switching on again brings back
            // day 3, and WeekSet gives 8 meanwhile.
            for (int d = 0; d < week.Length; d++) cacheWeek[d] = ReferenceEquals(week[d], lastOffToggle);
        }
        else
        {
            for (int d = 0; d < week.Length; d++) cacheWeek[d] = week[d].IsOn;
        }
        isEscapeWeek = true;
    }

    public void ClearWeek()
    {
        disableSE = true;
        foreach (var t in week) t.IsOn = false;
        disableSE = false;
    }

    public void RestoreWeek()
    {
        var s = Settings;
        disableSE = true;
        enableTotalAlarmChange = false;
        // the toggles are switched back on before they take taps again
        foreach (var t in week) t.Enabled = true;
        for (int d = 0; d < week.Length; d++)
            week[d].IsOn = isEscapeWeek ? cacheWeek[d] : s?.IsAlarmOnDay(d) == true;
        enableTotalAlarmChange = true;
        EnableWeakToggle(true);
        // Cleared only after the loop above has read it; from here on the toggles hold the days.
        isEscapeWeek = false;
        disableSE = false;
    }

    public void OnAlarmDayChanged(Toggle toggle)
    {
        int day = Array.IndexOf(week, toggle);
        if (day >= 0) SetAlarmDayText(day);
        // Recorded before the next line, because the switch-off started there ends in EscapeWeek,
        // which reads it.
        lastOffToggle = toggle;
        if (enableTotalAlarmChange && week.All(t => !t.IsOn) && alarmTotalOff != null) alarmTotalOff.IsOn = true;
    }

    public override Animator? Enable(FadeType type)
    {
        var animator = base.Enable(type);
        tabController?.SetTarget(tabTarget);
        // Sound listeners are attached only while the page is shown and Disable takes them off;
        // the handlers from Init stay attached.
        snooze?.OnValueChanged.AddListener(CallSe);
        sleepBGM?.OnValueChanged.AddListener(CallSe);
        alarmTotal?.OnValueChanged.AddListener(CallSe);
        sleepBreath?.OnValueChanged.AddListener(CallSe);
        foreach (var t in week) t.OnValueChanged.AddListener(CallWeekSe);
        foreach (var help in GetComponentsInChildren<HelpTab>()) help.SetToggle(false);
        return animator;
    }

    public override Animator? Disable(FadeType type)
    {
        snooze?.OnValueChanged.RemoveListener(CallSe);
        sleepBGM?.OnValueChanged.RemoveListener(CallSe);
        alarmTotal?.OnValueChanged.RemoveListener(CallSe);
        sleepBreath?.OnValueChanged.RemoveListener(CallSe);
        foreach (var t in week) t.OnValueChanged.RemoveListener(CallWeekSe);
        return base.Disable(type);
    }

    public void CallSe(bool on)
    {
        if (!displaying) soundSe[on ? 0 : 1]?.Play();
    }

    public void CallWeekSe(bool on)
    {
        if (!disableSE) soundSe[on ? 0 : 1]?.Play();
    }

    protected internal override void Update()
    {
        if (scroll?.Content is not { } content || scroll.Viewport is not { } viewport) return;
        float h = content.Rect.Height;
        // Content of height 600 in a viewport of 800 fits, so vertical scrolling is switched off;
        // nothing here switches it on again. A height of 0 is ignored.
        if (h > 0 && viewport.Rect.Height >= h && scroll.Vertical) scroll.Vertical = false;
    }

    /// <summary>
    /// With the master switch off the toggles are cleared, so the mask comes from cacheWeek and the
    /// days survive a save. Days 0 and 2 give 1 + 4 = 5 either way.
    /// </summary>
    public int WeekSet()
    {
        bool on = alarmTotal?.IsOn == true;
        int set = 0;
        for (int d = 0; d < week.Length; d++)
            if (on ? week[d].IsOn : cacheWeek[d]) set |= 1 << d;
        return set;
    }

    private static int Content(VerticalScroll? drum, int fallback) => drum?.CurrectContentNo ?? fallback;

    /// <summary>
    /// True means the page differs from the saved settings. An absent toggle stands in with its
    /// saved value and so never counts as a change.
    /// </summary>
    public override bool IsSave()
    {
        if (Settings is not { } s) return false;
        return Content(scheduleHourScroll, 0) != AlarmValues.Hour(s.ScheduleHour)
            || Content(scheduleMinuteScroll, 0) != AlarmValues.Minute(s.ScheduleMinute)
            || (sleepBGM?.IsOn ?? s.SleepBGM) != s.SleepBGM
            || AlarmValues.PlayTime(Content(sleepBGMTimeScroll, 1)) != AlarmValues.PlayTime(s.SleepBGMTime)
            || (alarmTotal?.IsOn ?? s.AlarmTotal) != s.AlarmTotal
            || Content(hourScroll, 0) != AlarmValues.Hour(s.AlarmHour)
            || Content(minuteScroll, 0) != AlarmValues.Minute(s.AlarmMinute)
            || (snooze?.IsOn ?? s.Snooze) != s.Snooze
            || WeekSet() != AlarmValues.Week(s.AlarmWeek)
            || soundId != s.SoundId
            || volume != AlarmValues.Volume(s.Volume)
            || (sleepBreath?.IsOn ?? s.SleepBreath) != s.SleepBreath;
    }

    /// <summary>
    /// Values whose widget is absent keep what was saved. ResetAlarm comes after all the
    /// assignments, so that it works from the new settings.
    /// </summary>
    public override void OnSave()
    {
        if (Settings is not { } s) return;
        s.ScheduleHour = Content(scheduleHourScroll, s.ScheduleHour);
        s.ScheduleMinute = Content(scheduleMinuteScroll, s.ScheduleMinute);
        if (sleepBGM != null) s.SleepBGM = sleepBGM.IsOn;
        s.SleepBGMTime = AlarmValues.PlayTime(Content(sleepBGMTimeScroll, s.SleepBGMTime));
        if (alarmTotal != null) s.AlarmTotal = alarmTotal.IsOn;
        s.AlarmHour = Content(hourScroll, s.AlarmHour);
        s.AlarmMinute = Content(minuteScroll, s.AlarmMinute);
        if (snooze != null) s.Snooze = snooze.IsOn;
        s.AlarmWeek = WeekSet();
        s.SoundId = soundId;
        s.Volume = volume;
        if (sleepBreath != null) s.SleepBreath = sleepBreath.IsOn;
        scene?.ResetAlarm();
        DialogSystem.Instance?.Show(SavedText, "OK", null, DialogSystem.Layout.Title);
    }

    /// <summary>
    /// The play time can be changed only while the sleep music is on.
    /// </summary>
    public void OnSleepBgmChange() => sleepBGMTimeScroll?.EnableInput(sleepBGM?.IsOn == true);

    public void OnGraphButton() => Disable(FadeType.SlideLeft);

    public void BackGraphPage() => Enable(FadeType.SlideRight);
}
