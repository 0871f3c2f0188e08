/*
 * Checks what the calendar's read queries give back for a chosen moment and in which order. The
 * tests build a CalendarFixture whose clock is set by its constructor or by Now, fill the store
 * through AddEvent, or through WriteStore and LoadEventStore for damaged data, and then query
 * f.Calendar. A recurring check is whether a result is the stored object or a copy: occurrences of
 * repeats come back as copies dated on the day they fall, while the one-off queries hand out
 * stored events. The sort test needs no fixture, since SortEvent is static.
 */
using Kuon.Calendar;
using EventData = Kuon.Calendar.CalendarEventStoreData.EventData;

namespace Kuon.Tests.Calendar;

/// <summary>Today's and tomorrow's lists, the events after a day, and the next event.</summary>
public sealed class CalendarQueryTests
{
    private static readonly DateTime Today = new(2024, 5, 15); // a Wednesday

    /// <summary>
    /// Two of the five events are repeats that fall on the days under test: the weekly one starts
    /// on Wednesday 1 May and so reaches the 15th, and the monthly one dated 16 January reaches
    /// tomorrow, the 16th. The caller owns the fixture and must dispose it.
    /// </summary>
    private static CalendarFixture WithDay(DateTime now)
    {
        var f = new CalendarFixture(now);
        Assert.True(f.Calendar.AddEvent(CalendarFixture.Event("終日", Today)));
        Assert.True(f.Calendar.AddEvent(CalendarFixture.Event("朝会", Today, startHour: 9, startMinute: 30)));
        Assert.True(f.Calendar.AddEvent(CalendarFixture.Event("水曜の稽古", new DateTime(2024, 5, 1), EventData.REPEAT.EachWeek, startHour: 18)));
        Assert.True(f.Calendar.AddEvent(CalendarFixture.Event("明日", Today.AddDays(1), startHour: 7)));
        Assert.True(f.Calendar.AddEvent(CalendarFixture.Event("毎月十六日", new DateTime(2024, 1, 16), EventData.REPEAT.EachMonth)));
        return f;
    }

    /// <summary>
    /// An event leaves the open list at its exact start minute, but joins the finished list only
    /// once it has ended. At 9:30 the 9:30 event is therefore in neither list, and at 10:30 it is
    /// finished. The all-day event stays open in each case, even at 19:00.
    /// </summary>
    [Theory]
    [InlineData(8, 0, new[] { "終日", "朝会", "水曜の稽古" }, new string[0])]
    [InlineData(9, 29, new[] { "終日", "朝会", "水曜の稽古" }, new string[0])]
    [InlineData(9, 30, new[] { "終日", "水曜の稽古" }, new string[0])]
    [InlineData(10, 30, new[] { "終日", "水曜の稽古" }, new[] { "朝会" })]
    [InlineData(19, 0, new[] { "終日" }, new[] { "朝会", "水曜の稽古" })]
    public void TodaysEventsSplitIntoNotStartedAndFinished(int hour, int minute, string[] notStarted, string[] finished)
    {
        using var f = WithDay(Today.AddHours(hour).AddMinutes(minute));
        var open = f.Calendar.GetTodayNotStartedEvent();
        Assert.Equal(notStarted, open.Select(e => e.name));
        Assert.Equal(finished, f.Calendar.GetTodayFinishedEvent().Select(e => e.name));
        Assert.All(open, e => Assert.Equal(Today, e.Date));
        // the lists hold copies: their IDs name no stored event
        Assert.All(open, e => Assert.False(f.Calendar.EventStore!.EventIDDictionary.ContainsKey(e.ID)));
    }

    /// <summary>
    /// The all-day monthly event comes before the 7:00 one because all-day events sort first within
    /// a day. The last check proves that dating the copy on the 16th of May leaves the stored event
    /// on 16 January.
    /// </summary>
    [Fact]
    public void Tomorrows_list_holds_copies_dated_tomorrow_in_order()
    {
        using var f = WithDay(Today.AddHours(12));
        var list = f.Calendar.GetTomorrowEvent();
        Assert.Equal(["毎月十六日", "明日"], list.Select(e => e.name));
        Assert.All(list, e => Assert.Equal(Today.AddDays(1), e.Date));
        Assert.Equal(new DateTime(2024, 1, 16), f.Calendar.EventStore!.EventList.Single(e => e.name == "毎月十六日").Date);
    }

    /// <summary>
    /// Repeats are left out of both queries, and today's all-day event is not part of what comes
    /// after today at 23:00. GetNormalEvent looks at the date alone, so asking at 5:00 still gives
    /// both of today's one-offs.
    /// </summary>
    [Fact]
    public void The_one_offs_from_a_day_are_the_stored_events()
    {
        using var f = WithDay(Today.AddHours(12));
        var after = f.Calendar.GetEventAfterTheDay(Today.AddHours(23));
        Assert.Equal(["明日"], after.Select(e => e.name));
        Assert.True(f.Calendar.EventStore!.EventIDDictionary.ContainsKey(after[0].ID));
        Assert.Equal(["終日", "朝会"], f.Calendar.GetNormalEvent(Today.AddHours(5)).Select(e => e.name));
    }

