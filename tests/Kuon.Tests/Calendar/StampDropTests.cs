/*
 * Drives whole stamp drags through injected finger input and checks what is stored, shown and
 * sounded once they end. Each test builds a CalendarApp at a chosen time, opens it and gives Carry
 * a target point and a last step, either a release or a button found up. FingerFor turns a day
 * into the finger position that drops on it. CountSounds has to run before the drag, because it
 * swaps the drop area's sounds for counters. AssertDragEnded closes each test by checking that the
 * stamp, the drop area and the preview are back at rest.
 */
using System.Numerics;
using Kuon.Calendar;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.TestSupport;
using Kuon.Tests.Screens;

namespace Kuon.Tests.Calendar;

/// <summary>Drops at odd hours, on full and damaged calendars, and drags that end outside.</summary>
public sealed class StampDropTests
{
    private sealed class Counting : Kuon.Frame.Dialogs.ISoundEffect
    {
        public int Count;
        public void Play() => Count++;
    }

    private static float Scale(CalendarApp app) => app.Month.GameObject.GetComponentInParent<Canvas>()!.RootCanvas.Scale;

    /// <summary>
    /// Screen Y grows downwards, so the finger is aimed below the cell's centre by the preview
    /// offset, scaled from canvas units. The drop then hits the day although the finger itself is
    /// lower.
    /// </summary>
    private static Vector2 FingerFor(CalendarApp app, DateTime day) =>
        Fingers.Center(app.Cell(day).GameObject) + new Vector2(0, CalendarDropArea.PreviewOffsetUnits * Scale(app));

    /// <summary>
    /// Inactive objects are searched too, since the area is inactive once a drag has ended. Areas
    /// waiting to be destroyed are left out, or Single could find two.
    /// </summary>
    private static CalendarDropArea Drop => EngineObject.FindObjectsOfType<CalendarDropArea>(includeInactive: true).Single(d => !d.GameObject.DestroyPending);

    private static (Counting Drop, Counting Cancel) CountSounds()
    {
        // Drop searches the scene at each read, so it is read once and both counters land on the
        // same area.
        var d = Drop;
        var sounds = (new Counting(), new Counting());
        d.dropSE = sounds.Item1;
        d.dropCancelSE = sounds.Item2;
        return sounds;
    }

