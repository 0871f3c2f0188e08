/*
 * Holds the stored settings of the old single alarm, the newer list of wake-up alarms, reminders,
 * weather notices and sleep sound, together with the kitchen timers. ConvertToNewAlarm carries the
 * old single alarm into the list and raises a flag so that this happens once. One integer space
 * names the alarms of all kinds: GetAlarmTypeFromId maps a number to its kind by range, and
 * GetNewAlarmFromId goes on to the list entry. Weekdays are bit masks throughout, with Sunday as
 * bit 0, and IsWeekOn is the shared test for them.
 */
using System.Numerics;
using System.Text;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

using Kuon.Engine.Json;

namespace Kuon.Data.Records;

/// <summary>All of the user's alarms and the sleep settings, and the rules of the alarm identifier space.</summary>
public sealed class AlarmSettings
{
    /// <summary>
    /// The start values split the identifiers into ranges: 0 to 9 wake-up, 10 to 29 situation, 30
    /// to 89 list alarms, 90 to 99 weather, 100 to 109 timer. GetAlarmTypeFromId relies on the
    /// starts staying in ascending order.
    /// </summary>
    public const int StartSituationId = 10;
    public const int SituationMaxCount = 12;
    public const int StartNewAlarmId = 30;
    /// <summary>
    /// Identifiers reserved for each list alarm: the first owns 30 to 36, the second 37 to 43. It
    /// is the divisor in GetNewAlarmFromId, not a limit on the length of the list.
    /// </summary>
    public const int NewAlarmMaxCount = 7;
    public const int StartWeatherAlarmId = 90;
    public const int WeatherAlarmMaxCount = 2;
    public const int StartTimerAlarmId = 100;
    public const int TimerAlarmCount = 10;
    /// <summary>The identifier that stands for no alarm.</summary>
    public const int NoAlarmId = -1;

    public enum AlarmType { WakeUp = 0, Situation = 1, NewWakeup = 2, Weather = 3, Timer = 4, Unknown = 5 }

    /// <summary>
    /// Each value is 1 shifted left by the day number with Sunday as 0, so days combine by adding:
    /// Monday and Wednesday give 2 + 8 = 10.
    /// </summary>
    public enum Week { Sunday = 1, Monday = 2, Tuesday = 4, Wednesday = 8, Thursday = 16, Friday = 32, Saturday = 64 }

    public enum SituCategory { Outing = 0, LastTrain = 1, Task = 2, Nap = 3, Study = 4, Free = 5, Diet = 6, Multiple = 7 }

    private int scheduleHour = 23;
    private int scheduleMinute;
    private bool sleepBGM = true;
    private int sleepBGMTime = 1;
    private int sleepBGMId = 3;
    private int alarmHour = 7;
    private int alarmMinute;
    private bool alarmTotal = true;
    /// <summary>
    /// 62 = 2 + 4 + 8 + 16 + 32, Monday to Friday.
    /// </summary>
    private int alarmWeek = 62;
    private bool snooze;
    private int soundId;
    private float volume = 0.5f;
    /// <summary>
    /// A new record starts with two reminders, both disabled and set to 0:00.
    /// </summary>
    private List<SituationAlarm> situation = new() { new SituationAlarm(SituCategory.Outing), new SituationAlarm(SituCategory.Study) };
    private bool useNewAlarm;
    private List<NewWakeUpAlarm> newalarmlist = new();
    [MemoryOnly] private List<KitchenTimerAlarm> kitchenTimerAlarmList = new();
    private bool sleepBreath = true;
    private bool uiNewSettingTab = true;
    private List<WeatherAlarm> weatherAlarmList = new();

    public int ScheduleHour { get => scheduleHour; set => scheduleHour = value; }
    public int ScheduleMinute { get => scheduleMinute; set => scheduleMinute = value; }
    public bool SleepBGM { get => sleepBGM; set => sleepBGM = value; }
    public int SleepBGMTime { get => sleepBGMTime; set => sleepBGMTime = value; }
    public int SleepBGMId { get => sleepBGMId; set => sleepBGMId = value; }
    public int AlarmHour { get => alarmHour; set => alarmHour = value; }
    public int AlarmMinute { get => alarmMinute; set => alarmMinute = value; }
    public bool AlarmTotal { get => alarmTotal; set => alarmTotal = value; }
    public int AlarmWeek { get => alarmWeek; set => alarmWeek = value; }
    public bool Snooze { get => snooze; set => snooze = value; }
    public int SoundId { get => soundId; set => soundId = value; }
    public float Volume { get => volume; set => volume = value; }
    public bool SleepBreath { get => sleepBreath; set => sleepBreath = value; }
    public bool UiNewSettingTab { get => uiNewSettingTab; set => uiNewSettingTab = value; }
    public List<SituationAlarm> Situation => situation;
    public List<NewWakeUpAlarm> NewAlarmList => newalarmlist;
    public List<KitchenTimerAlarm> KitchenTimerAlarmList => kitchenTimerAlarmList;
    public List<WeatherAlarm> WeatherAlarmList => weatherAlarmList;
    public bool UseNewAlarm => useNewAlarm;
    /// <summary>The old single alarm's weekday bits while it is on, else 0.</summary>
    public int SettingAlarmWeek => alarmTotal ? alarmWeek : 0;

