/*
 * Drives the closet screen in a running window and judges it by its pixels. The test starts the
 * app with a few clothes unlocked, and Walk presses its way through the screen, keeping a picture
 * under a name after each stage. Check then compares pictures by those names, mostly each with the
 * one before, so the order of presses and the names must stay in step between the two. All
 * positions are canvas units scaled to window pixels.
 */
using Kuon.Closet;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Home.Interface;
using Kuon.Tests.Launch;
using Xunit.Abstractions;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;

namespace Kuon.Tests.Window;

/// <summary>
/// The closet in a window, opened from the home's menu: a hat put on from its row, the colour panel opened, the
/// sort dialog and the level detail shown, each tap where the control is drawn, at 9:16 and at 21:9.
/// </summary>
public sealed class ClosetWindowTests(ITestOutputHelper output)
{
    private static Dictionary<string, Texture2D> Walk(WindowApp app, float s, float canvasHeight)
    {
        int X(float canvasX) => (int)(canvasX * s);
        int Y(float fromTop) => (int)(fromTop * s);
        // Bottom-anchored controls are measured up from the lower edge, so they are still hit when
        // the canvas is taller: at scale 0.75 and height 1280, B(200) is pixel 810.
        int B(float fromBottom) => (int)((canvasHeight - fromBottom) * s);
        var shots = new Dictionary<string, Texture2D>();
        // The key is the bare name, while the picture's own name carries the window width, as in
        // closet540_hat_on, which keeps runs of different widths apart.
        void Shot(string name) => shots[name] = app.Shot($"closet{X(720)}_{name}");
        MenuScreenWindow.Open(app, s, canvasHeight, 1, ClosetScene.SceneName);
        Shot("closet");
        // the tabs: the hat tab is the fourth shown (clothes, hair, eyes, hat)
        app.Press(X(30 + 8 + 3 * 158 + 75), B(324)).Seconds(1);
        Shot("hat_row");
        app.Press(X(30 + 8 + 64), B(200)).Seconds(2);
        Shot("hat_on");
        app.Press(X(360 + 280), B(400)).Seconds(1);
        Shot("colour_panel");
        app.Press(X(360 + 270), B(590 + 116)).Seconds(1);
        app.Press(X(360 - 150), B(400)).Seconds(1);
        Shot("sort_dialog");
        app.Press(X(360 + 220), Y(canvasHeight / 2 - 230)).Seconds(1);
        app.Press(X(720 - 26), Y(64 + 104 + 60)).Seconds(1);
        app.Press(X(720 - 300 + 175), Y(64 + 104 + 228)).Seconds(1);
        Shot("level_detail");
        return shots;
    }

    private static WindowApp Start(LaunchRig rig, ITestOutputHelper output, int width, int height) => MenuScreenWindow.Start(rig, output, width, height, d =>
    {
        foreach (var id in new[] { 15010, 15020, 11010, 12010 }) d.ProductData.AddItemUnlockKey(Kind.Clothes, id);
    });

    private static bool Red(Color32 c) => c.R > 170 && c.G < 100 && c.B < 110;

    private static void Check(Dictionary<string, Texture2D> s, float scale, float canvasHeight)
    {
        int X(float canvasX) => (int)(canvasX * scale);
        int B(float fromBottom) => (int)((canvasHeight - fromBottom) * scale);
        // Pixel rows grow downwards, so the search runs from 160 units below the top edge to 600
        // above the bottom one.
        int top = (int)(160 * scale), bottom = B(600);
        // the beret is red: none over her head before, plenty after
        Assert.True(Pixels.Count(s["hat_on"], Red, 0, top, X(720), bottom) > Pixels.Count(s["closet"], Red, 0, top, X(720), bottom) + 2000 * scale * scale, "no hat was put on");
        // Thresholds are multiplied by the scale squared because a pixel count grows with area:
        // 20000 becomes 11250 at 0.75.
        Assert.True(Pixels.Differ(s["hat_on"], s["colour_panel"], 0, B(760), X(720), B(440)) > 20000 * scale * scale, "the colour panel did not open");
        Assert.True(Pixels.Differ(s["colour_panel"], s["sort_dialog"], X(100), B(canvasHeight / 2 + 200), X(620), B(canvasHeight / 2 - 200)) > 30000 * scale * scale, "the sort dialog did not show");
        Assert.True(Pixels.Differ(s["sort_dialog"], s["level_detail"], X(60), B(canvasHeight / 2 + 400), X(660), B(canvasHeight / 2 - 400)) > 30000 * scale * scale, "the level detail did not show");
    }

    [WindowTheory]
    [MemberData(nameof(MenuScreenWindow.Sizes), MemberType = typeof(MenuScreenWindow))]
    public void A_hat_the_colour_panel_the_sort_dialog_and_the_level_detail(int width, int height)
    {
        using var rig = new LaunchRig();
        using var app = Start(rig, output, width, height);
        var (scale, canvasHeight) = MenuScreenWindow.Canvas(width, height);
        var s = Walk(app, scale, canvasHeight);
        // Presses and compared regions are computed from the requested size, so a picture of
        // another size would make them meaningless.
        Assert.Equal((width, height), (s["closet"].Width, s["closet"].Height));
        Check(s, scale, canvasHeight);
    }
}
