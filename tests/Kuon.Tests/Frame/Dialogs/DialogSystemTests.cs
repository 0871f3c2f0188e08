/*
 * Drives the dialog service on a headless engine: requests go in through Show, frames are stepped,
 * and taps or the back key send button numbers to a callback that collects them. Each test makes
 * its own SystemsRig first, because the helpers read the static DialogSystem.Instance. An answer
 * from 0 up is a button number, while -1 means the request was displaced, refused or cancelled.
 * Callbacks run synchronously inside the call that causes them, but panels open and close over
 * several frames, so answers are checked at once and visibility after stepping.
 */
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Scenes;
using Kuon.TestSupport;
using Kuon.Tests.Frame.Scenes;

namespace Kuon.Tests.Frame.Dialogs;

public class DialogSystemTests
{
    /// <summary>
    /// Looked up on each access, so it follows the instance of the rig that the running test has
    /// made.
    /// </summary>
    private static DialogSystem Dialogs => DialogSystem.Instance!;

    /// <summary>
    /// The layout's numeric value is the index into dialogs, so enum order and array order have to
    /// agree. Title is the default here because Show without a layout uses that panel.
    /// </summary>
    private static DialogUI Panel(DialogSystem.Layout layout = DialogSystem.Layout.Title) => Dialogs.dialogs[(int)layout]!;

    /// <summary>
    /// The index is the answer number, not the place on screen: with three buttons, number 0 is the
    /// rightmost.
    /// </summary>
    private static GameObject ButtonObject(DialogSystem.Layout layout, int no) => Panel(layout).Buttons[no].GameObject;

    /// <summary>
    /// The answer comes with the tap, while IsShowing stays true until the close has run. A caller
    /// that needs the screen free must wait for IsShowing to turn false and not rely on the
    /// callback.
    /// </summary>
    [Fact]
    public void A_shown_dialog_is_up_at_once_and_stays_showing_until_its_close_animation_has_ended()
    {
        using var rig = new SystemsRig();
        var answers = new List<int>();
        Dialogs.Show("こんにちは", "OK", answers.Add);
        Assert.True(Dialogs.IsShowing);
        Assert.True(Panel().IsShowing);
        rig.Session.Step(20);
        Fingers.Tap(rig.Session, ButtonObject(DialogSystem.Layout.Title, 0));
        Assert.Equal(new[] { 0 }, answers);
        Assert.True(Dialogs.IsShowing); // still closing
        Assert.True(rig.Session.StepUntil(() => !Dialogs.IsShowing, 60));
        Assert.False(Panel().IsShowing);
        Assert.Equal(new[] { 0 }, answers);
    }

    /// <summary>
    /// The first callback runs inside the second Show, before any frame is stepped, so a caller can
    /// be answered while another caller's request is still being made.
    /// </summary>
    [Fact]
    public void TwoRequestsInOneFrame_TheFirstGetsMinusOneDuringTheSecondAndTheSecondShowsAfterTheClose()
    {
        using var rig = new SystemsRig();
        var log = new List<string>();
        Dialogs.Show("一つ目", "OK", n => log.Add("first " + n));
        Dialogs.Show("二つ目", "OK", n => log.Add("second " + n));
        Assert.Equal(new[] { "first -1" }, log);
        // The displaced dialog keeps its text while it closes; the waiting text is filled in only
        // afterwards.
        Assert.Equal("一つ目", Panel().textsUi[0]!.Value);
        Assert.True(rig.Session.StepUntil(() => Panel().textsUi[0]!.Value == "二つ目", 60));
        Assert.True(Dialogs.IsShowing);
        rig.Session.Step(20);
        Fingers.Back(rig.Session);
        Assert.Equal(new[] { "first -1", "second 0" }, log);
    }

    /// <summary>
    /// There is one waiting place. Request 2 displaces 1 from the panel and waits, then 3 takes
    /// that place, so 2 gets -1 without having been on screen.
    /// </summary>
    [Fact]
    public void ThreeRequestsInOneFrame_OnlyTheThirdIsShown()
    {
        using var rig = new SystemsRig();
        var log = new List<string>();
        Dialogs.Show("1", "OK", n => log.Add("1:" + n));
        Dialogs.Show("2", "OK", n => log.Add("2:" + n));
        Dialogs.Show("3", "OK", n => log.Add("3:" + n));
        Assert.Equal(new[] { "1:-1", "2:-1" }, log);
        // Sampling the title on each of 60 frames catches a text that is up for a single frame,
        // which one check at the end would miss.
        var shown = new List<string>();
        for (int i = 0; i < 60; i++)
        {
            rig.Session.Step();
            if (Panel().IsShowing) shown.Add(Panel().textsUi[0]!.Value);
        }
        Assert.DoesNotContain("2", shown);
        Assert.Equal("3", shown[^1]);
    }

