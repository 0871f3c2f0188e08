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
        int B(float fromBottom) => (int)((canvasHeight - fromBottom) * s);
        var shots = new Dictionary<string, Texture2D>();
        void Shot(string name) => shots[name] = app.Shot($"closet{X(720)}_{name}");
        TapThrough(app, X(360), B(147));
        app.Press(X(28), Y(HomeInterfaceBuilder.KnobTop + HomeInterfaceBuilder.KnobHeight / 2)).Seconds(1);
        app.Press(X(230), Y(64 + 96 + 5 + 1 * 84 + 37));
        app.UntilScene(ClosetScene.SceneName).Seconds(2);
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

    private static readonly Dictionary<string, string?> Log = new() { ["KUON_LOG"] = "1" };

    private static int Lines(WindowApp app) => app.Stderr.Split('\n').Count(l => l.Contains("[Talk] line ", StringComparison.Ordinal));

    /// <summary>Taps her lines away until no new line has shown for two seconds.</summary>
    private static void TapThrough(WindowApp app, int x, int y)
    {
        for (int i = 0; i < 20; i++)
        {
            int before = Lines(app);
            app.Press(x, y).Seconds(2);
            if (Lines(app) == before) return;
        }
    }

    private static WindowApp Start(LaunchRig rig, ITestOutputHelper output, int width, int height) => HomeWindow.Start(rig, output, d =>
    {
        d.CharacterData.RelationLevel = d.CharacterData.NowRelationLevel = 11;
        foreach (var id in new[] { 15010, 15020, 11010, 12010 }) d.ProductData.AddItemUnlockKey(Kind.Clothes, id);
        d.ItemData.AddItem(Kuon.Data.Master.ItemInfo.Item.ID.Coin, 20000);
        foreach (var t in Enum.GetValues<Kuon.Data.Master.TutorialInfo.Ex.TutoEx>()) d.PlayedTutorialEx.Add((int)t);
    }, env: Log, width: width, height: height);

    private static bool Red(Color32 c) => c.R > 170 && c.G < 100 && c.B < 110;

    private static void Check(Dictionary<string, Texture2D> s, float scale, float canvasHeight)
    {
        int X(float canvasX) => (int)(canvasX * scale);
        int B(float fromBottom) => (int)((canvasHeight - fromBottom) * scale);
        int top = (int)(160 * scale), bottom = B(600);
        // the beret is red: none over her head before, plenty after
        Assert.True(Pixels.Count(s["hat_on"], Red, 0, top, X(720), bottom) > Pixels.Count(s["closet"], Red, 0, top, X(720), bottom) + 2000 * scale * scale, "no hat was put on");
        Assert.True(Pixels.Differ(s["hat_on"], s["colour_panel"], 0, B(760), X(720), B(440)) > 20000 * scale * scale, "the colour panel did not open");
        Assert.True(Pixels.Differ(s["colour_panel"], s["sort_dialog"], X(100), B(canvasHeight / 2 + 200), X(620), B(canvasHeight / 2 - 200)) > 30000 * scale * scale, "the sort dialog did not show");
        Assert.True(Pixels.Differ(s["sort_dialog"], s["level_detail"], X(60), B(canvasHeight / 2 + 400), X(660), B(canvasHeight / 2 - 400)) > 30000 * scale * scale, "the level detail did not show");
    }

    [WindowFact]
    public void A_hat_the_colour_panel_the_sort_dialog_and_the_level_detail_at_9_16()
    {
        using var rig = new LaunchRig();
        using var app = Start(rig, output, 540, 960);
        var s = Walk(app, 0.75f, 1280);
        Assert.Equal((540, 960), (s["closet"].Width, s["closet"].Height));
        Check(s, 0.75f, 1280);
    }

    [WindowFact]
    public void The_same_at_21_9_with_the_controls_at_the_bottom()
    {
        using var rig = new LaunchRig();
        using var app = Start(rig, output, 480, 1120);
        var s = Walk(app, 480f / 720, 1680);
        Assert.Equal((480, 1120), (s["closet"].Width, s["closet"].Height));
        Check(s, 480f / 720, 1680);
    }
}
