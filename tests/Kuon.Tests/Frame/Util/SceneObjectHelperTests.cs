/*
 * Checks the child listing, the guarded activation and the TextReplacer component on small object
 * trees in a HeadlessSession. Counter records the enable and disable notifications that
 * WqSetActive causes. TextReplacer does its work when it starts, which happens in the first Step
 * after it was added.
 */
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Frame.Util;

namespace Kuon.Tests.Frame.Util;

public class SceneObjectHelperTests
{
    private sealed class Counter : Component
    {
        public int Enables, Disables;
        protected internal override void OnEnable() => Enables++;
        protected internal override void OnDisable() => Disables++;
    }

    [Fact]
    public void WqAllChilds_lists_children_in_sibling_order_or_all_descendants_depth_first()
    {
        using var s = new HeadlessSession();
        var root = new GameObject("Root");
        var a = new GameObject("A", root.Transform);
        new GameObject("A1", a.Transform);
        var a2 = new GameObject("A2", a.Transform);
        new GameObject("A2x", a2.Transform);
        var b = new GameObject("B", root.Transform);
        b.SetActive(false); // inactive ones are listed too
        new GameObject("B1", b.Transform);

        // The root itself is in neither list. With true, each child is followed by its whole
        // subtree before the next sibling.
        Assert.Equal(["A", "B"], root.Transform.WqAllChilds().Select(t => t.GameObject.Name));
        Assert.Equal(["A", "A1", "A2", "A2x", "B", "B1"], root.Transform.WqAllChilds(true).Select(t => t.GameObject.Name));
        // A leaf gives an empty sequence, not null.
        Assert.Empty(a2.Transform.Find("A2x")!.WqAllChilds(true));
    }

    [Fact]
    public void WqAllChilds_of_an_object_whose_only_child_has_children_is_that_child()
    {
        using var s = new HeadlessSession();
        var root = new GameObject("Root");
        var only = new GameObject("Only", root.Transform);
        new GameObject("Grand", only.Transform);
        // Grand is left out: without the flag the listing stops at the first level, even if there
        // is just one child.
        Assert.Equal([only.Transform], root.Transform.WqAllChilds());
    }

    [Fact]
    public void WqSetActive_sends_no_notification_when_the_flag_already_matches()
    {
        using var s = new HeadlessSession();
        var go = new GameObject("A");
        var c = go.AddComponent<Counter>();
        go.WqSetActive(true);
        // The one enable comes from adding the component to an active object; setting true again
        // added nothing.
        Assert.Equal((1, 0), (c.Enables, c.Disables));
        go.WqSetActive(false);
        go.WqSetActive(false);
        go.WqSetActive(true);
        // Of the three calls above, the first false and the final true change the flag, which adds
        // one disable and one enable.
        Assert.Equal((2, 1), (c.Enables, c.Disables));
    }

    [Fact]
    public void TextReplacer_copies_the_template_when_it_starts()
    {
        using var s = new HeadlessSession();
        var template = GameObject.CreateUI("Template").AddComponent<Text>(t => t.Value = "こんにちは");
        var go = GameObject.CreateUI("Target");
        var own = go.AddComponent<Text>(t => t.Value = "old");
        go.AddComponent<TextReplacer>(r => r.templateText = template);
        // Adding the component copies nothing yet; the text changes only with the step below.
        Assert.Equal("old", own.Value);
        s.Step();
        Assert.Equal("こんにちは", own.Value);
        // The copy is made once, so a later change of the template does not reach the target.
        template.Value = "later";
        s.Step();
        Assert.Equal("こんにちは", own.Value);
    }
}
