/*
 * Shows the saved alarms as rows and, on the same page, a sliding panel of sleep settings.
 * InitSleep loads the panel once, from Awake or from the first Enable that finds save data, while
 * InitList runs at each Enable and matches the rows to NewAlarmList. Deleting changes that list at
 * once; the panel's widgets are read back in OnSave, which CheckEnd calls. OnSetting flips the
 * panel's target state and Update moves it there. Adding and editing both pass through
 * settingsSubPage, whose EditAlarm is set before the page is switched.
 */
using System.Numerics;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Animation;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Pages;
using Kuon.Frame.Pickers;
using Kuon.Frame.Sound;
using Kuon.Frame.Tutorial;
using Kuon.Frame.Widgets;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.AlarmScreens;

/// <summary>
/// The list of wake-up alarms (at most seven to add) with its selection mode for deleting, and the sliding
/// panel of bedtime and sleep settings, which is saved when the screen is left.
/// </summary>
public sealed class WakeupAlarmNewListPage : Page
{
    public const string FullText = "<nobr>これ以上</nobr><br><nobr>アラームを</nobr><br><nobr>追加できません</nobr>";
    public const string DeletedText = "選択されたアラームを\n削除しました";
    public const string SelectLabel = "選択";
    public const string CancelLabel = "キャンセル";
    public const int SleepBgmFunctionId = 30030;
    public const float SlideSpeed = 5;

    public AlarmSettingsScene? scene;
    public RectTransform? scroll;
    public Prefab? itemTemplate;
    public Transform? itemParent;
    public readonly List<NewWakeUpAlarmItem> itemList = new();
    public WakeUpAlarmNewSettings? settingsSubPage;
    public AlarmPageController? controller;
    public GameObject? noAlerm;
    public VerticalScroll? scheduleHourScroll, scheduleMinuteScroll;
    public RectTransform? sleepSettingroot;
    public Toggle? sleepBGM;
    public VerticalScroll? sleepBGMTimeScroll;
    public Toggle? sleepBreath;
    public GameObject? sleepBGMselector;
    public Text? soundText;
    public SleepBGMPage? sleepBGMPage;
    public AlarmTabController? tabController;
    public RectTransform? tabTarget;
    public Button? selectButton;
    public GameObject? deleteButton;
    public GameObject? overlay;
    public ISoundEffect? selectSe, cancelSe;
    public GameObject? settingButton;
    public int sleepBGMId;
    public bool sleepSettingShow = true;
    public bool sleepSettingMove;
    public float sleepSettingShowPosY, sleepSettingHidePosY;
    /// <summary>
    /// Place and size of the list area: index 0 with the panel open, index 1 with it closed.
    /// </summary>
    public readonly Vector2[] ScrollPos = new Vector2[2];
    public readonly Vector2[] ScrollSize = new Vector2[2];
    private bool sleepInitialized;
    private bool loggedSurplus;

    private static AlarmSettings? Settings => SaveSystem.Instance?.SaveData?.AlarmSettings;

    protected internal override void Awake()
    {
        base.Awake();
        InitSleep();
    }

