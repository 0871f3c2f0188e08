using System.Numerics;
using Kuon.Calendar;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.TestSupport;
using Kuon.Tests.Screens;

namespace Kuon.Tests.Calendar;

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
