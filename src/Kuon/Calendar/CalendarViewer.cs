using Kuon.Engine.Core;

namespace Kuon.Calendar;

/// <summary>The calendar's month view: the month shown and the day selected.</summary>
public sealed class CalendarViewer : Component
{
    /// <summary>The first day of the month shown.</summary>
    public DateTime Month { get; private set; } = Frame.Util.DateTimeEx.Today.AddDays(1 - Frame.Util.DateTimeEx.Today.Day);
    public DateTime SelectedDay { get; private set; } = Frame.Util.DateTimeEx.Today;

    /// <summary>Moves to the month of <paramref name="date"/> and selects that day; this view has no slide, so both ways are at once.</summary>
    public void SetDay(DateTime date, bool immediate)
    {
        Month = new DateTime(date.Year, date.Month, 1);
        SelectedDay = date.Date;
    }
}
