/*
 * Tests the load service, which raises an overlay, runs queued jobs, calls the load-end callbacks,
 * then lowers the overlay and returns to NONE. Jobs and callbacks are queued first, Execute starts
 * the fade-in, and the rig steps frames until the service is idle, since the work is spread over
 * frames. Shared lists capture the order in which the delegates ran. Other tests cover suspending
 * and resuming, Reset, the swap of the first overlay for the second, and a duplicate systems
 * object.
 */
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Frame.Scenes;

namespace Kuon.Tests.Frame.Scenes;

public class LoadSystemTests
{
    [Fact]
    public void The_systems_object_carries_the_services_and_a_hidden_first_overlay()
    {
        using var rig = new SystemsRig();
        Assert.NotNull(rig.System.GetComponent<SceneSystem>());
        Assert.NotNull(rig.System.GetComponent<LoadSystem>());
        var ui = rig.Load.UI!;
        Assert.Equal(LoadSystem.FirstUIName, ui.GameObject.Name);
        Assert.Same(rig.System.Transform, ui.Transform.Parent);
        Assert.False(ui.GameObject.ActiveSelf);
        Assert.False(rig.Load.IsLoadingUI);
        rig.Session.Step(5);
        Assert.Equal(LoadSystem.State.NONE, rig.Load.CurrentState);
    }

    /// <summary>
    /// Pins the exact frame schedule of four jobs that cover the combinations: start and poll,
    /// start only, and poll only. Starting and polling advance independently, so a slow job 0 does
    /// not delay the starts of jobs 1 and 2, but it does delay their completion.
    /// </summary>
    [Fact]
    public void At_most_one_job_starts_and_one_ends_per_frame_and_only_the_first_started_is_polled()
    {
        using var rig = new SystemsRig();
        var load = rig.Load;
        var log = new List<(string what, long frame)>();
        int polls0 = 0;
        // Reports done on its third poll only, so job 0 stays at the head for frames 0, 1 and 2.
        load.AddLoadJob(new LoadFuncData(() => log.Add(("start0", rig.Frame)), () => { log.Add(("poll0", rig.Frame)); return ++polls0 == 3; }));
        load.AddLoadJob(new LoadFuncData(() => log.Add(("start1", rig.Frame)), () => { log.Add(("poll1", rig.Frame)); return true; }));
        load.AddLoadJob(new LoadFuncData(() => log.Add(("start2", rig.Frame)), null));
        load.AddLoadJob(new LoadFuncData(null, () => { log.Add(("poll3", rig.Frame)); return true; }));
        load.AddLoadEndCallBack(() => log.Add(("end", rig.Frame)), 0);
        load.Execute(null);
        Assert.Equal(LoadSystem.State.FADEIN, load.CurrentState); // the fade starts in this frame
        Assert.True(load.IsExecution);
        rig.StepUntilIdle();

        // Frames are counted from the first start, which keeps the expected numbers independent of
        // how long the fade-in takes.
        long f = log[0].frame;
        var rel = log.Select(e => (e.what, e.frame - f)).ToList();
        Assert.Equal(
        [
            ("start0", 0L), ("poll0", 0L),
            ("start1", 1L), ("poll0", 1L),
            ("start2", 2L), ("poll0", 2L),   // job 0 ends here
            ("poll1", 3L),                   // job 1 started in frame 1, ends now
            // frame 4: job 2 has no poll and counts as done
            ("poll3", 5L),
            ("end", 6L),
        ], rel);
    }

    /// <summary>
    /// The second job is queued from inside the start of the first, when the queue has nothing else
    /// left. The load must look at the queue again before it finishes, or "joined" would come after
    /// "callback" or not at all.
    /// </summary>
    [Fact]
    public void Jobs_queued_during_a_load_join_it()
    {
        using var rig = new SystemsRig();
        var load = rig.Load;
        var ran = new List<string>();
        load.AddLoadJob(new LoadFuncData(() =>
        {
            ran.Add("first");
            load.AddLoadJob(new LoadFuncData(() => ran.Add("joined"), null));
        }, null));
        load.Execute(() => ran.Add("callback"));
        rig.StepUntilIdle();
        Assert.Equal(["first", "joined", "callback"], ran);
    }

