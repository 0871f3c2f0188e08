namespace Kuon.Calendar;

public sealed partial class CalendarMonthItem
{
    /// <summary>One day off: its date (midnight), its kind and its name.</summary>
    public sealed class Holiday(DateTime date, HolidayKind kind, string name)
    {
        public DateTime Date { get; } = date.Date;
        public HolidayKind Kind { get; } = kind;
        public string Name { get; } = name;

        public override string ToString() => $"{Date:yyyy-MM-dd} {Name} ({Kind})";
    }
}
