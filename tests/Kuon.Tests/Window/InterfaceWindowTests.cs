using Xunit.Abstractions;
using Kuon.Engine.Content;
using Kuon.Home.Interface;
using Kuon.Tests.Launch;
using static Kuon.Tests.Window.Pixels;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;

namespace Kuon.Tests.Window;

/// <summary>
/// The home's interface in a real window: the menu half pulled and open with its marks, a bar out, the function
/// panel, the notice and the word list, at the default size and at 21:9. Pictures are kept in KUON_SHOTS.
/// </summary>
public class InterfaceWindowTests(ITestOutputHelper output)
{
    private WindowApp Start(LaunchRig rig, int width, int height) =>
        HomeWindow.Start(rig, output, d =>
        {
            d.CharacterData.NowRelationLevel = d.CharacterData.RelationLevel = 11;
            d.UserData.StudyChangeTime = new DateTime(2026, 4, 1, 8, 0, 0);
            d.UserData.WebInfoText = "アプリを更新しました。\n新しい服がショップに並んでいます。\n";
            d.UserData.WebInfoUrl = "https://example.org/info";
            d.UserData.WebInfoBadge = true;
            d.UserData.WebInfoNextCheckDateTime = new DateTime(2030, 1, 1);
            foreach (var k in new[] { HomeKeys.KitchenTimer, HomeKeys.Weather, HomeKeys.Diet }) d.ProductData.AddItemUnlockKey(Kind.Function, k);
        }, ["--now", "2026-04-01T09:30:00"],
        new Dictionary<string, string?> { [NoticeSettings.Variable] = "http://127.0.0.1:9/" }, // nothing answers: the stored notice is shown
        width, height);

    /// <summary>The steps at a window of the given size (pixels per canvas unit s, canvas height H).</summary>
    private static Dictionary<string, Texture2D> Steps(WindowApp app, float s, float canvasHeight)
    {
        int X(float canvasX) => (int)(canvasX * s);
        int Y(float fromTop) => (int)(fromTop * s);
        int knobY = Y(HomeInterfaceBuilder.KnobTop + HomeInterfaceBuilder.KnobHeight / 2); // the knob's centre from the top
        var shots = new Dictionary<string, Texture2D>();
        void Shot(string name) => shots[name] = app.Shot(name);
        Shot("idle");
        app.Press(X(720 - 116 - 44), Y(84 + 44)).Seconds(1);
        Shot("words");
        app.Press(X(360), Y(canvasHeight / 2 + 430 - 100)).Seconds(1);
        app.Move(X(28), knobY).Down().Seconds(0.2);
        app.Move(X(120), knobY).Seconds(0.1);
        app.Move(X(258), knobY).Seconds(0.6);
        Shot("menu_half");
        app.Move(X(360), knobY).Seconds(0.2);
        app.Up().Seconds(1);
        Shot("menu_open");
        app.Press(X(600), Y(canvasHeight - 700)).Seconds(1); // beside the menu: it closes
        app.Press(X(676), Y(HomeBarsBuilder.Places[0].Top + HomeBarsBuilder.BarHeight / 2)).Seconds(1);
        Shot("bar_out");
        app.Press(X(656), Y(canvasHeight - 375)).Seconds(1);
        Shot("functions");
        app.Press(X(656), Y(canvasHeight - 375)).Seconds(0.8);
        app.Press(X(28), knobY).Seconds(1);
        app.Press(X(230), Y(64 + 96 + 5 + 10 * 84 + 37)).Seconds(1.2);
        Shot("notice");
        app.Press(X(360), Y(canvasHeight / 2 + 380 - 58)).Seconds(1.5);
        Shot("notice_closed");
        return shots;
    }

    [WindowFact]
    public void The_menu_bars_function_panel_notice_and_word_list_show_in_the_default_window()
    {
        using var rig = new LaunchRig();
        using var app = Start(rig, 540, 960);
        var s = Steps(app, 0.75f, 1280);
        Assert.Equal((540, 960), (s["idle"].Width, s["idle"].Height));
        Check(s);
    }

    [WindowFact]
    public void The_interface_keeps_to_the_edges_of_a_tall_21_9_window()
    {
        using var rig = new LaunchRig();
        using var app = Start(rig, 480, 1120);
        var s = Steps(app, 480f / 720, 1680);
        Assert.Equal((480, 1120), (s["idle"].Width, s["idle"].Height));
        // the canvas is drawn 480/540 as wide there, so each panel covers that square of the pixels
        Check(s, MathF.Pow(480f / 540, 2));
    }

    private void Check(Dictionary<string, Texture2D> s, float area = 1)
    {
        var idle = s["idle"];
        var d = new[] { "menu_half", "menu_open", "bar_out", "functions", "notice", "words" }.ToDictionary(k => k, k => Differ(idle, s[k]));
        output.WriteLine(string.Join(", ", d.Select(kv => kv.Key + " " + kv.Value)));
        Assert.True(d["menu_half"] > 10000 * area, "the menu does not follow the drag");
        Assert.True(d["menu_open"] > d["menu_half"], "the menu is not fully open");
        Assert.True(d["bar_out"] > 3000 * area, "the bar does not come out");
        Assert.True(d["functions"] > 1000 * area, "the function panel does not open");
        Assert.True(d["notice"] > 30000 * area, "the notice is not up");
        // the list is a small panel over her: 27000 to 30000 pixels differ by when her breath and the talk window fall
        Assert.True(d["words"] > 20000 * area, "the word list is not up");
    }
}