    [Fact]
    public void Load_end_callbacks_run_by_ascending_priority_and_a_new_one_joins_the_pass()
    {
        using var rig = new SystemsRig();
        var load = rig.Load;
        var order = new List<string>();
        load.AddLoadEndCallBack(() => order.Add("5"), 5);
        load.AddLoadEndCallBack(() => order.Add("-1"), -1);
        // When this callback runs, -1 has already passed and 5 is still waiting. The entry it adds
        // at -1 sorts ahead of 5, so it runs next; the pass therefore cannot work from a snapshot
        // of the list. The callback given to Execute comes after the whole list.
        load.AddLoadEndCallBack(() =>
        {
            order.Add("0");
            load.AddLoadEndCallBack(() => order.Add("-1 added by 0"), -1);
        }, 0);
        load.Execute(() => order.Add("execute callback"));
        rig.StepUntilIdle();
        Assert.Equal(["-1", "0", "-1 added by 0", "5", "execute callback"], order);

        // the list is emptied: a later load runs none of them again
        order.Clear();
        load.Execute(null);
        rig.StepUntilIdle();
        Assert.Empty(order);
    }

    [Fact]
    public void Inside_a_load_end_callback_the_load_is_over_but_the_overlay_is_still_up()
    {
        using var rig = new SystemsRig();
        var load = rig.Load;
        // Nullable, so a delegate that never ran leaves null, which fails both Assert.True and
        // Assert.False instead of passing as a default false.
        bool? loading = null, loadingUi = null, execution = null;
        bool? loadingDuringJob = null;
        load.AddLoadJob(new LoadFuncData(() => loadingDuringJob = load.IsLoading, null));
        load.AddLoadEndCallBack(() => { loading = load.IsLoading; loadingUi = load.IsLoadingUI; execution = load.IsExecution; }, 0);
        load.Execute(null);
        Assert.True(load.IsLoading);
        rig.StepUntilIdle();
        Assert.True(loadingDuringJob);
        Assert.False(loading);
        Assert.True(loadingUi);
        Assert.False(execution);
        Assert.False(load.IsLoading);
    }

    /// <summary>
    /// Tries the two busy phases separately. The refused callbacks are dropped, but a job is queued
    /// by AddLoadJob and not by Execute, so it survives the refusal and runs in the next accepted
    /// load.
    /// </summary>
    [Fact]
    public void Execute_while_busy_is_ignored_its_callback_never_runs_and_its_jobs_wait_for_the_next_load()
    {
        using var rig = new SystemsRig();
        var load = rig.Load;
        var log = new List<string>();
        load.Execute(() => log.Add("first callback"));
        load.Execute(() => log.Add("ignored in fade-in"));
        // By the fade-out the job phase is past, so a job added from here on cannot join the
        // current load.
        Assert.True(rig.Session.StepUntil(() => load.CurrentState == LoadSystem.State.FADEOUT));
        load.AddLoadJob(new LoadFuncData(() => log.Add("late job"), null));
        load.Execute(() => log.Add("ignored in fade-out"));
        rig.StepUntilIdle();
        Assert.Equal(["first callback"], log);

        load.Execute(() => log.Add("next callback"));
        rig.StepUntilIdle();
        Assert.Equal(["first callback", "late job", "next callback"], log);
    }

