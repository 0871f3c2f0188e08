/*
 * Checks when coroutines start, resume and end. The routines are local iterators that record
 * Time.FrameCount or set a flag, and the test steps a known number of frames and compares.
 * StartCoroutine runs a routine up to its first yield at once, in frame 0 if nothing has been
 * stepped; what is yielded then decides the stage and frame in which it goes on. A routine belongs
 * to the component that started it and ends when that component's object is deactivated or
 * destroyed.
 */
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;

namespace Kuon.Engine.Tests.Core;

public class TimedRoutineTests
{
    /// <summary>
    /// Without a list the probe keeps writing to its own, which suits the tests that only need
    /// something to run routines on.
    /// </summary>
    private static Probe Owner(List<string>? log = null) =>
        new GameObject("Owner").AddComponent<Probe>(p => { if (log != null) p.Journal = log; });

    [Fact]
    public void The_first_step_runs_at_once_and_a_null_yield_resumes_next_frame()
    {
        using var s = new HeadlessSession();
        var steps = new List<long>();
        IEnumerator<object?> R()
        {
            steps.Add(Time.FrameCount);
            yield return null;
            steps.Add(Time.FrameCount);
            yield return null;
            steps.Add(Time.FrameCount);
        }
        var co = Owner().StartCoroutine(R());
        // Nothing has been stepped yet, so the first part ran inside StartCoroutine.
        Assert.Equal([0L], steps);
        s.Step(4);
        Assert.Equal([0L, 1L, 2L], steps);
        Assert.True(co.IsDone);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(10)]
    public void N_null_yields_take_N_frames(int n)
    {
        using var s = new HeadlessSession();
        long doneAt = -1;
        IEnumerator<object?> R()
        {
            for (int i = 0; i < n; i++) yield return null;
            doneAt = Time.FrameCount;
        }
        Owner().StartCoroutine(R());
        // Two frames more than needed, so a routine that finishes late is caught by its wrong
        // frame number. With n = 3 it starts in frame 0 and ends in frame 3.
        s.Step(n + 2);
        Assert.Equal(n, doneAt);
    }

    [Fact]
    public void Frame_routines_resume_after_Update_and_end_of_frame_ones_after_LateUpdate()
    {
        using var s = new HeadlessSession();
        var log = new List<string>();
        var owner = Owner(log);
        // Gets Start out of the way, leaving only the updates in the list that is compared.
        s.Step();
        log.Clear();
        IEnumerator<object?> Frame() { yield return null; log.Add("frame"); }
        IEnumerator<object?> End() { yield return WaitForEndOfFrame.Instance; log.Add("end"); }
        // Started before the other routine but finishing after it: the stage decides, not the
        // order of starting.
        owner.StartCoroutine(End());
        owner.StartCoroutine(Frame());
        s.Step();
        Assert.Equal(["p.Update", "frame", "p.LateUpdate", "end"], log);
    }

    [Fact]
    public void End_of_frame_routines_run_before_destruction()
    {
        using var s = new HeadlessSession();
        var owner = Owner();
        bool ranAlive = false;
        IEnumerator<object?> End() { yield return WaitForEndOfFrame.Instance; ranAlive = !owner.IsDestroyed; }
        owner.StartCoroutine(End());
        // The request is filed before the frame begins, yet the end-of-frame routine still finds
        // its owner alive, as destruction comes after it.
        EngineObject.Destroy(owner.GameObject);
        s.Step();
        Assert.True(ranAlive);
        Assert.True(owner.IsDestroyed);
    }

    [Fact]
    public void Fixed_step_routines_follow_the_fixed_clock_not_the_frames()
    {
        using var s = new HeadlessSession();
        // With a step of 0.02 s the total of 0.015 s gives no fixed step, 0.03 s gives the one at
        // 0.02, and 0.08 s passes those at 0.04 and 0.06. The loop ends after three, so whether a
        // step at 0.08 itself falls due makes no difference.
        Time.FixedDeltaTime = 0.02f;
        var at = new List<long>();
        IEnumerator<object?> R()
        {
            for (int i = 0; i < 3; i++)
            {
                yield return WaitForFixedUpdate.Instance;
                at.Add(Time.FrameCount);
            }
        }
        Owner().StartCoroutine(R());
        s.Step(1, 0.015f); // no fixed step is due yet
        Assert.Empty(at);
        s.Step(1, 0.015f); // 0.03 s: one fixed step
        Assert.Equal([2L], at);
        s.Step(1, 0.05f);  // 0.08 s: two more in one frame
        // Frame 3 is listed twice because the routine was resumed twice within it.
        Assert.Equal([2L, 3L, 3L], at);
    }

