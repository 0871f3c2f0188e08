/*
 * Checks that SizeResetter carries the size of its child into the preferred size of the
 * LayoutElement on its own object. Width and height are switched separately, and the values are
 * read after a Step has let the component run.
 */
using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Frame.Util;

namespace Kuon.Tests.Frame.Util;

public class SizeResetterTests
{
    [Theory]
    [InlineData(false, true, -1f, 80f)]
    [InlineData(true, false, 300f, -1f)]
    [InlineData(true, true, 300f, 80f)]
    public void The_preferred_size_follows_the_child_on_the_chosen_axes(bool width, bool height, float expectW, float expectH)
    {
        using var s = new HeadlessSession();
        var row = GameObject.CreateUI("Row");
        var element = row.AddComponent<LayoutElement>();
        var child = GameObject.CreateUI("Label", row.Transform);
        child.RectTransform!.SizeDelta = new Vector2(300, 80);
        row.AddComponent<SizeResetter>(r => { r.child = child.RectTransform; r.SetWidth = width; r.SetHeight = height; });
        s.Step();
        // An axis that is not chosen keeps -1, the value of an element nobody has set.
        Assert.Equal(expectW, element.PreferredWidth);
        Assert.Equal(expectH, element.PreferredHeight);

        // A second size shows that the element keeps following the child instead of taking its
        // size once.
        child.RectTransform.SizeDelta = new Vector2(310, 120);
        s.Step();
        if (height) Assert.Equal(120f, element.PreferredHeight);
    }

    [Fact]
    public void Without_a_layout_element_or_a_child_nothing_happens()
    {
        using var s = new HeadlessSession();
        var row = GameObject.CreateUI("Row");
        row.AddComponent<SizeResetter>();
        s.Step();
        // The first step ran without an element; now one exists but the child is still null, so
        // the height stays at -1.
        var element = row.AddComponent<LayoutElement>();
        s.Step();
        Assert.Equal(-1f, element.PreferredHeight);
    }
}
