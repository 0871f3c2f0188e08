/*
 * Builds small controllers in code and steps them in a headless session with fixed frames,
 * checking states, callbacks and the positions that the clips write. Machine and Make supply the
 * usual controller and animated object; tests on blending, layers and events build their own. The
 * last two tests run the ready-made dialog and page controllers of PanelClips. Expected positions
 * come from linear clips and the number of frames, where the frame that enters a state does not
 * yet move its clip on.
 */
using System.Numerics;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;

namespace Kuon.Engine.Tests.Animation;

public class AnimatorStateMachineTests
{
    /// <summary>
    /// Seconds per step. At 0.1 s the default move of 0.4 s takes four frames after the one that
    /// enters it.
    /// </summary>
    private const float Frame = 0.1f;

    /// <summary>Idle (tag Loop) → Move on trigger "Go" → End (tag End) at the clip's end; "Back" bool returns to Idle.</summary>
    private static AnimatorController Machine(float moveLength = 0.4f, float crossfade = 0)
    {
        var c = new AnimatorController()
            .Parameter("Go", AnimatorParameterType.Trigger)
            .Parameter("Back", AnimatorParameterType.Bool)
            .Parameter("Level", AnimatorParameterType.Int)
            .Parameter("Amount", AnimatorParameterType.Float);
        var l = new AnimatorLayer("Base", "Idle");
        l.States.Add(new AnimatorState("Idle", new AnimationClip("Idle", 1, true, new ClipTrack("", ClipProperty.PositionX, (0, 0))), "Loop"));
        // Moves X from 0 to 100 over the clip's length, so the position tells how far the clip has
        // run: 0.2 s of 0.4 s is 50.
        l.States.Add(new AnimatorState("Move", new AnimationClip("Move", moveLength, false, new ClipTrack("", ClipProperty.PositionX, (0, 0), (moveLength, 100)))));
        l.States.Add(new AnimatorState("End", new AnimationClip("End", 1, true, new ClipTrack("", ClipProperty.PositionX, (0, 100))), "End"));
        // Has no clip; only its name matters to the tests.
        l.States.Add(new AnimatorState("High", null, "On"));
        // With the default crossfade of 0 the state changes without blending.
        l.Transitions.Add(new AnimatorTransition("Idle", "Move", new AnimatorCondition("Go", AnimatorConditionMode.If)) { Duration = crossfade });
        // Has no condition: the end of the clip alone leads on to End.
        l.Transitions.Add(new AnimatorTransition("Move", "End") { HasExitTime = true });
        l.Transitions.Add(new AnimatorTransition("End", "Idle", new AnimatorCondition("Back", AnimatorConditionMode.If)));
        // A null source makes the transition open from any state. Both comparisons are strict, and
        // both must hold.
        l.Transitions.Add(new AnimatorTransition(null, "High", new AnimatorCondition("Level", AnimatorConditionMode.Greater, 2),
            new AnimatorCondition("Amount", AnimatorConditionMode.Less, 0.5f)));
        c.Layers.Add(l);
        return c;
    }

    private static (GameObject go, Animator a) Make(AnimatorController c)
    {
        var go = GameObject.CreateUI("Anim");
        // The controller is assigned in the callback of AddComponent, so the animator already has
        // it when Make returns.
        var a = go.AddComponent<Animator>(x => x.Controller = c);
        return (go, a);
    }

