using BenchmarkDotNet.Attributes;
using Kuon.Calendar;
using Kuon.Engine.Platform;
using Kuon.Memo;
using EventData = Kuon.Calendar.CalendarEventStoreData.EventData;

namespace Kuon.Bench;

/// <summary>
/// The calendar and memo stores as the screens use them: a month view's range (42 days), the next event, one
/// change written whole with its backup, and a memo question after the first (which read every memo file). The
/// calendar holds 1,000 events, a third of them repeating; the memo folder 1,000 memos.
/// </summary>
[MemoryDiagnoser]
public class CalendarMemoBench
{
    private HeadlessSession? session;
    private string folder = "";
    private CalendarSystem calendar = null!;
    private EventData edited = null!;
    private static readonly DateTime Now = new(2025, 6, 10, 12, 0, 0);

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "kuon-bench-calendar-" + Guid.NewGuid().ToString("N"));
        AppOptions.Current = AppOptions.Parse(["--data", folder], out _)!;
        session = new HeadlessSession(Now);
        session.Clock.FollowFrames = false;
        calendar = CalendarSystem.Instance;
        calendar.LoadEventStore();
        var first = new DateTime(2025, 1, 1);
        for (int i = 0; i < 1000; i++)
        {
            var day = first.AddDays(i * 2 % 1500);
            int kind = i % 3 == 0 ? 1 + i / 3 % 6 : 0;
            var e = EventData.Create("予定" + i, i % 10, i % 4 == 0, day.Year, day.Month, day.Day, 8 + i % 12, i % 60, 9 + i % 12, 0, kind);
            e.showPastRepeat = i % 2 == 0;
            calendar.EventStore!.EventList.Add(e);
        }
        calendar.SaveEventStore();
        edited = calendar.EventStore!.EventList[500];
        for (int i = 0; i < 1000; i++)
        {
            var memo = new MemoData { memoText = "メモ" + i, tabIndex = i % 3, isEnableEndDate = i % 2 == 0, endYear = 2025, endMonth = 6, endDay = 1 + i % 28 };
            memo.SetID(Guid.NewGuid());
            MemoIOSystem.Instance.SaveMemo(memo);
        }
        MemoSystem.Instance.GetTodayMemo(1); // the first question reads them all
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        session?.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Benchmark]
    public int MonthViewRange() => calendar.GetEvents(new DateTime(2025, 6, 1), new DateTime(2025, 7, 12, 23, 59, 59)).Count;

    [Benchmark]
    public EventData? NearestEvent() => calendar.GetNearestEvent(Now);

    [Benchmark]
    public bool EditOneEvent()
    {
        edited.name = edited.name.Length > 10 ? "予定" : edited.name + "!";
        return calendar.AddEvent(edited);
    }

    [Benchmark]
    public int TodayMemos() => MemoSystem.Instance.GetTodayMemo(1).Count;
}
