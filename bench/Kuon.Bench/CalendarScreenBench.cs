using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kuon.Calendar;
using Kuon.Engine.Core;
using EventData = Kuon.Calendar.CalendarEventStoreData.EventData;

namespace Kuon.Bench;

/// <summary>
/// The calendar screen over a store of 10,000 events spread over 2020 to 2029 (one in fifty repeating): the scene
/// opened to its first frame, a week step of the grid up and back (each step copies six rows, every copied cell
/// reading its events again, and fills one), and a stamp's visibility flipped in the list, the store written whole.
/// </summary>
[MemoryDiagnoser]
public class CalendarScreenBench : ScreenBench
{
    public const int Events = 10_000;
    private CalendarMonthItem month = null!;
    private static readonly DateTime Now = new(2024, 6, 12, 9, 0, 0);

    [GlobalSetup]
    public void Setup()
    {
        StartApp(CalendarScene.Register, Now);
        FillStore(Now);
        Session!.Step(3);
        Open();
    }

    /// <summary>10,000 events spread over 2020 to 2029, one in fifty repeating unless <paramref name="repeating"/> is
    /// false, and one all-day event today, written.</summary>
    public static void FillStore(DateTime now, bool repeating = true)
    {
        var calendar = CalendarSystem.Instance;
        calendar.LoadEventStore();
        var first = new DateTime(2020, 1, 1);
        int days = (int)(new DateTime(2030, 1, 1) - first).TotalDays;
        for (int i = 0; i < Events; i++)
        {
            var day = first.AddDays(i * (long)days / Events);
            int kind = repeating && i % 50 == 0 ? 1 + i / 50 % 6 : 0;
            calendar.EventStore!.EventList.Add(EventData.Create("予定" + i, i % 96, i % 3 == 0, day.Year, day.Month, day.Day, 8 + i % 12, i % 60, 9 + i % 12, 0, kind));
        }
        calendar.EventStore!.EventList.Add(EventData.Create("今日", 3, true, now.Year, now.Month, now.Day, 0, 0, 0, 0, 0));
        if (!calendar.SaveEventStore()) throw new InvalidOperationException("the store was not written");
    }

    [Benchmark(Description = "calendar opened to its first frame, 10,000 events")]
    public int Open()
    {
        LoadScene(CalendarScene.SceneName);
        var scene = EngineObject.FindObjectOfType<CalendarScene>() ?? throw new InvalidOperationException("no calendar");
        scene.OnLoadEnd();
        month = EngineObject.FindObjectOfType<CalendarMonthItem>()!;
        if (!month.IsInitialized) throw new InvalidOperationException("the grid is not made");
        return month.WeekItems.Count;
    }

    [Benchmark(Description = "two week steps (a week later and back), 10,000 events", OperationsPerInvoke = 2)]
    public int WeekStep()
    {
        month.BeginDrag(new Vector2(0, 1));
        month.Drag(new Vector2(0, CalendarMonthItem.OneWeekOffsetY / CalendarMonthItem.ScrollSpeed));
        month.CheckUpdateCalendar();
        month.Drag(new Vector2(0, -CalendarMonthItem.OneWeekOffsetY / CalendarMonthItem.ScrollSpeed));
        month.CheckUpdateCalendar();
        month.EndDrag();
        return month.OffsetWeekFromAhead;
    }

    [Benchmark(Description = "a stamp's visibility flipped in the list, the store written, 10,000 events")]
    public int VisibilityFlip()
    {
        var list = EngineObject.FindObjectOfType<EventViewer>()!;
        var row = list.Rows.FirstOrDefault(r => !r.IsWeather) ?? throw new InvalidOperationException("no event row");
        row.ChangeVisibleOnCalendar();
        return list.Rows.Count;
    }
}
