using Kuon.Data.Records;

namespace Kuon.AlarmScreens.Lists;

/// <summary>
/// One wake-up alarm of the list: its name, time and switch. A switch change saves at once.
/// </summary>
public sealed class NewWakeUpAlarmItem : AlarmListItem<AlarmSettings.NewWakeUpAlarm>
{
    // a name is shown as typed: no markup
    public void Enable(AlarmSettings.NewWakeUpAlarm alarm) => Show(alarm, alarm.NewAlarmName, alarm.NewAlarmHour, alarm.NewAlarmMinute);

    protected override bool IsOn(AlarmSettings.NewWakeUpAlarm alarm) => alarm.NewAlarmTotal;

    protected override void SwitchTo(AlarmSettings.NewWakeUpAlarm alarm, bool on)
    {
        alarm.NewAlarmTotal = on;
        scene?.ResetAlarm();
    }
}
