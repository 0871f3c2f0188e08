/*
 * Picks a stamp for an event from the palette that the edit sheet opens. OpenSheet brings the app
 * to the point where the palette is open in edit mode above the sheet, and each test then taps
 * either a stamp or something beside the palette. Both taps close the palette, but only a pick
 * changes the sheet's icon, which reaches the store when the sheet is saved.
 */
using Kuon.Calendar;
using Kuon.TestSupport;
using Kuon.Tests.Screens;

namespace Kuon.Tests.Calendar;

public sealed class StampChoosingTests
{
    /// <summary>
    /// Stands in for a sound and counts how often it is played.
    /// </summary>
    private sealed class Counting : Kuon.Frame.Dialogs.ISoundEffect
    {
        public int Count;
        public void Play() => Count++;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pick_sounds_its_choice_without_the_close_and_a_tap_beside_sounds_the_close(bool pick)
    {
        using var app = OpenSheet();
        var (selected, close) = (new Counting(), new Counting());
        // Replaced only after the sheet is open, so the sounds of opening it are not counted.
        app.Sheet.selectedSE = selected;
        app.EditStamps.closeSE = close;
        int before = app.Sheet.IconID;
        if (pick) app.Tap(app.EditStamps.GetStampItem(7)!.GameObject);
        else Fingers.Tap(app.Session, AppHarness.Find(app.Sheet.GameObject, "Date"));
        app.Settle();
        Assert.False(app.EditStamps.IsOpen);
        Assert.Equal(pick ? (1, 0) : (0, 1), (selected.Count, close.Count));
        Assert.Equal(pick ? 7 : before, app.Sheet.IconID);
    }

    /// <summary>
    /// Closes the main stamp list before tapping the add button. The caller owns the returned app
    /// and must dispose of it.
    /// </summary>
    private static CalendarApp OpenSheet()
    {
        var app = new CalendarApp(new DateTime(2024, 5, 3, 9, 0, 0));
        app.Open();
        app.Stamps.Close(false, true, null, 0);
        app.Settle();
        app.Tap(app.MainUI, "AddEvent");
        app.Settle();
        Assert.True(app.Sheet.IsOpen);
        app.Tap(AppHarness.Find(app.Sheet.GameObject, "Icon"));
        app.Settle();
        Assert.True(app.EditStamps.IsOpen);
        Assert.True(app.EditStamps.IsEditMode);
        return app;
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(2, 2)]
    public void A_tap_on_a_stamp_picks_it_for_the_sheet_and_the_save_stores_it(int list, int place)
    {
        using var app = OpenSheet();
        if (list != 0)
        {
            app.EditStamps.ChangeStampList(list, true);
            // Lets the page turn finish before a stamp of the new list is tapped.
            app.Session.Step(20);
        }
        // Stamps are numbered through all lists, 24 to a list: place 2 of list 2 is number 50,
        // which is also the stored iconID.
        var stamp = app.EditStamps.GetStampItem(list * 24 + place)!;
        Assert.True(stamp.IsEditEventMode);
        app.Tap(stamp.GameObject);
        app.Settle();
        Assert.Equal(list * 24 + place, app.Sheet.IconID);
        Assert.False(app.EditStamps.IsOpen);
        Assert.True(app.Sheet.IsOpen);
        app.Tap(AppHarness.Find(app.Sheet.GameObject, "Save"));
        app.Settle();
        Assert.Contains($"\"iconID\":{list * 24 + place},", app.ReadStore());
    }

    [Fact]
    public void A_tap_beside_the_palette_closes_it_and_keeps_the_stamp()
    {
        using var app = OpenSheet();
        int before = app.Sheet.IconID;
        var date = AppHarness.Find(app.Sheet.GameObject, "Date");
        Fingers.Tap(app.Session, date);
        app.Settle();
        Assert.False(app.EditStamps.IsOpen);
        Assert.Equal(before, app.Sheet.IconID);
    }
}
