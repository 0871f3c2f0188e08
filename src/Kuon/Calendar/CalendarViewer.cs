using Kuon.Engine.Core;
using Kuon.Frame.Util;

namespace Kuon.Calendar;

/// <summary>The month view's facade for the scene and the concierge.</summary>
public sealed class CalendarViewer : Component
{
    public CalendarMonthItem? monthItem;

    /// <summary>The first day of the month the grid counts from.</summary>
    public DateTime Month => monthItem is { } m ? new DateTime(m.BaseSunday.AddDays(6).Year, m.BaseSunday.AddDays(6).Month, 1) : DateTimeEx.Today.AddDays(1 - DateTimeEx.Today.Day);
    public DateTime SelectedDay => monthItem?.SelectedDay ?? DateTimeEx.Today;

    public void Init()
    {
        if (monthItem == null) return;
        var today = DateTimeEx.Today;
        monthItem.Init(today.Year, today.Month);
        monthItem.JumpMonthDay(today, null);
    }

    public void ShowCalendar(int year, int month) => monthItem?.Init(year, month);

    /// <summary>The Today button: scrolls to today's month without the step sound and selects today.</summary>
    public void OnPushToday()
    {
        if (monthItem == null) return;
        var m = monthItem;
        var today = m.Today;
        m.SuppressSlideSE = true;
        m.JumpMonthDay(today, () => m.SuppressSlideSE = false);
        m.SelectDayItem(today, true, false);
    }

    /// <summary>Shows and selects a day: at once (the concierge) or by scrolling there.</summary>
    public void SetDay(DateTime targetDay, bool immediate)
    {
        if (monthItem == null) return;
        monthItem.Jump(targetDay, immediate);
        monthItem.SelectDayItem(targetDay, true, false);
    }
}