    private static void AssertDragEnded(StampListItem stamp)
    {
        Assert.Equal(StampListItem.State.Neutral, stamp.CurrentState);
        Assert.False(Drop.GameObject.ActiveInHierarchy);
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<StampDragPreviewItem>(includeInactive: true), p => p.GameObject.ActiveInHierarchy);
    }

    /// <summary>Lifts the stamp, carries it to the point and lets the last step end the drag.</summary>
    private static void Carry(CalendarApp app, StampListItem stamp, Vector2 to, Action<Vector2> end)
    {
        var from = Fingers.Center(stamp.GameObject);
        Fingers.Press(app.Session, from);
        // The finger rests for eight frames to lift the stamp; moving before the lift would be a
        // flick or a page turn.
        app.Session.Step(8);
        Assert.Equal(StampListItem.State.Drag, stamp.CurrentState);
        Fingers.MoveTo(app.Session, from, to, frames: 10);
        app.Session.Step(2);
        end(to);
        app.Session.Step(3);
    }

    /// <summary>
    /// Writes the store's JSON directly, so a day can be filled without going through the drop's
    /// own limit. Icons wrap at 20: event 25 gets iconID 5.
    /// </summary>
    private static string StoreOf(int count, DateTime day)
    {
        string Ev(int i) =>
            $"{{\"ID\":\"e{i}\",\"name\":\"予定{i}\",\"iconID\":{i % 20},\"isEndDate\":true,\"year\":{day.Year},\"month\":{day.Month},\"day\":{day.Day}," +
            "\"startDateTimeHour\":9,\"startDateTimeMinute\":0,\"endDateTimeHour\":10,\"endDateTimeMinute\":0,\"isRepeatEveryWeek\":false," +
            "\"everyRepeat\":0,\"isVisibleOnCalendar\":true,\"createdTimeTick\":1,\"showPastRepeat\":true}";
        return $"{{\"eventList\":[{string.Join(",", Enumerable.Range(0, count).Select(Ev))}],\"weatherList\":[]}}";
    }

    /// <summary>
    /// 00:30 UTC is 01:30 in Berlin, half an hour before the clocks jump from 2:00 to 3:00. The
    /// event is expected at 2:00, an hour that day skips, so the next full hour is stored as a
    /// plain number and not moved on to 3.
    /// </summary>
    [Fact]
    public void At_01_30_on_the_spring_change_under_berlin_time_the_event_starts_at_2_00()
    {
        var clock = ZonedClock.Berlin(new DateTime(2024, 3, 31, 0, 30, 0, DateTimeKind.Utc));
        Assert.Equal(1, clock.Now.Hour);
        using var app = new CalendarApp(clock.Now);
        Kuon.Engine.Core.Clock.Current = clock;
        app.Open();
        var day = new DateTime(2024, 3, 31);
        var stamp = app.Stamps.GetStampItem(3)!;
        Carry(app, stamp, FingerFor(app, day), at => Fingers.Release(app.Session, at));
        app.Settle();
        var json = app.ReadStore();
        Assert.Contains("\"startDateTimeHour\":2,\"startDateTimeMinute\":0,\"endDateTimeHour\":2,\"endDateTimeMinute\":0,", json);
        Assert.Contains("\"day\":31,", json);
        AssertDragEnded(stamp);
    }

    /// <summary>
    /// The refusal comes after the drop has reached a day, so the drop sound counts one and the
    /// cancel sound none. The store is compared as whole text, so a rewrite holding the same events
    /// in another layout would fail as well.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(40)]
    public void A_day_full_from_the_file_refuses_the_stamp_and_still_sounds_the_drop(int count)
    {
        var day = new DateTime(2024, 5, 3);
        var store = StoreOf(count, day);
        using var app = new CalendarApp(day.AddHours(12), store: store);
        app.Open();
        Assert.Equal(count, app.Cell(day).EventDataList.Count);
        var (drop, cancel) = CountSounds();
        var stamp = app.Stamps.GetStampItem(3)!;
        Carry(app, stamp, FingerFor(app, day), at => Fingers.Release(app.Session, at));
        Assert.Equal(CalendarDropArea.LimitText, app.Dialog().Text);
        Assert.Equal(["OK"], app.Dialog().Buttons);
        app.Answer(0);
        Assert.Equal((1, 0), (drop.Count, cancel.Count));
        Assert.Equal(store, app.ReadStore());
        Assert.Equal(count, app.Cell(day).EventDataList.Count);
        AssertDragEnded(stamp);
    }

    [Fact]
    public void A_drop_on_a_damaged_calendar_says_so_and_stores_nothing()
    {
        // 30 February exists in no year, so the store cannot be read and opening the calendar asks
        // about a reset.
        const string damaged = "{\"eventList\":[{\"ID\":\"x\",\"year\":2024,\"month\":2,\"day\":30}],\"weatherList\":[]}";
        using var app = new CalendarApp(new DateTime(2024, 5, 3, 9, 0, 0), store: damaged);
        app.Open();
        app.Answer(1); // no reset: the calendar runs empty
        Assert.False(app.DialogShowing);
        if (!app.Stamps.IsOpen)
        {
            app.Stamps.Open(false, false);
            app.Settle();
        }
        var stamp = app.Stamps.GetStampItem(3)!;
        Carry(app, stamp, FingerFor(app, new DateTime(2024, 5, 3)), at => Fingers.Release(app.Session, at));
        Assert.Equal(CalendarScene.DamagedTitle, app.Dialog().Text);
        Assert.Equal(["OK"], app.Dialog().Buttons);
        app.Answer(0);
        // The calendar in memory is empty after the declined reset. The refused drop must not
        // write that over the damaged text on disk.
        Assert.Equal(damaged, app.ReadStore());
        Assert.Empty(app.Cell(new DateTime(2024, 5, 3)).EventDataList);
        AssertDragEnded(stamp);
    }

    /// <summary>
    /// The first ending goes through Fingers.Release. The second only sets PrimaryDown to false in
    /// the backend's state, so the drag has to notice by itself that the button is up.
    /// </summary>
    public enum Ending { OutsideTheWindow, ButtonFoundUp }

    [Theory]
    [InlineData(Ending.OutsideTheWindow)]
    [InlineData(Ending.ButtonFoundUp)]
    public void A_drag_that_ends_outside_the_window_cancels_and_stores_nothing(Ending ending)
    {
        using var app = new CalendarApp(new DateTime(2024, 5, 3, 12, 0, 0));
        app.Open();
        // There may be no store file before the first save. Null stands for that, so a cancelled
        // drag that creates a file fails too.
        var before = File.Exists(app.StoreFile) ? app.ReadStore() : null;
        var (drop, cancel) = CountSounds();
        var stamp = app.Stamps.GetStampItem(3)!;
        // out past the top left corner of the window, over the grid's top left day on the way
        Carry(app, stamp, new Vector2(-30, -30), at =>
        {
            if (ending == Ending.OutsideTheWindow) Fingers.Release(app.Session, at);
            else app.Session.Backend.Inject(s => s.PrimaryDown = false);
        });
        app.Settle();
        Assert.Equal((0, 1), (drop.Count, cancel.Count));
        Assert.Equal(before, File.Exists(app.StoreFile) ? app.ReadStore() : null);
        AssertDragEnded(stamp);
    }
}
