/*
 * Puts the quit question on screen through AppUtil and answers it as a player would, by back key
 * and by tap. The outcome is read from EngineLoop.QuitRequested, which records a request and
 * leaves the test process running.
 */
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Util;
using Kuon.TestSupport;
using Kuon.Tests.Frame.Scenes;

namespace Kuon.Tests.Frame.Util;

public class AppUtilQuitTests
{
    /// <summary>
    /// The question uses the Title layout, so its texts and buttons are read from that panel.
    /// </summary>
    private static DialogUI Panel => DialogSystem.Instance!.dialogs[(int)DialogSystem.Layout.Title]!;

    [Fact]
    public void The_quit_question_asks_with_its_texts_and_quits_only_on_yes()
    {
        using var rig = new SystemsRig();
        AppUtil.AppQuitAfterCheck();
        rig.Session.Step(20);
        Assert.True(Panel.IsShowing);
        Assert.Contains(Panel.textsUi, t => t != null && t.Value == "アプリケーションを\n終了してもよろしいですか？");
        // The order matters as well as the words: the back key takes the last button, so No must
        // stay last.
        Assert.Equal(["はい", "いいえ"], Panel.Buttons.Select(b => b.GetComponentInChildren<Text>()!.Value));

        Fingers.Back(rig.Session); // the back key presses the last button, "いいえ"
        Assert.True(rig.Session.StepUntil(() => !DialogSystem.Instance!.IsShowing, 60));
        Assert.False(EngineLoop.QuitRequested);

        AppUtil.AppQuitAfterCheck();
        rig.Session.Step(20);
        Fingers.Tap(rig.Session, Panel.Buttons[0].GameObject);
        Assert.True(EngineLoop.QuitRequested);
    }

    [Fact]
    public void Without_a_dialog_service_the_question_does_nothing()
    {
        // A bare session has no DialogSystem, and the call must return without an exception or a
        // quit request.
        using var s = new HeadlessSession();
        AppUtil.AppQuitAfterCheck();
        s.Step();
        Assert.False(EngineLoop.QuitRequested);
    }
}
