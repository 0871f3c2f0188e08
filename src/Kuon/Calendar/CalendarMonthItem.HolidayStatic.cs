namespace Kuon.Calendar;

public sealed partial class CalendarMonthItem
{
    /// <summary>One rule of the holiday table: which day of which years it gives.</summary>
    public sealed class HolidayStatic(int yearmin, int yearmax, CalendarMonthItem.HolidayStatic.HolidayType holidaytype, int month, int day, string name)
    {
        public enum HolidayType
        {
            FixedDay = 0,
            /// <summary>The n-th Monday of the month, n in <see cref="day"/>.</summary>
            WeekMonday = 1,
            VernalEquinoxDay = 2,
            AutumnalEquinoxDay = 3,
        }

        public const int AnyYearMin = 0, AnyYearMax = 9999;

        public readonly int yearmin = yearmin;
        public readonly int yearmax = yearmax;
        public readonly HolidayType holidaytype = holidaytype;
        public readonly int month = month;
        public readonly int day = day;
        public readonly string name = name;

        /// <summary>The rule's holiday in that year, or null outside its years.</summary>
        public Holiday? MakeHoliday(int year)
        {
            if (year < yearmin || year > yearmax || year < 1 || year > 9999) return null;
            DateTime? date = holidaytype switch
            {
                HolidayType.FixedDay => new DateTime(year, month, day),
                HolidayType.WeekMonday => GetNthMonday(day, year, month),
                HolidayType.VernalEquinoxDay => CalcVernalEquinoxDay(year),
                HolidayType.AutumnalEquinoxDay => CalcAutumnalEquinoxDay(year),
                _ => null,
            };
            return date is { } d ? new Holiday(d, HolidayKind.国民の祝日, name) : null;
        }

        /// <summary>The date of the n-th Monday of the month.</summary>
        public static DateTime GetNthMonday(int nth, int year, int month)
        {
            var first = new DateTime(year, month, 1);
            int toMonday = ((int)DayOfWeek.Monday - (int)first.DayOfWeek + 7) % 7;
            return first.AddDays(toMonday + 7 * (nth - 1));
        }

        public static DateTime CalcVernalEquinoxDay(int year) => new(year, 3, EquinoxDay(20.69115, year));

        public static DateTime CalcAutumnalEquinoxDay(int year) => new(year, 9, EquinoxDay(23.09, year));

        // the day of the month by the usual approximation, valid for the years the calendar shows
        private static int EquinoxDay(double offset, int year)
        {
            int y = year - 2000;
            return (int)Math.Truncate(offset + 0.242194 * y - Math.Truncate(y / 4.0));
        }
    }
}
