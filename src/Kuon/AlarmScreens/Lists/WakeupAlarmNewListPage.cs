/*
 * Shows the wake-up alarms through the inherited list and adds a panel of sleep settings that
 * slides in and out. InitSleep loads the panel and measures its open and closed layouts once, from
 * Awake or, if the settings were not there yet, from BeforeList. OnSetting only flips the target
 * state; Update moves the panel towards it frame by frame. The panel's values stay in the widgets
 * and sleepBGMId until CheckEnd calls OnSave, whereas its open or closed state goes into the
 * settings at once.
 */
using System.Numerics;
using Kuon.AlarmScreens.Editors;
using Kuon.AlarmScreens.Sounds;
using Kuon.Data.Records;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Pages;
using Kuon.Frame.Pickers;
using Kuon.Frame.Sound;
using Kuon.Frame.Tutorial;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.AlarmScreens.Lists;

/// <summary>
/// The list of wake-up alarms (at most seven to add) with its selection mode for deleting, and the sliding
/// panel of bedtime and sleep settings, which is saved when the screen is left.
/// </summary>
public sealed class WakeupAlarmNewListPage : AlarmListPage<NewWakeUpAlarmItem, AlarmSettings.NewWakeUpAlarm>
{
    public const string FullText = "<nobr>これ以上</nobr><br><nobr>アラームを</nobr><br><nobr>追加できません</nobr>";
    public const int SleepBgmFunctionId = 30030;
    public const float SlideSpeed = 5;

    public RectTransform? scroll;
    public WakeUpAlarmNewSettings? settingsSubPage;
    public VerticalScroll? scheduleHourScroll, scheduleMinuteScroll;
    public RectTransform? sleepSettingroot;
    public Toggle? sleepBGM;
    public VerticalScroll? sleepBGMTimeScroll;
    public Toggle? sleepBreath;
    public GameObject? sleepBGMselector;
    public Text? soundText;
    public SleepBGMPage? sleepBGMPage;
    public GameObject? settingButton;
    /// <summary>
    /// The music chosen on this page; it reaches the settings only in OnSave.
    /// </summary>
    public int sleepBGMId;
    /// <summary>
    /// The state the panel is heading for, not where it is: during a slide the two differ.
    /// </summary>
    public bool sleepSettingShow = true;
    /// <summary>
    /// Set while a slide runs or its end still has to be handled by Update.
    /// </summary>
    public bool sleepSettingMove;
    public float sleepSettingShowPosY, sleepSettingHidePosY;
    /// <summary>
    /// Index 0 is the list's layout with the panel open, index 1 with it closed; ScrollSize is
    /// indexed alike.
    /// </summary>
    public readonly Vector2[] ScrollPos = new Vector2[2];
    public readonly Vector2[] ScrollSize = new Vector2[2];
    private bool sleepInitialized;

    protected internal override void Awake()
    {
        base.Awake();
        InitSleep();
    }

