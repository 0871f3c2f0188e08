/*
 * Runs timed routines as stacks of enumerators, resuming each when its wait is over. Start runs
 * the first step at once; after that Step is called with a stage of the frame, Ready tests the
 * stored wait, and Advance runs on to the next wait or the end. The running list gives the step
 * order, while byOwner lets the routines of a component or object be dropped together. IsDone
 * tells a pass in progress that a routine has been stopped.
 */
namespace Kuon.Engine.Core;

/// <summary>Steps every routine at its stage of the frame.</summary>
internal sealed class CoroutineScheduler
{
    private readonly List<Coroutine> running = new();
    private readonly Dictionary<Component, List<Coroutine>> byOwner = new();

    public int Count => running.Count;

    public Coroutine Start(Component owner, IEnumerator<object?> routine)
    {
        var co = new Coroutine(owner, routine);
        // The caller gets a Coroutine that is already done rather than null, so another routine
        // that yields it goes straight on.
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Debug.LogWarning($"Coroutine couldn't be started because the object '{owner.Name}' is inactive");
            co.IsDone = true;
            return co;
        }
        // Registered in both collections before the first step, because that step may finish,
        // throw or stop the routine, and Stop must then find it there.
        running.Add(co);
        if (!byOwner.TryGetValue(owner, out var list)) byOwner[owner] = list = new List<Coroutine>();
        list.Add(co);
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        if (co.IsDone) return;
        co.IsDone = true;
        running.Remove(co);
        if (byOwner.TryGetValue(co.Owner, out var list)) list.Remove(co);
    }

    public void StopAll(Component owner)
    {
        if (!byOwner.Remove(owner, out var list)) return;
        foreach (var co in list) { co.IsDone = true; running.Remove(co); }
    }

    public void StopAll(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++) StopAll(comps[i]); // by index: no enumerator for every object switched off
    }

    public enum Stage { Frame, EndOfFrame, Fixed }

    public void Step(Stage stage)
    {
        if (running.Count == 0) return;
        // Walks a copy, since a routine may start or stop others. One stopped during the pass is
        // skipped through IsDone; one started during it has had its first step and is not in the
        // copy.
        var snapshot = running.ToArray();
        long frame = Time.FrameCount;
        foreach (var co in snapshot)
        {
            if (co.IsDone) continue;
            if (!Ready(co, stage, frame)) continue;
            Advance(co);
        }
    }

    private static bool Ready(Coroutine co, Stage stage, long frame)
    {
        // These two waits look only at the stage, not at waitFrame, so a WaitForEndOfFrame yielded
        // during Update is over at the end of that same frame.
        switch (co.wait)
        {
            case WaitForEndOfFrame: return stage == Stage.EndOfFrame;
            case WaitForFixedUpdate: return stage == Stage.Fixed;
        }
        // Other waits resume only in the Frame stage and in a later frame than the yield: a null
        // yielded in frame 10 resumes in frame 11, even when Start ran before frame 10's own Frame
        // step.
        if (stage != Stage.Frame || frame <= co.waitFrame) return false;
        return co.wait switch
        {
            null => true,
            WaitForSeconds => Time.TimeSinceStartAsDouble >= co.waitUntil,
            WaitForSecondsRealtime => Time.RealtimeSinceStartupAsDouble >= co.waitUntil,
            CustomYieldInstruction c => !c.KeepWaiting,
            AsyncOperation op => op.IsDone,
            Coroutine inner => inner.IsDone,
            _ => true,
        };
    }

    /// <summary>Runs the routine until its next wait.</summary>
    private void Advance(Coroutine co)
    {
        // Loops so that nested routines and waits already over cost no extra frame.
        while (true)
        {
            if (co.IsDone) return;
            var top = co.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Debug.LogException(e);
                // An exception ends the whole routine, outer enumerators included, but the pass
                // goes on with the others.
                Stop(co);
                return;
            }
            if (co.IsDone) return; // stopped from inside its own step
            if (!more)
            {
                // Popping resumes the enumerator that yielded this one; the routine is done only
                // when the outermost has ended.
                co.stack.Pop();
                if (co.stack.Count == 0) { Stop(co); return; }
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator<object?> nested: co.stack.Push(nested); continue;
                case System.Collections.IEnumerator plain: co.stack.Push(Coroutines.Wrap(plain)); continue;
                case Coroutine inner when inner.IsDone: continue;
                case AsyncOperation op when op.IsDone: continue;
            }
            co.wait = y;
            co.waitFrame = Time.FrameCount;
            // The deadline is fixed at the yield: 0.5 seconds yielded at 2.0 is due at the first
            // Frame step at or after 2.5. Game time grows by DeltaTime, so a TimeScale of 0 holds
            // WaitForSeconds but not the realtime wait.
            if (y is WaitForSeconds ws) co.waitUntil = Time.TimeSinceStartAsDouble + ws.Seconds;
            else if (y is WaitForSecondsRealtime wr) co.waitUntil = Time.RealtimeSinceStartupAsDouble + wr.Seconds;
            return;
        }
    }

    public void Clear() { running.Clear(); byOwner.Clear(); }
}
