/*
 * Checks tweens, easing functions and curves by their numeric results. Tween tests open a
 * HeadlessSession, start tweens through the static Tweens class and step frames of known length;
 * the setters they pass in record what was written. Most use Ease.Linear, so the expected value is
 * simply the elapsed share of the duration. The easing and Catmull-Rom tests call the functions
 * directly and need no session.
 */
using System.Numerics;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;

namespace Kuon.Engine.Tests.Animation;

public class TweenTests
{
    /// <summary>
    /// Seconds per stepped frame, so a linear 0 to 1 tween of 1 s gains 0.1 each frame. The sums
    /// are floats, which is why many checks compare rounded values.
    /// </summary>
    private const float Frame = 0.1f;

    /// <summary>
    /// Four frames fill 0.4 s and give four values; the first is 2.5, as the start value itself is
    /// not reported. The two extra frames must add no value and no second completion.
    /// </summary>
    [Fact]
    public void Float_runs_linearly_to_its_end_and_completes_once()
    {
        using var s = new HeadlessSession();
        var seen = new List<float>();
        int completed = 0;
        Tweens.Float(0, 10, 0.4f, seen.Add).SetEase(Ease.Linear).OnComplete(() => completed++);
        s.Step(6, Frame);
        Assert.Equal(new[] { 2.5f, 5f, 7.5f, 10f }, seen.Select(v => MathF.Round(v, 3)));
        Assert.Equal(1, completed);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    /// <summary>
    /// Both tweens stand at 0.3 after three frames. Kill leaves that value and runs no callback;
    /// Complete writes 1 and calls back once.
    /// </summary>
    [Fact]
    public void KillStopsWhereItIsWithoutCompletion_CompleteJumpsToTheEndAndCallsBack()
    {
        using var s = new HeadlessSession();
        float a = 0, b = 0;
        int aDone = 0, bDone = 0;
        var ta = Tweens.Float(0, 1, 1, v => a = v).SetEase(Ease.Linear).OnComplete(() => aDone++);
        var tb = Tweens.Float(0, 1, 1, v => b = v).SetEase(Ease.Linear).OnComplete(() => bDone++);
        s.Step(3, Frame);
        ta.Kill();
        tb.Complete();
        s.Step(10, Frame);
        Assert.Equal(0.3f, a, 3);
        Assert.Equal(0, aDone);
        Assert.False(ta.IsActive);
        Assert.False(ta.IsCompleted);
        Assert.Equal(1f, b);
        Assert.Equal(1, bDone);
        Assert.True(tb.IsCompleted);
        // Ending a tween that is already complete, by either call, must not run its callback
        // again.
        tb.Complete();
        tb.Kill(complete: true);
        Assert.Equal(1, bDone);
    }

    /// <summary>
    /// Only 0.2 s of the 10 s delay has passed, so the object has not moved. Complete skips the
    /// remaining delay as well as the motion, and writes the target before it returns.
    /// </summary>
    [Fact]
    public void Complete_before_the_delay_ends_still_writes_the_end_value()
    {
        using var s = new HeadlessSession();
        var go = new GameObject("o");
        go.Transform.LocalPosition = new Vector3(1, 1, 0);
        int done = 0;
        var t = Tweens.MoveLocal(go.Transform, new Vector3(5, 5, 0), 1).SetDelay(10).OnComplete(() => done++);
        s.Step(2, Frame);
        Assert.Equal(new Vector3(1, 1, 0), go.Transform.LocalPosition);
        t.Complete();
        Assert.Equal(new Vector3(5, 5, 0), go.Transform.LocalPosition);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Delay_waits_and_the_start_value_is_read_when_the_tween_begins()
    {
        using var s = new HeadlessSession();
        float v = 0;
        Tweens.To(() => v, x => v = x, 10, 1).SetDelay(0.5f).SetEase(Ease.Linear);
        s.Step(3, Frame);
        Assert.Equal(0, v);
        v = 5; // changed while the tween still waits: it must start from here
        s.Step(2, Frame); // 0.5 s delay over, the rest of the frame is progress: 0
        Assert.Equal(5, v, 3);
        // The tween now runs from 5 to 10 in 1 s, so half a second of progress gives 5 + 5 * 0.5 =
        // 7.5. Had it kept the early 0, the value would be 5.
        s.Step(5, Frame);
        Assert.Equal(7.5f, v, 3);
    }

    /// <summary>
    /// At time scale 0 only the unscaled tween moves, to 0.5. At scale 0.5 two frames give the
    /// scaled one 2 * 0.1 * 0.5 = 0.1, while the other gains the full 0.2 and reaches 0.7.
    /// </summary>
    [Fact]
    public void Unscaled_tweens_ignore_the_time_scale()
    {
        using var s = new HeadlessSession();
        float scaled = 0, unscaled = 0;
        Tweens.Float(0, 1, 1, v => scaled = v).SetEase(Ease.Linear);
        Tweens.Float(0, 1, 1, v => unscaled = v).SetEase(Ease.Linear).SetUnscaled();
        Time.TimeScale = 0;
        s.Step(5, Frame);
        Assert.Equal(0, scaled);
        Assert.Equal(0.5f, unscaled, 3);
        Time.TimeScale = 0.5f;
        s.Step(2, Frame);
        Assert.Equal(0.1f, scaled, 3);
        Assert.Equal(0.7f, unscaled, 3);
    }

    /// <summary>
    /// After one of two frames, red to blue stands at an even mix of both and the volume at 0.5.
    /// </summary>
    [Fact]
    public void Colour_fade_and_volume_reach_their_targets()
    {
        using var s = new HeadlessSession();
        var go = GameObject.CreateUI("img");
        var img = go.AddComponent<Image>();
        img.Color = new Color(1, 0, 0, 1);
        var vol = new FakeSource { Volume = 1 };
        Tweens.Color(img, new Color(0, 0, 1, 1), 0.2f).SetEase(Ease.Linear);
        Tweens.Volume(vol, 0, 0.2f).SetEase(Ease.Linear);
        s.Step(1, Frame);
        Assert.Equal(new Color(0.5f, 0, 0.5f, 1), img.Color);
        Assert.Equal(0.5f, vol.Volume, 3);
        s.Step(1, Frame);
        // Starts only once the colour tween has reached blue, so the two do not write to the same
        // image together. Fade changes alpha alone, which leaves (0, 0, 1, 0).
        Tweens.Fade(img, 0, 0.1f);
        s.Step(1, Frame);
        Assert.Equal(new Color(0, 0, 1, 0), img.Color);
        Assert.Equal(0, vol.Volume);
    }

    /// <summary>
    /// Volume tweens need only IVolumeTarget, so this plain property stands in for a real sound
    /// source.
    /// </summary>
    private sealed class FakeSource : IVolumeTarget { public float Volume { get; set; } }

    /// <summary>
    /// Two tweens of different kinds share a's transform, and Kill returns how many it ended. The
    /// target is matched as an object: b's tween goes on although it is also a move.
    /// </summary>
    [Fact]
    public void Kill_by_target_ends_only_that_targets_tweens()
    {
        using var s = new HeadlessSession();
        var a = new GameObject("a");
        var b = new GameObject("b");
        Tweens.MoveLocal(a.Transform, Vector3.One, 1);
        Tweens.Scale(a.Transform, Vector3.Zero, 1);
        Tweens.MoveLocal(b.Transform, Vector3.One, 1);
        Assert.Equal(2, Tweens.Kill(a.Transform));
        Assert.False(Tweens.IsTweening(a.Transform));
        Assert.True(Tweens.IsTweening(b.Transform));
    }

    /// <summary>
    /// The five frames after the destroy would carry the 0.3 s tween past its end, so a completion
    /// count of 0 shows that it was dropped and not finished.
    /// </summary>
    [Fact]
    public void A_destroyed_target_ends_its_tween_silently()
    {
        using var s = new HeadlessSession();
        var go = new GameObject("o");
        int done = 0;
        var t = Tweens.MoveLocal(go.Transform, Vector3.One, 0.3f).OnComplete(() => done++);
        s.Step(1, Frame);
        EngineObject.Destroy(go);
        s.Step(5, Frame);
        Assert.False(t.IsActive);
        Assert.Equal(0, done);
    }

    /// <summary>
    /// The throwing tween is started first and throws from its setter. The second one must still
    /// reach 1, and the exception text must arrive as a log line of level Error or above.
    /// </summary>
    [Fact]
    public void Exceptions_in_a_callback_are_logged_and_the_other_tweens_go_on()
    {
        using var s = new HeadlessSession();
        var errors = new List<string>();
        Debug.Produced += Capture;
        try
        {
            float v = 0;
            Tweens.Float(0, 1, 0.1f, _ => throw new InvalidOperationException("boom"));
            Tweens.Float(0, 1, 0.2f, x => v = x);
            s.Step(3, Frame);
            Assert.Equal(1, v);
            Assert.Contains(errors, e => e.Contains("boom"));
        }
        finally { Debug.Produced -= Capture; }

        void Capture(LogLevel type, string line) { if (type >= LogLevel.Error) errors.Add(line); }
    }

    /// <summary>
    /// Three frames make 0.3 s, short of 0.35 s. The fourth passes it, and the two after that would
    /// show a repeated call.
    /// </summary>
    [Fact]
    public void Delayed_call_runs_once_after_its_time()
    {
        using var s = new HeadlessSession();
        int calls = 0;
        Tweens.Delay(0.35f, () => calls++);
        s.Step(3, Frame);
        Assert.Equal(0, calls);
        s.Step(3, Frame);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// The routine yields the tween's wait object, so the line after it runs only when the 0.3 s
    /// tween is over. It is still waiting at 0.2 s, and by 0.6 s it must have resumed.
    /// </summary>
    [Fact]
    public void A_routine_can_wait_for_a_tween()
    {
        using var s = new HeadlessSession();
        var host = new GameObject("host").AddComponent<Host>();
        bool after = false;
        host.StartCoroutine(Run());
        s.Step(2, Frame);
        Assert.False(after);
        s.Step(4, Frame);
        Assert.True(after);

        IEnumerator<object?> Run()
        {
            yield return Tweens.Float(0, 1, 0.3f, _ => { }).WaitForCompletion();
            after = true;
        }
    }

    /// <summary>
    /// Has no behaviour of its own; it exists because a coroutine is started on a component.
    /// </summary>
    private sealed class Host : Component { }

    /// <summary>
    /// Reads the enum itself, so a newly added ease is tested without any change here.
    /// </summary>
    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    /// <summary>
    /// The ends must be exact, so that a finished tween lands on its target. The values just inside
    /// them are held within 0.1, which catches a curve that jumps at either end.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0, Easing.Evaluate(ease, 0));
        Assert.Equal(1, Easing.Evaluate(ease, 1));
        Assert.InRange(Easing.Evaluate(ease, 0.999f), 0.9f, 1.1f);
        Assert.InRange(Easing.Evaluate(ease, 0.001f), -0.1f, 0.1f);
    }

    /// <summary>
    /// Expected values follow from the formulas: OutQuad at 0.5 is 1 - 0.5 * 0.5 = 0.75, InCubic is
    /// 0.5 cubed = 0.125, and OutSine at 1/3 is the sine of 30 degrees, 0.5.
    /// </summary>
    [Theory]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutSine, 1f / 3, 0.5f)]
    public void Ease_shapes(Ease ease, float t, float expected) => Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void OutBack_overshoots_before_settling()
    {
        Assert.Contains(Enumerable.Range(1, 99), i => Easing.Evaluate(Ease.OutBack, i / 100f) > 1.05f);
    }

