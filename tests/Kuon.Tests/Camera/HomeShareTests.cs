/*
 * Checks that the talk's choices stay out of a picture shared from the home screen while the
 * fashion show runs. Each test builds an OutfitShowRig first and then looks up the ShareController
 * in the running world, so that order has to stay. One test follows the controller's isHideChoice
 * flag through the show and back home; the other takes a screenshot in the middle of a question
 * and compares the choices before, during and after it.
 */
using Kuon.Camera;
using Kuon.Engine.Platform;
using Kuon.Closet.Outfit;
using Kuon.TestSupport;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;
using Label = Kuon.Home.CharaStateFashionShow.TalkLabel;
using Category = Kuon.Share.ShareRewardUtil.Category;

namespace Kuon.Tests.Camera;

public class HomeShareTests
{
    [Fact]
    public void The_home_share_button_leaves_the_talk_choices_out_while_the_fashion_show_runs()
    {
        using var r = new Kuon.Tests.Home.OutfitShowRig();
        var share = Kuon.Engine.Core.EngineObject.FindObjectOfType<ShareController>()!;
        Assert.Equal(Category.Photo, share.category);
        Assert.Same(r.Choices, share.talkChoice);
        Assert.False(share.isHideChoice);
        r.BeginShow();
        Assert.True(share.isHideChoice);
        r.End();
        r.UntilShow(Kuon.Home.CharaStateFashionShow.TalkLabel.FS_HOW_1_);
        r.Choose(3);
        r.UntilShow(Kuon.Home.CharaStateFashionShow.TalkLabel.FS_COORD_EXIT_);
        r.End();
        r.UntilHome();
        // Read after the return home, so the test fixes that the flag is down by then, not at
        // which step of the exit it falls.
        Assert.False(share.isHideChoice);
    }

    [Fact]
    public void A_screenshot_during_the_fashion_shows_question_leaves_its_choices_out_and_they_come_back_animating()
    {
        using var r = new Kuon.Tests.Home.OutfitShowRig();
        var share = Kuon.Engine.Core.EngineObject.FindObjectOfType<ShareController>()!;
        var session = r.H.Session;
        // her part menu: the choices the show offers itself
        r.ToFirstOutfit();
        r.Choose(1);
        r.UntilShow(Label.FS_CHANGE_ALMOST_START_);
        r.End();
        // The choices must be animating as well as shown: acticeChoice is expected to be true
        // after the capture, and it stays false when none was animating.
        Assert.True(session.StepUntil(() => r.Shown.Length > 0 && r.Choices.CheckItemsAnim(), 300), "no choice is offered");
        r.Step(30);
        var offered = r.Shown;
        var values = r.ShownValues;
        // right before the capture they are on screen and drawn
        Assert.True(r.Choices.GameObject.ActiveInHierarchy);
        Assert.All(offered, t => Assert.Contains(t, Drawn(session.Backend.LastFrame)));

        // Stays null if no screen-sized frame is rendered, and Assert.False fails on null, so a
        // capture that never ran cannot pass.
        bool? inCapture = null;
        session.Backend.FrameRenderer = (c, w, h) =>
        {
            if (w == session.Backend.ScreenWidth && h == session.Backend.ScreenHeight) inCapture = r.Choices.GameObject.ActiveInHierarchy;
            return null!;
        };
        share.OnTapShareButton();
        Assert.True(session.StepUntil(() => Kuon.Frame.Dialogs.DialogSystem.Instance!.IsShowing, 120), "no screenshot dialog");
        Assert.False(inCapture);
        Assert.True(share.acticeChoice);
        var captured = Drawn(session.Backend.ReadFrameCommands);
        Assert.All(offered, t => Assert.DoesNotContain(t, captured));

        // back on screen, animating again, and still answering
        Assert.True(r.Choices.GameObject.ActiveInHierarchy);
        Assert.True(r.Choices.CheckItemsAnim());
        Assert.Equal(offered, r.Shown);
        session.Step(20);
        Fingers.Tap(session, Kuon.Frame.Dialogs.DialogSystem.Instance!.CurrentDialog!.Buttons[1].GameObject);
        session.Step(30);
        Assert.False(share.isBusy);
        Assert.Equal(values, r.ShownValues);
        r.Choose(CoordinateBehaviour.PartsValue[0].Length - 1);
        Assert.Equal((Ident.FashionShow, (int)Label.FS_CHANGE_ALMOST_PARTS_), r.Last);
    }

    /// <summary>
    /// Joins the visible glyphs in draw order with nothing between them, so a label is found if its
    /// characters are drawn one after another. Glyphs with alpha 0 are skipped.
    /// </summary>
    private static string Drawn(DrawCommand[] frame) =>
        string.Concat(frame.Where(c => c.Kind == DrawKind.Glyph && c.Color.A > 0).Select(c => char.ConvertFromUtf32(c.Codepoint)));
}