    /// <summary>
    /// The first load uses the overlay that came with the systems object, then destroys it and
    /// leaves a hidden replacement under the same parent. Code that keeps a reference to UI across
    /// the first load ends up with a destroyed object, so read it again from the service.
    /// </summary>
    [Fact]
    public void The_first_overlay_is_replaced_by_the_second_after_the_first_load()
    {
        using var rig = new SystemsRig();
        var load = rig.Load;
        var first = load.UI!;
        load.Execute(null);
        Assert.True(first.GameObject.ActiveSelf);
        Assert.Equal(LoadUI.State.FADEIN, first.state);
        Assert.True(rig.Session.StepUntil(() => first.IsEnableUI));
        rig.StepUntilIdle();

        Assert.True(first.IsDestroyed);
        var second = load.UI!;
        Assert.NotSame(first, second);
        Assert.Equal("", second.GameObject.Name);
        Assert.Same(rig.System.Transform, second.Transform.Parent);
        Assert.False(second.GameObject.ActiveSelf);
        Assert.False(second.IsShowUI);

        load.Execute(null);
        Assert.Same(second, load.UI);
        Assert.True(second.GameObject.ActiveSelf);
        rig.StepUntilIdle();
        Assert.Same(second, load.UI); // every later load keeps the second one
        Assert.False(second.IsDestroyed);
        // Counts the overlays among the children, so a replacement made again by the second load
        // would be caught even if UI still pointed to the old one.
        Assert.Single(rig.System.Transform.Children, t => t.GameObject.GetComponent<LoadUI>() != null);
    }

    [Fact]
    public void The_overlay_fades_through_its_states()
    {
        using var rig = new SystemsRig();
        var load = rig.Load;
        var seen = new List<LoadUI.State>();
        // Taken before the load starts, because the service's UI refers to another object once the
        // first load is over.
        var ui = load.UI!;
        load.Execute(null);
        while (load.CurrentState != LoadSystem.State.NONE && seen.Count < 600)
        {
            // Adds a state only when it differs from the last one, which reduces many frames to
            // the list of transitions.
            if (seen.Count == 0 || seen[^1] != ui.state) seen.Add(ui.state);
            rig.Session.Step();
        }
        // The loop ends as soon as the service reaches NONE, before it can sample the state set in
        // that last step, so the closing OFF is picked up here.
        if (seen[^1] != ui.state) seen.Add(ui.state);
        Assert.Equal([LoadUI.State.FADEIN, LoadUI.State.ON, LoadUI.State.FADEOUT, LoadUI.State.OFF], seen);
        Assert.False(ui.GameObject.ActiveSelf);
    }

    [Fact]
    public void SusupendLoadEnd_in_a_callback_holds_the_overlay_until_ResumeLoadEnd()
    {
        using var rig = new SystemsRig();
        var load = rig.Load;
        // The suspend call is itself the load-end callback, so the hold begins after the jobs are
        // done and before the overlay starts to fade.
        load.AddLoadEndCallBack(load.SusupendLoadEnd, 0);
        load.Execute(null);
        Assert.True(rig.Session.StepUntil(() => load.CurrentState == LoadSystem.State.FADEOUT));
        // The hold has no timeout within these 300 frames: the service stays in FADEOUT with the
        // overlay fully up until it is resumed.
        rig.Session.Step(300);
        Assert.Equal(LoadSystem.State.FADEOUT, load.CurrentState);
        Assert.True(load.IsWaitLoadEnd);
        Assert.True(load.UI!.IsEnableUI);
        Assert.True(load.IsLoadingUI);

        load.ResumeLoadEnd();
        Assert.True(rig.Session.StepUntil(() => load.CurrentState == LoadSystem.State.NONE, 120));
        Assert.False(load.IsWaitLoadEnd);
        Assert.False(load.UI!.IsShowUI);
    }

    [Fact]
    public void SusupendLoad_holds_the_start_of_the_jobs_until_ResumeLoad()
    {
        using var rig = new SystemsRig();
        var load = rig.Load;
        bool started = false;
        load.AddLoadJob(new LoadFuncData(() => started = true, null));
        // Suspending before Execute still counts for the load that follows. The service waits in
        // FADEIN, so the job is not even started, however many frames pass.
        load.SusupendLoad();
        load.Execute(null);
        rig.Session.Step(300);
        Assert.False(started);
        Assert.Equal(LoadSystem.State.FADEIN, load.CurrentState);

        load.ResumeLoad();
        rig.StepUntilIdle(240);
        Assert.True(started);
    }

