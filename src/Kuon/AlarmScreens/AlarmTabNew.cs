namespace Kuon.AlarmScreens;

/// <summary>The wake-up tab: its page is the list or the single alarm, as the user has it.</summary>
public sealed class AlarmTabNew : AlarmTab
{
    protected override AlarmPageController.PageType TargetPage =>
        controller?.GetNowAlarmPage() ?? AlarmPageController.PageType.WakeUp;
}
