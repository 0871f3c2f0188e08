namespace Kuon.Calendar;

public sealed partial class CalendarMonthItem
{
    /// <summary>What kind of day off a holiday is.</summary>
    public enum HolidayKind
    {
        平日 = 0,
        /// <summary>A day of the holiday table.</summary>
        国民の祝日 = 1,
        /// <summary>The day off after a holiday on a Sunday.</summary>
        振替休日 = 2,
        /// <summary>A day lying between two holidays.</summary>
        国民の休日 = 3,
    }
}
