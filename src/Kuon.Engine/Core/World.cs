/*
 * Drives components through Awake, OnEnable, Start, the update passes, OnDisable and OnDestroy.
 * Flags on each component (awoken, enabledCalled, started) record the steps it has had, so the
 * callers can ask for a step again without repeating it. Creation steps go straight to Wake, or
 * into the batched list while a scene or prefab is being built. The passes walk copies of the
 * registry, because a step may add or remove components. Destruction is immediate through
 * DestroyGameObject and DestroyComponent, or queued until ProcessDestroyQueue runs.
 */
namespace Kuon.Engine.Core;

/// <summary>All live objects: lifecycle steps, the per-frame passes, destruction at the end of the frame.</summary>
public sealed class World
{
    internal readonly ComponentRegistry Registry = new();
    internal readonly CoroutineScheduler Coroutines = new();
    public SceneManager Scenes { get; } = new();

    private readonly List<EngineObject> destroyQueue = new();
    private readonly List<(EngineObject obj, double at)> delayedDestroy = new();
    private readonly List<Action> batched = new();
    private readonly SnapshotPool<Component> componentWalks = new();
    private int batchDepth;

    /// <summary>While a batch is open (a scene or prefab being built) creation steps wait until it closes.</summary>
    public void BeginBatch() => batchDepth++;

    public void EndBatch()
    {
        // Only the outermost call runs the kept steps: at depth 2 the first EndBatch leaves 1 and
        // returns. A call without a matching BeginBatch puts the depth back to 0.
        if (--batchDepth > 0) return;
        batchDepth = 0;
        while (batched.Count > 0)
        {
            // Copied and cleared before running, since a step may open a batch of its own and add
            // to the list.
            var list = batched.ToArray();
            batched.Clear();
            foreach (var a in list) a();
        }
    }

    private void Run(Action a)
    {
        if (batchDepth > 0) batched.Add(a); else a();
    }

    internal void OnCreated(GameObject go, Transform? parent)
    {
        // SetParent ends in OnReparented and RefreshActive, so only the parentless case needs its
        // scene and active state set here.
        if (parent != null)
        {
            go.Transform.SetParent(parent);
        }
        else
        {
            var scene = Scenes.ActiveScene;
            go.scene = scene;
            scene.roots.Add(go);
            go.RefreshActive();
        }
    }

    internal void OnComponentAdded(Component c)
    {
        Registry.Add(c);
        // A component on an inactive object is not woken here; OnActivated does that when the
        // object is first shown.
        if (c.GameObject.ActiveInHierarchy) Run(() => Wake(c));
    }

    private static void Wake(Component c)
    {
        // Checked again because a batched step can run after its object was hidden or destroyed.
        if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        // called straight, not through Safe: a row of a scrolled list shown again must not allocate a delegate
        if (!c.awoken)
        {
            // The flag is set before the call, so an Awake that switches its own object off and on
            // cannot start a second Awake. A disabled component still gets Awake, but no OnEnable.
            c.awoken = true;
            try { c.Awake(); } catch (Exception e) { Debug.LogException(e); }
            // Awake may have destroyed the component or hidden its object.
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.enabledCalled)
        {
            c.enabledCalled = true;
            try { c.OnEnable(); } catch (Exception e) { Debug.LogException(e); }
        }
    }

    internal void OnActivated(GameObject go)
    {
        var comps = componentWalks.Take(go.Components);
        try
        {
            foreach (var c in comps)
            {
                if (c is Transform) continue;
                if (batchDepth > 0) WakeLater(c); else Wake(c);
            }
        }
        finally { componentWalks.Return(comps); }
    }

    // apart, so that the closure is made only when a batch keeps the step for later
    private void WakeLater(Component c) => batched.Add(() => Wake(c));

    internal void OnDeactivated(GameObject go)
    {
        var comps = componentWalks.Take(go.Components);
        try
        {
            foreach (var c in comps)
            {
                // Components that never had OnEnable get no OnDisable, which keeps the two in
                // pairs.
                if (!c.enabledCalled) continue;
                c.enabledCalled = false;
                try { c.OnDisable(); } catch (Exception e) { Debug.LogException(e); }
            }
        }
        finally { componentWalks.Return(comps); }
        Coroutines.StopAll(go);
    }

