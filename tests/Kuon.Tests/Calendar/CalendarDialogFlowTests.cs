/*
 * Checks that the calendar's question about clearing the weather and its notice of a failed save
 * reach the real dialog panel. Each test builds a SystemsRig, calls the calendar system directly
 * and reads texts and buttons off the Title layout's panel.
 */
using Kuon.Calendar;
using Kuon.Frame.Dialogs;
using Kuon.TestSupport;
using Kuon.Tests.Frame.Scenes;

namespace Kuon.Tests.Calendar;

/// <summary>The store's questions and failure notices through the real dialog service of the systems object.</summary>
public sealed class CalendarDialogFlowTests
{
    private static DialogUI Panel => DialogSystem.Instance!.dialogs[(int)DialogSystem.Layout.Title]!;

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_clear_question_is_answered_by_tapping_a_button(int button, bool kept)
    {
        using var rig = new SystemsRig();
        var calendar = CalendarSystem.Instance;
        // Weather has to be recorded first, or there would be nothing for the answer to clear or
        // keep.
        calendar.SetCalendarWeather(new DateTime(2024, 5, 15), 100);
        calendar.ClearCalendarWeatherWithDialog();
        Assert.True(Panel.IsShowing);
        Assert.Equal(CalendarSystem.ClearWeatherText, Panel.textsUi[0]!.Value);
        Assert.Equal(["はい", "いいえ"], Panel.Buttons.Take(Panel.LastButtonCount).Select(b => b.text!.Value));
        rig.Session.Step(20);
        // Button 0 is はい and clears the weather, button 1 is いいえ and keeps it.
        Fingers.Tap(rig.Session, Panel.Buttons[button].GameObject);
        Assert.Equal(kept, calendar.IsCalendarWeather());
        Assert.True(rig.Session.StepUntil(() => !DialogSystem.Instance!.IsShowing, 120));
    }

    [Fact]
    public void A_failed_save_shows_its_notice()
    {
        using var rig = new SystemsRig();
        var calendar = CalendarSystem.Instance;
        Assert.True(calendar.LoadEventStore());
        // A folder under the name of the temporary file makes the save fail, with no need to
        // change file permissions.
        Directory.CreateDirectory(CalendarSystem.Directory + CalendarSystem.FileName + ".tmp");
        Assert.False(calendar.SaveEventStore());
        Assert.True(Panel.IsShowing);
        Assert.Equal(CalendarSystem.SaveFailText, Panel.textsUi[0]!.Value);
        Assert.Equal(1, Panel.LastButtonCount);
        Assert.Equal("OK", Panel.Buttons[0].text!.Value);
    }
}
