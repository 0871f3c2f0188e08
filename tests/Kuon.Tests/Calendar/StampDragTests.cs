/*
 * Drives the stamp list with simulated fingers: a stamp held still lifts, follows the finger as a
 * preview above it and is stored as an event on the day where it is dropped. A sideways move
 * before the lift turns the page instead. The tests advance the app frame by frame, so a press, a
 * hold and a move each need their own steps before the state is checked. Finger positions are
 * screen coordinates with Y growing downwards, and distances given in canvas units are multiplied
 * by Scale.
 */
using System.Numerics;
using Kuon.Calendar;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.TestSupport;
using Kuon.Tests.Screens;

namespace Kuon.Tests.Calendar;

public sealed class StampDragTests
{
    /// <summary>
    /// Screen pixels per canvas unit of the root canvas, so that the same distances hold at each
    /// tested screen size.
    /// </summary>
    private static float Scale(CalendarApp app) => app.Month.GameObject.GetComponentInParent<Canvas>()!.RootCanvas.Scale;

    // the finger under a cell's centre so that the preview, drawn above the finger, sits on it
    private static Vector2 FingerFor(CalendarApp app, CalendarDayItem cell) =>
        Fingers.Center(cell.GameObject) + new Vector2(0, CalendarDropArea.PreviewOffsetUnits * Scale(app));

    private static StampListItem Stamp(CalendarApp app, int number) => app.Stamps.GetStampItem(number)!;

    /// <summary>Holds the stamp still until it lifts, then moves the finger to the target, a frame a step.</summary>
    private static void DragStamp(CalendarApp app, StampListItem stamp, Vector2 to, bool release = true)
    {
        var from = Fingers.Center(stamp.GameObject);
        Fingers.Press(app.Session, from);
        // The hold: without these frames the stamp would not have lifted yet, and the move would
        // count as a swipe or a scroll.
        app.Session.Step(8);
        Assert.Equal(StampListItem.State.Drag, stamp.CurrentState);
        Fingers.MoveTo(app.Session, from, to, frames: 10);
        // Gives the drop area time to take in the last position before the finger goes up.
        app.Session.Step(2);
        if (release) Fingers.Release(app.Session, to);
        app.Session.Step(2);
    }