    /// <summary>
    /// The first request has the default priority, and -1 ranks below it. Stepping 60 frames shows
    /// that the refused request was not queued either: the first text is still up.
    /// </summary>
    [Fact]
    public void A_lower_priority_request_is_refused_at_once_and_never_shown()
    {
        using var rig = new SystemsRig();
        var log = new List<string>();
        Dialogs.Show("上", "OK", n => log.Add("top " + n));
        Dialogs.Show("下", "OK", n => log.Add("low " + n), priority: -1);
        Assert.Equal(new[] { "low -1" }, log);
        rig.Session.Step(60);
        Assert.Equal("上", Panel().textsUi[0]!.Value);
        Assert.True(Panel().IsShowing);
    }

    /// <summary>
    /// Trace: a opens at the default priority, b at 5 answers it with -1 and waits, and c at 1 is
    /// refused. c outranks a but not b, so a new request has to be compared with the waiting one
    /// and not only with the panel that is closing.
    /// </summary>
    [Fact]
    public void A_queued_request_of_higher_priority_keeps_its_place_against_a_lower_one()
    {
        using var rig = new SystemsRig();
        var log = new List<string>();
        Dialogs.Show("a", "OK", n => log.Add("a" + n));
        Dialogs.Show("b", "OK", n => log.Add("b" + n), priority: 5);
        Dialogs.Show("c", "OK", n => log.Add("c" + n), priority: 1);
        Assert.Equal(new[] { "a-1", "c-1" }, log);
        Assert.True(rig.Session.StepUntil(() => Panel().IsShowing && Panel().textsUi[0]!.Value == "b", 60));
    }

    /// <summary>
    /// Texts go to slots by position. An empty string and an index past the end of the array both
    /// switch the slot's object off: the second row has two texts for three slots, so the third is
    /// hidden.
    /// </summary>
    [Theory]
    [InlineData(new[] { "題", "", "注" }, new[] { true, false, true })]
    [InlineData(new[] { "題", "本文" }, new[] { true, true, false })]
    public void EmptyOrMissingTextsHideTheirSlots(string[] texts, bool[] shown)
    {
        using var rig = new SystemsRig();
        Dialogs.Show(texts, "OK", null, DialogSystem.Layout.TitleContentTips);
        var slots = Panel(DialogSystem.Layout.TitleContentTips).textsUi;
        Assert.Equal(shown, slots.Select(t => t!.GameObject.ActiveSelf));
    }

    /// <summary>
    /// The back key stands for the last button, so with two buttons it answers 1 and not a fixed
    /// cancel value.
    /// </summary>
    [Fact]
    public void YesNo_TheBackKeyAnswersTheLastButton_ATapAnswersItsOwn_ASecondTapWhileClosingNothing()
    {
        using var rig = new SystemsRig();
        var answers = new List<int>();
        Dialogs.Show(["確認", "よろしいですか？"], ["はい", "いいえ"], answers.Add, DialogSystem.Layout.TitleContent);
        rig.Session.Step(20);
        Fingers.Back(rig.Session);
        Assert.Equal(new[] { 1 }, answers);
        // Waiting for the close lets the next request open directly instead of queuing behind this
        // one.
        rig.Session.StepUntil(() => !Dialogs.IsShowing, 60);

        Dialogs.Show(["確認", "よろしいですか？"], ["はい", "いいえ"], answers.Add, DialogSystem.Layout.TitleContent);
        rig.Session.Step(20);
        var yes = ButtonObject(DialogSystem.Layout.TitleContent, 0);
        Fingers.Tap(rig.Session, yes);
        Fingers.Tap(rig.Session, yes);
        Fingers.Back(rig.Session);
        // The second dialog adds a single 0: the extra tap and the back key both arrive while it
        // is closing and must not add an answer.
        Assert.Equal(new[] { 1, 0 }, answers);
    }

    /// <summary>
    /// X falls as the button number rises, so number 2 is leftmost. The last button, which the back
    /// key presses, is therefore on the left.
    /// </summary>
    [Fact]
    public void The_panels_show_their_buttons_in_reverse_order_of_their_numbers()
    {
        using var rig = new SystemsRig();
        Dialogs.Show("?", ["はい", "いいえ", "あとで"], null);
        rig.Session.Step(20);
        var xs = Enumerable.Range(0, 3).Select(i => Fingers.Center(ButtonObject(DialogSystem.Layout.Title, i)).X).ToArray();
        Assert.True(xs[2] < xs[1] && xs[1] < xs[0], string.Join(", ", xs));
    }

    /// <summary>
    /// With an empty button array there is no last button to press, so the back key neither answers
    /// nor closes the panel.
    /// </summary>
    [Fact]
    public void A_dialog_without_buttons_ignores_the_back_key()
    {
        using var rig = new SystemsRig();
        var answers = new List<int>();
        Dialogs.Show("お待ちください", Array.Empty<string>(), answers.Add);
        rig.Session.Step(20);
        Fingers.Back(rig.Session);
        Assert.Empty(answers);
        Assert.True(Panel().IsShowing);
    }