    [Fact]
    public void Seconds_are_game_time_and_follow_the_time_scale()
    {
        using var s = new HeadlessSession();
        float? doneAt = null;
        IEnumerator<object?> R()
        {
            yield return new WaitForSeconds(1f);
            doneAt = Time.UnscaledTime;
        }
        // At half speed one game second takes two real ones. The first 100 frames reach 0.5 s of
        // game time and the next 110 go just past 1 s. The range around 2 s leaves room for
        // rounding by a frame.
        Time.TimeScale = 0.5f;
        Owner().StartCoroutine(R());
        s.Step(100, 0.01f);   // 1 s of real time is 0.5 s of game time
        Assert.Null(doneAt);
        s.Step(110, 0.01f);
        Assert.NotNull(doneAt);
        Assert.InRange(doneAt!.Value, 1.99f, 2.02f);

        // time scale 0 freezes game time entirely
        doneAt = null;
        Time.TimeScale = 0;
        Owner().StartCoroutine(R());
        // Three real seconds pass here, more than the wait took before, but none of it counts as
        // game time.
        s.Step(300, 0.01f);
        Assert.Null(doneAt);
        Assert.Equal(0, Time.DeltaTime);
        Assert.Equal(0.01f, Time.UnscaledDeltaTime, 5);
    }

    [Theory]
    [InlineData("wait for seconds")]
    [InlineData("wait for real seconds")]
    [InlineData("destroy after a delay")]
    [InlineData("looping clip event")]
    public void After_thirty_days_of_uptime_a_one_second_wait_still_takes_one_second(string kind)
    {
        using var s = new HeadlessSession();
        var owner = Owner();
        bool done = false;
        if (kind == "looping clip event")
        {
            // a state that loops for the whole uptime; its clip's event sits at 1 s of 2
            var l = new AnimatorLayer("Base", "Idle");
            l.States.Add(new AnimatorState("Idle", new AnimationClip("Idle", 2, true).WithEvent(1, "Beat")));
            var c = new AnimatorController();
            c.Layers.Add(l);
            // Added before the long run, so that the state has been looping all that time when the
            // event is checked.
            owner.GameObject.AddComponent<Animator>(a => a.Controller = c).EventRaised += _ => done = true;
        }
        // 720 frames of 3600 s make 2,592,000 s. Neighbouring float values are 0.25 s apart at
        // that size, so adding frames of about 1/60 s to a float total would get nowhere.
        s.Step(24 * 30, 3600f); // thirty days in hour-long frames
        Assert.True(Time.TimeSinceStart >= 30 * 86400f);
        // The clip event can already have set this during the long run; only what happens from
        // here on counts.
        done = false;

        IEnumerator<object?> Wait(object wait) { yield return wait; done = true; }
        switch (kind)
        {
            case "wait for seconds": owner.StartCoroutine(Wait(new WaitForSeconds(1))); break;
            case "wait for real seconds": owner.StartCoroutine(Wait(new WaitForSecondsRealtime(1))); break;
            case "destroy after a delay":
                var doomed = new GameObject("Doomed");
                EngineObject.Destroy(doomed, 1);
                // Destruction takes place at the end of a frame, so this sees it in the Update of
                // the following one. The four frames after the first check leave room for that.
                owner.OnUpdate = _ => done = doomed.IsDestroyed;
                break;
        }
        // 58 frames of about 1/60 s are just under one second, and four more go just over it.
        s.Step(58);
        Assert.False(done);
        s.Step(4);
        Assert.True(done);
    }

    [Fact]
    public void A_wait_for_seconds_resumes_on_the_frame_that_reaches_the_time()
    {
        using var s = new HeadlessSession();
        long doneAt = -1;
        IEnumerator<object?> R() { yield return new WaitForSeconds(0.5f); doneAt = Time.FrameCount; }
        Owner().StartCoroutine(R());
        s.Step(60, 0.1f);
        // Five frames of 0.1 s reach 0.5 s, and the wait ends in that very frame, not one later.
        // The other frames are spare.
        Assert.Equal(5, doneAt);
    }

    [Fact]
    public void WaitUntil_and_WaitWhile_are_checked_once_a_frame()
    {
        using var s = new HeadlessSession();
        bool flag = false;
        var log = new List<string>();
        IEnumerator<object?> Until() { yield return new WaitUntil(() => flag); log.Add("until"); }
        // The negated condition makes this wait end at the same moment as the other one, so the
        // two lines also show that they resume in the order they were started.
        IEnumerator<object?> While() { yield return new WaitWhile(() => !flag); log.Add("while"); }
        var owner = Owner();
        owner.StartCoroutine(Until());
        owner.StartCoroutine(While());
        s.Step(3);
        Assert.Empty(log);
        // Changed between frames; the routines notice it only when the next frame checks their
        // conditions.
        flag = true;
        s.Step();
        Assert.Equal(["until", "while"], log);
    }