    /// <summary>
    /// The event gets the next full hour as its start and end: 9:10 gives 10, and 23:30 wraps to 0
    /// while the event stays on the day it was dropped on.
    /// </summary>
    [Theory]
    [InlineData(23, 30, 0)]
    [InlineData(9, 10, 10)]
    public void A_stamp_dropped_on_a_day_stores_an_all_day_event_named_after_it(int hour, int minute, int expectedHour)
    {
        using var app = new CalendarApp(new DateTime(2024, 5, 3, hour, minute, 0));
        app.Open();
        Assert.True(app.Stamps.IsOpen);
        var day = new DateTime(2024, 5, 3);
        var stamp = Stamp(app, 3);
        DragStamp(app, stamp, FingerFor(app, app.Cell(day)));
        app.Settle();
        var json = app.ReadStore();
        // The event's name comes from the saved names of the first list, at the same index as the
        // stamp.
        var name = SaveSystem.Instance!.SaveData!.StampList1Names[3];
        Assert.Contains($"\"name\":\"{name}\"", json);
        Assert.Contains("\"iconID\":3,", json);
        Assert.Contains("\"isEndDate\":true", json);
        Assert.Contains($"\"startDateTimeHour\":{expectedHour},", json);
        Assert.Contains($"\"endDateTimeHour\":{expectedHour},", json);
        Assert.Contains("\"everyRepeat\":0", json);
        Assert.Contains("\"showPastRepeat\":true", json);
        Assert.Single(app.Cell(day).EventDataList);
        Assert.Equal(StampListItem.State.Neutral, stamp.CurrentState);
        // After the drop neither the drop area nor the preview may stay active.
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<CalendarDropArea>(includeInactive: true), d => d.GameObject.ActiveInHierarchy);
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<StampDragPreviewItem>(includeInactive: true), d => d.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Run at two screen shapes, since the finger's target depends on the canvas scale and the
    /// layout.
    /// </summary>
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(480, 1120)]
    public void The_day_under_the_dragged_stamp_is_highlighted_without_reloading_the_list(int width, int height)
    {
        using var app = new CalendarApp(new DateTime(2024, 5, 15, 12, 0, 0), width: width, height: height);
        app.Open();
        var stamp = Stamp(app, 0);
        var from = Fingers.Center(stamp.GameObject);
        Fingers.Press(app.Session, from);
        app.Session.Step(8);
        // The list's day before the drag. It must stay the same over all 35 cells and change only
        // on release, though the selected day follows the stamp.
        var shown = app.List.Shown;
        var at = from;
        // Day rows count from 1 here, so 1 to 5 are the five weeks of the grid.
        for (int r = 1; r <= 5; r++)
            for (int d = 0; d < 7; d++)
            {
                var cell = app.Month.GetDayItem(r, d)!;
                var to = FingerFor(app, cell);
                Fingers.MoveTo(app.Session, at, to, frames: 2);
                // The next move starts where this one ended, keeping the finger's path unbroken.
                at = to;
                app.Session.Step(2);
                Assert.Equal(cell.Date, app.Month.SelectedDay);
                Assert.Equal(shown, app.List.Shown);
            }
        Fingers.Release(app.Session, at);
        app.Settle();
        Assert.Equal(app.Month.GetDayItem(5, 6)!.Date, app.List.Shown);
    }

    [Fact]
    public void The_finger_just_below_the_grid_still_targets_the_lowest_row_and_the_left_edge_is_outside()
    {
        using var app = new CalendarApp(new DateTime(2024, 5, 15, 12, 0, 0));
        app.Open();
        var drop = EngineObject.FindObjectsOfType<CalendarDropArea>(includeInactive: true).Single();
        var cell = app.Month.GetDayItem(5, 3)!;
        // Ten units below the grid's lower edge. The preview sits higher than the finger, so it is
        // still over the last week.
        var below = Fingers.Center(cell.GameObject) with { Y = RectBottom(app) + 10 * Scale(app) };
        drop.UpdateDropTarget(below);
        Assert.True(drop.isInner);
        // The drop area counts weeks from 0, so row 5 of the month view is week 4 here; the
        // column, 3, is the same in both.
        Assert.Equal((4, 3), (drop.weekIndex, drop.dayIndex));

        var canvas = app.Month.GameObject.GetComponentInParent<Canvas>()!.RootCanvas;
        // The left edge of the reference width, centred on the canvas. On a wider canvas this is
        // not the edge of the screen.
        var left = canvas.ToScreen(new Vector2(canvas.Size.X / 2 - CalendarDropArea.referenceScreenX / 2, 0)).X;
        drop.UpdateDropTarget(Fingers.Center(cell.GameObject) with { X = left });
        Assert.False(drop.isInner);
        // Outside the grid both indexes go back to -1, so the previous target cannot linger.
        Assert.Equal((-1, -1), (drop.weekIndex, drop.dayIndex));
    }

    /// <summary>
    /// Takes the grid's first corner as its lower one and converts it to the screen coordinates
    /// that the fingers use.
    /// </summary>
    private static float RectBottom(CalendarApp app)
    {
        var canvas = app.Month.GameObject.GetComponentInParent<Canvas>()!.RootCanvas;
        var c = app.Month.GameObject.RectTransform!.GetWorldCorners();
        return canvas.ToScreen(new Vector2(c[0].X, c[0].Y)).Y;
    }

    [Fact]
    public void A_stamp_dropped_outside_the_grid_stores_nothing()
    {
        using var app = new CalendarApp(new DateTime(2024, 5, 3, 12, 0, 0));
        app.Open();
        // The file may not exist yet. Null stands for that, so a store created by the drop would
        // fail the comparison too.
        var before = File.Exists(app.StoreFile) ? app.ReadStore() : null;
        var stamp = Stamp(app, 3);
        // Five pixels up from where it lay, the lifted stamp is still over the list and not over a
        // day.
        DragStamp(app, stamp, Fingers.Center(stamp.GameObject) + new Vector2(0, -5));
        app.Settle();
        Assert.Equal(before, File.Exists(app.StoreFile) ? app.ReadStore() : null);
        Assert.Equal(StampListItem.State.Neutral, stamp.CurrentState);
    }

    [Fact]
    public void A_full_day_refuses_the_stamp_with_the_limit_message()
    {
        var day = new DateTime(2024, 5, 3);
        using var app = new CalendarApp(day.AddHours(12));
        app.Open();
        // Ten events fill the day, so the stamp would be the eleventh. It must bring up the limit
        // message and leave the ten as they are.
        app.Store(Enumerable.Range(0, 10).Select(i => CalendarApp.Event("e" + i, day)).ToArray());
        DragStamp(app, Stamp(app, 3), FingerFor(app, app.Cell(day)));
        Assert.Equal(CalendarDropArea.LimitText, app.Dialog().Text);
        app.Answer(0);
        Assert.Equal(10, app.Cell(day).EventDataList.Count);
    }

    /// <summary>
    /// The two times lie on either side of the floating time: 0.07 seconds is still a press, 0.09
    /// is a lift.
    /// </summary>
    [Theory]
    [InlineData(0.07f, StampListItem.State.PointerDown)]
    [InlineData(0.09f, StampListItem.State.Drag)]
    public void Holding_still_lifts_the_stamp_only_after_the_floating_time(float held, StampListItem.State state)
    {
        using var app = new CalendarApp(new DateTime(2024, 5, 3, 12, 0, 0));
        app.Open();
        var stamp = Stamp(app, 3);
        var at = Fingers.Center(stamp.GameObject);
        app.Session.Backend.PointerDown(at);
        // A tiny first frame delivers the press, so that practically the whole hold falls into the
        // next, single step.
        app.Session.Step(1, 0.0001f);
        app.Session.Step(1, held);
        Assert.Equal(state, stamp.CurrentState);
        Fingers.Release(app.Session, at);
        app.Session.Step(2);
    }

    [Fact]
    public void Moving_down_first_keeps_the_stamp_from_lifting()
    {
        using var app = new CalendarApp(new DateTime(2024, 5, 3, 12, 0, 0));
        app.Open();
        var stamp = Stamp(app, 3);
        var at = Fingers.Center(stamp.GameObject);
        Fingers.Press(app.Session, at);
        // A move of four pixels straight away, before the hold has lasted long enough. The ten
        // frames after it would otherwise lift the stamp.
        Fingers.MoveTo(app.Session, at, at + new Vector2(0, 4));
        app.Session.Step(10);
        Assert.NotEqual(StampListItem.State.Drag, stamp.CurrentState);
        Fingers.Release(app.Session, at + new Vector2(0, 4));
    }

    /// <summary>
    /// The distance is in canvas units, positive to the right. From list 0 a move to the right goes
    /// back to list 3, and from list 3 a move to the left goes on to list 0.
    /// </summary>
    [Theory]
    [InlineData(0, 12, 3)] // rightwards: the previous list, wrapping
    [InlineData(0, -12, 1)]
    [InlineData(3, -12, 0)]
    public void A_sideways_move_before_the_lift_turns_the_page(int fromList, float by, int toList)
    {
        using var app = new CalendarApp(new DateTime(2024, 5, 3, 12, 0, 0));
        app.Open();
        if (fromList != 0)
        {
            app.Stamps.ChangeStampList(fromList, true);
            app.Settle();
            app.Session.Step(20);
        }
        // The first stamp of the list now shown, as each list has 24.
        var stamp = Stamp(app, fromList * 24);
        var at = Fingers.Center(stamp.GameObject);
        Fingers.Press(app.Session, at);
        // Two frames are short enough that the move comes before the lift; a slower one would drag
        // the stamp.
        Fingers.MoveTo(app.Session, at, at + new Vector2(by * Scale(app), 0), frames: 2);
        Fingers.Release(app.Session, at + new Vector2(by * Scale(app), 0));
        app.Session.Step(20);
        Assert.Equal(toList, app.Stamps.nowSelectedTableIndex);
        Assert.False(app.Stamps.isBusy);
    }

    [Theory]
    [InlineData(3, true, 0)] // next from the last: the first
    [InlineData(0, false, 3)] // previous from the first: the last
    [InlineData(1, true, 2)]
    public void Turning_the_list_wraps_around_the_four_lists(int from, bool isRight, int shown)
    {
        using var app = new CalendarApp(new DateTime(2024, 5, 3, 12, 0, 0));
        app.Open();
        app.Stamps.ChangeStampList(from, true);
        app.Session.Step(20);
        if (isRight) app.Stamps.OnRight();
        else app.Stamps.OnLeft();
        // The turn is still running here, so the second call must be dropped. If it counted, the
        // list would end up one further than expected.
        Assert.True(app.Stamps.isBusy);
        app.Stamps.OnRight(); // ignored while the pages move
        app.Session.Step(20);
        Assert.Equal(shown, app.Stamps.nowSelectedTableIndex);
        Assert.False(app.Stamps.isBusy);
        // Once the pages have come to rest, just the shown list is active and the one that slid
        // out is switched off.
        Assert.Single(app.Stamps.stampLists, l => l.GameObject.ActiveSelf);
    }
}