    [Fact]
    public void ATriggerStartsTheMoveWhichSettlesInItsTaggedEndState()
    {
        using var s = new HeadlessSession();
        var (go, a) = Make(Machine());
        s.Step(2, Frame);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsTag("Loop"));
        a.SetTrigger("Go");
        s.Step(1, Frame);
        Assert.Equal("Move", a.GetCurrentAnimatorStateInfo(0).Name);
        // The frame before entered Move at its start. Two more frames make 0.2 s, half of the
        // clip.
        s.Step(2, Frame);
        Assert.Equal(50, go.RectTransform!.AnchoredPosition.X, 2);
        // Brings the total to 0.5 s, past the 0.4 s of the clip, so the exit has been taken.
        s.Step(3, Frame);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsTag("End"));
        Assert.Equal(100, go.RectTransform.AnchoredPosition.X, 2);
        // the trigger was used up: back in Idle it does not fire again
        a.SetBool("Back", true);
        // One frame takes End back to Idle. Back is then cleared and three frames pass, in which a
        // trigger still set would have started Move again.
        s.Step(1, Frame);
        a.SetBool("Back", false);
        s.Step(3, Frame);
        Assert.Equal("Idle", a.GetCurrentAnimatorStateInfo(0).Name);
    }

    /// <summary>
    /// The first row meets both conditions. The second fails on the float, since 0.7 is not below
    /// 0.5, and the third on the int, since 2 is not greater than 2.
    /// </summary>
    [Theory]
    [InlineData(3, 0.2f, "High")]
    [InlineData(3, 0.7f, "Idle")]
    [InlineData(2, 0.2f, "Idle")]
    public void ConditionsOnIntAndFloatMustAllHold(int level, float amount, string expected)
    {
        using var s = new HeadlessSession();
        var (_, a) = Make(Machine());
        a.SetInteger("Level", level);
        a.SetFloat("Amount", amount);
        s.Step(1, Frame);
        Assert.Equal(expected, a.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void SpeedZeroFreezes_AdvanceMovesOnAtOnce()
    {
        using var s = new HeadlessSession();
        var (go, a) = Make(Machine());
        a.SetTrigger("Go");
        s.Step(1, Frame);
        a.Speed = 0;
        // A full second passes, more than twice the length of Move, yet neither the position nor
        // the state changes.
        s.Step(10, Frame);
        Assert.Equal(0, go.RectTransform!.AnchoredPosition.X, 2);
        Assert.Equal("Move", a.GetCurrentAnimatorStateInfo(0).Name);
        a.Speed = 1;
        // Applies the pose at once, without a session step: 0.2 s of 0.4 s gives 50.
        a.Advance(0.2f);
        Assert.Equal(50, go.RectTransform.AnchoredPosition.X, 2);
    }

    [Fact]
    public void StateEnterAndClipEndCallbacksComeOnceEach()
    {
        using var s = new HeadlessSession();
        var (_, a) = Make(Machine());
        var log = new List<string>();
        // The handlers are attached after Make has entered Idle, so the log starts with Move.
        a.StateEntered += (_, st) => log.Add("enter " + st.Name);
        a.ClipEnded += (_, st) => log.Add("end " + st.Name);
        a.SetTrigger("Go");
        // One second covers all of Move but only about half of End, whose one-second loop
        // therefore reports no end. The order matters too: a clip's end is reported before the
        // next state is entered.
        s.Step(10, Frame);
        Assert.Equal(new[] { "enter Move", "end Move", "enter End" }, log);
    }

    [Fact]
    public void ACrossfadeReportsInTransitionAndBlendsBothPoses()
    {
        using var s = new HeadlessSession();
        var c = new AnimatorController().Parameter("Go", AnimatorParameterType.Trigger);
        var l = new AnimatorLayer("Base", "A");
        l.States.Add(new AnimatorState("A", new AnimationClip("A", 1, true, new ClipTrack("", ClipProperty.PositionX, (0, 0)))));
        l.States.Add(new AnimatorState("B", new AnimationClip("B", 1, true, new ClipTrack("", ClipProperty.PositionX, (0, 100))), "Loop"));
        l.Transitions.Add(new AnimatorTransition("A", "B", new AnimatorCondition("Go", AnimatorConditionMode.If)) { Duration = 0.4f });
        c.Layers.Add(l);
        var (go, a) = Make(c);
        a.SetTrigger("Go");
        s.Step(1, Frame); // enters B with 0.4 s of blending left
        Assert.True(a.IsInTransition(0));
        // 0.2 s of the 0.4 s blend have passed, so both poses count half: 0 and 100 give 50.
        s.Step(2, Frame);
        Assert.True(a.IsInTransition(0));
        Assert.Equal(50, go.RectTransform!.AnchoredPosition.X, 1);
        // The remaining 0.2 s are used up, and B alone sets the position.
        s.Step(2, Frame);
        Assert.False(a.IsInTransition(0));
        Assert.Equal(100, go.RectTransform.AnchoredPosition.X, 1);
    }

    /// <summary>
    /// The result lies between the layers by weight: 10 + (100 - 10) × 0.25 = 32.5. Weight 0 leaves
    /// the base's 10, and weight 1 gives the upper layer's 100.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(0.25f, 32.5f)]
    [InlineData(1f, 100f)]
    public void AnUpperLayerBlendsOverTheBaseByItsWeight(float weight, float expected)
    {
        using var s = new HeadlessSession();
        var c = new AnimatorController();
        var baseLayer = new AnimatorLayer("Base", "S");
        baseLayer.States.Add(new AnimatorState("S", new AnimationClip("S", 1, true,
            new ClipTrack("", ClipProperty.PositionX, (0, 10)), new ClipTrack("", ClipProperty.PositionY, (0, 7)))));
        var top = new AnimatorLayer("Top", "T");
        top.States.Add(new AnimatorState("T", new AnimationClip("T", 1, true, new ClipTrack("", ClipProperty.PositionX, (0, 100)))));
        c.Layers.Add(baseLayer);
        c.Layers.Add(top);
        var (go, a) = Make(c);
        // Layers are numbered in the order they were added, so 1 is the upper one.
        a.SetLayerWeight(1, weight);
        s.Step(1, Frame);
        Assert.Equal(expected, go.RectTransform!.AnchoredPosition.X, 2);
        Assert.Equal(7, go.RectTransform.AnchoredPosition.Y, 2); // what the upper layer leaves alone stays the base's
    }

    [Fact]
    public void SwitchedOffAndOnItStartsOverFromTheDefaultState()
    {
        using var s = new HeadlessSession();
        var (go, a) = Make(Machine());
        var holder = new GameObject("Holder");
        // The animator is switched off through its parent, so its own active flag is never
        // touched.
        go.Transform.SetParent(holder.Transform);
        a.SetTrigger("Go");
        s.Step(10, Frame);
        Assert.Equal("End", a.GetCurrentAnimatorStateInfo(0).Name);
        holder.SetActive(false);
        // No step follows before the check: the return to Idle comes with the switching itself.
        holder.SetActive(true);
        Assert.Equal("Idle", a.GetCurrentAnimatorStateInfo(0).Name);

        a.KeepStateOnDisable = true;
        // The animator is in Idle again, so it must first be taken back to End before the kept
        // state can be told from the default one.
        a.SetTrigger("Go");
        s.Step(10, Frame);
        holder.SetActive(false);
        holder.SetActive(true);
        Assert.Equal("End", a.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void ClipEventsReachReceiversWhenTheirTimeIsPassed()
    {
        using var s = new HeadlessSession();
        var c = new AnimatorController();
        var l = new AnimatorLayer("Base", "Loop");
        l.States.Add(new AnimatorState("Loop", new AnimationClip("Loop", 0.5f, true).WithEvent(0.25f, "Beat")));
        c.Layers.Add(l);
        var (go, a) = Make(c);
        var rec = go.AddComponent<EventRecorder>();
        // The loop lasts 0.5 s, so the event falls at 0.25 s and 0.75 s. Neither is a multiple of
        // the 0.1 s frame: the event is found by passing its time, not by hitting it.
        s.Step(10, Frame); // 1 s: the event's time is passed twice
        Assert.Equal(new[] { "Beat", "Beat" }, rec.Names);
    }

    /// <summary>
    /// Sits on the same object as the animator and notes the function names in the order they
    /// arrive.
    /// </summary>
    private sealed class EventRecorder : Component, IAnimationEventReceiver
    {
        public readonly List<string> Names = new();
        public void OnAnimationEvent(string function) => Names.Add(function);
    }

    [Fact]
    public void AnUnknownParameterIsLoggedAndIgnored()
    {
        using var s = new HeadlessSession();
        var (_, a) = Make(Machine());
        var lines = new List<string>();
        Debug.Produced += (lvl, line) => lines.Add(line);
        // The unknown name is not created by setting it, so reading it back still gives false.
        a.SetBool("Nope", true);
        Assert.Contains(lines, l => l.Contains("Nope"));
        Assert.False(a.GetBool("Nope"));
    }

    [Fact]
    public void TheDialogClipsOpenAndCloseThePanelAndEndSwitchedOff()
    {
        using var s = new HeadlessSession();
        var host = GameObject.CreateUI("Dialog");
        var root = GameObject.CreateUI("Root", host.Transform);
        var group = root.AddComponent<CanvasGroup>();
        // Starts switched off, so that the check after Advance proves that the opening clip
        // switched it on.
        root.SetActive(false);
        var a = host.AddComponent<Animator>(x => x.Controller = PanelClips.Dialog("Root"));
        var tags = new List<string>();
        a.StateEntered += (_, st) => tags.Add(st.Tag);
        a.SetBool("Enable", true);
        // Advancing by zero takes the transition and applies the first pose without any time
        // passing: the panel is active but still fully transparent.
        a.Advance(0);
        Assert.True(root.ActiveSelf);
        Assert.Equal(0, group.Alpha, 2);
        s.Step(5, Frame);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsTag(PanelClips.TagOn));
        Assert.Equal(1, group.Alpha, 2);
        a.SetBool("Enable", false);
        // One frame into closing the panel must still be active, or its fading out could not be
        // seen. It is switched off within the next three frames.
        s.Step(1, Frame);
        Assert.True(root.ActiveSelf);
        s.Step(3, Frame);
        Assert.False(root.ActiveSelf);
        // The handler was attached after the animator was created, so the list begins with Open
        // and not with the state it started in.
        Assert.Equal(new[] { "Open", "On", "Close", "Off" }, tags);
    }

    /// <summary>
    /// The slide names the direction of movement, not the side where it starts: Left begins at X
    /// 720 and moves left to 0, and Up begins at Y -1280 and rises to 0.
    /// </summary>
    [Theory]
    [InlineData(PanelClips.Slide.Left, 720f, 0f)]
    [InlineData(PanelClips.Slide.Right, -720f, 0f)]
    [InlineData(PanelClips.Slide.Up, 0f, -1280f)]
    [InlineData(PanelClips.Slide.Down, 0f, 1280f)]
    public void ThePageClipsSlideFromTheirSideAndRestInLoop(PanelClips.Slide slide, float startX, float startY)
    {
        using var s = new HeadlessSession();
        var (canvasGo, _) = (GameObject.CreateUI("C"), 0);
        canvasGo.AddComponent<Canvas>();
        var page = GameObject.CreateUI("Page", canvasGo.Transform);
        page.RectTransform!.Stretch();
        var a = page.AddComponent<Animator>(x => x.Controller = PanelClips.Page());
        a.SetInteger("IsType", (int)slide);
        a.SetBool("IsEnable", true);
        // Both parameters are set before this zero advance, which then shows the start position of
        // the chosen slide.
        a.Advance(0);
        Assert.Equal(startX, page.RectTransform.AnchoredPosition.X, 1);
        Assert.Equal(startY, page.RectTransform.AnchoredPosition.Y, 1);
        s.Step(4, Frame);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsTag("Loop"));
        Assert.Equal(Vector2.Zero, page.RectTransform.AnchoredPosition);
        a.SetBool("IsEnable", false);
        s.Step(4, Frame);
        Assert.False(page.ActiveSelf);
        // Leaving continues in the direction of entering: a page that came from 720 ends at -720.
        // State and position can still be read although the page has been switched off.
        Assert.Equal(-startX, page.RectTransform.AnchoredPosition.X, 1);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsTag("Loop"));
    }
}
