/*
 * Checks the delayed calls of ObjectUtil and its copying of transforms and components. Each test
 * opens a HeadlessSession before it creates objects, and frames then pass only through Step, which
 * makes the frame of a call predictable. The delay tests schedule actions on a Host and read from
 * Time.FrameCount, a counter or a log when they ran. A pending call belongs to its host and is
 * dropped when the object is deactivated or the component destroyed. The copy tests compare values
 * on small object trees, including pairs where a part is missing or the types differ.
 */
using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Frame.Util;

namespace Kuon.Tests.Frame.Util;

public class ObjectUtilTests
{
    /// <summary>
    /// Has no behaviour; it is the owner that the delayed calls are tied to.
    /// </summary>
    private sealed class Host : Component { }

    private static Host NewHost() => new GameObject("Host").AddComponent<Host>();

    [Fact]
    public void A_delay_of_0_seconds_runs_inside_the_call_but_the_one_argument_form_waits_a_frame()
    {
        using var s = new HeadlessSession();
        var host = NewHost();
        var log = new List<string>();
        ObjectUtil.CallMethodDelay(host, 0f, () => log.Add("plain"));
        ObjectUtil.CallMethodDelay(host, 0f, (int v) => log.Add("arg " + v), 7);
        // No frame has passed yet, so only the form without an argument has run; the other one
        // waits for the first step even with a delay of 0.
        Assert.Equal(["plain"], log);
        s.Step();
        Assert.Equal(["plain", "arg 7"], log);
    }

    [Fact]
    public void A_delay_waits_its_seconds_of_game_time()
    {
        using var s = new HeadlessSession();
        var host = NewHost();
        // Frame counts are not negative, so -1 marks a call that has not run.
        long ranAt = -1;
        string? got = null;
        ObjectUtil.CallMethodDelay(host, 0.5f, () => ranAt = Time.FrameCount);
        ObjectUtil.CallMethodDelay(host, 0.5f, (string v) => got = v, "copied");
        // Four frames of 0.1 s make 0.4 s, short of the 0.5 s delay. The fifth frame reaches it,
        // so ranAt is 5 although seven frames are stepped in all.
        s.Step(4, 0.1f);
        Assert.Equal(-1, ranAt);
        Assert.Null(got);
        s.Step(3, 0.1f);
        Assert.Equal(5, ranAt);
        Assert.Equal("copied", got);
    }

