/*
 * Tests the dialog widgets by calling Show on them directly, without a request to DialogSystem: a
 * plain Dialog under a bare canvas, and a CustomDialogUI panel added to the systems rig. Button
 * numbers come back through the callback, and frames are stepped so that animation, layout and
 * input can advance. The same widget is shown more than once, so its buttons and what was set on
 * them carry over from one Show to the next.
 */
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Inputs;
using Kuon.TestSupport;
using Kuon.Tests.Frame.Scenes;

namespace Kuon.Tests.Frame.Dialogs;

public class DialogWidgetTests
{
    /// <summary>
    /// Counts the calls instead of sounding, so a test can tell silence from one play.
    /// </summary>
    private sealed class CountingSound : ISoundEffect
    {
        public int Plays;
        public void Play() => Plays++;
    }

    /// <summary>
    /// The canvas carries its own EventSystem because no systems object is created here, and taps
    /// need one to reach the buttons. The caller owns the returned session and has to dispose it.
    /// </summary>
    private static (HeadlessSession s, Dialog dialog) Scene()
    {
        var s = new HeadlessSession();
        var canvas = GameObject.CreateUI("Screen");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<EventSystem>();
        return (s, DialogPanels.BuildDialog(canvas.Transform));
    }

    /// <summary>
    /// Sounds are matched by button number. With two sounds for three buttons, number 2 has no
    /// entry and stays silent, while number 1 plays once; the answer must arrive in both cases.
    /// </summary>
    [Fact]
    public void A_button_beyond_its_sound_list_plays_nothing_and_still_reports_its_number()
    {
        var (s, dialog) = Scene();
        using var _ = s;
        var sound = new CountingSound();
        var answers = new List<int>();
        dialog.Show("どれにする？", ["A", "B", "C"], n => answers.Add(n));
        // Comes after Show, because that call makes the buttons it needs beyond those already
        // there.
        foreach (var b in dialog.Buttons) b.soundSe = [sound, sound];
        s.Step(20);
        Fingers.Tap(s, dialog.Buttons[2].GameObject);
        Assert.Equal(new[] { 2 }, answers);
        Assert.Equal(0, sound.Plays);

        // This Show reuses the three buttons, so the sounds set above are still on them.
        dialog.Show("もう一度", ["A", "B", "C"], n => answers.Add(n));
        s.Step(20);
        Fingers.Tap(s, dialog.Buttons[1].GameObject);
        Assert.Equal(new[] { 2, 1 }, answers);
        Assert.Equal(1, sound.Plays);
    }

    /// <summary>
    /// The list grows on demand and does not shrink: 1 button, then 3, then still 3 with the last
    /// two inactive. To know which choices are offered, look at ActiveSelf and not at
    /// Buttons.Count. Sibling index equals number, so this widget runs from left to right, unlike
    /// the panels of DialogSystem.
    /// </summary>
    [Fact]
    public void ThreeButtonsAfterOne_TheNewOnesAreMadeAndShownInOrderAfterButtonZero()
    {
        var (s, dialog) = Scene();
        using var _ = s;
        dialog.Show("一つ", "OK", null);
        Assert.Single(dialog.Buttons);
        dialog.Show("三つ", ["一", "二", "三"], null);
        // Gives the layout time to place the new buttons before their centres are read.
        s.Step(5);
        Assert.Equal(3, dialog.Buttons.Count);
        Assert.Equal(new[] { 0, 1, 2 }, dialog.Buttons.Select(b => b.no));
        Assert.Equal(new[] { 0, 1, 2 }, dialog.Buttons.Select(b => b.Transform.GetSiblingIndex()));
        var xs = dialog.Buttons.Select(b => Fingers.Center(b.GameObject).X).ToArray();
        Assert.True(xs[0] < xs[1] && xs[1] < xs[2]);
        Assert.All(dialog.Buttons, b => Assert.True(b.GameObject.ActiveSelf));
        dialog.Show("一つ", "OK", null);
        Assert.Equal(new[] { true, false, false }, dialog.Buttons.Select(b => b.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_second_tap_during_the_close_reports_nothing_and_the_root_hides_at_the_end()
    {
        var (s, dialog) = Scene();
        using var _ = s;
        var answers = new List<int>();
        dialog.Show("はい？", ["はい", "いいえ"], n => answers.Add(n));
        s.Step(20);
        var yes = dialog.Buttons[0].GameObject;
        // Press and release are sent in separate frames. The second pair falls into the closing
        // animation, when the button is still there to be hit.
        s.Backend.PointerDown(Fingers.Center(yes)); s.Step();
        s.Backend.PointerUp(Fingers.Center(yes)); s.Step();
        s.Backend.PointerDown(Fingers.Center(yes)); s.Step();
        s.Backend.PointerUp(Fingers.Center(yes)); s.Step();
        Assert.Equal(new[] { 0 }, answers);
        Assert.True(s.StepUntil(() => !dialog.IsShowing, 60));
    }

    [Fact]
    public void ACustomPanelWithoutPictureOrAddressHidesBoth_WithThemShowsBoth()
    {
        using var rig = new SystemsRig();
        var canvas = DialogPanels.BuildCanvas(rig.System.Transform, "Custom", 600);
        CustomDialogUI? panel = null;
        // The builder is asked only for the title and content slots; the callback adds the picture
        // and the link under uiParent and stores them in the fields that Show later switches on or
        // off.
        panel = DialogPanels.BuildPanel<CustomDialogUI>(canvas.Transform, "Custom", [DialogPanels.SlotKind.Title, DialogPanels.SlotKind.Content], p =>
        {
            var pic = GameObject.CreateUI("Picture", p.uiParent!.Transform);
            p.image = pic.AddComponent<Image>();
            var link = GameObject.CreateUI("Link", p.uiParent.Transform);
            link.AddComponent<Image>();
            link.AddComponent<Button>();
            p.linkButton = link.AddComponent<LinkButton>();
        });
        var answers = new List<int>();
        panel.Show(["題", "本文"], ["OK"], null, null, n => answers.Add(n));
        // A null texture and a null address each switch off their own object, so neither an empty
        // picture nor a link without a target is left.
        Assert.False(panel.image!.GameObject.ActiveSelf);
        Assert.False(panel.linkButton!.GameObject.ActiveSelf);
        rig.Session.Step(20);
        Fingers.Back(rig.Session);
        Assert.Equal(new[] { 0 }, answers);
        rig.Session.StepUntil(() => !panel.IsShowing, 60);

        var tex = new Texture2D(64, 32);
        panel.Show(["題", "本文"], ["OK"], tex, "https://example.org/", n => answers.Add(n));
        Assert.True(panel.image.GameObject.ActiveSelf);
        // The rectangle takes the texture's own size, 64 by 32, as its size.
        Assert.Equal(new System.Numerics.Vector2(64, 32), panel.image.RectTransform!.SizeDelta);
        Assert.Equal(System.Numerics.Vector2.Zero, panel.image.RectTransform.Pivot);
        Assert.True(panel.linkButton.GameObject.ActiveSelf);
        Assert.Equal("https://example.org/", panel.linkButton.url);
    }
}
