using Kuon.Frame.Util;

namespace Kuon.Calendar;

public sealed partial class CalendarEventStoreData
{
    /// <summary>One calendar event; a repeating one is stored once with its first date.</summary>
    public sealed class EventData
    {
        public enum REPEAT
        {
            None = 0,
            EachWeek = 1,
            SecondWeek = 2,
            EachMonth = 3,
            EndMonth = 4,
            EachMonthWeek = 5,
            EachYear = 6,
        }

        public string ID = NewID();
        public string name = "";
        public int iconID = -1;
        public bool isEndDate;
        public int year;
        public int month;
        public int day;
        public int startDateTimeHour;
        public int startDateTimeMinute;
        public int endDateTimeHour;
        public int endDateTimeMinute;
        public bool isRepeatEveryWeek;
        public int everyRepeat = -1;
        public bool isVisibleOnCalendar = true;
        public long createdTimeTick = DateTimeEx.Now.Ticks;
        public bool showPastRepeat = true;

        /// <summary>The repeat kind; files from before repeat kinds only had the weekly flag.</summary>
        public int EveryRepeat
        {
            get => everyRepeat != -1 ? everyRepeat : isRepeatEveryWeek ? 1 : 0;
            set => everyRepeat = value;
        }

        /// <summary>The event's date at midnight.</summary>
        /// <exception cref="InvalidDataException">The stored year, month and day are no date.</exception>
        public DateTime Date
        {
            get
            {
                if (year < 1 || year > 9999 || month < 1 || month > 12 || day < 1 || day > DateTime.DaysInMonth(year, month))
                    throw new InvalidDataException($"no such date {year}-{month}-{day} in event {ID}");
                return new DateTime(year, month, day);
            }
        }

        /// <summary>When the event starts on its own date: midnight for an all-day event, else its start time.</summary>
        internal DateTime StartMoment => isEndDate ? Date : Date.AddHours(startDateTimeHour).AddMinutes(startDateTimeMinute);

        /// <summary>The moment that counts for "next event": an all-day event counts until the last second of its day.</summary>
        internal DateTime NearestMoment => isEndDate ? LastSecondOf(Date) : StartMoment;

        /// <summary>23:59:59 of a day (also of the calendar's last day).</summary>
        internal static DateTime LastSecondOf(DateTime day) => day.Date.AddTicks(TimeSpan.TicksPerDay - TimeSpan.TicksPerSecond);

        internal int DateKeyValue => year * 10000 + month * 100 + day;

        internal static int DateKey(DateTime d) => d.Year * 10000 + d.Month * 100 + d.Day;

        /// <summary>The week of the month a day of the month falls in, 1 to 5.</summary>
        internal static int WeekOfMonth(int dayOfMonth) => (dayOfMonth + 6) / 7;

        internal void SetDate(DateTime d)
        {
            year = d.Year;
            month = d.Month;
            day = d.Day;
        }

        private static string NewID() => Guid.NewGuid().ToString("D");

        public static EventData Create(string name, int iconID, bool isEndDate, int year, int month, int day,
            int startDateTimeHour, int startDateTimeMinute, int endDateTimeHour, int endDateTimeMinute, int weekRepeat) => new()
        {
            name = name ?? "",
            iconID = iconID,
            isEndDate = isEndDate,
            year = year,
            month = month,
            day = day,
            startDateTimeHour = startDateTimeHour,
            startDateTimeMinute = startDateTimeMinute,
            endDateTimeHour = endDateTimeHour,
            endDateTimeMinute = endDateTimeMinute,
            everyRepeat = weekRepeat,
            showPastRepeat = true,
        };

        /// <summary>A copy under a new ID, created now and visible; the day lists hand these out.</summary>
        public EventData Clone() => new()
        {
            name = name,
            iconID = iconID,
            isEndDate = isEndDate,
            year = year,
            month = month,
            day = day,
            startDateTimeHour = startDateTimeHour,
            startDateTimeMinute = startDateTimeMinute,
            endDateTimeHour = endDateTimeHour,
            endDateTimeMinute = endDateTimeMinute,
            isRepeatEveryWeek = isRepeatEveryWeek,
            everyRepeat = everyRepeat,
            showPastRepeat = showPastRepeat,
        };

        /// <summary>A copy dated on another day.</summary>
        internal EventData CloneOn(DateTime d)
        {
            var copy = Clone();
            copy.SetDate(d);
            return copy;
        }
    }
}