    [Theory]
    [InlineData(-2, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    public void A_frame_delay_runs_after_that_many_frames_and_at_once_for_0_or_less(int frames, long expectedFrame)
    {
        using var s = new HeadlessSession();
        var host = NewHost();
        long ranAt = -1, argRanAt = -1;
        // For -2 and 0 the action runs inside this call, while the frame count is still 0; for 4
        // it runs in the fourth of the six steps.
        ObjectUtil.CallMethodFrameDelay(host, frames, () => ranAt = Time.FrameCount);
        ObjectUtil.CallMethodFrameDelay(host, frames, (long _) => argRanAt = Time.FrameCount, 0L);
        s.Step(6);
        Assert.Equal(expectedFrame, ranAt);
        Assert.Equal(expectedFrame, argRanAt);
    }

    [Fact]
    public void End_of_frame_and_fixed_step_calls_run_once_at_their_stage()
    {
        using var s = new HeadlessSession();
        // The fixed step is longer than the 0.015 s frames used below. Frame 1 gathers 0.015 s and
        // has no fixed step, frame 2 reaches 0.03 s and has one. Frame 3 has 0.01 + 0.015 = 0.025
        // s and would have another, yet the call is logged once.
        Time.FixedDeltaTime = 0.02f;
        var host = NewHost();
        var log = new List<string>();
        // Logs each frame's drawing as a yardstick: the end-of-frame call must come after it and
        // the fixed-step call before it.
        EngineLoop.AddStage(FrameStage.Draw, () => log.Add("draw " + Time.FrameCount));
        ObjectUtil.CallMethodEndOfFrame(host, () => log.Add("end " + Time.FrameCount));
        ObjectUtil.CallMethodFixedUpdate(host, () => log.Add("fixed " + Time.FrameCount));
        s.Step(3, 0.015f);
        Assert.Equal(["draw 1", "end 1", "fixed 2", "draw 2", "draw 3"], log);
    }

    [Fact]
    public void Deactivating_the_object_cancels_the_calls_for_good()
    {
        using var s = new HeadlessSession();
        var host = NewHost();
        int ran = 0;
        ObjectUtil.CallMethodDelay(host, 0.1f, () => ran++);
        ObjectUtil.CallMethodDelay(host, 0f, (int _) => ran++, 1);
        ObjectUtil.CallMethodFrameDelay(host, 2, () => ran++);
        ObjectUtil.CallMethodEndOfFrame(host, () => ran++);
        ObjectUtil.CallMethodFixedUpdate(host, () => ran++);
        host.GameObject.SetActive(false);
        // Switched back on before any frame passes, so the calls must be dropped at the moment of
        // deactivation; a check of the active flag when they fall due would let them run.
        host.GameObject.SetActive(true);
        s.Step(60);
        Assert.Equal(0, ran);

        // a new call on the revived object works
        ObjectUtil.CallMethodFrameDelay(host, 1, () => ran++);
        s.Step();
        Assert.Equal(1, ran);
    }

    [Fact]
    public void Destroying_the_component_cancels_its_calls()
    {
        using var s = new HeadlessSession();
        var host = NewHost();
        int ran = 0;
        ObjectUtil.CallMethodFrameDelay(host, 3, () => ran++);
        // Destroys only the component, not its object, and does so before the call falls due in
        // frame 3.
        EngineObject.Destroy(host);
        s.Step(5);
        Assert.Equal(0, ran);
    }

    [Fact]
    public void CopyRectTransform_copies_the_layout_values_and_rotation_and_scale_but_not_across_missing_parts()
    {
        using var s = new HeadlessSession();
        var small = GameObject.CreateUI("Small");
        // The parents differ in size, so the comparison below is about the raw layout values and
        // not about the resulting size on screen.
        small.RectTransform!.SizeDelta = new Vector2(200, 200);
        var big = GameObject.CreateUI("Big");
        big.RectTransform!.SizeDelta = new Vector2(400, 300);
        var src = GameObject.CreateUI("Src", small.Transform);
        var dst = GameObject.CreateUI("Dst", big.Transform);
        var r = src.RectTransform!;
        r.AnchorMin = new Vector2(0, 0);
        r.AnchorMax = new Vector2(0, 1);
        r.Pivot = new Vector2(0, 0.5f);
        r.SizeDelta = new Vector2(80, -20);
        r.AnchoredPosition = new Vector2(10, 20);
        src.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        src.Transform.LocalScale = new Vector3(2, 2, 1);

        Assert.True(ObjectUtil.CopyRectTransform(src, dst));
        var d = dst.RectTransform!;
        Assert.Equal(r.AnchorMin, d.AnchorMin);
        Assert.Equal(r.AnchorMax, d.AnchorMax);
        Assert.Equal(r.Pivot, d.Pivot);
        Assert.Equal(r.SizeDelta, d.SizeDelta);
        Assert.Equal(r.AnchoredPosition, d.AnchoredPosition);
        Assert.Equal(new Vector3(0, 0, 30), dst.Transform.LocalEulerAngles);
        Assert.Equal(new Vector3(2, 2, 1), dst.Transform.LocalScale);
        // Only values are copied; the target stays under its own parent.
        Assert.Same(big.Transform, dst.Transform.Parent);

        var other = GameObject.CreateUI("Other");
        // The new scale differs from the target's, so a copy made in spite of copySR being false
        // would show.
        src.Transform.LocalScale = new Vector3(3, 3, 1);
        Assert.True(ObjectUtil.CopyRectTransform(src, other, copySR: false));
        Assert.Equal(Vector3.One, other.Transform.LocalScale);

        var plain = new GameObject("Plain");
        // An object made without CreateUI has no RectTransform. That case and a null on either
        // side are reported by false instead of an exception.
        Assert.False(ObjectUtil.CopyRectTransform(src, plain));
        Assert.False(ObjectUtil.CopyRectTransform(null, dst));
        Assert.False(ObjectUtil.CopyRectTransform(src, null));
    }

    [Fact]
    public void CopyTransformSR_leaves_the_position()
    {
        using var s = new HeadlessSession();
        var a = new GameObject("A");
        var b = new GameObject("B");
        // A position other than zero on the source, so that copying it by mistake would show on
        // the target.
        a.Transform.LocalPosition = new Vector3(5, 5, 0);
        a.Transform.LocalScale = new Vector3(2, 3, 1);
        ObjectUtil.CopyTransformSR(a, b);
        Assert.Equal(Vector3.Zero, b.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 3, 1), b.Transform.LocalScale);
    }

    [Fact]
    public void CopyComponent_between_different_types_changes_nothing_and_yields_nothing()
    {
        using var s = new HeadlessSession();
        var text = GameObject.CreateUI("T").AddComponent<Text>(t => t.Value = "keep");
        var image = GameObject.CreateUI("I").AddComponent<Image>();
        // The type argument Component lets an Image and a Text through the compiler, so the
        // mismatch is found only at run time and answered with null.
        Assert.Null(ObjectUtil.CopyComponent<Component>(image, text));
        Assert.Equal("keep", text.Value);

        var other = GameObject.CreateUI("T2").AddComponent<Text>(t => t.Value = "other");
        // For equal types the values go from the first argument to the second, and the second
        // itself is returned, not a new component.
        Assert.Same(other, ObjectUtil.CopyComponent(text, other));
        Assert.Equal("keep", other.Value);
    }
}
