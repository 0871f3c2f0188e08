using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Frame.Util;
using Kuon.Weather;
using SituCategory = Kuon.Data.Records.AlarmSettings.SituCategory;

namespace Kuon.Alarm;

// The scheduling half: the reset that turns the saved alarms into platform alarms and notifications,
// the next-alarm searches and the weather alerts.
public sealed partial class AlarmSystem
{
    public const int RemindMinutes = 60;
    public const int AddHighTouchBonus = 5;
    public const int DayOfWeekCount = 7;

    public static readonly IReadOnlyList<string> SituCategoryName = ["お出かけ", "終電", "タスク", "お昼寝", "勉強", "フリー", "記録", "アラーム"];
    public static readonly IReadOnlyList<string> SituationTitle =
        ["「お出かけ」の", "「終電」に間に合うための", "「タスク」終了の", "「お昼寝」から", "「勉強」の", "「アラーム」の", "「記録」の", "「アラーム」の"];
    public static readonly IReadOnlyList<string> SituationRemind = ["まで", "まで", "終了まで", "終了まで", "終了まで", "まで", "まで", "まで"];
    public static readonly IReadOnlyList<string> SituationNotify =
        ["時間になりました", "出発時間になりました", "時間になりました", "起きる時間になりました", "終了時間になりました", "時間になりました", "時間になりました", "時間になりました"];
    public const string TimerNotify = "アラームが鳴りました";
    public static readonly IReadOnlyList<string> weatherTitle = ["天気を確認", "天気をお知らせ"];
    public static readonly IReadOnlyList<string> weatherText = ["クオンと天気を確認しませんか？", "{0}時から{1}の予報です"];

    private IAlarm? alarm;

    /// <summary>The platform alarm; null when none could be made (then nothing is registered).</summary>
    public IAlarm? Platform => alarm;

    // the live record: a fresh start or a reloaded save replaces the object the service first saw
    private static AlarmSettings? Settings => SaveSystem.Instance?.SaveData?.AlarmSettings;
    private static UserData? User => SaveSystem.Instance?.SaveData?.UserData;
    private static DateTime LastAlarmTime => User?.LastAlarmTime ?? DateTime.MinValue;

    // ---- texts ----

    public static string GetSituationName(SituCategory category) => SituCategoryName[Index(category)];
    public static string GetSituationRemind(SituCategory category) => SituCategoryName[Index(category)] + SituationRemind[Index(category)];
    public static string GetSituationNotify(SituCategory category) => SituationTitle[Index(category)] + SituationNotify[Index(category)];
    public static string GetSituationDialog(SituCategory category) => SituationTitle[Index(category)] + "\n" + SituationNotify[Index(category)];
    public static string GetTimerNotify() => TimerNotify;

    // a damaged record may hold any number; the texts of "several alarms" stand in for an unknown category
    private static int Index(SituCategory category) => (int)category is >= 0 and <= (int)SituCategory.Multiple ? (int)category : (int)SituCategory.Multiple;

    // ---- operations ----

    /// <summary>After the user's alarms changed: re-registers everything and checks at once (not during the tutorial).</summary>
    public void Reset(bool isEarlyAlarm)
    {
        if (IsTutorialRunning) return;
        if (!isEarlyAlarm) SetLastAlarm(DateTime.MinValue);
        ResetPlatformAlarm();
        ForceCheck();
    }

    /// <summary>As <see cref="Reset"/>, leaving the consumed alarm time as it is.</summary>
    public void ResetOnlySituaton()
    {
        if (IsTutorialRunning) return;
        ResetPlatformAlarm();
        ForceCheck();
    }

    /// <summary>Consumes the wake-up alarms up to <paramref name="time"/> (an early wake-up).</summary>
    public void SetLastAlarm(DateTime time)
    {
        if (User is not { } user) return;
        user.LastAlarmTime = time;
        SaveSystem.Instance?.Save();
    }

    public void ClearAlarm() => alarm?.Clear();

    /// <summary>Cancels and registers anew every platform alarm and notification.</summary>
    public void ResetPlatformAlarm()
    {
        Debug.Log("Alarm:ResetPlatformAlarm");
        ClearAlarm();
        if (alarm == null || Settings is not { } settings) return;
        var now = DateTimeEx.Now;
        var plan = WakeUpPlan(settings, now, LastAlarmTime, allTime: false);
        RemoveEqualTimes(plan);
        alarm.SetAlarmCount(plan.Count);
        plan.AddRange(SituationPlan(settings, now));
        foreach (var info in plan)
        {
            if (info.Wakeup != null) alarm.SetAlarm(info.Id, info.Time, info.Wakeup);
            else if (info.Situation != null) alarm.SetSituationAlarm(info.Id, info.Time, info.Situation);
        }
        RegisterWeatherAlarms(settings, now);
    }