    [Fact]
    public void Nested_routines_run_inline_and_a_started_routine_can_be_waited_on()
    {
        using var s = new HeadlessSession();
        var log = new List<string>();
        var owner = Owner();
        IEnumerator<object?> Inner(string tag) { log.Add(tag + " in " + Time.FrameCount); yield return null; log.Add(tag + " out " + Time.FrameCount); }
        IEnumerator<object?> Outer()
        {
            // A yielded iterator runs as part of the outer routine: it starts in frame 0, ends in
            // frame 1, and the outer one goes on within that frame. Waiting on a routine started
            // separately costs one more frame: "other" ends in frame 2 and the outer routine
            // continues in frame 3.
            yield return Inner("nested");
            var other = owner.StartCoroutine(Inner("other"));
            yield return other;
            log.Add("outer done " + Time.FrameCount);
        }
        owner.StartCoroutine(Outer());
        s.Step(5);
        Assert.Equal(["nested in 0", "nested out 1", "other in 1", "other out 2", "outer done 3"], log);
    }

    [Fact]
    public void Deactivating_the_owner_drops_its_routines_for_good()
    {
        using var s = new HeadlessSession();
        int ran = 0;
        IEnumerator<object?> R() { yield return new WaitForSeconds(0.1f); ran++; }
        IEnumerator<object?> F() { yield return null; ran++; }
        var owner = Owner();
        // The child stays active by its own flag, so its routine is dropped only because the
        // parent above it is switched off.
        var child = new GameObject("Child", owner.Transform).AddComponent<Probe>();
        var a = owner.StartCoroutine(R());
        var b = child.StartCoroutine(F());
        owner.GameObject.SetActive(false);
        Assert.True(a.IsDone);
        Assert.True(b.IsDone);
        owner.GameObject.SetActive(true);
        // Long enough for both waits to have run out, so a routine that had merely been paused
        // would show up in the count.
        s.Step(30);
        Assert.Equal(0, ran);
    }

    [Fact]
    public void Destroying_the_owner_drops_its_routines()
    {
        using var s = new HeadlessSession();
        int ran = 0;
        // Three yields put the end in frame 3, which leaves time to remove two of the owners
        // before their routines get there.
        IEnumerator<object?> R() { yield return null; yield return null; yield return null; ran++; }
        var owner = Owner();
        var gone = Owner();
        var other = new GameObject("Other").AddComponent<Probe>();
        owner.StartCoroutine(R());
        gone.StartCoroutine(R());
        other.StartCoroutine(R());
        s.Step();
        // The routine of this owner still runs in frame 2 and is dropped at the end of it, one
        // resume short of the increment. Only "other" reaches frame 3.
        EngineObject.Destroy(owner);      // at the end of this next frame
        EngineObject.DestroyImmediate(gone.GameObject);
        s.Step(4);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void A_routine_on_an_inactive_object_does_not_start()
    {
        using var s = new HeadlessSession();
        int ran = 0;
        IEnumerator<object?> R() { ran++; yield break; }
        var owner = Owner();
        owner.GameObject.SetActive(false);
        var co = owner.StartCoroutine(R());
        // The caller gets an operation that is already finished, not null, and not even the first
        // step of the routine has run.
        Assert.True(co.IsDone);
        Assert.Equal(0, ran);
    }

    [Fact]
    public void A_routine_stopped_from_inside_its_own_step_runs_no_further()
    {
        using var s = new HeadlessSession();
        int after = 0;
        var owner = Owner();
        IEnumerator<object?> R()
        {
            yield return null;
            // Stopping cannot break into the step that is running: the code up to the next yield
            // still executes, so the first increment counts and the second is not reached.
            owner.StopAllCoroutines();
            after++;
            yield return null;
            after++;
        }
        owner.StartCoroutine(R());
        s.Step(3);
        Assert.Equal(1, after);
    }

    [Fact]
    public void An_exception_in_a_routine_ends_that_routine_only()
    {
        using var s = new HeadlessSession();
        int good = 0;
        var owner = Owner();
        IEnumerator<object?> Bad() { yield return null; throw new InvalidOperationException("bad routine"); }
        IEnumerator<object?> Good() { while (true) { yield return null; good++; } }
        // Started ahead of the good routine, so in frame 1 its exception comes first and must not
        // keep the other from being resumed in that frame.
        var bad = owner.StartCoroutine(Bad());
        owner.StartCoroutine(Good());
        s.Step(3);
        Assert.True(bad.IsDone);
        Assert.Equal(3, good);
    }

    [Fact]
    public void The_clock_of_a_session_moves_with_the_frames()
    {
        using var s = new HeadlessSession(new DateTime(2026, 4, 1, 9, 0, 0));
        s.StepSeconds(2);
        // The range allows for rounding, as the two seconds are made up of 120 separate frames.
        Assert.InRange(Clock.Current.Now, new DateTime(2026, 4, 1, 9, 0, 1, 990), new DateTime(2026, 4, 1, 9, 0, 2, 100));
        // The session clock now stands still while frames go on being counted: 120 from the two
        // seconds and 60 more make 180.
        s.Clock.FollowFrames = false;
        s.Step(60);
        Assert.True(Clock.Current.Now < new DateTime(2026, 4, 1, 9, 0, 2, 100));
        Assert.Equal(180, Time.FrameCount);
    }
}
