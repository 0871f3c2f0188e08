using Kuon.Data.Records;

namespace Kuon.Alarm;

/// <summary>The platform's alarms and notifications, as the alarm scheduler registers them.</summary>
public interface IAlarm
{
    /// <summary>Registers the wake-up alarm of the identifier at the time, ringing that alarm's sound.</summary>
    void SetAlarm(int id, DateTime time, AlarmSettings.NewWakeUpAlarm settings);
    /// <summary>Registers the daily notification of a situation alarm.</summary>
    void SetSituationAlarm(int id, DateTime time, AlarmSettings.SituationAlarm situation);
    /// <summary>Registers a one-shot weather notification.</summary>
    void SetWeatherAlarm(int id, DateTime time, string title, string text);
    /// <summary>Cancels everything a reset registers.</summary>
    void Clear();
    /// <summary>The alarm that started or resumed the app; -1 when none.</summary>
    int GetAppStartAlarmId();
    /// <summary>Told how many wake-up alarms the plan holds.</summary>
    void SetAlarmCount(int count);
}