    /// <summary>The wake-up plan in order: older single alarm, or each listed alarm's weekdays, each identifier once.</summary>
    internal static List<AlarmSetInfo> WakeUpPlan(AlarmSettings settings, DateTime now, DateTime lastAlarmTime, bool allTime)
    {
        if (!settings.UseNewAlarm)
            return MakeAlarmSetInfo(0, new AlarmSettings.NewWakeUpAlarm(settings), lastAlarmTime, false, now);
        var plan = new List<AlarmSetInfo>();
        var seen = new HashSet<int>();
        for (int k = 0; k < settings.NewAlarmList.Count && k < AlarmSettings.NewAlarmMaxCount; k++)
        {
            foreach (var info in MakeAlarmSetInfo(AlarmSettings.StartNewAlarmId + DayOfWeekCount * k, settings.NewAlarmList[k], lastAlarmTime, allTime, now))
                if (seen.Add(info.Id)) plan.Add(info);
        }
        return plan;
    }

    /// <summary>Of several entries at the same moment only the first stays.</summary>
    internal static void RemoveEqualTimes(List<AlarmSetInfo> plan)
    {
        var times = new HashSet<DateTime>();
        plan.RemoveAll(info => !times.Add(info.Time));
    }

    /// <summary>Each ringing weekday of one alarm, at its next occurrence strictly after now (or after the consumed time).</summary>
    internal static List<AlarmSetInfo> MakeAlarmSetInfo(int startid, AlarmSettings.NewWakeUpAlarm wakeup, DateTime lastAlarmTime, bool alltime, DateTime now)
    {
        var list = new List<AlarmSetInfo>();
        var baseTime = lastAlarmTime >= now ? lastAlarmTime : now;
        if (NearEndOfTime(baseTime)) return list;
        for (int w = 0; w < DayOfWeekCount; w++)
        {
            if (!alltime && !AlarmSettings.IsWeekOn(wakeup.NewSettingAlarmWeek, w)) continue;
            var t = At(baseTime.Date, wakeup.NewAlarmHour, wakeup.NewAlarmMinute).AddDays(w - (int)baseTime.DayOfWeek);
            while (t <= baseTime) t = t.AddDays(DayOfWeekCount);
            list.Add(new AlarmSetInfo(startid + w, t, wakeup));
        }
        return list;
    }

    internal static List<AlarmSetInfo> SituationPlan(AlarmSettings settings, DateTime now)
    {
        var list = new List<AlarmSetInfo>();
        for (int k = 0; k < settings.Situation.Count && k < AlarmSettings.SituationMaxCount; k++)
        {
            var s = settings.Situation[k];
            if (!s.Enable) continue;
            list.Add(new AlarmSetInfo(AlarmSettings.StartSituationId + k, NextAfter(now, s.Hour, s.Minute), s));
        }
        return list;
    }

    private void RegisterWeatherAlarms(AlarmSettings settings, DateTime now)
    {
        if (alarm == null) return;
        WeatherInfoManager? weather = null;
        var used = new HashSet<int>();
        foreach (var entry in settings.WeatherAlarmList)
        {
            if (used.Count >= AlarmSettings.WeatherAlarmMaxCount) break;
            if (entry.Time <= now) continue;
            // one identifier per kind, so the look-again invitation and a named forecast never replace each other
            int id = entry.Weather == -1 ? AlarmSettings.StartWeatherAlarmId : AlarmSettings.StartWeatherAlarmId + 1;
            if (!used.Add(id)) continue;
            weather ??= new WeatherInfoManager(true);
            var row = weather.FindTelopNumberParam(entry.Weather);
            if (row != null)
                alarm.SetWeatherAlarm(id, entry.Time, weatherTitle[1], string.Format(weatherText[1], entry.Hour, row.WeatherName));
            else
                alarm.SetWeatherAlarm(id, entry.Time, weatherTitle[0], weatherText[0]);
        }
    }

    // ---- next alarm ----

    /// <summary>The next wake-up time after now (or after the consumed alarm time); the largest date when there is none.</summary>
    public static DateTime GetNextAlarmTimeExe(DateTime now, bool onlyCallAlarm) => GetNextAlarmTimeAndId(now, onlyCallAlarm, out _);

    public static DateTime GetNextAlarmTimeAndId(DateTime now, bool onlyCallAlarm, out int outid)
    {
        outid = AlarmSettings.NoAlarmId;
        if (Settings is not { } settings) return DateTime.MaxValue;
        return GetNextAlarmTimeAndId(settings, LastAlarmTime, now, onlyCallAlarm, out outid);
    }

    internal static DateTime GetNextAlarmTimeAndId(AlarmSettings settings, DateTime lastAlarmTime, DateTime now, bool onlyCallAlarm, out int outid)
    {
        if (lastAlarmTime >= now) now = lastAlarmTime;
        if (NearEndOfTime(now))
        {
            outid = AlarmSettings.NoAlarmId;
            return DateTime.MaxValue;
        }
        return GetNextAlarmTime(settings, now, onlyCallAlarm, out outid);
    }

