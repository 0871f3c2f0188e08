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
        app.Session.Step(8);
        Assert.Equal(StampListItem.State.Drag, stamp.CurrentState);
        Fingers.MoveTo(app.Session, from, to, frames: 10);
        app.Session.Step(2);
        if (release) Fingers.Release(app.Session, to);
        app.Session.Step(2);
    }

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
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<CalendarDropArea>(includeInactive: true), d => d.GameObject.ActiveInHierarchy);
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<StampDragPreviewItem>(includeInactive: true), d => d.GameObject.ActiveInHierarchy);
    }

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
        var shown = app.List.Shown;
        var at = from;
        for (int r = 1; r <= 5; r++)
            for (int d = 0; d < 7; d++)
            {
                var cell = app.Month.GetDayItem(r, d)!;
                var to = FingerFor(app, cell);
                Fingers.MoveTo(app.Session, at, to, frames: 2);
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
        var below = Fingers.Center(cell.GameObject) with { Y = RectBottom(app) + 10 * Scale(app) };
        drop.UpdateDropTarget(below);
        Assert.True(drop.isInner);
        Assert.Equal((4, 3), (drop.weekIndex, drop.dayIndex));

        var canvas = app.Month.GameObject.GetComponentInParent<Canvas>()!.RootCanvas;
        var left = canvas.ToScreen(new Vector2(canvas.Size.X / 2 - CalendarDropArea.referenceScreenX / 2, 0)).X;
        drop.UpdateDropTarget(Fingers.Center(cell.GameObject) with { X = left });
        Assert.False(drop.isInner);
        Assert.Equal((-1, -1), (drop.weekIndex, drop.dayIndex));
    }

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
        var before = File.Exists(app.StoreFile) ? app.ReadStore() : null;
        var stamp = Stamp(app, 3);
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
        app.Store(Enumerable.Range(0, 10).Select(i => CalendarApp.Event("e" + i, day)).ToArray());
        DragStamp(app, Stamp(app, 3), FingerFor(app, app.Cell(day)));
        Assert.Equal(CalendarDropArea.LimitText, app.Dialog().Text);
        app.Answer(0);
        Assert.Equal(10, app.Cell(day).EventDataList.Count);
    }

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
        Fingers.MoveTo(app.Session, at, at + new Vector2(0, 4));
        app.Session.Step(10);
        Assert.NotEqual(StampListItem.State.Drag, stamp.CurrentState);
        Fingers.Release(app.Session, at + new Vector2(0, 4));
    }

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
        var stamp = Stamp(app, fromList * 24);
        var at = Fingers.Center(stamp.GameObject);
        Fingers.Press(app.Session, at);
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
        Assert.True(app.Stamps.isBusy);
        app.Stamps.OnRight(); // ignored while the pages move
        app.Session.Step(20);
        Assert.Equal(shown, app.Stamps.nowSelectedTableIndex);
        Assert.False(app.Stamps.isBusy);
        Assert.Single(app.Stamps.stampLists, l => l.GameObject.ActiveSelf);
    }
}

/// <summary>Flicks on the palette's stamps, through the gesture component each stamp carries.</summary>
public sealed class StampFlickTests
{
    public enum Before { Nothing, Lift, TurnJustBefore }

    private static float Scale(CalendarApp app) => app.Month.GameObject.GetComponentInParent<Canvas>()!.RootCanvas.Scale;

    /// <summary>A flick of <paramref name="by"/> canvas units across. A zigzag goes up then down, each step more
    /// upright than sideways, so only the flick as a whole is sideways and the sideways move never counts.</summary>
    private static void Flick(CalendarApp app, StampListItem stamp, float by, bool zigzag, int hold, Before before)
    {
        float k = Scale(app);
        var at = Fingers.Center(stamp.GameObject);
        Fingers.Press(app.Session, at);
        if (before == Before.Lift)
        {
            app.Session.Step(8);
            Assert.Equal(StampListItem.State.Drag, stamp.CurrentState);
        }
        var mid = at + (zigzag ? new Vector2(by / 2, -Math.Abs(by) / 2 - 1) : new Vector2(by / 2, 0)) * k;
        var end = at + new Vector2(by, 0) * k;
        Fingers.MoveTo(app.Session, at, mid);
        Fingers.MoveTo(app.Session, mid, end);
        app.Session.Step(hold);
        if (before == Before.TurnJustBefore) app.Stamps.OnRight();
        Fingers.Release(app.Session, end);
        app.Session.Step(20);
    }

