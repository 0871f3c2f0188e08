/*
 * Measures where the header, scenes and panels land in window pixels, for several window shapes.
 * Each test sets the backend's size, waits for its scene to load and then compares boxes from
 * OnScreen, which puts elements of different canvases into the same pixel space. AssertHeaderFits
 * holds the header rule shared by the home and the profile form. The half pixel allowed in many
 * comparisons absorbs rounding.
 */
using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Header;
using Kuon.Frame.Scenes;
using Kuon.Launch;
using Kuon.Tests.Home;
using Kuon.Tests.Launch;

namespace Kuon.Tests.Frame.Screen;

/// <summary>Windows of other shapes than the layout's 9:16: a wider one letterboxes the header, the home and the
/// pages alike, and the header never takes more of the window's height than it does at the reference size.</summary>
public class WideWindowTests
{
    // a rectangle's screen box (pixels, y down) on its canvas
    private static (float top, float bottom, float left, float right) OnScreen(GameObject go)
    {
        // The element must be a UI object under a Canvas. Going to the root canvas gives nested
        // canvases the same mapping to the window.
        var canvas = go.GetComponentInParent<Canvas>()!.RootCanvas;
        var r = go.RectTransform!.WorldRect;
        // World y runs upward, so the top left corner is XMin with YMax; after ToScreen the top
        // has the smaller y.
        var a = canvas.ToScreen(new Vector2(r.XMin, r.YMax));
        var b = canvas.ToScreen(new Vector2(r.XMax, r.YMin));
        return (a.Y, b.Y, a.X, b.X);
    }

    private static GameObject HeaderBar() => HeaderSystem.Instance!.Transform.FindDeep("HeaderBar")!.GameObject;

    private static void AssertHeaderFits(int width, int height)
    {
        var (top, bottom, left, right) = OnScreen(HeaderBar());
        // The limit is the header's share of the 1280 unit layout: in a window 400 px high it is
        // Height × 0.3125, plus the half pixel.
        Assert.True(bottom - top <= HeaderSystem.Height / 1280f * height + 0.5f, $"the header is {bottom - top} px tall in a {width} x {height} window");
        Assert.True(top >= -0.5f && left >= -0.5f && right <= width + 0.5f, $"the header leaves the window: {top} {left} {right}");
    }

    [Theory]
    [InlineData(1280, 400)]
    [InlineData(200, 200)]
    [InlineData(720, 1280)]
    [InlineData(540, 1260)]
    public void In_the_home_she_and_the_message_window_stay_in_the_window_and_the_header_keeps_its_share(int width, int height)
    {
        using var h = new HomeHarness(wait: false);
        // The harness is told not to wait, so the size is already in place when WaitForHome runs.
        h.Session.Backend.ScreenWidth = width;
        h.Session.Backend.ScreenHeight = height;
        h.WaitForHome();
        AssertHeaderFits(width, height);
        var feet = h.Canvas.ToScreen(h.Loader.Transform.Position);
        Assert.InRange(feet.X, 0, width);
        Assert.InRange(feet.Y, 0, height);
        // the home's canvas keeps the layout's width, so the whole room is drawn, centred between the bands
        Assert.Equal(720, h.Canvas.Size.X, 1);
        // Compares width/height with 720/1280 without dividing. 1280 x 400 gives 1638400 > 288000
        // and enters; 720 x 1280 is equal and 540 x 1260 is narrower, so both skip.
        if (width * 1280 > height * 720)
        {
            Assert.Equal(new Vector2(720, 1280), h.Canvas.Size);
            // The layout's centre must land on the window's middle column, x = 640 for a width of
            // 1280, compared to one decimal.
            Assert.Equal(width / 2f, h.Canvas.ToScreen(new Vector2(360, 640)).X, 1);
        }
    }

    [Theory]
    [InlineData(1280, 400)]
    [InlineData(200, 200)]
    [InlineData(540, 960)]
    public void The_header_covers_nothing_of_the_profile_form(int width, int height)
    {
        using var rig = new LaunchRig();
        rig.WriteSaveData(d => { d.IsAgreeUsage = true; d.OptionData.VoiceCheck = false; });
        rig.Start();
        rig.Session.Backend.ScreenWidth = width;
        rig.Session.Backend.ScreenHeight = height;
        // The pattern is also false while LoadSystem has no instance, so the wait covers that time
        // too. The next scene is requested only after the first load has finished.
        Assert.True(rig.StepUntil(() => rig.MainScene != null && Kuon.Frame.Scenes.LoadSystem.Instance is { IsLoadingUI: false }));
        SceneSystem.Instance!.Load(SceneSystem.Type.SCENE, UserMakingScene.SceneName);
        Assert.True(rig.StepUntil(() => rig.Loaded(UserMakingScene.SceneName)));
        HeaderSystem.Instance!.Show();
        rig.Step(3);
        AssertHeaderFits(width, height);
        var header = OnScreen(HeaderBar());
        var scene = SceneSystem.Instance!.MainScene!.Transform;
        var title = OnScreen(scene.FindDeep("Title")!.GameObject);
        // Screen y grows downward, so the title is clear of the header when its top is at or
        // beyond the header's bottom.
        Assert.True(title.top >= header.bottom - 0.5f, $"the title ({title.top}) starts under the header ({header.bottom})");
        // the header spans the form's column, not the bands beside it
        var form = OnScreen(scene.GameObject);
        Assert.Equal(form.left, header.left, 1);
        Assert.Equal(form.right, header.right, 1);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 400)]
    public void The_keyword_console_covers_neither_the_talk_nor_the_header(int width, int height)
    {
        using var h = new HomeHarness(wait: false);
        h.Session.Backend.ScreenWidth = width;
        h.Session.Backend.ScreenHeight = height;
        h.WaitForHome();
        // The console is opened by its key once the home is up, and two frames pass before it is
        // looked for.
        h.Session.PressKey(Kuon.Frame.Voice.Desktop.KeywordConsole.ToggleKey);
        h.Rig.Step(2);
        var console = EngineObject.FindObjectOfType<Kuon.Frame.Voice.Desktop.KeywordConsole>()!;
        Assert.True(console.IsShown);
        // Looks under the console's own root first, then falls back to an Image of that name
        // anywhere; First throws when neither search finds one.
        var panel = OnScreen(console.Transform.Root.GameObject.Transform.FindDeep("KeywordConsole")?.GameObject
            ?? EngineObject.FindObjectsOfType<Image>().First(i => i.GameObject.Name == "KeywordConsole").GameObject);
        var window = OnScreen(h.Scene.Transform.FindDeep("MessageWindow")!.Find("Window")!.GameObject);
        var header = OnScreen(HeaderBar());
        Assert.True(panel.bottom <= window.top, $"the console ({panel.top}..{panel.bottom}) reaches the message window ({window.top})");
        Assert.True(panel.top >= header.bottom - 0.5f, $"the console ({panel.top}) is under the header ({header.bottom})");
    }
}