    /// <summary>Over the 8 days from now's date: the earliest counted alarm time later than now; ties keep the first found.</summary>
    internal static DateTime GetNextAlarmTime(AlarmSettings settings, DateTime now, bool onlyCallAlarm, out int outid)
    {
        IReadOnlyList<AlarmSettings.NewWakeUpAlarm> alarms;
        int baseId;
        if (settings.UseNewAlarm)
        {
            alarms = settings.NewAlarmList;
            baseId = AlarmSettings.StartNewAlarmId;
        }
        else
        {
            alarms = [new AlarmSettings.NewWakeUpAlarm(settings)];
            baseId = 0;
        }
        var best = DateTime.MaxValue;
        outid = baseId;
        for (int k = 0; k < alarms.Count && k < AlarmSettings.NewAlarmMaxCount; k++)
        {
            var a = alarms[k];
            int b = baseId + DayOfWeekCount * k;
            for (int d = 0; d <= DayOfWeekCount; d++)
            {
                var day = now.Date.AddDays(d);
                int w = (int)day.DayOfWeek;
                if (onlyCallAlarm && !a.IsNewAlarmOn(w)) continue;
                var t = At(day, a.NewAlarmHour, a.NewAlarmMinute);
                if (t > now && t < best)
                {
                    best = t;
                    outid = b + w;
                }
            }
        }
        return best;
    }

    /// <summary>The first time of the situation alarm later than now, searching from check's date.</summary>
    public static DateTime GetNextSituAlarmTimeExe(int situNo, DateTime now, DateTime check)
    {
        if (Settings is not { } settings || situNo < 0 || situNo >= settings.Situation.Count) return DateTime.MaxValue;
        return NextSituationTime(settings.Situation[situNo], now, check);
    }

    internal static DateTime NextSituationTime(AlarmSettings.SituationAlarm s, DateTime now, DateTime check)
    {
        var t = At(check.Date, s.Hour, s.Minute);
        if (t > now) return t;
        return NextAfter(now, s.Hour, s.Minute);
    }

    // ---- weather alerts ----

    public void RegistWeatherAlarm(DateTime time, int weatherno, int h)
    {
        if (Settings is not { } settings) return;
        ClearWeatherAlarm(weatherno);
        settings.WeatherAlarmList.Add(new AlarmSettings.WeatherAlarm(time, weatherno, h));
    }

    /// <summary>The saved alert of the kind: -1 the look-again invitation, any other value a named forecast.</summary>
    public AlarmSettings.WeatherAlarm? GetWeatherAlarm(int weatherno) =>
        Settings?.WeatherAlarmList.FirstOrDefault(w => weatherno == -1 ? w.Weather == -1 : w.Weather != -1);

    public bool ClearWeatherAlarm(int weatherno)
    {
        var found = GetWeatherAlarm(weatherno);
        return found != null && Settings!.WeatherAlarmList.Remove(found);
    }

    /// <summary>Whether an alert may come at that time: at least an hour ahead and not inside the bedtime window before the next alarm.</summary>
    public bool CanWeatherAlarm(DateTime alarmtime)
    {
        if (Settings is not { } settings) return false;
        return CanWeatherAlarm(settings, LastAlarmTime, DateTimeEx.Now, alarmtime);
    }

    internal static bool CanWeatherAlarm(AlarmSettings settings, DateTime lastAlarmTime, DateTime now, DateTime alarmtime)
    {
        if (alarmtime < now.AddHours(1)) return false;
        var plan = WakeUpPlan(settings, now, lastAlarmTime, allTime: true);
        var next = DateTime.MaxValue;
        foreach (var info in plan)
            if (info.Time >= now && info.Time < next) next = info.Time;
        if (next == DateTime.MaxValue) return true;
        var start = At(next.Date, settings.ScheduleHour, settings.ScheduleMinute);
        if (next.Hour < settings.ScheduleHour) start = start.AddDays(-1);
        return alarmtime < start || alarmtime >= next;
    }

    // ---- time helpers ----

    // a damaged consumed-alarm time far in the future must not push the week's arithmetic past the calendar
    internal static bool NearEndOfTime(DateTime t) => t > DateTime.MaxValue.AddDays(-30);

    /// <summary>The date at a clock time; hours and minutes out of range (a damaged record) are clamped.</summary>
    internal static DateTime At(DateTime date, int hour, int minute)
    {
        hour = Math.Clamp(hour, 0, 23);
        minute = Math.Clamp(minute, 0, 59);
        return date.Date.AddHours(hour).AddMinutes(minute);
    }

    /// <summary>Today's or tomorrow's time of day, whichever is first later than now.</summary>
    internal static DateTime NextAfter(DateTime now, int hour, int minute)
    {
        var t = At(now.Date, hour, minute);
        return t > now ? t : t.AddDays(1);
    }
}
