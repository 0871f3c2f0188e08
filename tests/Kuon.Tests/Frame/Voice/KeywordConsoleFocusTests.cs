/*
 * Drives the home screen through a HomeHarness to check that the KeywordConsole holds the keyboard
 * while it is shown. The test opens the console, does something that could take the focus away,
 * then types and reads the console's field. After the console is hidden, Backspace must bring up a
 * dialog again.
 */
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Voice.Desktop;
using Kuon.Tests.Home;

namespace Kuon.Tests.Frame.Voice;

/// <summary>The keyword console over the home keeps the keyboard while it is shown.</summary>
public sealed class KeywordConsoleFocusTests
{
    /// <summary>
    /// Found by its own and its parent's name, as other input fields may exist. Inactive ones are
    /// searched too, and Single fails unless exactly one matches.
    /// </summary>
    private static InputField Field(KeywordConsole console) =>
        EngineObject.FindObjectsOfType<InputField>(includeInactive: true).Single(f => f.GameObject.Name == "Field" && f.Transform.Parent?.GameObject.Name == "KeywordConsole");

    private static void Type(HomeHarness h, string text)
    {
        h.Session.Backend.Type(text);
        h.Session.Step();
        // Clears the typed text for the next frame, so that later steps do not enter it again.
        h.Session.Backend.Type("");
        h.Session.Step();
    }

    [Theory]
    [InlineData("tap on her")]
    [InlineData("keyword sent")]
    public void After_a_press_elsewhere_or_a_sent_keyword_Backspace_edits_the_console_and_typing_reaches_it(string before)
    {
        using var h = new HomeHarness();
        var console = EngineObject.FindObjectOfType<KeywordConsole>()!;
        h.Session.PressKey(KeywordConsole.ToggleKey);
        Assert.True(console.IsShown);
        if (before == "tap on her") h.Session.Tap(h.ScreenOfDrawable("HIT_Body"));
        else
        {
            Type(h, "99");
            h.Session.PressKey(Key.Enter);
        }
        h.Session.Step(2);
        Type(h, "12");
        // Exactly 12: in the second case the 99 sent earlier must be gone from the field.
        Assert.Equal("12", Field(console).Text);
        h.Session.PressKey(Key.Backspace);
        h.Session.Step(2);
        Assert.Equal("1", Field(console).Text);
        Assert.False(DialogSystem.Instance!.IsShowing, "Backspace in the console asked to quit");
        // hidden again, Backspace is the back key once more
        h.Session.PressKey(KeywordConsole.ToggleKey);
        h.Session.PressKey(Key.Backspace);
        // The dialog may take some frames to appear, so up to 30 steps are allowed.
        Assert.True(h.Rig.StepUntil(() => DialogSystem.Instance!.IsShowing, 30));
    }
}
