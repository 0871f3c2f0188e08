using Kuon.AlarmScreens.Editors;
using Kuon.AlarmScreens.Lists;
using Kuon.Data.Save;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Frame.Pages;
using Kuon.Frame.Pickers;
using Kuon.Frame.Tutorial;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.AlarmScreens.SleepGraph;

/// <summary>
/// The sleep graph page, shown over the wake-up page from the header's graph button, and its goal dialog.
/// </summary>
public sealed class SleepGraphPage : Page
{
    public WakeUpAlarmSettings? wakeUpAlarmSettings;
    public WakeupAlarmNewListPage? wakeupAlarmNewListPage;
    public AlarmPageController? alarmPageController;
    public VerticalScroll? goalTimeScroll;
    public GameObject? sleepTimeSettingDialog;
    public SleepGraphController? controller;
    public SleepGraphConfigPage? configPage;
    /// <summary>The page's share button; the screen's bar and tabs are added to what it leaves out.</summary>
    public Camera.ShareController? share;
    private int goalSleepTime = 8;

    public int GoalSleepTime => goalSleepTime;
    public bool IsShowing => GameObject.ActiveSelf && !isClosing;
    private bool isClosing;

    public void Enable()
    {
        if (IsShowing) return;
        isClosing = false;
        // the graph belongs to the wake-up tab: from the other tab the wake-up page comes first
        if (alarmPageController != null && alarmPageController.NowPage != wakeUpAlarmSettings && alarmPageController.NowPage != wakeupAlarmNewListPage)
            alarmPageController.ForceChangeTab(0);
        var page = alarmPageController?.NowPage;
        if (page == wakeUpAlarmSettings) wakeUpAlarmSettings?.OnGraphButton();
        else if (page == wakeupAlarmNewListPage) wakeupAlarmNewListPage?.OnGraphButton();
        Enable(FadeType.SlideLeft);
        // the goal drum opens on the goal the user has, not on the default
        goalSleepTime = controller?.Goal ?? goalSleepTime;
        if (goalTimeScroll != null) goalTimeScroll.CenterContent = goalSleepTime;
        sleepTimeSettingDialog?.SetActive(false);
        TutorialSystem.Instance?.PlayTutorialEx(TutoEx.SleepRecordHelp);
    }

    public void Disable()
    {
        if (!IsShowing) return;
        isClosing = true;
        configPage?.Disable();
        sleepTimeSettingDialog?.SetActive(false);
        Disable(FadeType.SlideRight);
        var now = alarmPageController?.GetNowAlarmPage();
        if (now == AlarmPageController.PageType.WakeUp) wakeUpAlarmSettings?.BackGraphPage();
        else if (now == AlarmPageController.PageType.WakeUpNewList) wakeupAlarmNewListPage?.BackGraphPage();
    }

    /// <summary>The situation tab chosen while the graph shows: the graph goes at once, the tab's page takes its place.</summary>
    public void OnSituationTab(bool on)
    {
        if (!on || !IsShowing) return;
        isClosing = true;
        configPage?.Disable();
        sleepTimeSettingDialog?.SetActive(false);
        Disable(FadeType.Immidiate);
    }

    /// <summary>The back of the screen while the graph shows: the entry page or the goal dialog first, then the graph.</summary>
    public void OnBack()
    {
        if (configPage is { IsOpen: true }) configPage.Disable();
        else if (sleepTimeSettingDialog is { ActiveSelf: true }) ActiveSleepTimeSetDialog(false);
        else Disable();
    }

    public void ActiveSleepTimeSetDialog(bool show)
    {
        if (show && goalTimeScroll != null) goalTimeScroll.CenterContent = goalSleepTime;
        sleepTimeSettingDialog?.SetActive(show);
    }

    public void OnRecordButton()
    {
        int chosen = goalTimeScroll?.CurrectContentNo ?? goalSleepTime;
        goalSleepTime = Math.Clamp(chosen, 1, SleepGraphController.MaxTime);
        sleepTimeSettingDialog?.SetActive(false);
        if (SaveSystem.Instance?.SaveData?.SleepData is { } data) data.SleepTimeGoal = goalSleepTime;
        SaveSystem.Instance?.Save();
        controller?.Reset();
    }
}
