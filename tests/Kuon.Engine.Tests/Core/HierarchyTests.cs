/*
 * Builds small object trees in a headless session and checks what parenting does to sibling order,
 * path lookup, active state and lifecycle steps. Where order matters, Probe components write their
 * steps into one list that the test compares as a whole. The last two tests cover batches: a
 * prefab or scene builder runs to its end before the components it added are woken.
 */
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;

namespace Kuon.Engine.Tests.Core;

public class HierarchyTests
{
    [Fact]
    public void Children_keep_sibling_order_and_can_be_moved()
    {
        using var s = new HeadlessSession();
        var root = new GameObject("Root");
        var a = new GameObject("A", root.Transform);
        var b = new GameObject("B", root.Transform);
        var c = new GameObject("C", root.Transform);
        Assert.Equal(["A", "B", "C"], root.Transform.Children.Select(t => t.GameObject.Name));

        // From A, B, C the first move gives C, A, B and the second gives C, B, A, which leaves B
        // at index 1 without having been moved itself.
        c.Transform.SetAsFirstSibling();
        a.Transform.SetAsLastSibling();
        Assert.Equal(["C", "B", "A"], root.Transform.Children.Select(t => t.GameObject.Name));
        Assert.Equal(1, b.Transform.GetSiblingIndex());

        // A null parent turns B into a root object of the scene; it does not take it out of the
        // scene.
        b.Transform.SetParent(null);
        Assert.Equal(["C", "A"], root.Transform.Children.Select(t => t.GameObject.Name));
        Assert.Contains(b, root.Scene!.GetRootGameObjects());
        Assert.Equal("Root/C", c.Path);
    }

    [Fact]
    public void Find_by_path_reaches_inactive_objects()
    {
        using var s = new HeadlessSession();
        var root = new GameObject("Root");
        var panel = new GameObject("Panel", root.Transform);
        var button = new GameObject("Button", panel.Transform);
        new GameObject("Button", root.Transform); // same name elsewhere is not confused with the path
        panel.SetActive(false);

        Assert.Same(button, root.Find("Panel/Button"));
        Assert.Same(panel, root.Find("Panel"));
        Assert.Null(root.Find("Panel/Missing"));
        // A path is read from parent to child. The Button directly under Root does exist, but it
        // has no Panel below it.
        Assert.Null(root.Find("Button/Panel"));
        Assert.Same(button, root.Transform.FindDeep("Panel")!.GameObject.Find("Button"));
    }

    [Fact]
    public void Moving_under_an_inactive_parent_disables_and_back_enables()
    {
        using var s = new HeadlessSession();
        var log = new List<string>();
        var hidden = new GameObject("Hidden");
        hidden.SetActive(false);
        var go = new GameObject("A");
        go.AddComponent<Probe>(p => p.Journal = log);
        // Drops the Awake and OnEnable written when the probe was added, so that only the effects
        // of the two moves remain.
        log.Clear();

        // The object's own flag is not touched here; the inactive parent alone switches it off,
        // and leaving that parent switches it on again without a second Awake.
        go.Transform.SetParent(hidden.Transform);
        Assert.False(go.ActiveInHierarchy);
        go.Transform.SetParent(null);
        Assert.True(go.ActiveInHierarchy);
        Assert.Equal(["p.OnDisable", "p.OnEnable"], log);
    }

    [Fact]
    public void An_object_cannot_become_its_own_descendant()
    {
        using var s = new HeadlessSession();
        var root = new GameObject("Root");
        var child = new GameObject("Child", root.Transform);
        // Child already sits below Root, so accepting this parent would close the tree into a
        // loop.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(child.Transform));
    }

    [Fact]
    public void Prefab_creation_steps_run_after_the_whole_tree_is_built()
    {
        using var s = new HeadlessSession();
        var log = new List<string>();
        GameObject? seenChild = null;
        var prefab = new Prefab("Panel", parent =>
        {
            var root = new GameObject("Panel", parent);
            root.AddComponent<Probe>(p =>
            {
                p.Journal = log; p.Id = "root";
                // Body and Label are created after this component is added, so the lookup can only
                // succeed if Awake is held back until the builder has returned.
                p.OnAwake = self => seenChild = self.GameObject.Find("Body/Label");
            });
            var body = new GameObject("Body", root.Transform);
            var label = new GameObject("Label", body.Transform);
            label.AddComponent<Probe>(p => { p.Journal = log; p.Id = "label"; });
            log.Add("built");
            return root;
        });
        var holder = new GameObject("Holder");
        var made = EngineObject.Instantiate(prefab, holder.Transform);

        // Waking goes object by object, parent first: Root gets both Awake and OnEnable before
        // Label gets its Awake.
        Assert.Equal(["built", "root.Awake", "root.OnEnable", "label.Awake", "label.OnEnable"], log);
        Assert.NotNull(seenChild);
        Assert.Same(holder.Transform, made.Transform.Parent);
        // each instantiation is a fresh copy
        Assert.NotSame(made, EngineObject.Instantiate(prefab, holder.Transform));
        Assert.Equal(2, holder.Transform.ChildCount);
    }

    [Fact]
    public void A_scene_builder_is_a_batch_too()
    {
        using var s = new HeadlessSession();
        var log = new List<string>();
        EngineLoop.World.Scenes.Register("BatchScene", scene =>
        {
            var a = new GameObject("A");
            // A wakes before B's probe does, yet it already counts two root objects, because both
            // were created before any waking began.
            a.AddComponent<Probe>(p => { p.Journal = log; p.Id = "a"; p.OnAwake = self => log.Add("sees B: " + (self.GameObject.Scene!.GetRootGameObjects().Length == 2)); });
            new GameObject("B").AddComponent<Probe>(p => { p.Journal = log; p.Id = "b"; });
            log.Add("built");
        });
        EngineLoop.World.Scenes.LoadScene("BatchScene");
        Assert.Equal(["built", "a.Awake", "sees B: True", "a.OnEnable", "b.Awake", "b.OnEnable"], log);
    }
}