    /// <summary>
    /// The back key counts only if the last button could be reached by a finger, so anything laid
    /// over it blocks the key as well.
    /// </summary>
    [Fact]
    public void The_back_key_does_nothing_while_the_last_button_is_covered()
    {
        using var rig = new SystemsRig();
        var answers = new List<int>();
        Dialogs.Show("?", ["はい", "いいえ"], answers.Add);
        rig.Session.Step(20);
        var cover = GameObject.CreateUI("Cover");
        // The canvas sorts above the dialog, and its stretched image covers the button although
        // its colour is clear: what counts is what lies on top, not what can be seen.
        cover.AddComponent<Canvas>(c => c.SortingOrder = 900);
        var img = GameObject.CreateUI("Blocker", cover.Transform);
        img.RectTransform!.Stretch();
        img.AddComponent<Image>(i => i.Color = Color.Clear);
        Fingers.Back(rig.Session);
        Assert.Empty(answers);
        // DestroyImmediate takes the cover away without a frame in between, so the next back key
        // press already finds the button free.
        EngineObject.DestroyImmediate(cover);
        Fingers.Back(rig.Session);
        Assert.Equal(new[] { 1 }, answers);
    }

    /// <summary>
    /// Cancel is tried in both states. During a close it neither answers again nor drops the
    /// waiting request; on an open panel it answers -1 at once and starts the close.
    /// </summary>
    [Fact]
    public void CancelAnswersMinusOne_AQueuedRequestIsStillShownAfterwards()
    {
        using var rig = new SystemsRig();
        var log = new List<string>();
        Dialogs.Show("一", ["はい", "いいえ"], n => log.Add("one " + n));
        rig.Session.Step(20);
        Fingers.Tap(rig.Session, ButtonObject(DialogSystem.Layout.Title, 0)); // closing now
        Dialogs.Show("二", "OK", n => log.Add("two " + n));
        Dialogs.Cancel(); // the closing panel ignores it; the queue stays
        Assert.Equal(new[] { "one 0" }, log);
        Assert.True(rig.Session.StepUntil(() => Panel().IsShowing && Panel().textsUi[0]!.Value == "二", 60));
        Dialogs.Cancel();
        Assert.Equal(new[] { "one 0", "two -1" }, log);
        Assert.True(rig.Session.StepUntil(() => !Dialogs.IsShowing, 60));
    }

    /// <summary>
    /// Invokes the hook directly instead of loading a scene, so this covers the link from the hook
    /// to the dialog service and its immediate -1.
    /// </summary>
    [Fact]
    public void A_scene_switch_cancels_the_open_dialog()
    {
        using var rig = new SystemsRig();
        var answers = new List<int>();
        Dialogs.Show("?", "OK", answers.Add);
        SceneSwitchHooks.CancelDialogs!.Invoke();
        Assert.Equal(new[] { -1 }, answers);
    }

    /// <summary>
    /// The throwing callback runs inside the second Show, when the first request is displaced. The
    /// exception has to be caught there, or that Show would throw into an unrelated caller and its
    /// request would be lost.
    /// </summary>
    [Fact]
    public void A_failing_callback_is_logged_and_the_service_carries_on()
    {
        using var rig = new SystemsRig();
        // The capture has to exist before the second Show, which is where the exception gets
        // logged.
        using var log = new LogLines();
        Dialogs.Show("?", "OK", _ => throw new InvalidOperationException("broken caller"));
        var answers = new List<int>();
        Dialogs.Show("!", "OK", answers.Add);
        Assert.True(log.Any("broken caller"));
        Assert.True(rig.Session.StepUntil(() => Panel().IsShowing && Panel().textsUi[0]!.Value == "!", 60));
        rig.Session.Step(20);
        Fingers.Back(rig.Session);
        Assert.Equal(new[] { 0 }, answers);
    }

    [Fact]
    public void The_window_grows_with_its_text_and_keeps_it_inside()
    {
        using var rig = new SystemsRig();
        // Twelve copies of a ten-character sentence make 120 characters, enough to wrap and push
        // the content above 100 units in height.
        Dialogs.Show(["お知らせ", string.Concat(Enumerable.Repeat("長い文章が続きます。", 12))], "OK", null, DialogSystem.Layout.TitleContent);
        rig.Session.Step(20);
        var panel = Panel(DialogSystem.Layout.TitleContent);
        var window = panel.layout!;
        var content = panel.textsUi[1]!;
        var wr = window.WorldRect;
        var cr = content.RectTransform!.WorldRect;
        Assert.True(cr.Height > 100, $"content height {cr.Height}");
        Assert.True(wr.YMin <= cr.YMin && cr.YMax <= wr.YMax && wr.XMin <= cr.XMin && cr.XMax <= wr.XMax, $"{cr} not inside {wr}");
        // If the preferred height exceeded the given height, text would spill out although the
        // rectangles nest; half a unit is allowed for rounding.
        Assert.True(content.PreferredHeight <= cr.Height + 0.5f);
    }

    /// <summary>
    /// The callback has already run when Show returns, without a frame stepped, and it receives the
    /// very panel instance kept for the requested layout.
    /// </summary>
    [Fact]
    public void A_pre_show_callback_sees_the_panel_before_it_is_filled()
    {
        using var rig = new SystemsRig();
        DialogUI? seen = null;
        Dialogs.Show("?", "OK", null, DialogSystem.Layout.TitleContent, 0, ui => seen = ui);
        Assert.Same(Panel(DialogSystem.Layout.TitleContent), seen);
    }
}
