/*
 * Builds a one-screen app around a ShareController and gives tests the means to tap it and look at
 * the result. The constructor hands AppHarness a callback that registers the screen, then sets the
 * renderer and the toast listener, and calls Open last so that both are in place when the screen
 * opens. Share, Hidden and Shown search at each read, so they need the share screen to be loaded.
 * Tests start a share with TapShare, or with Capture when they want the dialog up.
 */
using System.Numerics;
using Kuon.Camera;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Share;
using Kuon.Tests.Screens;
using Kuon.TestSupport.Drawing;

namespace Kuon.Tests.Camera;

/// <summary>
/// A screen with a share button on the real systems object (desktop gallery and pop-ups): a label the screenshot
/// must leave out ("かくす"), one it must show though it is hidden on screen ("みせる"), the talk's choices ("えらぶ"),
/// frames drawn on the CPU so the capture holds real pixels.
/// </summary>
internal sealed class ShareRig : AppHarness
{
    public const string Screen = "ShareScreen";
    /// <summary>
    /// Filled by Seen as toasts appear, in order, so a test can check both the wording and that
    /// there was just one.
    /// </summary>
    public List<(string Title, string Message)> Toasts { get; } = new();

    public ShareRig(ShareRewardUtil.Category category = ShareRewardUtil.Category.Photo, ShareController.ShareTextCategory text = ShareController.ShareTextCategory.Photo,
        DateTime? now = null)
        : base(Screen, () => Register(category, text), now: now, desktop: true)
    {
        Session.Backend.FrameRenderer = (c, w, h) => ReferenceRenderer.Render(c, w, h);
        Kuon.Frame.Device.Desktop.DesktopToasts.Shown += Seen;
        Open();
    }

    private void Seen(Kuon.Frame.Device.Desktop.DesktopToast t) => Toasts.Add((t.Title, t.Message));

    /// <summary>
    /// Static because the lambda that calls it is an argument to the base constructor, where the
    /// instance cannot be used yet. The category and text reach the scene builder as captured
    /// parameters.
    /// </summary>
    private static void Register(ShareRewardUtil.Category category, ShareController.ShareTextCategory text) =>
        EngineLoop.World.Scenes.Register(Screen, _ =>
        {
            var root = GameObject.CreateUI(Screen, null);
            root.AddComponent<Canvas>();
            root.AddComponent<Stub>();
            var hide = Label(root.Transform, "Hidden", "かくす", 200);
            var show = Label(root.Transform, "Shown", "みせる", -200);
            // Off from the start, so it can appear in a capture only if the controller turns it
            // on.
            show.SetActive(false);
            var choices = GameObject.CreateUI("Choices", root.Transform);
            choices.RectTransform!.SizeDelta = new Vector2(600, 300);
            var talkChoice = choices.AddComponent<Kuon.Talk.TalkChoice>();
            Label(choices.Transform, "Label", "えらぶ", 0);
            var button = GameObject.CreateUI("ShareButton", root.Transform);
            button.RectTransform!.SizeDelta = new Vector2(120, 80);
            button.RectTransform.AnchoredPosition = new Vector2(0, -500);
            button.AddComponent<Image>(i => i.Color = Color.White);
            var b = button.AddComponent<Button>();
            var share = root.AddComponent<ShareController>(s =>
            {
                s.category = category;
                s.shareTextCategory = text;
                s.shareRewardDialog = ShareRewardDialog.Build(root.Transform);
                s.talkChoice = talkChoice;
            });
            // The choices are not put in hideObjects, so leaving them out rests on the
            // controller's own flag and its talkChoice reference.
            share.hideObjects.Add(hide);
            share.showObjects.Add(show);
            b.OnClick.AddListener(share.OnTapShareButton);
        });

    private static GameObject Label(Transform parent, string name, string text, float y)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.SizeDelta = new Vector2(400, 100);
        go.RectTransform.AnchoredPosition = new Vector2(0, y);
        go.AddComponent<Text>(t => { t.Value = text; t.FontSize = 60; t.Color = Color.Black; });
        return go;
    }

    public ShareController Share => EngineObject.FindObjectOfType<ShareController>()!;
    public GameObject Hidden => Find(Share.GameObject, "Hidden");
    /// <summary>
    /// The controller sits on the screen's root, which makes this label its direct child, so a
    /// plain name is enough for Find.
    /// </summary>
    public GameObject Shown => Share.Transform.Find("Shown")!.GameObject;

    /// <summary>The text drawn in the frame the screenshot was read from.</summary>
    public string CapturedText() => string.Concat(Session.Backend.ReadFrameCommands
        .Where(c => c.Kind == DrawKind.Glyph && c.Color.A > 0).Select(c => char.ConvertFromUtf32(c.Codepoint)));

    public void TapShare()
    {
        Tap(Find(Share.GameObject, "ShareButton"));
        // One step after the tap, and no more: tests read isBusy and the captured text at this
        // point, before the dialog opens.
        Session.Step();
    }

    /// <summary>Taps share and steps until its first dialog is up.</summary>
    public void Capture()
    {
        TapShare();
        Assert.True(Session.StepUntil(() => DialogShowing, 120), "no screenshot dialog");
        // Twenty more frames pass, so a test answers a dialog that has been up for a while and not
        // one that has just appeared.
        Session.Step(20);
    }

    public override void Dispose()
    {
        // The event is static: a rig left subscribed would be kept in memory and go on collecting
        // the toasts of later tests.
        Kuon.Frame.Device.Desktop.DesktopToasts.Shown -= Seen;
        base.Dispose();
    }
}
