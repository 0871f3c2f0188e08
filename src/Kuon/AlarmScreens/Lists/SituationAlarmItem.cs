using Kuon.Data.Records;

namespace Kuon.AlarmScreens.Lists;

/// <summary>
/// One situation alarm of the list: its category's name, time and switch. The switch reaches the scheduler
/// at once, its save waits.
/// </summary>
public sealed class SituationAlarmItem : AlarmListItem<AlarmSettings.SituationAlarm>
{
    public void Enable(string title, AlarmSettings.SituationAlarm alarm) => Show(alarm, title, alarm.Hour, alarm.Minute);

    protected override bool IsOn(AlarmSettings.SituationAlarm alarm) => alarm.Enable;

    protected override void SwitchTo(AlarmSettings.SituationAlarm alarm, bool on)
    {
        alarm.Enable = on;
        scene?.ResetSituationAlarm();
    }
}