    /// <summary>
    /// The position is recorded on each update. Two hundred frames of 0.005 s cover the 1 s
    /// duration in small steps, so some sample must fall within 0.3 of each point; the last point
    /// must be hit exactly.
    /// </summary>
    [Fact]
    public void Path_passes_through_every_point_and_ends_on_the_last()
    {
        using var s = new HeadlessSession();
        var go = new GameObject("o");
        var points = new[] { new Vector3(10, 0, 0), new Vector3(10, 10, 0), new Vector3(0, 10, 0) };
        var visited = new List<Vector3>();
        Tweens.Path(go.Transform, points, 1).SetEase(Ease.Linear).OnUpdate(() => visited.Add(go.Transform.Position));
        s.Step(200, 0.005f);
        Assert.Equal(points[^1], go.Transform.Position);
        foreach (var p in points)
            Assert.True(visited.Min(v => Vector3.Distance(v, p)) < 0.3f, $"path misses {p}");
    }

    /// <summary>
    /// The segments are 1 and 10 long, so progress has to be mapped by distance along the curve and
    /// not by point index.
    /// </summary>
    [Fact]
    public void CatmullRom_keeps_an_even_speed_over_uneven_segments()
    {
        var curve = new CatmullRom(new[] { Vector3.Zero, new Vector3(1, 0, 0), new Vector3(11, 0, 0) });
        Assert.InRange(curve.Length, 11f, 11.5f); // a uniform curve swings a little past the short segment
        // half way along by length lies near x = 5.5, not at the middle point x = 1
        Assert.InRange(curve.Evaluate(0.5f).X, 5f, 6f);
        Assert.Equal(Vector3.Zero, curve.Evaluate(0));
        Assert.Equal(new Vector3(11, 0, 0), curve.Evaluate(1));
    }

    /// <summary>
    /// Five frames pass while paused and none of that time is caught up: one frame after Play the
    /// value goes from 0.2 to 0.3.
    /// </summary>
    [Fact]
    public void Paused_tweens_hold_and_resume()
    {
        using var s = new HeadlessSession();
        float v = 0;
        var t = Tweens.Float(0, 1, 1, x => v = x).SetEase(Ease.Linear);
        s.Step(2, Frame);
        t.Pause();
        s.Step(5, Frame);
        Assert.Equal(0.2f, v, 3);
        t.Play();
        s.Step(1, Frame);
        Assert.Equal(0.3f, v, 3);
    }
}
