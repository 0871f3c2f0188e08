using Kuon.Engine.Core;

namespace Kuon.Calendar;

/// <summary>One week row of the month grid: seven day cells, Sunday to Saturday, made the first time it is filled.</summary>
public sealed class CalendarWeekItem : Component
{
    public const int DayCount = 7;

    private readonly CalendarDayItem?[] dayItems = new CalendarDayItem?[DayCount];
    private bool made;

    /// <summary>How many cells this row has made (seven, once).</summary>
    internal int MadeCells { get; private set; }

    public void Init(CalendarMonthItem monthItem, StampViewer? stampViewer, int year, int month, DateTime firstDayOfWeek, int weekIndex)
    {
        Make(monthItem);
        bool active = weekIndex >= CalendarMonthItem.TopWeekIndex && weekIndex < CalendarMonthItem.TopWeekIndex + CalendarMonthItem.VisibleWeekCount;
        for (int i = 0; i < DayCount; i++)
        {
            var d = firstDayOfWeek.AddDays(i);
            dayItems[i]!.Init(monthItem, stampViewer, d.Year, d.Month, d.Day, active);
        }
    }

    private void Make(CalendarMonthItem monthItem)
    {
        if (made) return;
        made = true;
        float width = 1f / DayCount;
        for (int i = 0; i < DayCount; i++)
        {
            var go = monthItem.dayItemTemplate?.Instantiate(Transform) ?? GameObject.CreateUI("Day", Transform);
            go.Name = "Day" + i;
            var rt = go.RectTransform!;
            rt.AnchorMin = new System.Numerics.Vector2(i * width, 0);
            rt.AnchorMax = new System.Numerics.Vector2((i + 1) * width, 1);
            rt.SizeDelta = System.Numerics.Vector2.Zero;
            rt.AnchoredPosition = System.Numerics.Vector2.Zero;
            dayItems[i] = go.GetComponent<CalendarDayItem>() ?? go.AddComponent<CalendarDayItem>();
            MadeCells++;
        }
    }

    /// <summary>Each cell takes over the date of the same cell of the other row.</summary>
    public void Copy(CalendarWeekItem other)
    {
        for (int i = 0; i < DayCount; i++)
            if (dayItems[i] is { } mine && other.dayItems[i] is { } theirs) mine.Copy(theirs);
    }

    public void UpdatedEvent()
    {
        foreach (var d in dayItems) d?.UpdatedEvent();
    }

    public CalendarDayItem? GetDayItem(int dayIndex) => dayIndex < 0 || dayIndex >= DayCount ? null : dayItems[dayIndex];

    /// <summary>The date of the row's Saturday.</summary>
    public DateTime GetDateTimeAtSaturday() => dayItems[DayCount - 1] is { } s ? s.Date : DateTime.MinValue;
}