    /// <summary>True when the weekday (Sunday 0) is set in the bits.</summary>
    public static bool IsWeekOn(int week, int nowWeek) => (week & (1 << (nowWeek % 32))) > 0;

    /// <summary>
    /// Needs both the main switch and the weekday bit; IsAlarmOnDay looks at the weekday alone,
    /// even while the alarm is switched off.
    /// </summary>
    public bool IsAlarmOn(int nowWeek) => alarmTotal && IsWeekOn(alarmWeek, nowWeek);
    public bool IsAlarmOnDay(int nowWeek) => IsWeekOn(alarmWeek, nowWeek);

    /// <summary>Moves the old single alarm into the list once; false when it was already moved.</summary>
    public bool ConvertToNewAlarm()
    {
        if (useNewAlarm) return false;
        // The copy must be made before alarmTotal is cleared, because the constructor takes over
        // the on/off state. Clearing it afterwards leaves the old alarm off, so the same alarm is
        // not on in both places.
        newalarmlist.Add(new NewWakeUpAlarm(this));
        alarmTotal = false;
        useNewAlarm = true;
        return true;
    }

    /// <summary>The kind of alarm an identifier belongs to; -1 (no alarm) and other unknown values are <see cref="AlarmType.Unknown"/>.</summary>
    public static AlarmType GetAlarmTypeFromId(int alarmid)
    {
        // Tested ahead of the ranges so that "no alarm" returns without the warning that other
        // unknown identifiers log.
        if (alarmid == NoAlarmId) return AlarmType.Unknown;
        if (alarmid >= 0 && alarmid < StartSituationId) return AlarmType.WakeUp;
        if (alarmid >= StartSituationId && alarmid < StartNewAlarmId) return AlarmType.Situation;
        if (alarmid >= StartNewAlarmId && alarmid < StartWeatherAlarmId) return AlarmType.NewWakeup;
        if (alarmid >= StartWeatherAlarmId && alarmid < StartTimerAlarmId) return AlarmType.Weather;
        // The only range closed by a count instead of the next start: 109 is still a timer, 110
        // falls through to the warning.
        if (alarmid >= StartTimerAlarmId && alarmid < StartTimerAlarmId + TimerAlarmCount) return AlarmType.Timer;
        Debug.LogWarning("アラームID不正:" + alarmid);
        return AlarmType.Unknown;
    }

    /// <summary>The wake-up alarm of the list that owns the identifier, or null.</summary>
    public NewWakeUpAlarm? GetNewAlarmFromId(int alarmId)
    {
        // Also guarantees an identifier of at least 30, so the index below cannot be negative.
        if (GetAlarmTypeFromId(alarmId) != AlarmType.NewWakeup) return null;
        // Integer division finds the owner of the block: 44 gives 14 / 7 = 2, the third alarm, and
        // 50 gives 20 / 7 = 2 as well.
        int index = (alarmId - StartNewAlarmId) / NewAlarmMaxCount;
        // The range has room for more blocks than the list may have entries, so an index past the
        // end yields null.
        return index < newalarmlist.Count ? newalarmlist[index] : null;
    }

    /// <summary>A situation alarm (reminder).</summary>
    public sealed class SituationAlarm
    {
        private SituCategory category;
        private int hour;
        private int minute;
        private int soundId;
        private float volume = 0.5f;
        private bool enable;

        public SituationAlarm() { }
        public SituationAlarm(SituCategory category) => this.category = category;

        public SituCategory Category { get => category; set => category = value; }
        public int Hour { get => hour; set => hour = value; }
        public int Minute { get => minute; set => minute = value; }
        public int SoundId { get => soundId; set => soundId = value; }
        public float Volume { get => volume; set => volume = value; }
        public bool Enable { get => enable; set => enable = value; }
    }

    /// <summary>A wake-up alarm of the list.</summary>
    public sealed class NewWakeUpAlarm
    {
        private string alarmName = "";
        private int alarmHour = 7;
        private int alarmMinute;
        private bool alarmTotal = true;
        private int alarmWeek = 62;
        private bool snooze;
        private int soundId;
        private float volume = 0.5f;