    /// <summary>
    /// Disabling a component leaves its coroutines running; only deactivating the object or
    /// destroying stops them.
    /// </summary>
    internal void OnEnabledChanged(Component c)
    {
        if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled)
        {
            if (batchDepth > 0) WakeLater(c); else Wake(c);
        }
        else if (c.enabledCalled)
        {
            c.enabledCalled = false;
            try { c.OnDisable(); } catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>
    /// Keeps the rule that a parentless object has a scene and stands in its roots, while a child
    /// has a null scene. An object cut loose returns to oldScene, the scene of the tree it left.
    /// </summary>
    internal void OnReparented(GameObject go, Scene? oldScene)
    {
        var t = go.Transform;
        if (t.Parent == null)
        {
            var scene = oldScene ?? Scenes.ActiveScene;
            go.scene = scene;
            if (!scene.roots.Contains(go)) scene.roots.Add(go);
        }
        else if (go.scene != null)
        {
            go.scene.roots.Remove(go);
            go.scene = null;
        }
    }

    internal void MoveToScene(GameObject root, Scene scene)
    {
        // Children are not moved by themselves; they follow their root, the only one that carries
        // a scene.
        if (root.Transform.Parent != null) return;
        root.scene?.roots.Remove(root);
        root.scene = scene;
        scene.roots.Add(root);
    }

    internal int RootIndex(GameObject go) => go.scene?.roots.IndexOf(go) ?? -1;

    internal void SetRootIndex(GameObject go, int index)
    {
        if (go.scene == null) return;
        go.scene.roots.Remove(go);
        go.scene.roots.Insert(Math.Clamp(index, 0, go.scene.roots.Count), go);
    }

    internal void QueueDestroy(EngineObject obj) => destroyQueue.Add(obj);
    internal void QueueDelayedDestroy(EngineObject obj, double at) => delayedDestroy.Add((obj, at));

    internal void DestroyGameObject(GameObject go)
    {
        if (go.IsDestroyed) return;
        // disable the whole subtree first, then run the destruction steps
        var all = new List<GameObject>();
        Collect(go, all);
        foreach (var g in all)
            if (g.ActiveInHierarchy) OnDeactivated(g);
        foreach (var g in all)
        {
            // Parents come before their children in this list. OnDestroy goes only to components
            // that had Awake, and the copy guards the walk against changes made by it.
            foreach (var c in g.Components.ToArray())
            {
                if (c.awoken) Safe(c, c.OnDestroy);
                c.IsDestroyed = true;
                Registry.Remove(c);
                Coroutines.StopAll(c);
            }
            g.IsDestroyed = true;
        }
        if (go.scene != null) { go.scene.roots.Remove(go); go.scene = null; }
        // Only the top object is unlinked; its descendants keep their links within the destroyed
        // subtree.
        go.Transform.DetachFromParentForDestroy();
    }

    private static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var c in go.Transform.Children) Collect(c.GameObject, into);
    }

    internal void DestroyComponent(Component c)
    {
        // An object cannot exist without its transform, so destroying that destroys the object.
        if (c is Transform) { DestroyGameObject(c.GameObject); return; }
        if (c.IsDestroyed) return;
        if (c.enabledCalled) { c.enabledCalled = false; Safe(c, c.OnDisable); }
        if (c.awoken) Safe(c, c.OnDestroy);
        c.IsDestroyed = true;
        Registry.Remove(c);
        Coroutines.StopAll(c);
        c.GameObject.RemoveComponent(c);
    }

    internal void ProcessDestroyQueue()
    {
        if (delayedDestroy.Count > 0)
        {
            // Runs backwards so that RemoveAt does not shift entries still to be visited. Due
            // times are in scaled game time, so a TimeScale of 0 holds them back.
            for (int i = delayedDestroy.Count - 1; i >= 0; i--)
                if (delayedDestroy[i].at <= Time.TimeSinceStartAsDouble)
                {
                    EngineObject.Destroy(delayedDestroy[i].obj);
                    delayedDestroy.RemoveAt(i);
                }
        }
        // Repeats until the queue is empty, so objects queued by an OnDestroy go in the same call.
        while (destroyQueue.Count > 0)
        {
            var list = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in list) o.DestroyNow();
        }
    }

    // per-frame snapshots, reused so a frame makes no garbage of its own
    private readonly List<Component> updateList = new(), lateList = new(), fixedList = new();

    private static List<Component> Snapshot(List<Component> into, List<Component> all)
    {
        if (into.Count > 0) return new List<Component>(all); // a frame stepped from inside a frame keeps its own copy
        into.AddRange(all);
        return into;
    }

    /// <summary>Start for the components that have not started, then Update for every active one.</summary>
    internal void RunUpdate()
    {
        var all = Registry.All;
        if (all.Count == 0) return;
        var snapshot = Snapshot(updateList, all);
        // All pending Starts run before the first Update, so an Update can count on the others in
        // the snapshot having had their chance to start. Components added during the pass wait for
        // the next one.
        foreach (var c in snapshot)
        {
            if (!c.started && c.awoken && c.IsActiveAndEnabled)
            {
                c.started = true;
                Safe(c, c.Start);
            }
        }
        foreach (var c in snapshot)
        {
            if (!c.started || !c.IsActiveAndEnabled) continue;
            try { c.Update(); } catch (Exception e) { Debug.LogException(e); }
        }
        snapshot.Clear();
    }

    internal void RunLateUpdate()
    {
        var all = Registry.All;
        if (all.Count == 0) return;
        var snapshot = Snapshot(lateList, all);
        foreach (var c in snapshot)
        {
            if (!c.started || !c.IsActiveAndEnabled) continue;
            try { c.LateUpdate(); } catch (Exception e) { Debug.LogException(e); }
        }
        snapshot.Clear();
    }

    internal void RunFixedUpdate()
    {
        // No early return on an empty registry here, as the coroutines waiting for the fixed step
        // must still be resumed.
        var snapshot = Snapshot(fixedList, Registry.All);
        foreach (var c in snapshot)
        {
            if (!c.started || !c.IsActiveAndEnabled) continue;
            try { c.FixedUpdate(); } catch (Exception e) { Debug.LogException(e); }
        }
        snapshot.Clear();
        Coroutines.Step(CoroutineScheduler.Stage.Fixed);
    }

    /// <summary>
    /// Reaches disabled and inactive components too, as long as they have had Awake.
    /// </summary>
    internal void Broadcast(Action<Component> step)
    {
        foreach (var c in Registry.All.ToArray())
            if (!c.IsDestroyed && c.awoken) Safe(c, () => step(c));
    }

    /// <summary>An exception in one component's step is logged and the frame goes on.</summary>
    private static void Safe(Component c, Action a)
    {
        try { a(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    internal void Clear()
    {
        // Scenes go first because an OnDestroy may queue more objects, which the next call
        // destroys; delayed entries not yet due and batched steps are then dropped without
        // running.
        Scenes.UnloadAll();
        ProcessDestroyQueue();
        destroyQueue.Clear();
        delayedDestroy.Clear();
        Coroutines.Clear();
        batched.Clear();
        batchDepth = 0;
    }
}