    public void InitSleep()
    {
        // The flag is set only once settings exist, so an early call can be repeated. After that
        // the body must not run again: it measures the current layout, which it also changes.
        if (sleepInitialized || Settings is not { } s) return;
        sleepInitialized = true;
        if (sleepBGM != null)
        {
            // Listeners are removed before the saved value is set and added afterwards, so loading
            // plays no sound.
            sleepBGM.OnValueChanged.RemoveAllListeners();
            sleepBGM.IsOn = s.SleepBGM;
            sleepBGM.OnValueChanged.AddListener(CallSe);
            sleepBGM.OnValueChanged.AddListener(_ => OnSleepBgmChange());
        }
        if (sleepBreath != null)
        {
            sleepBreath.OnValueChanged.RemoveAllListeners();
            sleepBreath.IsOn = s.SleepBreath;
            sleepBreath.OnValueChanged.AddListener(CallSe);
        }
        if (sleepBGMTimeScroll != null) sleepBGMTimeScroll.CenterContent = AlarmValues.PlayTime(s.SleepBGMTime);
        if (scheduleHourScroll != null) scheduleHourScroll.CenterContent = AlarmValues.Hour(s.ScheduleHour);
        if (scheduleMinuteScroll != null) scheduleMinuteScroll.CenterContent = AlarmValues.Minute(s.ScheduleMinute);
        // A saved id is kept only if the music page knows it and still offers it; otherwise the
        // page starts with a fixed track, which the next OnSave then stores.
        sleepBGMId = sleepBGMPage?.GetSoundInfo(s.SleepBGMId) is { } row && SleepBGMPage.IsOffered(row) ? s.SleepBGMId : (int)Data.Master.SoundInfo.BgmTag.Tag.Good_night_see_you_tomorrow;
        ShowSoundName();
        OnSleepBgmChange();
        if (sleepSettingroot == null || scroll == null) return;
        float height = sleepSettingroot.SizeDelta.Y;
        if (!AlarmPageController.HasFunction(SleepBgmFunctionId) && sleepBGMselector != null)
        {
            sleepBGMselector.SetActive(false);
            var selector = sleepBGMselector.RectTransform!.SizeDelta.Y;
            // Without the function the music selector is hidden and its height taken off the
            // panel: 600 with a selector of 150 leaves 450. This must precede the positions below,
            // which use the height.
            height -= selector;
            sleepSettingroot.SizeDelta = new Vector2(sleepSettingroot.SizeDelta.X, height);
        }
        sleepSettingShowPosY = sleepSettingroot.AnchoredPosition.Y;
        sleepSettingHidePosY = sleepSettingShowPosY - height;
        ScrollPos[1] = scroll.AnchoredPosition;
        ScrollSize[1] = scroll.SizeDelta;
        // With the panel open the list loses the panel's height and moves up by half of it. For a
        // panel of 400, a list 1000 high becomes 600 and moves up 200, which keeps its top edge in
        // place if its pivot is centred.
        ScrollPos[0] = ScrollPos[1] + new Vector2(0, height / 2);
        ScrollSize[0] = ScrollSize[1] - new Vector2(0, height);
        // The panel already stands in its open position, so only the list has to be fitted. When
        // closed it is put at its hidden position directly, without a slide.
        if (s.UiNewSettingTab) SetScrollSleepOpen(true);
        else
        {
            sleepSettingShow = false;
            sleepSettingroot.AnchoredPosition = new Vector2(sleepSettingroot.AnchoredPosition.X, sleepSettingHidePosY);
        }
    }

    private void ShowSoundName()
    {
        if (soundText != null) soundText.Value = SoundSystem.Instance?.GetNameBGM(sleepBGMId) ?? "";
    }

    public void SetScrollSleepOpen(bool open)
    {
        if (scroll == null) return;
        int i = open ? 0 : 1;
        scroll.AnchoredPosition = ScrollPos[i];
        scroll.SizeDelta = ScrollSize[i];
    }

    protected internal override void Update()
    {
        if (sleepSettingroot == null) return;
        var p = sleepSettingroot.AnchoredPosition;
        // The step is a share of the whole distance, so a slide takes 1 / SlideSpeed = 0.2 seconds
        // at any panel height. Over a distance of 400, a frame of 0.02 seconds moves it by 40; Min
        // and Max stop it exactly at the end.
        float step = (sleepSettingShowPosY - sleepSettingHidePosY) * Time.DeltaTime * SlideSpeed;
        if (sleepSettingShow && p.Y < sleepSettingShowPosY)
        {
            sleepSettingroot.AnchoredPosition = p with { Y = Math.Min(sleepSettingShowPosY, p.Y + step) };
            sleepSettingMove = true;
        }
        else if (!sleepSettingShow && p.Y > sleepSettingHidePosY)
        {
            sleepSettingroot.AnchoredPosition = p with { Y = Math.Max(sleepSettingHidePosY, p.Y - step) };
            sleepSettingMove = true;
        }
        else if (sleepSettingMove)
        {
            // On opening, the list shrinks only when the panel has arrived; on closing, OnSetting
            // enlarges it before the panel leaves. The list thus fills the space behind the panel
            // during both slides.
            if (sleepSettingShow) SetScrollSleepOpen(true);
            sleepSettingMove = false;
        }
    }

    public void OnSetting()
    {
        sleepSettingShow = !sleepSettingShow;
        if (Settings is { } s) s.UiNewSettingTab = sleepSettingShow;
        if (!sleepSettingShow) SetScrollSleepOpen(false);
        // Makes Update handle the end even if the panel has not moved. Closing and reopening
        // before the next frame leaves it at its open position with the list enlarged, and the
        // closing branch of Update then shrinks the list again.
        sleepSettingMove = true;
    }

