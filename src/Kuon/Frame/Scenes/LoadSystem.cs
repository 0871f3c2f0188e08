/*
 * Callers queue jobs and load-end callbacks first and then call Execute, which sends the state
 * machine from NONE through FADEIN, LOAD, AFTERLOAD and FADEOUT back to NONE. Update steps it, and
 * each state's update function requests the next state once its own condition holds. The overlay
 * is optional: without one the fade states pass straight through. The suspend and resume methods
 * hold the machine before the jobs start or before the overlay goes away.
 */
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Frame.Services;

namespace Kuon.Frame.Scenes;

/// <summary>
/// Runs queued load jobs behind the loading overlay, then the load-end callbacks in ascending priority.
/// At most one job starts and one job ends per frame.
/// </summary>
public sealed class LoadSystem : SingletonMono<LoadSystem>
{
    public delegate bool LoadJob();
    public enum State { NONE = 0, FADEIN = 1, LOAD = 2, AFTERLOAD = 3, FADEOUT = 4 }

    public const string FirstUIName = "0";

    /// <summary>
    /// Jobs wait here until their start action has run, then move to the second queue to be polled.
    /// </summary>
    private readonly Queue<ILoadData> preJobs = new();
    private readonly Queue<ILoadData> jobs = new();
    private List<(short priority, Action action)> loadEnd = new();
    private readonly Fsm<State> fsm = new();
    private Action? callBack;
    private bool waitLoadStart, waitLoadEnd;
    public Prefab? firstUiAsset;
    public Prefab? uiAsset;
    private LoadUI? ui;

    public LoadUI? UI => ui;
    public State CurrentState => fsm.State;

    protected internal override void Awake()
    {
        base.Awake();
        if (!IsInstance) return;
        if (firstUiAsset != null)
        {
            var go = firstUiAsset.Instantiate(Transform);
            // The name marks the title card, so that FadeOutUpdate can recognise it and swap it
            // after the first load.
            go.Name = FirstUIName;
            ui = go.GetComponent<LoadUI>();
        }
        fsm.Add(State.FADEIN, new FsmFuncData(FadeInEnter, FadeInUpdate, null));
        fsm.Add(State.LOAD, new FsmFuncData(null, LoadUpdate, null));
        fsm.Add(State.AFTERLOAD, new FsmFuncData(null, AfterLoadUpdate, null));
        fsm.Add(State.FADEOUT, new FsmFuncData(FadeOutEnter, FadeOutUpdate, null));
        fsm.NextState = State.NONE;
    }

    protected internal override void Update() => fsm.Update();

    public void AddLoadJob(ILoadData job) => preJobs.Enqueue(job);

    public void AddLoadEndCallBack(Action action, short priority)
    {
        loadEnd.Add((priority, action));
        // AfterLoadUpdate sorts once before its loop, so a callback added by a running callback
        // needs a new sort to take its place by priority.
        if (fsm.State == State.AFTERLOAD) SortLoadEnd();
    }

    /// <summary>
    /// OrderBy is stable: callbacks of equal priority run in the order they were added.
    /// </summary>
    private void SortLoadEnd() => loadEnd = loadEnd.OrderBy(p => p.priority).ToList();

    /// <summary>Starts a load when idle; otherwise does nothing and drops the callback.</summary>
    public void Execute(Action? callback)
    {
        if (fsm.State != State.NONE || fsm.NextState != State.NONE) return;
        fsm.NextState = State.FADEIN;
        // Stepping the machine here starts the fade-in within this call instead of at the next
        // Update.
        fsm.Update();
        callBack = callback;
    }

    public bool IsLoadingUI => fsm.State != State.NONE;
    public bool IsExecution => fsm.State is State.FADEIN or State.LOAD;
    /// <summary>
    /// AfterLoadUpdate requests FADEOUT before it runs the callbacks, so they already see false
    /// here, while IsLoadingUI is still true.
    /// </summary>
    public bool IsLoading => fsm.State is State.FADEIN or State.LOAD ||
        (fsm.State == State.AFTERLOAD && fsm.NextState is not State.NONE and not State.FADEOUT);
    public bool IsWaitLoadEnd => waitLoadEnd;
    /// <summary>Load-end callbacks waiting for the next load end.</summary>
    public int LoadEndCallBackCount => loadEnd.Count;

    public void SusupendLoad()
    {
        waitLoadStart = true;
        // Speed 0 freezes the fade where it stands; the flag also holds back the jobs when the
        // overlay is already fully shown.
        if (ui?.animator != null) ui.animator.Speed = 0;
    }

    public void ResumeLoad()
    {
        waitLoadStart = false;
        if (ui?.animator != null) ui.animator.Speed = 1;
    }

    public void SusupendLoadEnd() { if (ui != null) waitLoadEnd = true; }
    public void ResumeLoadEnd() { if (ui != null) waitLoadEnd = false; }

    public void Reset()
    {
        fsm.NextState = State.NONE;
        preJobs.Clear();
        jobs.Clear();
        loadEnd.Clear();
    }

    private void FadeInEnter() => ui?.FadeIn();

    private void FadeInUpdate()
    {
        if ((ui == null || ui.state == LoadUI.State.ON) && !waitLoadStart) fsm.NextState = State.LOAD;
    }

    /// <summary>
    /// Starting does not wait for earlier jobs to end, but polling does. If A needs five polls and
    /// B and C one each, they start in frames 1, 2 and 3 and end in frames 5, 6 and 7. With nothing
    /// queued the state ends in its first frame.
    /// </summary>
    private void LoadUpdate()
    {
        if (preJobs.Count > 0)
        {
            var job = preJobs.Dequeue();
            job.LoadStart?.Invoke();
            jobs.Enqueue(job);
        }
        if (jobs.Count > 0)
        {
            var first = jobs.Peek();
            if (first.Load == null || first.Load()) jobs.Dequeue();
        }
        if (preJobs.Count == 0 && jobs.Count == 0) fsm.NextState = State.AFTERLOAD;
    }

    private void AfterLoadUpdate()
    {
        // Requested before the callbacks run, so that a callback calling Reset can still replace
        // it with NONE.
        fsm.NextState = State.FADEOUT;
        SortLoadEnd();
        while (loadEnd.Count > 0)
        {
            var (_, action) = loadEnd[0];
            // Removed before it runs, because the callback may add to the list, re-sort it or
            // clear it. One that throws is logged and the rest still run.
            loadEnd.RemoveAt(0);
            try { action(); } catch (Exception e) { Debug.LogException(e); }
        }
        loadEnd.Clear();
        var cb = callBack;
        callBack = null;
        cb?.Invoke();
    }

    private void FadeOutEnter()
    {
        if (!waitLoadEnd) ui?.FadeOut();
    }

    private void FadeOutUpdate()
    {
        // Starts the fade that FadeOutEnter left out while the end was suspended. FadeOut moves
        // the overlay out of ON, so the trigger is set only once.
        if (ui != null && ui.state == LoadUI.State.ON && !waitLoadEnd) ui.FadeOut();
        if (ui != null && ui.state != LoadUI.State.OFF) return;
        // Reached only with the overlay OFF, so the title card is not destroyed while it can be
        // seen.
        if (ui != null && ui.GameObject.Name == FirstUIName && uiAsset != null)
        {
            DestroyImmediate(ui.GameObject);
            var go = uiAsset.Instantiate(Transform);
            go.Name = "";
            ui = go.GetComponent<LoadUI>();
        }
        waitLoadEnd = false;
        fsm.NextState = State.NONE;
    }
}