    [Fact]
    public void An_all_day_event_is_the_next_event_until_the_last_second_of_its_day()
    {
        using var f = new CalendarFixture(Today.AddHours(8));
        var allDay = CalendarFixture.Event("記念日", Today);
        Assert.True(f.Calendar.AddEvent(allDay));
        Assert.True(f.Calendar.AddEvent(CalendarFixture.Event("来週", Today.AddDays(7))));

        f.Now = Today.AddHours(23);
        Assert.Equal("記念日", f.Calendar.GetNearestEvent()!.name);
        f.Now = Today.AddHours(23).AddMinutes(59).AddSeconds(59);
        Assert.Equal("記念日", f.Calendar.GetNearestEvent()!.name);
        // Midnight is the first moment at which the all-day event is over, so the event a week
        // later takes its place.
        f.Now = Today.AddDays(1);
        Assert.Equal("来週", f.Calendar.GetNearestEvent()!.name);
        // A moment passed in is exclusive, unlike the clock: at 23:59:59 the call without an
        // argument still gives the all-day event, but the same second as an argument skips it.
        Assert.Equal("来週", f.Calendar.GetNearestEvent(Today.AddHours(23).AddMinutes(59).AddSeconds(59))!.name);
    }

    [Fact]
    public void The_next_event_is_the_soonest_occurrence_of_any_kind()
    {
        using var f = new CalendarFixture(Today.AddHours(12));
        var weekly = CalendarFixture.Event("毎週", new DateTime(2024, 5, 1), EventData.REPEAT.EachWeek, startHour: 18);
        var once = CalendarFixture.Event("一度", Today.AddDays(1), startHour: 7);
        Assert.True(f.Calendar.AddEvent(weekly));
        Assert.True(f.Calendar.AddEvent(once));

        var next = f.Calendar.GetNearestEvent(Today.AddHours(12))!;
        Assert.Equal("毎週", next.name);
        Assert.Equal(Today, next.Date); // a copy on the day it occurs
        Assert.NotEqual(weekly.ID, next.ID);
        // The weekly event starts at 18:00 sharp and is skipped because the given moment is
        // exclusive. The one-off that follows is the stored object itself, not a copy.
        Assert.Same(once, f.Calendar.GetNearestEvent(Today.AddHours(18)));
        // Asking from the one-off's own start, 7:00 on the 16th, skips it too and leaves the next
        // Wednesday, the 22nd.
        var afterOnce = f.Calendar.GetNearestEvent(Today.AddDays(1).AddHours(7))!;
        Assert.Equal(Today.AddDays(7), afterOnce.Date);

        // a yearly event far off is still found, block by block
        Assert.True(f.Calendar.RemoveEvent(weekly.ID));
        Assert.True(f.Calendar.RemoveEvent(once.ID));
        // From May 2024 the next 29 February is in 2028, so the search has to go on for almost
        // four years without giving up.
        Assert.True(f.Calendar.AddEvent(CalendarFixture.Event("閏日", new DateTime(2020, 2, 29), EventData.REPEAT.EachYear, startHour: 10)));
        Assert.Equal(new DateTime(2028, 2, 29, 10, 0, 0), f.Calendar.GetNearestEvent()!.StartMoment);
    }

    /// <summary>
    /// Kind 42 still loads and still sets RepeatFlag, yet it matches no day. A search that relied
    /// on the flag alone to promise an occurrence would not end, so both forms of GetNearestEvent
    /// must stop and give null.
    /// </summary>
    [Fact]
    public void A_damaged_repeat_kind_ends_the_search_without_an_event()
    {
        using var f = new CalendarFixture(Today.AddHours(12));
        f.WriteStore("{\"eventList\":[{\"ID\":\"x\",\"year\":2024,\"month\":5,\"day\":1,\"everyRepeat\":42}],\"weatherList\":[]}");
        Assert.True(f.Calendar.LoadEventStore());
        Assert.True(f.Calendar.EventStore!.RepeatFlag);
        Assert.Null(f.Calendar.GetNearestEvent(Today));
        Assert.Null(f.Calendar.GetNearestEvent());
        Assert.Empty(f.Calendar.GetRepeatEvent(Today));
    }

    /// <summary>
    /// Each neighbouring pair in the expected order is decided by a different key. The 23:00 event
    /// leads because its day is earlier, ticks 1 and 2 order the two all-day events, 9:59 precedes
    /// 10:00, and of the two 10:00 starts the one ending at 10:30 goes first.
    /// </summary>
    [Fact]
    public void Events_sort_by_day_then_all_day_then_times_then_creation()
    {
        var a = CalendarFixture.Event("timed late", Today, startHour: 10);
        var b = CalendarFixture.Event("all day 2", Today);
        var c = CalendarFixture.Event("all day 1", Today);
        var d = CalendarFixture.Event("timed early", Today, startHour: 9, startMinute: 59);
        var e = CalendarFixture.Event("yesterday", Today.AddDays(-1), startHour: 23);
        var g = CalendarFixture.Event("same start, ends sooner", Today, startHour: 10);
        b.createdTimeTick = 2;
        c.createdTimeTick = 1;
        g.endDateTimeHour = 10;
        g.endDateTimeMinute = 30;
        var list = new List<EventData> { a, b, c, d, e, g };
        CalendarSystem.SortEvent(list);
        Assert.Equal(["yesterday", "all day 1", "all day 2", "timed early", "same start, ends sooner", "timed late"], list.Select(x => x.name));
        // A null list must be accepted without an exception.
        CalendarSystem.SortEvent(null);
    }
}
