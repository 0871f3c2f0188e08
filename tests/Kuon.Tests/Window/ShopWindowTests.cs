using Kuon.Engine.Content;
using Kuon.Home.Interface;
using Kuon.Shop;
using Kuon.Tests.Launch;
using Xunit.Abstractions;

namespace Kuon.Tests.Window;

/// <summary>
/// The shop in a window, opened from the home's menu: a top previewed from the clothes tab's cards, the set tab
/// with the diet set (training wear and a skin), and the purchase dialog, each tap where the control is drawn, at 9:16 and at 21:9.
/// </summary>
public sealed class ShopWindowTests(ITestOutputHelper output)
{
    private static Dictionary<string, Texture2D> Walk(WindowApp app, float s, float canvasHeight)
    {
        int X(float canvasX) => (int)(canvasX * s);
        int Y(float fromTop) => (int)(fromTop * s);
        int B(float fromBottom) => (int)((canvasHeight - fromBottom) * s);
        int Card(int i) => X(30 + 8 + i * 136 + 64);
        int Tab(int i) => X(30 + 8 + i * 158 + 75);
        var shots = new Dictionary<string, Texture2D>();
        void Shot(string name) => shots[name] = app.Shot($"shop{X(720)}_{name}");
        TapThrough(app, X(360), B(147));
        app.Press(X(28), Y(HomeInterfaceBuilder.KnobTop + HomeInterfaceBuilder.KnobHeight / 2)).Seconds(1);
        app.Press(X(230), Y(64 + 96 + 5 + 0 * 84 + 37));
        app.UntilScene(ShopScene.SceneName).Seconds(2);
        Shot("shop");
        app.Press(Card(0), B(232)).Seconds(2); // the first top of the clothes tab
        Shot("top");
        app.Press(Tab(0), B(360)).Seconds(1);  // the set tab
        Shot("sets");
        app.Press(Card(1), B(232)).Seconds(2); // the diet set: training wear and the mint skin
        Shot("skin");
        app.Press(X(360), B(56)).Seconds(1);   // buy
        Shot("purchase");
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
        d.UserData.ClosetLevel = 12; // the last level: no announcement covers the screen
        d.ItemData.AddItem(Kuon.Data.Master.ItemInfo.Item.ID.Coin, 20000);
        d.ItemData.AddItem(Kuon.Data.Master.ItemInfo.Item.ID.Ticket, 20);
        foreach (var t in Enum.GetValues<Kuon.Data.Master.TutorialInfo.Ex.TutoEx>()) d.PlayedTutorialEx.Add((int)t);
    }, env: Log, width: width, height: height);

    private static void Check(Dictionary<string, Texture2D> s, float scale, float canvasHeight)
    {
        int X(float canvasX) => (int)(canvasX * scale);
        int B(float fromBottom) => (int)((canvasHeight - fromBottom) * scale);
        // her body, between the description and the header
        Assert.True(Pixels.Differ(s["shop"], s["top"], X(160), B(canvasHeight - 260), X(560), B(600)) > 4000 * scale * scale, "the top was not previewed");
        Assert.True(Pixels.Differ(s["top"], s["sets"], X(30), B(300), X(690), B(160)) > 3000 * scale * scale, "the set tab's cards did not show");
        // a skin recolours the whole screen, the backdrop included
        Assert.True(Pixels.Differ(s["sets"], s["skin"], 0, 0, X(720), B(0)) > 100000 * scale * scale, "the skin was not previewed");
        Assert.True(Pixels.Differ(s["skin"], s["purchase"], X(60), B(canvasHeight / 2 + 400), X(660), B(canvasHeight / 2 - 400)) > 30000 * scale * scale, "the purchase dialog did not open");
    }

    [WindowFact]
    public void A_top_a_skin_and_the_purchase_dialog_at_9_16()
    {
        using var rig = new LaunchRig();
        using var app = Start(rig, output, 540, 960);
        var s = Walk(app, 0.75f, 1280);
        Assert.Equal((540, 960), (s["shop"].Width, s["shop"].Height));
        Check(s, 0.75f, 1280);
    }

    [WindowFact]
    public void The_same_at_21_9_with_the_controls_at_the_bottom()
    {
        using var rig = new LaunchRig();
        using var app = Start(rig, output, 480, 1120);
        var s = Walk(app, 480f / 720, 1680);
        Assert.Equal((480, 1120), (s["shop"].Width, s["shop"].Height));
        Check(s, 480f / 720, 1680);
    }
}
