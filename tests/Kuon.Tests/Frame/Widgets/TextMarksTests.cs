/*
 * Checks that the picture marks written inside the app's texts resolve to real sprites. Texts are
 * parsed by RichText while a ShareRig is alive, and the characters that carry a Sprite are the
 * marks. One test takes the text constants directly, the other the content of the dialog after a
 * capture.
 */
using Kuon.Camera;
using Kuon.Closet.Panels;
using Kuon.Engine.UI;
using Kuon.Frame.Widgets;
using Kuon.Tests.Camera;

namespace Kuon.Tests.Frame.Widgets;

public class TextMarksTests
{
    public static TheoryData<string> MarkedTexts()
    {
        var data = new TheoryData<string>();
        foreach (var t in ShareController.SharePresent) data.Add(t);
        data.Add(ClosetDescription.SpriteFormat);
        return data;
    }

    // the share dialog's reward line and the closet's count were blank where their mark stands
    [Theory, MemberData(nameof(MarkedTexts))]
    public void Every_inline_mark_the_app_writes_is_a_picture_of_the_pack(string text)
    {
        using var rig = new ShareRig();
        // The argument fills the colour placeholder of the text. FF8800FF must come back as red 1,
        // green 0x88 / 255 = 0.533 and blue 0.
        var chars = RichText.Parse(string.Format(text, "FF8800FF"), 30);
        var marks = chars.Where(c => c.Sprite != null).ToList();
        Assert.NotEmpty(marks);
        Assert.All(marks, c =>
        {
            Assert.True(c.Sprite!.Texture.Width > 16, "a blank stand-in");
            Assert.Equal(new Kuon.Engine.Core.Color(1, 0x88 / 255f, 0), c.SpriteColor);
        });
    }

    [Fact]
    public void The_share_dialog_reward_line_shows_the_ticket_mark()
    {
        using var rig = new ShareRig();
        rig.Capture();
        var line = RichText.Parse(rig.DialogContent(), 30);
        Assert.Same(RichText.Sprites["ticket"], Assert.Single(line, c => c.Sprite != null).Sprite);
        // Other sprites may be registered too, so the registered keys are narrowed to those in
        // Paths; a path without its sprite makes the two lists differ.
        Assert.Equal(TextMarks.Paths.Keys.Order(), RichText.Sprites.Keys.Where(TextMarks.Paths.ContainsKey).Order());
    }
}