    protected override List<AlarmSettings.NewWakeUpAlarm> Alarms(AlarmSettings settings) => settings.NewAlarmList;
    protected override int MaxCount => AlarmSettings.NewAlarmMaxCount;
    protected override string KindName => "wake-up alarms";
    protected override string FullMessage => FullText;
    protected override AlarmPageController.PageType EditorPage => AlarmPageController.PageType.WakeUpNew;

    protected override void SetEditing(AlarmSettings.NewWakeUpAlarm? alarm)
    {
        if (settingsSubPage != null) settingsSubPage.EditAlarm = alarm;
    }

    protected override void ShowItem(NewWakeUpAlarmItem item, AlarmSettings.NewWakeUpAlarm alarm) => item.Enable(alarm);

    protected override void PlayTutorial()
    {
        var tutorial = TutorialSystem.Instance;
        tutorial?.PlayTutorialEx(TutoEx.NewAlarm);
        // The second tutorial covers the music, so it is requested only where that function is
        // available.
        if (AlarmPageController.HasFunction(SleepBgmFunctionId)) tutorial?.PlayTutorialEx(TutoEx.NewAlarmBGM);
    }

    protected override void BeforeList() => InitSleep();

    // the old single alarm moves into the list once
    protected override void PrepareList(AlarmSettings settings)
    {
        if (settings.ConvertToNewAlarm()) scene?.ResetAlarm();
    }

    public void EditAlarm(AlarmSettings.NewWakeUpAlarm alarm) => OpenEditor(alarm);

    /// <summary>The sleep settings button gives way to the delete button.</summary>
    public override void ShowDeleteButton(bool show)
    {
        bool visible = show && itemList.Any(i => i.IsCheckBoxOn());
        deleteButton?.SetActive(visible);
        settingButton?.SetActive(!visible);
    }

    /// <summary>
    /// Runs when the deletion notice is closed, before the rows are rebuilt by RefleshItems.
    /// </summary>
    protected override void OnDeletedClosed()
    {
        controller?.SetPage((int)AlarmPageController.PageType.WakeUpNewList, FadeType.Immidiate);
        base.OnDeletedClosed();
        settingButton?.SetActive(true);
    }

    public void OnSleepBgmChange() => sleepBGMTimeScroll?.EnableInput(sleepBGM?.IsOn == true);

    public void OnBGMEdit()
    {
        selectSe?.Play();
        // The music page gets the callback and the current choice before it is opened on top of
        // this one.
        sleepBGMPage?.Reset(SoundCallBack, sleepBGMId);
        controller?.AddPage((int)AlarmPageController.PageType.SleepBGMPage, FadeType.SlideUp);
    }

    public void SoundCallBack(int? id)
    {
        // Null means no choice was made and the current music stays.
        if (id is not { } chosen) return;
        sleepBGMId = chosen;
        ShowSoundName();
    }

    /// <summary>
    /// Saves without asking and always allows leaving.
    /// </summary>
    public override bool CheckEnd()
    {
        OnSave();
        return true;
    }

    /// <summary>
    /// Writes only the sleep settings; the alarms in the list are changed by their rows and the
    /// editor. A value whose widget is absent is left alone, and ResetAlarm follows once everything
    /// is written.
    /// </summary>
    public override void OnSave()
    {
        if (Settings is not { } s) return;
        if (scheduleHourScroll != null) s.ScheduleHour = scheduleHourScroll.CurrectContentNo;
        if (scheduleMinuteScroll != null) s.ScheduleMinute = scheduleMinuteScroll.CurrectContentNo;
        if (sleepBGM != null) s.SleepBGM = sleepBGM.IsOn;
        if (sleepBGMTimeScroll != null) s.SleepBGMTime = AlarmValues.PlayTime(sleepBGMTimeScroll.CurrectContentNo);
        s.SleepBGMId = sleepBGMId;
        if (sleepBreath != null) s.SleepBreath = sleepBreath.IsOn;
        scene?.ResetAlarm();
    }

    public void CallSe(bool on)
    {
        if (on) selectSe?.Play();
        else cancelSe?.Play();
    }

    public void OnGraphButton() => Disable(FadeType.SlideLeft);

    public void BackGraphPage() => Enable(FadeType.SlideRight);
}
