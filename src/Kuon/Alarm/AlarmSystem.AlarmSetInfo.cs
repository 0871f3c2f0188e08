/*
 * Carries one planned ring from the planners to the platform reset: an identifier, a moment and
 * the alarm record it came from. Each constructor fills one of the two record fields and leaves
 * the other null, and the reset looks at which one is set to register either a wake-up alarm or a
 * situation alarm.
 */
using Kuon.Data.Records;

namespace Kuon.Alarm;

public sealed partial class AlarmSystem
{
    /// <summary>One planned platform alarm or notification, built during a reset.</summary>
    public sealed class AlarmSetInfo
    {
        private readonly int id;
        private readonly DateTime time;
        private readonly AlarmSettings.SituationAlarm? situation;
        private readonly AlarmSettings.NewWakeUpAlarm? wakeup;

        public AlarmSetInfo(int id, DateTime time, AlarmSettings.NewWakeUpAlarm wakeup)
        {
            this.id = id;
            this.time = time;
            this.wakeup = wakeup;
        }

        public AlarmSetInfo(int id, DateTime time, AlarmSettings.SituationAlarm situation)
        {
            this.id = id;
            this.time = time;
            this.situation = situation;
        }

        public int Id => id;
        public DateTime Time => time;
        public AlarmSettings.SituationAlarm? Situation => situation;
        public AlarmSettings.NewWakeUpAlarm? Wakeup => wakeup;
        public bool IsWakeUp => wakeup != null;
        public bool IsSituation => situation != null;

        public override string ToString() => $"{id}@{time:yyyy-MM-dd HH:mm}";
    }
}
