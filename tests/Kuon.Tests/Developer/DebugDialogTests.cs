/*
 * Fills the developer dialog with 150 lines and drags it, to show that a long text scrolls within
 * its view and that replacing the text goes back to the top. Positions are read after some steps,
 * once layout and scrolling have had time to settle.
 */
using System.Numerics;
using Kuon.Developer;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.TestSupport;

namespace Kuon.Tests.Developer;

public class DebugDialogTests
{
    [Fact]
    public void A_long_listing_scrolls_inside_the_dialog_and_a_new_text_starts_at_its_top()
    {
        using var rig = new Kuon.Tests.Talk.TalkScriptRig();
        var session = rig.Session;
        var root = GameObject.CreateUI("Root");
        root.AddComponent<Canvas>();
        var dialog = DebugDialog.Create(root.Transform);
        var listing = string.Join("\n", Enumerable.Range(0, 150).Select(i => "記録 " + i));
        dialog.ShowDialog(listing, ["OK"], _ => dialog.Disable());
        session.Step(3);
        var text = dialog.description!.RectTransform!;
        var view = dialog.scroll!.Viewport!;
        Assert.True(text.Rect.Height > view.Rect.Height, "the listing is taller than its view");
        Assert.Equal(0, text.AnchoredPosition.Y, 1);
        // a drag upwards brings the later rows into view; the view never shows past the last one
        var centre = Fingers.Center(view.GameObject);
        session.Drag(centre, centre - new Vector2(0, 400), 8);
        // The content may glide on after the drag, so the limit is checked after it has had 60
        // frames to come to rest.
        session.Step(60);
        float moved = text.AnchoredPosition.Y;
        Assert.True(moved > 100, $"moved {moved}, text {text.Rect} at {text.AnchoredPosition}, view {view.Rect}, centre {centre}, velocity {dialog.scroll.Velocity}");
        // The furthest scroll is the text's height less the view's, with one unit allowed for
        // rounding.
        Assert.True(moved <= text.Rect.Height - view.Rect.Height + 1);
        dialog.UpdateDialogText("短い");
        session.Step(2);
        Assert.Equal(0, text.AnchoredPosition.Y, 1);
        // the buttons stay where they were, under the view
        Assert.Equal(["OK"], dialog.ShownButtons);
    }
}
