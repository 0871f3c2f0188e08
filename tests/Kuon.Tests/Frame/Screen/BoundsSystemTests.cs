/*
 * Checks how screen shape reaches the UI, and how display sleep is switched. The layout tests
 * begin from sizes, scales or anchors that differ from the expected ones, run one frame and read
 * the rectangles back. Those that need the resident bounds and dialog systems get them from
 * SystemsRig; the others run on a bare HeadlessSession and add what they use themselves.
 */
using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Frame.Screen;
using Kuon.Tests.Frame.Scenes;

namespace Kuon.Tests.Frame.Screen;

public class BoundsSystemTests
{
    [Theory]
    [InlineData(1080, 1920, 1080, 2400, 0f)] // taller than the layout: follow the width
    [InlineData(1080, 1920, 1536, 2048, 0.5f)] // wider: the scaler keeps its setting
    [InlineData(1080, 1920, 1080, 1920, 0.5f)] // the same shape: kept
    public void A_canvas_follows_its_width_only_on_a_screen_relatively_taller_than_its_layout(int refW, int refH, int screenW, int screenH, float match)
    {
        // Height over width decides: 2400/1080 is 2.22, above the layout's 1.78, so the match
        // drops to 0; 2048/1536 is 1.33, so 0.5 stays.
        using var s = new HeadlessSession(width: screenW, height: screenH);
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>(c => { c.ReferenceResolution = new Vector2(refW, refH); c.MatchWidthOrHeight = 0.5f; });
        var panel = GameObject.CreateUI("Panel", canvas.Transform);
        panel.RectTransform!.SizeDelta = new Vector2(300, 200);
        panel.RectTransform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        panel.AddComponent<CanvasBounds>();
        // Read before any step, so the match must already be set once CanvasBounds is added; the
        // rectangle is only read after a frame.
        Assert.Equal(match, canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight);
        s.Step();
        var rt = panel.RectTransform;
        Assert.Equal(Vector2.Zero, rt.AnchorMin);
        Assert.Equal(Vector2.One, rt.AnchorMax);
        Assert.Equal(Vector2.Zero, rt.OffsetMin);
        Assert.Equal(Vector2.Zero, rt.OffsetMax);
        Assert.Equal(Vector3.One, rt.LocalScale);
    }

    [Fact]
    public void The_whole_screen_is_used_the_border_bars_collapse_in_the_first_frame()
    {
        using var rig = new SystemsRig();
        var bounds = BoundsSystem.Instance!;
        // Zeroing X leaves only the height to compare. The bar must start with one, or the
        // collapse checked below would prove nothing.
        Assert.NotEqual(Vector2.Zero, bounds.top!.Rect.Size with { X = 0 });
        rig.Session.Step();
        foreach (var bar in new[] { bounds.top!, bounds.bottom!, bounds.left!, bounds.right! })
            Assert.Equal(0, bar.Rect.Width * bar.Rect.Height);
        Assert.Equal(0, bounds.top!.Rect.Height);
        Assert.Equal(0, bounds.left!.Rect.Width);
        Assert.Equal(new Rect(0, 0, 720, 1280), BoundsSystem.GetBounds());
        Assert.Equal(Vector2.One, BoundsSystem.GetBoundsScale());
    }

    [Fact]
    public void Dialog_layouts_stay_stretched_over_the_screen()
    {
        using var rig = new SystemsRig();
        var root = Kuon.Frame.Dialogs.DialogSystem.Instance!.dialogs[(int)Kuon.Frame.Dialogs.DialogSystem.Layout.TitleContent]!.uiParent!.RectTransform!;
        // Both anchors are pulled to the centre, so only the next frame can have stretched them
        // again.
        root.AnchorMin = root.AnchorMax = new Vector2(0.5f, 0.5f);
        rig.Session.Step();
        Assert.Equal(Vector2.Zero, root.AnchorMin);
        Assert.Equal(Vector2.One, root.AnchorMax);
    }

    [Fact]
    public void Keeping_the_display_awake_is_given_back_when_sleep_is_allowed_again()
    {
        using var s = new HeadlessSession();
        DeviceSystem.CreateInstance();
        Assert.True(DeviceSystem.SleepAllowed);
        DeviceSystem.SetSleep(false);
        Assert.False(DeviceSystem.SleepAllowed);
        DeviceSystem.SetSleep(true);
        Assert.True(DeviceSystem.SleepAllowed);
        // The flag alone could flip while the display stayed held, so the hold itself is checked
        // too.
        Assert.False(Kuon.Frame.Device.Desktop.DisplaySleepInhibitor.IsHeld);
    }
}
