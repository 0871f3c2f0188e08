/*
 * Taps through the demo screen's dialog and page stack as a user would and checks that the back
 * key leaves each of them. Taps go to objects found by name, and the session is stepped until an
 * animation or dialog has ended before the next input is sent.
 */
using Kuon.Demo;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.TestSupport;

namespace Kuon.Tests.Demo;

public class DemoDialogsTests
{
    [Fact]
    public void The_demo_screen_opens_a_dialog_and_a_page_stack_and_the_back_key_closes_both()
    {
        using var demo = new DemoRig();
        var s = demo.S;

        Fingers.Tap(s, demo.Find("OpenDialog"));
        var dialogs = DialogSystem.Instance!;
        Assert.True(dialogs.IsShowing);
        var panel = dialogs.dialogs[(int)DialogSystem.Layout.TitleContent]!;
        Assert.Equal(DemoDialogs.DialogTitle, panel.textsUi[0]!.Value);
        Assert.Equal(2, panel.LastButtonCount);
        s.Step(20);
        Fingers.Back(s);
        Assert.True(s.StepUntil(() => !dialogs.IsShowing, 60));
        var result = EngineObject.FindObjectsOfType<Text>().Single(t => t.GameObject.Name == "Result");
        // Closing with the back key counts as choosing "いいえ", so the result text changes although
        // no button was tapped.
        Assert.Equal("「いいえ」が選ばれました", result.Value);

        var pages = EngineObject.FindObjectOfType<DemoPages>()!;
        Fingers.Tap(s, demo.Find("OpenPages"));
        Assert.True(s.StepUntil(() => !pages.isAnimation, 60));
        // The stack goes from 2 pages to 3 with "Next", and two back presses bring it down to the
        // first page.
        Assert.Equal(2, pages.pageHierarchy.Count);
        Fingers.Tap(s, demo.Find("Next"));
        Assert.True(s.StepUntil(() => !pages.isAnimation, 60));
        Assert.Equal(3, pages.pageHierarchy.Count);
        Fingers.Back(s);
        Assert.True(s.StepUntil(() => !pages.isAnimation, 60));
        Fingers.Back(s);
        Assert.True(s.StepUntil(() => !pages.isAnimation, 60));
        Assert.Single(pages.pageHierarchy);
        Assert.True(pages.pages[0].GameObject.ActiveSelf);
        Assert.False(pages.pages[1].GameObject.ActiveSelf);
    }
}