        public NewWakeUpAlarm() { }

        /// <summary>A copy of the old single alarm, named after its weekdays.</summary>
        public NewWakeUpAlarm(AlarmSettings settings)
        {
            // Being nested, this type can read the private fields of the settings directly.
            alarmHour = settings.alarmHour;
            alarmMinute = settings.alarmMinute;
            alarmTotal = settings.alarmTotal;
            snooze = settings.snooze;
            alarmWeek = settings.alarmWeek;
            soundId = settings.soundId;
            volume = settings.volume;
            // Relies on alarmWeek having been copied above.
            alarmName = GetDefaultAlarmName(alarmWeek);
        }

        public string NewAlarmName { get => alarmName; set => alarmName = value; }
        public int NewAlarmHour { get => alarmHour; set => alarmHour = value; }
        public int NewAlarmMinute { get => alarmMinute; set => alarmMinute = value; }
        public bool NewAlarmTotal { get => alarmTotal; set => alarmTotal = value; }
        public int NewAlarmWeek { get => alarmWeek; set => alarmWeek = value; }
        public bool NewSnooze { get => snooze; set => snooze = value; }
        public int NewSoundId { get => soundId; set => soundId = value; }
        public float NewVolume { get => volume; set => volume = value; }
        public int NewSettingAlarmWeek => alarmTotal ? alarmWeek : 0;

        public bool IsNewAlarmOn(int nowWeek) => alarmTotal && IsWeekOn(alarmWeek, nowWeek);
        public bool IsNewAlarmOnDay(int nowWeek) => IsWeekOn(alarmWeek, nowWeek);

        private static readonly string[] DayLetters = { "日", "月", "火", "水", "木", "金", "土" };

        /// <summary>The name an alarm gets from its weekday bits.</summary>
        public static string GetDefaultAlarmName(int week)
        {
            // Drops bits beyond Saturday; the exact matches below and the six-day test count on
            // seven bits at most.
            week &= 127;
            switch (week)
            {
                case 62: return "平日";
                // 65 = 1 + 64, Sunday and Saturday.
                case 65: return "休日";
                case 127: return "毎日";
                case 0: return "設定無し";
            }
            // Six days set means exactly one is missing, and the name states that one instead of
            // listing six.
            if (BitOperations.PopCount((uint)week) == 6)
            {
                // Inverting within seven bits leaves just the missing day, whose bit position is
                // its index in DayLetters: 125 leaves 2, position 1, and the name is "月曜以外".
                int missing = BitOperations.TrailingZeroCount((uint)(~week & 127));
                return DayLetters[missing] + "曜以外";
            }
            var name = new StringBuilder();
            // Letters are joined in order from Sunday: 10 has bits 1 and 3 and becomes "月水".
            for (int d = 0; d < 7; d++) if (IsWeekOn(week, d)) name.Append(DayLetters[d]);
            return name.ToString();
        }
    }

    /// <summary>
    /// The pending kitchen-timer alarm (memory only). A time of kind UTC is an instant of the clock, which
    /// a change of the local time does not move; any other kind is a local time.
    /// </summary>
    public sealed class KitchenTimerAlarm(DateTime time)
    {
        public DateTime AlarmTime { get; set; } = time;
        /// <summary>The scheduler has rung this end.</summary>
        public bool Rung { get; set; }

        /// <summary>
        /// DateTime comparison ignores the kind, so the alarm time has to be paired with the
        /// matching clock here. An alarm at exactly the current time is due.
        /// </summary>
        public bool IsDue(DateTime localNow, DateTime utcNow) =>
            AlarmTime.Kind == DateTimeKind.Utc ? AlarmTime <= utcNow : AlarmTime <= localNow;

        /// <summary>The alarm time on the local clock that reads <paramref name="localNow"/> at <paramref name="utcNow"/>.</summary>
        public DateTime LocalTime(DateTime localNow, DateTime utcNow) =>
            AlarmTime.Kind == DateTimeKind.Utc ? localNow + (AlarmTime - utcNow) : AlarmTime;
    }

    /// <summary>A pending weather notification.</summary>
    public sealed class WeatherAlarm
    {
        private int weather;
        private int hour;
        private long ticktime;

        public WeatherAlarm() { }

        public WeatherAlarm(DateTime time, int weather, int hour)
        {
            // Only the ticks are kept; the kind of the given time is not stored.
            ticktime = time.Ticks;
            this.weather = weather;
            this.hour = hour;
        }

        public int Weather => weather;
        public int Hour => hour;
        public DateTime Time => SavedTime.FromTicks(ticktime, nameof(ticktime));
    }
}