    [Theory]
    [InlineData(-30f, true, Before.Nothing, 1)]        // leftwards: the next list
    [InlineData(30f, true, Before.Nothing, 3)]         // rightwards: the previous one, wrapping
    [InlineData(-30f, false, Before.Nothing, 1)]       // straight: the move turns it, the flick at the end adds nothing
    [InlineData(30f, false, Before.Nothing, 3)]
    [InlineData(-30f, true, Before.Lift, 0)]           // a lifted stamp's flick turns nothing
    [InlineData(-30f, true, Before.TurnJustBefore, 1)] // the pages still move: only the arrow's turn counts
    public void A_sideways_flick_on_a_stamp_turns_the_page_once(float by, bool zigzag, Before before, int shown)
    {
        using var app = new CalendarApp(new DateTime(2024, 5, 3, 12, 0, 0));
        app.Open();
        // held long enough that pages turned by the move have stopped before the flick ends
        Flick(app, app.Stamps.GetStampItem(3)!, by, zigzag, hold: 8, before);
        app.Settle();
        Assert.Equal(shown, app.Stamps.nowSelectedTableIndex);
        Assert.False(app.Stamps.isBusy);
        Assert.True(app.Stamps.IsOpen);
        Assert.False(File.Exists(app.StoreFile) && app.ReadStore().Contains("\"iconID\":3,"));
    }

    [Fact]
    public void A_flick_on_the_choosing_palette_picks_nothing_and_turns_nothing()
    {
        using var app = new CalendarApp(new DateTime(2024, 5, 3, 9, 0, 0));
        app.Open();
        app.Stamps.Close(false, true, null, 0);
        app.Settle();
        app.Tap(app.MainUI, "AddEvent");
        app.Settle();
        app.Tap(AppHarness.Find(app.Sheet.GameObject, "Icon"));
        app.Settle();
        int icon = app.Sheet.IconID;
        Flick(app, app.EditStamps.GetStampItem(3)!, -30, zigzag: true, hold: 1, Before.Nothing);
        Assert.Equal(0, app.EditStamps.nowSelectedTableIndex);
        Assert.Equal(icon, app.Sheet.IconID);
        // its arrows turn it
        app.Tap(AppHarness.Find(app.EditStamps.GameObject, "Next"));
        app.Session.Step(20);
        Assert.Equal(1, app.EditStamps.nowSelectedTableIndex);
    }
}

/// <summary>Drops at odd hours, on full and damaged calendars, and drags that end outside.</summary>
public sealed class StampDropTests
{
    private sealed class Counting : Kuon.Frame.Dialogs.ISoundEffect
    {
        public int Count;
        public void Play() => Count++;
    }

    private static float Scale(CalendarApp app) => app.Month.GameObject.GetComponentInParent<Canvas>()!.RootCanvas.Scale;

    private static Vector2 FingerFor(CalendarApp app, DateTime day) =>
        Fingers.Center(app.Cell(day).GameObject) + new Vector2(0, CalendarDropArea.PreviewOffsetUnits * Scale(app));

    private static CalendarDropArea Drop => EngineObject.FindObjectsOfType<CalendarDropArea>(includeInactive: true).Single(d => !d.GameObject.DestroyPending);

    private static (Counting Drop, Counting Cancel) CountSounds()
    {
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
        app.Session.Step(8);
        Assert.Equal(StampListItem.State.Drag, stamp.CurrentState);
        Fingers.MoveTo(app.Session, from, to, frames: 10);
        app.Session.Step(2);
        end(to);
        app.Session.Step(3);
    }

