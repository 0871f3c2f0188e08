/*
 * Drives the effect system's touch effects through an EffectRig, whose holder receives the
 * particle objects. LoadTouchEffect is checked for building a swipe strap and five tap bursts and
 * for reusing them until the scene reset hook runs. PreviewTouchEffect is checked as a looping
 * movement: start, wait, restart, replacement by another tag and teardown. Each test makes its own
 * rig and moves time by stepping the session, so positions and flags are read at fixed moments.
 */
using System.Numerics;
using TouchTag = Kuon.Data.Master.EffectInfo.TouchData.Tag;
using Kuon.Data.Master;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.Effects;
using Kuon.Frame.Scenes;

namespace Kuon.Tests.Frame.Effects;

public class TouchEffectTests
{
    [Fact]
    public void Touch_particles_are_built_once_per_scene_and_kept_inactive()
    {
        using var rig = new EffectRig();
        Assert.Null(rig.Effects.LoadTouchEffect(rig.Holder, TouchTag.Default));
        var set = rig.Effects.LoadTouchEffect(rig.Holder, TouchTag.Ex01)!;
        Assert.Equal("PS_swipe_ex01", set.Strap!.GameObject.Name);
        Assert.Equal(["PS_touch_eff_ex01_01", "PS_touch_eff_ex01_02", "PS_touch_eff_ex01_03", "PS_touch_eff_ex01_04", "PS_touch_eff_ex01_05"],
            set.Tap.Select(t => t!.GameObject.Name));
        Assert.All(set.Tap.Append(set.Strap), p => Assert.False(p!.GameObject.ActiveSelf));
        // One strap and five tap bursts make six children. The count must stay at six after the
        // second call, which shows that nothing was instantiated again.
        Assert.Equal(6, rig.Holder.ChildCount);
        Assert.Same(set, rig.Effects.LoadTouchEffect(rig.Holder, TouchTag.Ex01));
        Assert.Equal(6, rig.Holder.ChildCount);

        SceneSwitchHooks.ResetEffects!(); // the next scene builds its own
        var again = rig.Effects.LoadTouchEffect(rig.Holder, TouchTag.Ex01)!;
        Assert.NotSame(set, again);
        // The reset forgets the cached set but leaves its six objects under the holder, so the
        // rebuild brings the count to 6 + 6 = 12.
        Assert.Equal(12, rig.Holder.ChildCount);
    }

    [Fact]
    public void A_touch_effect_whose_assets_are_missing_has_empty_parts()
    {
        using var rig = new EffectRig();
        var set = rig.Effects.LoadTouchEffect(rig.Holder, TouchTag.Ex03)!;
        // Ex03 still returns a set, with null in the strap and tap slots, so a caller has to check
        // the parts as well as the set.
        Assert.Null(set.Strap);
        Assert.All(set.Tap, Assert.Null);
        Assert.Null(rig.Effects.LoadTouchEffect(rig.Holder, TouchTag.Ex09)); // not in the table
    }

    [Fact]
    public void A_shown_tap_burst_plays_where_it_is_placed()
    {
        using var rig = new EffectRig();
        var tap = rig.Effects.LoadTouchEffect(rig.Holder, TouchTag.Ex02)!.Tap[0]!;
        tap.Transform.LocalPosition = new Vector3(100, 200, 0);
        // Activation itself starts the burst: particles exist before a frame is stepped, and 1.5 s
        // later none is alive.
        tap.GameObject.SetActive(true);
        Assert.True(tap.ParticleCount > 0);
        rig.Session.StepSeconds(1.5f);
        Assert.False(tap.IsAlive());
    }

    [Fact]
    public void The_preview_runs_its_path_waits_returns_and_loops()
    {
        using var rig = new EffectRig();
        rig.Effects.PreviewTouchEffect(rig.Holder, TouchTag.Ex01);
        Assert.True(rig.Effects.IsPreviewTouchEffect());
        Assert.Equal(TouchTag.Ex01, rig.Effects.NowTouchTag);
        var preview = rig.Holder.Find("PS_swipe_ex01")!;
        Assert.All(preview.GetComponentsInChildren<ParticleSystemRenderer>(true), r => Assert.Equal(0, r.SortingOrder));
        Assert.Equal(new Vector3(-360, 80, 0), preview.LocalPosition); // the holder's left edge
        rig.Session.StepSeconds(2.5f);
        // -360 + 720 + 64 = 424: the holder's width of 720 is crossed and overshot by 64 within
        // the first 2.5 s.
        Assert.Equal(-360 + 720 + 64, preview.LocalPosition.X, 1); // past the right edge
        Assert.Equal(-64f, preview.LocalPosition.Y, 1);
        Assert.True(preview.GameObject.ActiveSelf);
        rig.Session.StepSeconds(1.05f); // the trail's longest lifetime is under a second: it waits 1 s
        Assert.False(preview.GameObject.ActiveSelf);
        // Total time is now 2.5 + 1.05 + 0.15 = 3.7 s, just into the second lap, so X must be
        // close to the starting -360 again.
        rig.Session.StepSeconds(0.15f);
        Assert.True(preview.GameObject.ActiveSelf);
        Assert.InRange(preview.LocalPosition.X, -361f, -300f);
        Assert.True(rig.Effects.IsPreviewTouchEffect());
    }

    [Fact]
    public void Previewing_the_same_tag_again_keeps_it_another_replaces_it()
    {
        using var rig = new EffectRig();
        rig.Effects.PreviewTouchEffect(rig.Holder, TouchTag.Ex01);
        rig.Session.StepSeconds(1);
        var first = rig.Holder.Find("PS_swipe_ex01")!;
        var at = first.LocalPosition;
        rig.Effects.PreviewTouchEffect(rig.Holder, TouchTag.Ex01);
        Assert.Equal(at, first.LocalPosition);
        rig.Effects.PreviewTouchEffect(rig.Holder, TouchTag.Default);
        Assert.Equal(TouchTag.Default, rig.Effects.NowTouchTag);
        // The replaced object is checked after a frame has run, while NowTouchTag above has
        // already changed within the call.
        rig.Session.Step();
        Assert.True(first.IsDestroyed);
        Assert.NotNull(rig.Holder.Find("PS_swipe"));
        rig.Effects.PreviewTouchEffect(rig.Holder, TouchTag.Ex09); // not in the table: ignored
        Assert.Equal(TouchTag.Default, rig.Effects.NowTouchTag);
    }

    [Fact]
    public void Ending_the_preview_stops_its_loop_and_removes_it()
    {
        using var rig = new EffectRig();
        rig.Effects.PreviewTouchEffect(rig.Holder, TouchTag.Ex02);
        rig.Session.StepSeconds(0.5f);
        rig.Effects.DestroyPreviewTouchEffect();
        Assert.False(rig.Effects.IsPreviewTouchEffect());
        // Five seconds is longer than a full lap with its wait, so a loop that survived would show
        // up as a child or an active tween.
        rig.Session.StepSeconds(5);
        Assert.Equal(0, rig.Holder.ChildCount);
        Assert.Equal(0, Tweens.ActiveCount);
        rig.Effects.PreviewTouchEffect(rig.Holder, TouchTag.Ex02);
        SceneSwitchHooks.ResetEffects!();
        Assert.False(rig.Effects.IsPreviewTouchEffect());
    }
}
