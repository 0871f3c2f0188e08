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
        int B(float fromBottom) => (int)((canvasHeight - fromBottom) * s);
        int Card(int i) => X(30 + 8 + i * 136 + 64);
        int Tab(int i) => X(30 + 8 + i * 158 + 75);
        var shots = new Dictionary<string, Texture2D>();
        void Shot(string name) => shots[name] = app.Shot($"shop{X(720)}_{name}");
        MenuScreenWindow.Open(app, s, canvasHeight, 0, ShopScene.SceneName);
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

    private static WindowApp Start(LaunchRig rig, ITestOutputHelper output, int width, int height) => MenuScreenWindow.Start(rig, output, width, height, d =>
    {
        d.UserData.ClosetLevel = 12; // the last level: no announcement covers the screen
        d.ItemData.AddItem(Kuon.Data.Master.ItemInfo.Item.ID.Ticket, 20);
    });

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

    [WindowTheory]
    [MemberData(nameof(MenuScreenWindow.Sizes), MemberType = typeof(MenuScreenWindow))]
    public void A_top_a_skin_and_the_purchase_dialog(int width, int height)
    {
        using var rig = new LaunchRig();
        using var app = Start(rig, output, width, height);
        var (scale, canvasHeight) = MenuScreenWindow.Canvas(width, height);
        var s = Walk(app, scale, canvasHeight);
        Assert.Equal((width, height), (s["shop"].Width, s["shop"].Height));
        Check(s, scale, canvasHeight);
    }
}
