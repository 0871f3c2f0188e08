using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Frame.Device;

namespace Kuon.Alarm;

/// <summary>
/// The platform alarms through the alarm plug-in (wake-up alarms) and the notification service
/// (situation alarms and weather alerts). A sound goes over as its file name without folder or extension.
/// </summary>
public sealed class AndroidAlarm : AndroidAdapter, IAlarm
{
    public const string ClassName = "jp.tovarindo.velmoruo.alarm.Alarm";
    public const string SituationNotificationTitle = "アラーム";

    private readonly Dictionary<int, string> soundDic = new();

    public AndroidAlarm()
    {
        var info = MasterDataLoader.Load<SoundInfo>(ExcelLoader.SoundInfoPath);
        if (info != null)
            foreach (var row in info.AlarmSheet.Param) soundDic[row.id] = row.path;
        InitializeWithActivity(ClassName);
    }

    public IReadOnlyDictionary<int, string> SoundDic => soundDic;

    /// <summary>The name the platform knows a sound by; empty for a sound the alarm sheet lacks.</summary>
    public string SoundName(int soundId) =>
        soundDic.TryGetValue(soundId, out var path) ? Path.GetFileNameWithoutExtension(path) : "";

    public void Clear()
    {
        for (int id = 0; id < AlarmSystem.DayOfWeekCount; id++) CallMethod("CancelAlarm", id);
        int lastNew = AlarmSettings.StartNewAlarmId + AlarmSettings.NewAlarmMaxCount * AlarmSystem.DayOfWeekCount;
        for (int id = AlarmSettings.StartNewAlarmId; id < lastNew; id++) CallMethod("CancelAlarm", id);
        var notifications = NotificationSystem.Instance;
        if (notifications == null) return;
        for (int i = 0; i < AlarmSettings.SituationMaxCount; i++) notifications.CancelNotification(AlarmSettings.StartSituationId + i);
        // the weather alerts too: a reset registers the ones still planned, so a cleared alert leaves nothing behind
        for (int i = 0; i < AlarmSettings.WeatherAlarmMaxCount; i++) notifications.CancelNotification(AlarmSettings.StartWeatherAlarmId + i);
    }

    public void SetAlarm(int id, DateTime time, AlarmSettings.NewWakeUpAlarm settings) =>
        CallMethod("SetAlarm", time.Year, time.Month, time.Day, time.Hour, time.Minute, id, SoundName(settings.NewSoundId));

    public void SetSituationAlarm(int id, DateTime time, AlarmSettings.SituationAlarm situation) =>
        NotificationSystem.Instance?.SetNotification(id, SituationNotificationTitle, AlarmSystem.GetSituationNotify(situation.Category), time,
            NotificationSystem.Repeat.Day, SoundName(situation.SoundId));

    public void SetWeatherAlarm(int id, DateTime time, string title, string text) =>
        NotificationSystem.Instance?.SetNotification(id, title, text, time, NotificationSystem.Repeat.None, SoundName(0));

    public int GetAppStartAlarmId() => AndroidSystem.Instance.ActivityAdapter.GetLaunchAlarmId();

    public void SetAlarmCount(int count) { }
}
