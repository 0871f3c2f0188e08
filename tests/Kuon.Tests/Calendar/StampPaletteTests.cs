/*
 * Works the stamp palette as a panel: dragging it shut, toggling it with its button, turning its
 * pages and putting it through a long run of visits. The palette is open once the app has opened,
 * on page 0 of four that turn in a ring, so next shows 1 and previous shows 3. Slides take several
 * frames, so the tests step or settle before they look at the result.
 */
using System.Numerics;
using Kuon.Calendar;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.TestSupport;
using Kuon.Tests.Screens;

namespace Kuon.Tests.Calendar;

public sealed class StampPaletteTests
{
    // the palette's own surface above its stamps, or one of its stamps
    private static System.Numerics.Vector2 PaletteFrom(CalendarApp app, bool onStamp)
    {
        var canvas = app.Month.GameObject.GetComponentInParent<Canvas>()!.RootCanvas;
        if (onStamp) return Fingers.Center(app.Stamps.GetStampItem(9)!.GameObject);
        var panel = app.Stamps.GameObject.RectTransform!.GetWorldCorners();
        // The point is worked out in canvas units and converted last, so it keeps its 8 units from
        // the panel's corner height at any window scale.
        return canvas.ToScreen(new Vector2(60, panel[1].Y - 8));
    }

    /// <summary>
    /// 49 and 51 lie on either side of the limit. The rows that start on a stamp show that an
    /// unlifted stamp lets a downward drag through to the palette.
    /// </summary>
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
        // The move begins 2 units below the press, yet the distance counts from the press: counted
        // from here, the 51 row would reach only 49 and stay open.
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
        // The first press closes the palette the app opened with; the third closes one that the
        // button itself opened.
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
        // Two palettes, the calendar's and the edit sheet's, each with four lists of 24 items,
        // make 192.
        Assert.Equal(2 * 4 * 24, items.Count);
        // 500 opens through the stamp button, each closing half way through its slide
        for (int i = 0; i < 1000; i++)
        {
            app.Tap(AppHarness.Find(app.MainUI.GameObject, "StampButton"));
            app.Session.Step(3);
        }
        // Only the agreement of palette and settings button is checked, not which of the two
        // states the interrupted slides end in.
        Assert.True(app.Stamps.IsOpen == app.Stamps.settingButton!.ActiveSelf);
        // 1,000 turns, by the arrows and sideways moves, some cut short by the next one
        var next = AppHarness.Find(app.Stamps.GameObject, "Next");
        for (int i = 0; i < 1000; i++)
        {
            // Even turns call OnRight directly; odd ones tap Next when i % 4 is 1 and Previous
            // when it is 3. Every third turn waits just 2 frames, so the following one meets pages
            // that still move.
            if (i % 2 == 0) app.Stamps.OnRight();
            else app.Tap(i % 4 == 1 ? next : AppHarness.Find(app.Stamps.GameObject, "Previous"));
            app.Session.Step(i % 3 == 0 ? 2 : 9);
        }
        app.Settle();
        app.Session.Step(30);
        Assert.False(app.Stamps.isBusy);
        Assert.Equal(0, Kuon.Engine.Animation.Tweens.ActiveCount);
        // Compared as sets, so an item destroyed and replaced by a new one fails although the
        // count is still 192.
        Assert.Equal(items, EngineObject.FindObjectsOfType<StampListItem>(includeInactive: true).Where(i => !i.GameObject.DestroyPending).ToHashSet());
        Assert.Single(app.Stamps.stampLists, l => l.GameObject.ActiveSelf);
        // A turn cut short could leave a page shifted sideways, so hidden lists are checked for X
        // 0 as well.
        Assert.All(app.Stamps.stampLists, l => Assert.Equal(0, l.GameObject.RectTransform!.AnchoredPosition.X));
    }
}
