using System.Collections;
using Kuon.Engine.Core;
using Kuon.Frame.Services;

namespace Kuon.Developer;

/// <summary>Runs work handed over from worker threads on the main thread, each frame, in the order it arrived.</summary>
public sealed class UIThreadDispatcher : SingletonMono<UIThreadDispatcher>
{
    private readonly Queue<Action> actionQ = new();

    /// <summary>Runs the action at the next drain; it counts as a routine that ends one frame later.</summary>
    public void AddAction(Action action) => AddEnumerator(Once(action));

    public void AddEnumerator(IEnumerator routine)
    {
        lock (actionQ) actionQ.Enqueue(() => StartCoroutine(routine));
    }

    protected internal override void Update()
    {
        // actions queued while this runs are run in the same pass
        while (true)
        {
            Action next;
            lock (actionQ)
            {
                if (actionQ.Count == 0) return;
                next = actionQ.Dequeue();
            }
            try { next(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    private static IEnumerator Once(Action action)
    {
        action();
        yield return null;
    }
}
