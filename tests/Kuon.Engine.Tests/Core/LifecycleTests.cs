/*
 * Checks when components receive their lifecycle steps and in what order. The tests add Probe
 * components that write lines such as "a.Update" into a list, drive frames with
 * HeadlessSession.Step, and compare the list with the expected sequence. The list is often cleared
 * between phases, so an assertion then covers only what happened since the last clear. Waking and
 * switching act at once inside the call, while Start, the updates and a plain Destroy need a frame
 * to be stepped.
 */
using Kuon.Engine.Core;
using Kuon.Engine.Platform;

namespace Kuon.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Steps_run_in_order_from_creation_to_destruction()
    {
        using var s = new HeadlessSession();
        var log = new List<string>();
        var go = new GameObject("A");
        // The callback runs before Awake. Were Journal set after AddComponent returned, Awake and
        // OnEnable would go to the probe's own default list.
        go.AddComponent<Probe>(p => p.Journal = log);
        Assert.Equal(["p.Awake", "p.OnEnable"], log);

        s.Step();
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate"], log);

        log.Clear();
        s.Step();
        Assert.Equal(["p.Update", "p.LateUpdate"], log);

        log.Clear();
        go.SetActive(false);
        // This frame adds nothing to the log, since the object is inactive while it runs.
        s.Step();
        go.SetActive(true);
        s.Step();
        // Start runs once only; re-activation sends OnEnable again
        Assert.Equal(["p.OnDisable", "p.OnEnable", "p.Update", "p.LateUpdate"], log);

        log.Clear();
        EngineObject.Destroy(go);
        // Destroy only files a request. The object still gets a whole frame of updates, then
        // OnDisable before OnDestroy.
        Assert.Empty(log);
        s.Step();
        Assert.Equal(["p.Update", "p.LateUpdate", "p.OnDisable", "p.OnDestroy"], log);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void A_component_on_an_inactive_object_wakes_only_when_the_object_is_first_active()
    {
        using var s = new HeadlessSession();
        var log = new List<string>();
        var parent = new GameObject("Parent");
        parent.SetActive(false);
        var child = new GameObject("Child", parent.Transform);
        child.AddComponent<Probe>(p => p.Journal = log);
        s.Step();
        Assert.Empty(log);
        // ActiveSelf is the object's own flag and stays true; ActiveInHierarchy also takes the
        // ancestors into account.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        // No frame was stepped since the parent was switched on, so both steps were sent from
        // inside SetActive.
        Assert.Equal(["p.Awake", "p.OnEnable"], log);
        Assert.True(child.ActiveInHierarchy);
    }

    [Fact]
    public void A_disabled_component_wakes_but_neither_enables_nor_starts_until_enabled()
    {
        using var s = new HeadlessSession();
        var log = new List<string>();
        var go = new GameObject("A");
        // Enabled is cleared in the callback, before waking. Doing it afterwards would be too late
        // to hold back OnEnable.
        var p = go.AddComponent<Probe>(p => { p.Journal = log; p.Enabled = false; });
        s.Step(2);
        Assert.Equal(["p.Awake"], log);

        // The first enabling also releases the pending Start, which comes in the next frame ahead
        // of Update.
        p.Enabled = true;
        s.Step();
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate"], log);
    }

    [Fact]
    public void Deactivating_a_parent_sends_OnDisable_down_the_tree_but_keeps_the_childrens_own_flags()
    {
        using var s = new HeadlessSession();
        var log = new List<string>();
        var root = new GameObject("Root");
        var mid = new GameObject("Mid", root.Transform);
        var leaf = new GameObject("Leaf", mid.Transform);
        mid.AddComponent<Probe>(p => { p.Journal = log; p.Id = "mid"; });
        leaf.AddComponent<Probe>(p => { p.Journal = log; p.Id = "leaf"; });
        // The leaf is switched off before the log is cleared, so its own OnDisable is not counted.
        // From then on, switching Root must send it nothing in either direction.
        leaf.SetActive(false);
        log.Clear();

        root.SetActive(false);
        Assert.Equal(["mid.OnDisable"], log);
        Assert.True(mid.ActiveSelf);
        Assert.False(mid.ActiveInHierarchy);

        root.SetActive(true);
        Assert.Equal(["mid.OnDisable", "mid.OnEnable"], log);
        Assert.False(leaf.ActiveInHierarchy); // its own flag still holds it back
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_DestroyImmediate_does_not()
    {
        using var s = new HeadlessSession();
        var log = new List<string>();
        var a = new GameObject("A");
        var b = new GameObject("B");
        // Both probes share one list, which makes the interleaving of the two objects visible.
        a.AddComponent<Probe>(p => { p.Journal = log; p.Id = "a"; });
        b.AddComponent<Probe>(p => { p.Journal = log; p.Id = "b"; });
        s.Step();
        log.Clear();

        // a destroy asked for in Update leaves the object alive for the rest of that frame
        a.GetComponent<Probe>()!.OnUpdate = p => EngineObject.Destroy(p.GameObject);
        s.Step();
        // The frame goes stage by stage: both Updates, then both LateUpdates, and only then the
        // destruction that was asked for in the first Update.
        Assert.Equal(["a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate", "a.OnDisable", "a.OnDestroy"], log);
        Assert.True(a.IsDestroyed);
        Assert.Same(b.GetComponent<Probe>(), EngineObject.FindObjectOfType<Probe>());

        log.Clear();
        EngineObject.DestroyImmediate(b);
        // Both steps are in the list although no frame was stepped after the call.
        Assert.Equal(["b.OnDisable", "b.OnDestroy"], log);
        Assert.True(b.IsDestroyed);
        Assert.Null(EngineObject.FindObjectOfType<Probe>());
    }

    [Fact]
    public void Destroying_a_parent_ends_its_children_and_removes_it_from_its_parent()
    {
        using var s = new HeadlessSession();
        var log = new List<string>();
        var root = new GameObject("Root");
        var mid = new GameObject("Mid", root.Transform);
        var leaf = new GameObject("Leaf", mid.Transform);
        leaf.AddComponent<Probe>(p => p.Journal = log);
        // Only the middle object is named; the leaf must end because it hangs below it.
        EngineObject.Destroy(mid);
        EngineObject.Destroy(mid); // a second request is harmless
        s.Step();
        Assert.True(leaf.IsDestroyed);
        Assert.Equal(0, root.Transform.ChildCount);
        // One line, although the destruction of its parent was requested twice.
        Assert.Equal(1, log.Count(l => l == "p.OnDestroy"));
        Assert.Null(root.Find("Mid"));
    }

    [Fact]
    public void Destroying_one_component_keeps_the_object()
    {
        using var s = new HeadlessSession();
        var log = new List<string>();
        var go = new GameObject("A");
        var p = go.AddComponent<Probe>(x => x.Journal = log);
        // The component is passed here, not its object, so the object outlives it. The component
        // still gets its Start and one frame of updates before it goes.
        EngineObject.Destroy(p);
        s.Step();
        Assert.False(go.IsDestroyed);
        Assert.Null(go.GetComponent<Probe>());
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate", "p.OnDisable", "p.OnDestroy"], log);
    }

    [Fact]
    public void A_component_added_during_Update_starts_in_the_next_frame()
    {
        using var s = new HeadlessSession();
        var log = new List<string>();
        var go = new GameObject("A");
        go.AddComponent<Probe>(p =>
        {
            p.Journal = log; p.Id = "a";
            p.OnUpdate = self =>
            {
                // Limits the adding to one component: with "b" present the count is 2, while
                // without the check "a" would add another probe in each frame.
                if (self.GameObject.GetComponents<Probe>().Count == 1)
                    self.GameObject.AddComponent<Probe>(q => { q.Journal = log; q.Id = "b"; });
            };
        });
        s.Step();
        // "b" is woken on the spot, in the middle of a's Update, but gets no Start, Update or
        // LateUpdate in this frame.
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "b.Awake", "b.OnEnable", "a.LateUpdate"], log);
        log.Clear();
        s.Step();
        // The waiting Start is sent before the first Update of the frame, so "b.Start" comes ahead
        // of "a.Update" even though "a" is the older component.
        Assert.Equal(["b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"], log);
    }

    [Fact]
    public void An_exception_in_one_component_is_logged_and_the_frame_goes_on()
    {
        using var s = new HeadlessSession();
        var log = new List<string>();
        var lines = new List<(LogLevel, string)>();
        void Seen(LogLevel l, string t) => lines.Add((l, t));
        // The event outlives this test, so the handler is removed in the finally block; otherwise
        // it would go on collecting lines from other tests.
        Debug.Produced += Seen;
        try
        {
            var go = new GameObject("A");
            // The failing probe is added first, so its exception is thrown before the good one has
            // had its Update.
            go.AddComponent<Probe>(p => { p.Id = "bad"; p.Journal = log; p.OnUpdate = _ => throw new InvalidOperationException("boom"); });
            go.AddComponent<Probe>(p => { p.Id = "good"; p.Journal = log; });
            s.Step();
            Assert.Contains("good.Update", log);
            Assert.Contains("good.LateUpdate", log);
            Assert.Contains(lines, l => l.Item1 == LogLevel.Exception && l.Item2.Contains("boom"));
        }
        finally { Debug.Produced -= Seen; }
    }

    [Fact]
    public void Switching_off_and_on_again_and_again_reaches_every_component_though_steps_throw_or_switch_others()
    {
        using var s = new HeadlessSession();
        var log = new List<string>();
        var lines = new List<(LogLevel, string)>();
        void Seen(LogLevel l, string t) => lines.Add((l, t));
        Debug.Produced += Seen;
        try
        {
            var row = new GameObject("Row");
            var other = new GameObject("Other");
            var cell = new GameObject("Cell", row.Transform);
            bool addOne = false;
            other.AddComponent<Probe>(p => { p.Id = "other"; p.Journal = log; });
            // Adding this probe to an active object enables it at once, so "enable boom" is thrown
            // and logged here already, before the rounds begin. AddComponent still returns
            // normally.
            row.AddComponent<Probe>(p =>
            {
                p.Id = "bad"; p.Journal = log;
                p.OnEnabled = _ => throw new InvalidOperationException("enable boom");
                p.OnDisabled = _ => throw new InvalidOperationException("disable boom");
            });
            // switching another object from inside a switch, and once adding a component to the object being switched
            row.AddComponent<Probe>(p =>
            {
                p.Id = "switcher"; p.Journal = log;
                p.OnEnabled = q =>
                {
                    other.SetActive(true);
                    if (addOne) { addOne = false; q.GameObject.AddComponent<Probe>(n => { n.Id = "added"; n.Journal = log; }); }
                };
                // The nested switch is finished before the outer one goes on, which is why "other"
                // appears right after "switcher" and before "cell" in the expected lists.
                p.OnDisabled = _ => other.SetActive(false);
            });
            cell.AddComponent<Probe>(p => { p.Id = "cell"; p.Journal = log; });
            s.Step();
            // Each row holds whether a component is to be added, then the expected steps for off
            // and for on. An object's own components come before those of its children, so
            // "added", the newest on Row, still precedes "cell". Round two adds it while switching
            // on; rounds three and four show that it then takes part like the others. Repeating
            // the pair would expose a component left in the wrong state by an earlier throw.
            var rounds = new (bool add, string[] off, string[] on)[]
            {
                (false, ["bad.OnDisable", "switcher.OnDisable", "other.OnDisable", "cell.OnDisable"],
                        ["bad.OnEnable", "switcher.OnEnable", "other.OnEnable", "cell.OnEnable"]),
                // added while its object is being switched on: woken once, by being added
                (true, ["bad.OnDisable", "switcher.OnDisable", "other.OnDisable", "cell.OnDisable"],
                       ["bad.OnEnable", "switcher.OnEnable", "other.OnEnable", "added.Awake", "added.OnEnable", "cell.OnEnable"]),
                (false, ["bad.OnDisable", "switcher.OnDisable", "other.OnDisable", "added.OnDisable", "cell.OnDisable"],
                        ["bad.OnEnable", "switcher.OnEnable", "other.OnEnable", "added.OnEnable", "cell.OnEnable"]),
                (false, ["bad.OnDisable", "switcher.OnDisable", "other.OnDisable", "added.OnDisable", "cell.OnDisable"],
                        ["bad.OnEnable", "switcher.OnEnable", "other.OnEnable", "added.OnEnable", "cell.OnEnable"]),
            };
            foreach (var (add, off, on) in rounds)
            {
                log.Clear();
                row.SetActive(false);
                Assert.Equal(off, log);
                log.Clear();
                // Set after switching off, and used up by the switcher during the switching on
                // that follows.
                addOne = add;
                row.SetActive(true);
                Assert.Equal(on, log);
            }
            // once when made, then once a round
            Assert.Equal(1 + rounds.Length, lines.Count(l => l.Item1 == LogLevel.Exception && l.Item2.Contains("enable boom") && !l.Item2.Contains("disable boom")));
            // Four rounds log four disable errors, while the enable errors number five because of
            // the one thrown when the probe was added.
            Assert.Equal(rounds.Length, lines.Count(l => l.Item1 == LogLevel.Exception && l.Item2.Contains("disable boom")));
        }
        finally { Debug.Produced -= Seen; }
    }

    [Fact]
    public void FindObjectOfType_returns_the_first_active_one_and_skips_inactive_and_destroyed()
    {
        using var s = new HeadlessSession();
        var hidden = new GameObject("Hidden");
        // Made before the other two, which matters for the last assertion.
        var p0 = hidden.AddComponent<Probe>(p => p.Id = "hidden");
        hidden.SetActive(false);
        var first = new GameObject("First").AddComponent<Probe>(p => p.Id = "first");
        var second = new GameObject("Second").AddComponent<Probe>(p => p.Id = "second");

        Assert.Same(first, EngineObject.FindObjectOfType<Probe>());
        // the lookup also works through a base type
        Assert.Same(first, EngineObject.FindObjectOfType<Component>() is Probe pr ? pr : null);

        EngineObject.DestroyImmediate(first.GameObject);
        Assert.Same(second, EngineObject.FindObjectOfType<Probe>());
        // The inactive p0 and the second probe make two; the destroyed one is left out even when
        // inactive ones are asked for.
        Assert.Equal(2, EngineObject.FindObjectsOfType<Probe>(includeInactive: true).Count);

        hidden.SetActive(true);
        // Hidden was switched on last but made first, and it comes ahead of Second: a late
        // activation does not move an object to the end.
        Assert.Same(p0, EngineObject.FindObjectOfType<Probe>());
    }
}