    public void InitSleep()
    {
        // Without save data the flag stays unset, so the next Enable tries again. A second full
        // run must not happen: it would shorten the panel again and take its current place for the
        // shown one.
        if (sleepInitialized || Settings is not { } s) return;
        sleepInitialized = true;
        if (sleepBGM != null)
        {
            // Old listeners go before the value is set, so loading plays no sound; the call to
            // OnSleepBgmChange below does what the missed event would have done.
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
        // A saved sound that is unknown or not offered gives way to a fixed tune here; the save
        // keeps its own id until OnSave.
        sleepBGMId = sleepBGMPage?.GetSoundInfo(s.SleepBGMId) is { } row && SleepBGMPage.IsOffered(row) ? s.SleepBGMId : (int)Data.Master.SoundInfo.BgmTag.Tag.Good_night_see_you_tomorrow;
        ShowSoundName();
        OnSleepBgmChange();
        if (sleepSettingroot == null || scroll == null) return;
        float height = sleepSettingroot.SizeDelta.Y;
        // Without the function the selector is hidden and the panel shrinks by its height, before
        // the positions below are worked out from that height.
        if (!AlarmPageController.HasFunction(SleepBgmFunctionId) && sleepBGMselector != null)
        {
            sleepBGMselector.SetActive(false);
            var selector = sleepBGMselector.RectTransform!.SizeDelta.Y;
            height -= selector;
            sleepSettingroot.SizeDelta = new Vector2(sleepSettingroot.SizeDelta.X, height);
        }
        // The place the panel was laid out in is the shown one, and the hidden one lies its own
        // height lower. With a height of 400 the list area loses 400 and moves up by 200, which
        // holds its top edge still if its pivot is centred.
        sleepSettingShowPosY = sleepSettingroot.AnchoredPosition.Y;
        sleepSettingHidePosY = sleepSettingShowPosY - height;
        ScrollPos[1] = scroll.AnchoredPosition;
        ScrollSize[1] = scroll.SizeDelta;
        ScrollPos[0] = ScrollPos[1] + new Vector2(0, height / 2);
        ScrollSize[0] = ScrollSize[1] - new Vector2(0, height);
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
        // Whole travel times SlideSpeed per second, so a full slide lasts 1/5 s: a travel of 400
        // at 0.02 s a frame gives steps of 40, ten frames.
        float step = (sleepSettingShowPosY - sleepSettingHidePosY) * Time.DeltaTime * SlideSpeed;
        if (sleepSettingShow && p.Y < sleepSettingShowPosY)
        {
            // Clamping lands the panel exactly on its target, so the next frame falls through to
            // the last branch.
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
            // When opening, the list area shrinks only now; when closing, OnSetting has enlarged
            // it first. Either way the list still fills the space the panel slides over.
            if (sleepSettingShow) SetScrollSleepOpen(true);
            sleepSettingMove = false;
        }
    }

    public void OnSetting()
    {
        sleepSettingShow = !sleepSettingShow;
        if (Settings is { } s) s.UiNewSettingTab = sleepSettingShow;
        if (!sleepSettingShow) SetScrollSleepOpen(false);
        sleepSettingMove = true;
    }

    public override Animator? Enable(FadeType type)
    {
        var tutorial = TutorialSystem.Instance;
        tutorial?.PlayTutorialEx(TutoEx.NewAlarm);
        if (AlarmPageController.HasFunction(SleepBgmFunctionId)) tutorial?.PlayTutorialEx(TutoEx.NewAlarmBGM);
        var animator = base.Enable(type);
        InitSleep();
        InitList();
        tabController?.SetTarget(tabTarget);
        foreach (var help in GetComponentsInChildren<HelpTab>()) help.SetToggle(false);
        return animator;
    }

    public void InitList()
    {
        if (Settings is not { } s) return;
        if (s.ConvertToNewAlarm()) scene?.ResetAlarm();
        var list = s.NewAlarmList;
        // Alarms past the limit still get rows below, so they can be opened or deleted; the flag
        // keeps the warning to one per page object.
        if (list.Count > AlarmSettings.NewAlarmMaxCount && !loggedSurplus)
        {
            loggedSurplus = true;
            Debug.LogWarning($"{list.Count} wake-up alarms saved: only the first {AlarmSettings.NewAlarmMaxCount} ring");
        }
        // Rows are reused: the loop only adds missing ones, and rows beyond the list are disabled,
        // not destroyed.
        while (itemList.Count < list.Count && itemTemplate != null && itemParent != null)
        {
            var item = itemTemplate.Instantiate(itemParent).GetComponent<NewWakeUpAlarmItem>();
            // Without this exit the count would not grow and the loop would not end.
            if (item == null) break;
            item.Init(EditAlarm, OnToggleCheckBox, scene, ChangeOverlay);
            itemList.Add(item);
        }
        for (int i = 0; i < itemList.Count; i++)
        {
            if (i < list.Count) itemList[i].Enable(list[i]);
            else itemList[i].Disable();
        }
        noAlerm?.SetActive(list.Count == 0);
        // If one visible row is in selection mode, all are put in it, so rows just added match.
        if (IsShowCheckBoxAll()) ShowCheckBoxAll(true);
        LayoutRows();
    }

    private void LayoutRows()
    {
        if (itemParent?.RectTransform is not { } content) return;
        float y = 0;
        foreach (var item in itemList)
        {
            if (!item.GameObject.ActiveSelf || item.RectTransform is not { } rt) continue;
            rt.AnchoredPosition = new Vector2(0, -y);
            // The 12 is the gap below each row, the last included: two rows of 100 lie at 0 and
            // -112, and the content is 224 high.
            y += rt.SizeDelta.Y + 12;
        }
        content.SizeDelta = new Vector2(content.SizeDelta.X, y);
    }

    public void RefleshItems()
    {
        foreach (var item in itemList) EngineObject.Destroy(item.GameObject);
        itemList.Clear();
        InitList();
    }

    public void EditAlarm(AlarmSettings.NewWakeUpAlarm alarm)
    {
        if (settingsSubPage != null) settingsSubPage.EditAlarm = alarm;
        controller?.SetPage((int)AlarmPageController.PageType.WakeUpNew, FadeType.SlideLeft);
    }

    public void OnAdd()
    {
        if (Settings is not { } s) return;
        if (s.NewAlarmList.Count > AlarmSettings.NewAlarmMaxCount - 1)
        {
            DialogSystem.Instance?.Show(FullText, "OK", null, DialogSystem.Layout.Title);
            return;
        }
        // Clears an alarm edited earlier; null makes the settings page start a new one.
        if (settingsSubPage != null) settingsSubPage.EditAlarm = null;
        controller?.SetPage((int)AlarmPageController.PageType.WakeUpNew, FadeType.SlideLeft);
    }

    public void OnSelect()
    {
        if (IsShowCheckBoxAll()) cancelSe?.Play();
        else selectSe?.Play();
        UpdateButtons();
    }

    public void UpdateButtons()
    {
        bool showing = IsShowCheckBoxAll();
        ShowCheckBoxAll(!showing);
        var label = selectButton?.GetComponentInChildren<Text>();
        if (label != null) label.Value = showing ? SelectLabel : CancelLabel;
        ShowDeleteButton(!showing);
    }

    public void ShowDeleteButton(bool show)
    {
        // Delete needs a ticked row; it and the setting button swap, so one of them shows at a
        // time.
        bool visible = show && itemList.Any(i => i.IsCheckBoxOn());
        deleteButton?.SetActive(visible);
        settingButton?.SetActive(!visible);
    }

    /// <summary>
    /// There is no mode flag: selection mode is read off the active rows, so it is false for an
    /// empty list.
    /// </summary>
    public bool IsShowCheckBoxAll() => itemList.Any(i => i.GameObject.ActiveSelf && i.IsShowCheckBox());

    public void ShowCheckBoxAll(bool show)
    {
        foreach (var item in itemList) item.ShowCheckBox(show);
    }

    /// <summary>
    /// The argument is ignored because other rows may still be ticked; ShowDeleteButton looks at
    /// them all.
    /// </summary>
    public void OnToggleCheckBox(bool on) => ShowDeleteButton(true);

    public void ChangeOverlay(bool on) => overlay?.SetActive(on);

    public void OnDelete()
    {
        if (Settings is not { } s) return;
        selectSe?.Play();
        var ticked = itemList.Where(i => i.IsCheckBoxOn() && i.AlarmInfo != null).Select(i => i.AlarmInfo!).ToList();
        foreach (var alarm in ticked) s.NewAlarmList.Remove(alarm);
        scene?.ResetAlarm();
        DialogSystem.Instance?.Show(DeletedText, "OK", _ =>
        {
            controller?.SetPage((int)AlarmPageController.PageType.WakeUpNewList, FadeType.Immidiate);
            deleteButton?.SetActive(false);
            settingButton?.SetActive(true);
            RefleshItems();
        }, DialogSystem.Layout.Title);
        // Ends selection mode right away, while the rows of the deleted alarms go when the dialog
        // is answered.
        UpdateButtons();
    }

    public void OnSleepBgmChange() => sleepBGMTimeScroll?.EnableInput(sleepBGM?.IsOn == true);

    public void OnBGMEdit()
    {
        selectSe?.Play();
        sleepBGMPage?.Reset(SoundCallBack, sleepBGMId);
        controller?.AddPage((int)AlarmPageController.PageType.SleepBGMPage, FadeType.SlideUp);
    }

    public void SoundCallBack(int? id)
    {
        // No id means no choice, and the current one stays. A new one reaches the save data only
        // in OnSave.
        if (id is not { } chosen) return;
        sleepBGMId = chosen;
        ShowSoundName();
    }

    public override bool CheckEnd()
    {
        OnSave();
        return true;
    }

    public override void OnSave()
    {
        // A widget that is missing leaves its saved value as it is. PlayTime is applied here as it
        // is on loading.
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
