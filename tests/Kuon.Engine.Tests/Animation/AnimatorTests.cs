/*
 * Drives Animator through whole frames and checks which state it is in and what it wrote to its
 * target. Each test opens a HeadlessSession, builds an AnimatorController, puts it on a UI object,
 * sets parameters, and calls Step(count, seconds) to let time pass. Clips use simple numbers, so a
 * position or an alpha value tells how far a clip has played. Machine and Make supply the state
 * graph that several tests share; the others build a small controller of their own or take one
 * from PanelClips. Parameters have to be set before the step or Advance that should react to them.
 */
using System.Numerics;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;

namespace Kuon.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Seconds per stepped frame. The 0.4 s Move clip therefore takes four frames, and each of them
    /// moves X by 25.
    /// </summary>
    private const float Frame = 0.1f;

    /// <summary>Idle (tag Loop) → Move on trigger "Go" → End (tag End) at the clip's end; "Back" bool returns to Idle.</summary>
    private static AnimatorController Machine(float moveLength = 0.4f, float crossfade = 0)
    {
        // Level and Amount serve only the High transition, so tests that leave them alone see just
        // the Idle, Move, End cycle.
        var c = new AnimatorController()
            .Parameter("Go", AnimatorParameterType.Trigger)
            .Parameter("Back", AnimatorParameterType.Bool)
            .Parameter("Level", AnimatorParameterType.Int)
            .Parameter("Amount", AnimatorParameterType.Float);
        var l = new AnimatorLayer("Base", "Idle");
        // X marks the state: Idle holds 0, Move runs from 0 to 100, and End holds 100. Changing
        // these keys changes the positions the tests expect.
        l.States.Add(new AnimatorState("Idle", new AnimationClip("Idle", 1, true, new ClipTrack("", ClipProperty.PositionX, (0, 0))), "Loop"));
        l.States.Add(new AnimatorState("Move", new AnimationClip("Move", moveLength, false, new ClipTrack("", ClipProperty.PositionX, (0, 0), (moveLength, 100)))));
        l.States.Add(new AnimatorState("End", new AnimationClip("End", 1, true, new ClipTrack("", ClipProperty.PositionX, (0, 100))), "End"));
        // This state has no clip; tests recognise it by its name alone.
        l.States.Add(new AnimatorState("High", null, "On"));
        l.Transitions.Add(new AnimatorTransition("Idle", "Move", new AnimatorCondition("Go", AnimatorConditionMode.If)) { Duration = crossfade });
        // With no condition and HasExitTime set, the move is left when its clip has played to the
        // end.
        l.Transitions.Add(new AnimatorTransition("Move", "End") { HasExitTime = true });
        l.Transitions.Add(new AnimatorTransition("End", "Idle", new AnimatorCondition("Back", AnimatorConditionMode.If)));
        // The null source lets this transition start from whatever state is current. Both
        // conditions must hold, and Greater is strict: Level 3 passes, Level 2 does not.
        l.Transitions.Add(new AnimatorTransition(null, "High", new AnimatorCondition("Level", AnimatorConditionMode.Greater, 2),
            new AnimatorCondition("Amount", AnimatorConditionMode.Less, 0.5f)));
        c.Layers.Add(l);
        return c;
    }

    /// <summary>
    /// Returns the object along with the animator because the tests read the pose from its
    /// RectTransform. The controller is assigned in the AddComponent callback, so callers get an
    /// animator that is ready to take parameters.
    /// </summary>
    private static (GameObject go, Animator a) Make(AnimatorController c)
    {
        var go = GameObject.CreateUI("Anim");
        var a = go.AddComponent<Animator>(x => x.Controller = c);
        return (go, a);
    }

    /// <summary>
    /// The frame that takes the trigger enters Move at time 0. Two more frames give 0.2 s of 0.4 s,
    /// so normalized time is 0.5 and X is 50; three further frames go past the clip's end and into
    /// End.
    /// </summary>
    [Fact]
    public void A_trigger_starts_the_move_which_settles_in_its_tagged_end_state_and_is_used_up()
    {
        using var s = new HeadlessSession();
        var (go, a) = Make(Machine());
        s.Step(2, Frame);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsTag("Loop"));
        a.SetTrigger("Go");
        s.Step(1, Frame);
        Assert.Equal("Move", a.GetCurrentAnimatorStateInfo(0).Name);
        s.Step(2, Frame);
        Assert.Equal(50, go.RectTransform!.AnchoredPosition.X, 2);
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        s.Step(3, Frame);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsTag("End"));
        Assert.Equal(100, go.RectTransform.AnchoredPosition.X, 2);
        // the trigger was used up: back in Idle it does not fire again
        a.SetBool("Back", true);
        // One frame is enough to take End back to Idle. Back is then cleared, and three more
        // frames would show a second Move if Go were still set.
        s.Step(1, Frame);
        a.SetBool("Back", false);
        s.Step(3, Frame);
        Assert.Equal("Idle", a.GetCurrentAnimatorStateInfo(0).Name);
    }

    /// <summary>
    /// Each failing row breaks exactly one condition: 0.7 is not less than 0.5, and 2 is not
    /// greater than 2. The transition has no exit time, so one frame decides the result.
    /// </summary>
    [Theory]
    [InlineData(3, 0.2f, "High")]
    [InlineData(3, 0.7f, "Idle")]
    [InlineData(2, 0.2f, "Idle")]
    public void Conditions_on_int_and_float_must_all_hold(int level, float amount, string expected)
    {
        using var s = new HeadlessSession();
        var (_, a) = Make(Machine());
        a.SetInteger("Level", level);
        a.SetFloat("Amount", amount);
        s.Step(1, Frame);
        Assert.Equal(expected, a.GetCurrentAnimatorStateInfo(0).Name);
    }

    /// <summary>
    /// Step 1 enters Move at time 0, and ten frames at Speed 0 leave X at 0. Advance(0.1f) then
    /// poses the object without a frame being stepped: 0.1 of 0.4 s gives X = 25.
    /// </summary>
    [Fact]
    public void Speed_0_freezes_Advance_moves_on_at_once_and_unscaled_time_ignores_the_time_scale()
    {
        using var s = new HeadlessSession();
        var (go, a) = Make(Machine());
        a.SetTrigger("Go");
        s.Step(1, Frame);
        a.Speed = 0;
        s.Step(10, Frame);
        Assert.Equal(0, go.RectTransform!.AnchoredPosition.X, 2);
        Assert.Equal("Move", a.GetCurrentAnimatorStateInfo(0).Name);
        a.Speed = 1;
        a.Advance(0.1f);
        Assert.Equal(25, go.RectTransform.AnchoredPosition.X, 2);

        // Speed is 1 again here, so only the zero time scale holds the clip back. With unscaled
        // time, four frames add 0.4 s to the 0.1 s already played, which passes the 0.4 s end.
        Time.TimeScale = 0;
        s.Step(10, Frame);
        Assert.Equal("Move", a.GetCurrentAnimatorStateInfo(0).Name);
        a.UseUnscaledTime = true;
        s.Step(4, Frame);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsTag("End"));
    }

    /// <summary>
    /// The log must match in full and in order: a clip's end comes before the entry of the state
    /// that follows. The start state Idle adds no entry. Ten frames leave End about half a second,
    /// short of its 1 s clip, so no end is expected from it.
    /// </summary>
    [Fact]
    public void State_enter_and_clip_end_are_reported_once_each()
    {
        using var s = new HeadlessSession();
        var (_, a) = Make(Machine());
        var log = new List<string>();
        a.StateEntered += (_, st) => log.Add("enter " + st.Name);
        a.ClipEnded += (_, st) => log.Add("end " + st.Name);
        a.SetTrigger("Go");
        s.Step(10, Frame);
        Assert.Equal(new[] { "enter Move", "end Move", "enter End" }, log);
    }

    /// <summary>
    /// Both clips hold a constant X, 0 in A and 100 in B, so any value between them comes from the
    /// blend alone. Halfway through the 0.4 s fade X is 50; after four frames of blending the fade
    /// is over and X is 100.
    /// </summary>
    [Fact]
    public void A_crossfade_reports_in_transition_and_blends_both_poses()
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
        s.Step(2, Frame);
        Assert.True(a.IsInTransition(0));
        Assert.Equal(50, go.RectTransform!.AnchoredPosition.X, 1);
        s.Step(2, Frame);
        Assert.False(a.IsInTransition(0));
        Assert.Equal(100, go.RectTransform.AnchoredPosition.X, 1);
    }

    /// <summary>
    /// The result is base + (top - base) * weight. For weight 0.25 that is 10 + 90 * 0.25 = 32.5;
    /// weight 0 leaves the base's 10 and weight 1 gives the top's 100.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(0.25f, 32.5f)]
    [InlineData(1f, 100f)]
    public void An_upper_layer_blends_over_the_base_by_its_weight(float weight, float expected)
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
        // Layers are numbered in the order they were added to the controller, so 1 is Top.
        a.SetLayerWeight(1, weight);
        s.Step(1, Frame);
        Assert.Equal(expected, go.RectTransform!.AnchoredPosition.X, 2);
        Assert.Equal(7, go.RectTransform.AnchoredPosition.Y, 2); // what the upper layer leaves alone stays the base's
    }

    /// <summary>
    /// The animator is switched off through its parent, so this covers an object that is inactive
    /// in the hierarchy while its own active flag is untouched.
    /// </summary>
    [Fact]
    public void Switched_off_it_does_not_run_and_switched_on_it_starts_over_unless_it_keeps_its_state()
    {
        using var s = new HeadlessSession();
        var (go, a) = Make(Machine());
        var holder = new GameObject("Holder");
        go.Transform.SetParent(holder.Transform);
        a.SetTrigger("Go");
        s.Step(1, Frame);
        holder.SetActive(false);
        s.Step(10, Frame);
        Assert.Equal("Move", a.GetCurrentAnimatorStateInfo(0).Name); // a hidden animator does not run
        // No frame is stepped before the next check: the restart in Idle happens during SetActive
        // itself.
        holder.SetActive(true);
        Assert.Equal("Idle", a.GetCurrentAnimatorStateInfo(0).Name);

        a.KeepStateOnDisable = true;
        // Go was used up in the first half, so it has to be set again. Ten frames are ample for
        // the one-frame entry and the 0.4 s clip, and End then survives being switched off and on.
        a.SetTrigger("Go");
        s.Step(10, Frame);
        Assert.Equal("End", a.GetCurrentAnimatorStateInfo(0).Name);
        holder.SetActive(false);
        holder.SetActive(true);
        Assert.Equal("End", a.GetCurrentAnimatorStateInfo(0).Name);
    }

    /// <summary>
    /// The clip loops every 0.5 s with its event at 0.25 s, so in 1 s of play the event falls due
    /// at 0.25 s and 0.75 s.
    /// </summary>
    [Fact]
    public void Clip_events_reach_receivers_when_their_time_is_passed()
    {
        using var s = new HeadlessSession();
        var c = new AnimatorController();
        var l = new AnimatorLayer("Base", "Loop");
        l.States.Add(new AnimatorState("Loop", new AnimationClip("Loop", 0.5f, true).WithEvent(0.25f, "Beat")));
        c.Layers.Add(l);
        var (go, a) = Make(c);
        var rec = go.AddComponent<EventRecorder>();
        s.Step(10, Frame); // 1 s: the event's time is passed twice
        Assert.Equal(new[] { "Beat", "Beat" }, rec.Names);
    }

    /// <summary>
    /// Sits on the animator's own object and keeps the event names in order of arrival, repeats
    /// included, so a test can check both count and order.
    /// </summary>
    private sealed class EventRecorder : Component, IAnimationEventReceiver
    {
        public readonly List<string> Names = new();
        public void OnAnimationEvent(string function) => Names.Add(function);
    }

    /// <summary>
    /// Each of the two setters gives one warning. GetBool is called only after the count is taken,
    /// so the expected 2 covers the setters alone; it returns false for the unknown name.
    /// </summary>
    [Fact]
    public void An_unknown_parameter_is_logged_and_ignored()
    {
        using var s = new HeadlessSession();
        var (_, a) = Make(Machine());
        using var log = new LogLines();
        a.SetBool("Nope", true);
        a.SetTrigger("NoSuchTrigger");
        Assert.Equal(2, log.Of(LogLevel.Warning).Count);
        Assert.True(log.Any("Nope"));
        Assert.False(a.GetBool("Nope"));
    }

    /// <summary>
    /// Alpha rises from 0 to 1 over 1 s, so it equals the seconds played: 0.2 after two frames and
    /// 0.5 after five, although the object was renamed in between.
    /// </summary>
    [Fact]
    public void A_track_finds_its_object_once_so_a_renamed_object_is_still_driven_until_the_next_rebind()
    {
        using var s = new HeadlessSession();
        var root = GameObject.CreateUI("Root");
        var panel = GameObject.CreateUI("Panel", root.Transform).AddComponent<Image>();
        var c = new AnimatorController();
        var l = new AnimatorLayer("Base", "Fade");
        l.States.Add(new AnimatorState("Fade", new AnimationClip("Fade", 1, false, new ClipTrack("Panel", ClipProperty.Alpha, (0, 0), (1, 1)))));
        c.Layers.Add(l);
        var a = root.AddComponent<Animator>(x => x.Controller = c);
        s.Step(2, Frame);
        Assert.Equal(0.2f, panel.Color.A, 3);
        panel.GameObject.Name = "Renamed"; // the path no longer leads to it
        s.Step(3, Frame);
        Assert.Equal(0.5f, panel.Color.A, 3);

        a.Rebind(); // found again by path: nothing is called "Panel" now
        // The value is set by hand so that a write by the track would show. It stays 0.9 because
        // the track finds no object after the rebind.
        panel.Color = panel.Color with { A = 0.9f };
        s.Step(2, Frame);
        Assert.Equal(0.9f, panel.Color.A, 3);
    }

    /// <summary>
    /// The animator sits on the host, which stays active, while the clips switch the child Root on
    /// and off. That lets it go on running once the panel is closed.
    /// </summary>
    [Fact]
    public void The_dialog_clips_open_and_close_the_panel_and_end_switched_off()
    {
        using var s = new HeadlessSession();
        var host = GameObject.CreateUI("Dialog");
        var root = GameObject.CreateUI("Root", host.Transform);
        var group = root.AddComponent<CanvasGroup>();
        // Starts switched off, so the later check proves that the opening clip turned it on.
        root.SetActive(false);
        var a = host.AddComponent<Animator>(x => x.Controller = PanelClips.Dialog("Root"));
        var tags = new List<string>();
        a.StateEntered += (_, st) => tags.Add(st.Tag);
        a.SetBool("Enable", true);
        // Advancing by 0 takes the transition and writes the first pose without using up any time:
        // Root is already on, with alpha still 0.
        a.Advance(0);
        Assert.True(root.ActiveSelf);
        Assert.Equal(0, group.Alpha, 2);
        s.Step(5, Frame);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsTag(PanelClips.TagOn));
        Assert.Equal(1, group.Alpha, 2);
        a.SetBool("Enable", false);
        // One frame after Enable is cleared the panel must still be active, because the closing
        // clip has to play before Root is switched off.
        s.Step(1, Frame);
        Assert.True(root.ActiveSelf);
        s.Step(3, Frame);
        Assert.False(root.ActiveSelf);
        Assert.Equal(new[] { "Open", "On", "Close", "Off" }, tags);
    }

    /// <summary>
    /// The rows give the offset at which a page enters for each direction. The page goes on the
    /// same way when it leaves: Left enters at X 720, rests at 0 and ends at -720.
    /// </summary>
    [Theory]
    [InlineData(PanelClips.Slide.Left, 720f, 0f)]
    [InlineData(PanelClips.Slide.Right, -720f, 0f)]
    [InlineData(PanelClips.Slide.Up, 0f, -1280f)]
    [InlineData(PanelClips.Slide.Down, 0f, 1280f)]
    public void The_page_clips_slide_from_their_side_and_rest_in_loop(PanelClips.Slide slide, float startX, float startY)
    {
        using var s = new HeadlessSession();
        var canvasGo = GameObject.CreateUI("C");
        canvasGo.AddComponent<Canvas>();
        var page = GameObject.CreateUI("Page", canvasGo.Transform);
        page.RectTransform!.Stretch();
        var a = page.AddComponent<Animator>(x => x.Controller = PanelClips.Page());
        // The direction travels as the enum's integer value. It is set before the Advance that
        // reacts to IsEnable, so the right clip is chosen at once.
        a.SetInteger("IsType", (int)slide);
        a.SetBool("IsEnable", true);
        a.Advance(0);
        Assert.Equal(startX, page.RectTransform.AnchoredPosition.X, 1);
        Assert.Equal(startY, page.RectTransform.AnchoredPosition.Y, 1);
        s.Step(4, Frame);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsTag("Loop"));
        Assert.Equal(Vector2.Zero, page.RectTransform.AnchoredPosition);
        a.SetBool("IsEnable", false);
        s.Step(4, Frame);
        // Here the animator's own object is the one switched off, yet its last position and its
        // state can still be read.
        Assert.False(page.ActiveSelf);
        Assert.Equal(-startX, page.RectTransform.AnchoredPosition.X, 1);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsTag("Loop"));
    }
}
