using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;

namespace Kuon.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>Show (0.5 s) then a looping "Shown" tagged "On"; trigger "Hide" leads to a looping "Hidden" tagged "Off".</summary>
    private static AnimatorController Fade()
    {
        var c = new AnimatorController().Parameter("Hide", AnimatorParameterType.Trigger);
        var l = new AnimatorLayer("Base", "Show");
        l.States.Add(new AnimatorState("Show", new AnimationClip("Show", 0.5f, false, new ClipTrack("Panel", ClipProperty.Alpha, (0, 0), (0.5f, 1)))));
        l.States.Add(new AnimatorState("Shown", new AnimationClip("Shown", 1f, true, new ClipTrack("Panel", ClipProperty.Alpha, (0, 1))), "On"));
        l.States.Add(new AnimatorState("Hidden", new AnimationClip("Hidden", 1f, true, new ClipTrack("Panel", ClipProperty.Alpha, (0, 0))), "Off"));
        l.Transitions.Add(new AnimatorTransition("Show", "Shown") { HasExitTime = true });
        l.Transitions.Add(new AnimatorTransition("Shown", "Hidden", new AnimatorCondition("Hide", AnimatorConditionMode.If)));
        l.Transitions.Add(new AnimatorTransition("Hidden", "Show", new AnimatorCondition("Hide", AnimatorConditionMode.If)));
        c.Layers.Add(l);
        return c;
    }

    private static (Animator animator, Image panel) Rig()
    {
        var root = GameObject.CreateUI("Root");
        var panel = GameObject.CreateUI("Panel", root.Transform).AddComponent<Image>();
        var animator = root.AddComponent<Animator>(a => a.Controller = Fade());
        return (animator, panel);
    }

    [Fact]
    public void A_clip_runs_for_its_length_then_an_exit_time_transition_moves_on_and_samples_the_tracks()
    {
        using var s = new HeadlessSession();
        var (animator, panel) = Rig();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Show"));
        s.Step(3, 0.1f);
        Assert.Equal(0.6f, panel.Color.A, 3);
        Assert.Equal(0.6f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        s.Step(3, 0.1f);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsTag("On"));
        Assert.Equal(1f, panel.Color.A, 3);
    }

    [Fact]
    public void A_trigger_fires_one_transition_and_is_used_up()
    {
        using var s = new HeadlessSession();
        var (animator, panel) = Rig();
        s.Step(10, 0.1f);
        animator.SetTrigger("Hide");
        s.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsTag("Off"));
        Assert.Equal(0f, panel.Color.A, 3);
        s.Step(30);
        // the used trigger does not carry on into Hidden -> Show
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsTag("Off"));
    }

    [Fact]
    public void Speed_0_freezes_and_unscaled_time_ignores_the_time_scale()
    {
        using var s = new HeadlessSession();
        var (animator, _) = Rig();
        animator.Speed = 0;
        s.Step(20, 0.1f);
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        animator.Speed = 1;
        Time.TimeScale = 0;
        s.Step(20, 0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Show"));
        animator.UseUnscaledTime = true;
        s.Step(6, 0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsTag("On"));
    }

    [Fact]
    public void Showing_the_object_again_starts_over_from_the_default_state()
    {
        using var s = new HeadlessSession();
        var (animator, _) = Rig();
        s.Step(10, 0.1f);
        animator.SetTrigger("Hide");
        s.Step();
        animator.GameObject.SetActive(false);
        s.Step(5);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsTag("Off")); // a hidden animator does not run
        animator.GameObject.SetActive(true);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Show"));
    }

    [Fact]
    public void The_end_of_a_clip_is_reported_once_and_unknown_parameters_warn()
    {
        using var s = new HeadlessSession();
        var (animator, _) = Rig();
        var ended = new List<string>();
        animator.ClipEnded += (_, st) => ended.Add(st.Name);
        var warnings = new List<string>();
        void Seen(LogLevel l, string t) { if (l == LogLevel.Warning) warnings.Add(t); }
        Debug.Produced += Seen;
        try
        {
            s.Step(20, 0.1f);
            animator.SetTrigger("NoSuchTrigger");
        }
        finally { Debug.Produced -= Seen; }
        Assert.Equal(["Show"], ended);
        Assert.Single(warnings);
    }
}