    private static string StoreOf(int count, DateTime day)
    {
        string Ev(int i) =>
            $"{{\"ID\":\"e{i}\",\"name\":\"予定{i}\",\"iconID\":{i % 20},\"isEndDate\":true,\"year\":{day.Year},\"month\":{day.Month},\"day\":{day.Day}," +
            "\"startDateTimeHour\":9,\"startDateTimeMinute\":0,\"endDateTimeHour\":10,\"endDateTimeMinute\":0,\"isRepeatEveryWeek\":false," +
            "\"everyRepeat\":0,\"isVisibleOnCalendar\":true,\"createdTimeTick\":1,\"showPastRepeat\":true}";
        return $"{{\"eventList\":[{string.Join(",", Enumerable.Range(0, count).Select(Ev))}],\"weatherList\":[]}}";
    }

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
        Assert.Equal(damaged, app.ReadStore());
        Assert.Empty(app.Cell(new DateTime(2024, 5, 3)).EventDataList);
        AssertDragEnded(stamp);
    }

    public enum Ending { OutsideTheWindow, ButtonFoundUp }

    [Theory]
    [InlineData(Ending.OutsideTheWindow)]
    [InlineData(Ending.ButtonFoundUp)]
    public void A_drag_that_ends_outside_the_window_cancels_and_stores_nothing(Ending ending)
    {
        using var app = new CalendarApp(new DateTime(2024, 5, 3, 12, 0, 0));
        app.Open();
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

public sealed class StampPaletteTests
{
    // the palette's own surface above its stamps, or one of its stamps
    private static System.Numerics.Vector2 PaletteFrom(CalendarApp app, bool onStamp)
    {
        var canvas = app.Month.GameObject.GetComponentInParent<Canvas>()!.RootCanvas;
        if (onStamp) return Fingers.Center(app.Stamps.GetStampItem(9)!.GameObject);
        var panel = app.Stamps.GameObject.RectTransform!.GetWorldCorners();
        return canvas.ToScreen(new Vector2(60, panel[1].Y - 8));
    }

    [Theory]
    [InlineData(51, false, false)]
    [InlineData(49, false, true)]
    [InlineData(51, true, false)]
    [InlineData(49, true, true)]
    public void A_drag_down_the_palette_closes_it_past_fifty_units(float by, bool onStamp, bool stillOpen)
    {
        using var app = new CalendarApp(new DateTime(2024, 5, 3, 12, 0, 0));
        app.Open();
        var canvas = app.Month.GameObject.GetComponentInParent<Canvas>()!.RootCanvas;
        var from = PaletteFrom(app, onStamp);
        Fingers.Press(app.Session, from);
        var to = from + new Vector2(0, by * canvas.Scale);
        Fingers.MoveTo(app.Session, from + new Vector2(0, 2 * canvas.Scale), to, frames: 6);
        Fingers.Release(app.Session, to);
        app.Settle();
        Assert.Equal(stillOpen, app.Stamps.IsOpen);
        Assert.Equal(stillOpen, app.Stamps.settingButton!.ActiveSelf);
        Assert.Equal(0, app.Stamps.nowSelectedTableIndex);
    }

    [Fact]
    public void The_stamp_button_closes_and_opens_the_palette_swapping_add_event_and_settings()
    {
        using var app = new CalendarApp(new DateTime(2024, 5, 3, 12, 0, 0));
        app.Open();
        var add = AppHarness.Find(app.MainUI.GameObject, "AddEvent");
        foreach (bool open in new[] { false, true, false })
        {
            app.Tap(AppHarness.Find(app.MainUI.GameObject, "StampButton"));
            app.Settle();
            Assert.Equal(open, app.Stamps.IsOpen);
            Assert.Equal(open, app.Stamps.settingButton!.ActiveSelf);
            Assert.Equal(!open, add.ActiveSelf);
        }
    }

    [Theory]
    [InlineData("Next", 1)]
    [InlineData("Previous", 3)]
    public void The_arrows_beside_the_stamps_turn_the_page(string arrow, int shown)
    {
        using var app = new CalendarApp(new DateTime(2024, 5, 3, 12, 0, 0));
        app.Open();
        app.Tap(AppHarness.Find(app.Stamps.GameObject, arrow));
        app.Session.Step(20);
        Assert.Equal(shown, app.Stamps.nowSelectedTableIndex);
        Assert.True(app.Stamps.IsOpen);
    }

    [Fact]
    public void Palette_visits_make_no_items_and_leave_nothing_moving()
    {
        using var app = new CalendarApp(new DateTime(2024, 5, 3, 12, 0, 0));
        app.Open();
        var items = EngineObject.FindObjectsOfType<StampListItem>(includeInactive: true).Where(i => !i.GameObject.DestroyPending).ToHashSet();
        Assert.Equal(2 * 4 * 24, items.Count);
        // 500 opens through the stamp button, each closing half way through its slide
        for (int i = 0; i < 1000; i++)
        {
            app.Tap(AppHarness.Find(app.MainUI.GameObject, "StampButton"));
            app.Session.Step(3);
        }
        Assert.True(app.Stamps.IsOpen == app.Stamps.settingButton!.ActiveSelf);
        // 1,000 turns, by the arrows and sideways moves, some cut short by the next one
        var next = AppHarness.Find(app.Stamps.GameObject, "Next");
        for (int i = 0; i < 1000; i++)
        {
            if (i % 2 == 0) app.Stamps.OnRight();
            else app.Tap(i % 4 == 1 ? next : AppHarness.Find(app.Stamps.GameObject, "Previous"));
            app.Session.Step(i % 3 == 0 ? 2 : 9);
        }
        app.Settle();
        app.Session.Step(30);
        Assert.False(app.Stamps.isBusy);
        Assert.Equal(0, Kuon.Engine.Animation.Tweens.ActiveCount);
        Assert.Equal(items, EngineObject.FindObjectsOfType<StampListItem>(includeInactive: true).Where(i => !i.GameObject.DestroyPending).ToHashSet());
        Assert.Single(app.Stamps.stampLists, l => l.GameObject.ActiveSelf);
        Assert.All(app.Stamps.stampLists, l => Assert.Equal(0, l.GameObject.RectTransform!.AnchoredPosition.X));
    }
}