    [Fact]
    public void Reset_drops_the_queued_jobs_and_callbacks()
    {
        using var rig = new SystemsRig();
        var load = rig.Load;
        var log = new List<string>();
        // A poll that always returns false keeps the load in its LOAD state, so Reset is sure to
        // strike with work outstanding.
        load.AddLoadJob(new LoadFuncData(null, () => false)); // never done
        load.AddLoadJob(new LoadFuncData(() => log.Add("second job"), null));
        load.AddLoadEndCallBack(() => log.Add("end"), 0);
        load.Execute(null);
        Assert.True(rig.Session.StepUntil(() => load.CurrentState == LoadSystem.State.LOAD));
        load.Reset();
        // The state is checked a frame after Reset, and the empty log after the next load shows
        // that neither the second job nor the end callback was carried over.
        rig.Session.Step();
        Assert.Equal(LoadSystem.State.NONE, load.CurrentState);

        load.Execute(null);
        rig.StepUntilIdle();
        Assert.Empty(log);
    }

    [Fact]
    public void Callbacks_of_equal_priority_run_in_the_order_they_were_added()
    {
        using var rig = new SystemsRig();
        var load = rig.Load;
        var order = new List<int>();
        for (int i = 0; i < 12; i++)
        {
            // A copy for each pass, since the lambdas would otherwise share the loop variable and
            // all add 12.
            int n = i;
            // Multiples of 3 get priority 1 and the others 0. So 1, 2, 4, 5, 7, 8, 10, 11 run
            // first, then 0, 3, 6, 9, each group in the order added; an unstable sort could mix
            // them up.
            load.AddLoadEndCallBack(() => order.Add(n), (short)(n % 3 == 0 ? 1 : 0));
        }
        load.Execute(null);
        rig.StepUntilIdle();
        Assert.Equal([1, 2, 4, 5, 7, 8, 10, 11, 0, 3, 6, 9], order);
    }

    /// <summary>
    /// Reset here interrupts the overlay partway through its fade-out. If the overlay kept that
    /// half-finished state, the next load could wait for a fade that never completes, so the test
    /// demands that its callback runs.
    /// </summary>
    [Fact]
    public void A_load_after_a_reset_during_the_fade_out_still_finishes()
    {
        using var rig = new SystemsRig();
        var load = rig.Load;
        load.Execute(null);
        Assert.True(rig.Session.StepUntil(() => load.UI!.state == LoadUI.State.FADEOUT));
        rig.Session.Step(2);
        load.Reset();
        rig.Session.Step();
        Assert.Equal(LoadSystem.State.NONE, load.CurrentState);

        bool done = false;
        load.Execute(() => done = true);
        rig.StepUntilIdle();
        Assert.True(done);
    }

    /// <summary>
    /// Instantiates the systems prefab a second time beside the live one. The copy must leave no
    /// trace: no extra overlay, no change of the registered services and no additional scene slots.
    /// </summary>
    [Fact]
    public void A_second_systems_object_removes_itself_and_makes_no_overlay()
    {
        using var rig = new SystemsRig();
        var overlaysBefore = EngineObject.FindObjectsOfType<LoadUI>(includeInactive: true).Count;
        var copy = Assets.Load<Prefab>(SystemObject.Path)!.Instantiate();
        // Checked right after Instantiate, before any frame, so the copy may not create an overlay
        // even for a moment. Its own removal is checked only after a step.
        Assert.Equal(overlaysBefore, EngineObject.FindObjectsOfType<LoadUI>(includeInactive: true).Count);
        rig.Session.Step();
        Assert.True(copy.IsDestroyed);
        Assert.Same(rig.System, rig.Load.GameObject);
        Assert.Same(rig.System, rig.Scenes.GameObject);
        Assert.Equal(SceneSystem.SCENE_SLOT_NUM, rig.Scenes.Slots.Count);
        Assert.Equal([0, 1], rig.Scenes.Slots.Select(x => x.slotNo));

        bool done = false;
        rig.Load.Execute(() => done = true);
        rig.StepUntilIdle();
        Assert.True(done);
    }
}
