using Xunit.Abstractions;
using Kuon.Home.Interface;
using Kuon.Tests.Launch;
using Kuon.Engine.Core;
using static Kuon.Tests.Window.Pixels;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;

namespace Kuon.Tests.Window;

/// <summary>
/// The home's menu opened while she talks, in a real window at 9:16 and at 21:9: with every entry shown, the
/// lowest one lies where the message window is, yet is drawn over it and opens its screen when pressed; a press
/// on the window beside the open menu closes the menu and leaves her line as it is. Pictures are kept in KUON_SHOTS.
/// </summary>
public class MenuTalkWindowTests(ITestOutputHelper output)
{
    private static readonly Dictionary<string, string?> Log = new() { ["KUON_LOG"] = "1" };

    // window size -> whether the lowest entry lies where the message window is (the taller window has room below)
    public static TheoryData<int, int, bool> Sizes => new() { { 540, 960, true }, { 480, 1120, false } };

    private static int Lines(WindowApp app) => app.Stderr.Split('\n').Count(l => l.Contains("[Talk] line ", StringComparison.Ordinal));

    [WindowTheory, MemberData(nameof(Sizes))]
    public void The_lowest_entry_is_drawn_over_her_talk_and_opens_its_screen(int width, int height, bool underWindow)
    {
        using var rig = new LaunchRig();
        using var app = HomeWindow.Start(rig, output, d =>
        {
            // every entry shown: the fashion show at level 11, the kitchen timer, the weather and a notice
            d.CharacterData.NowRelationLevel = d.CharacterData.RelationLevel = 11;
            d.ProductData.AddItemUnlockKey(Kind.Function, HomeKeys.KitchenTimer);
            d.ProductData.AddItemUnlockKey(Kind.Function, HomeKeys.Weather);
            d.UserData.WebInfoText = "お知らせ";
        }, env: Log, width: width, height: height, settleSeconds: 1);
        Assert.True(app.UntilLog("[Talk] line ", 300), "no line of hers was shown");
        float s = width / 720f;
        int X(float canvas) => (int)(canvas * s);
        int canvasHeight = (int)(height / s);
        var talking = app.Shot($"menu_talk_{width}_closed");

        app.Press(X(28), X(HomeInterfaceBuilder.KnobTop + HomeInterfaceBuilder.KnobHeight / 2)).Seconds(1);
        var open = app.Shot($"menu_talk_{width}_open");
        int lines = Lines(app);
        // the last of the thirteen entries, counted from the menu's title down
        float top = HomeInterfaceBuilder.HeaderSystemHeight + HomeInterfaceBuilder.HeaderHeight + 5 + 12 * HomeInterfaceBuilder.EntryHeight;
        float bottom = top + HomeInterfaceBuilder.EntryHeight - 10;
        Assert.True(bottom < canvasHeight - Kuon.Talk.TalkLayout.WindowBottom, "the lowest entry is out of the window");
        Assert.Equal(underWindow, bottom > canvasHeight - Kuon.Talk.TalkLayout.WindowBottom - Kuon.Talk.TalkLayout.WindowHeight);
        // its label: dark letters on the menu's pale ground, over what the closed home showed there
        static bool Dark(Color32 c) => c.R < 150 && c.G < 120;
        int label = Count(open, Dark, X(70), X(top + 10), X(400), X(bottom - 10));
        output.WriteLine($"label {label} dark pixels open, {Count(talking, Dark, X(70), X(top + 10), X(400), X(bottom - 10))} before");
        Assert.True(label > 300 * s * s, $"the lowest entry's label is not drawn ({label} dark pixels)");
        Assert.True(Differ(talking, open, 0, X(top), X(HomeInterfaceBuilder.MenuWidth), X(bottom)) > 1000 * s * s, "the menu did not cover what was there");

        // a press on the message window beside the menu closes the menu, her line stays
        app.Press(X(620), X(canvasHeight - 120)).Seconds(1);
        var closed = app.Shot($"menu_talk_{width}_beside");
        Assert.True(Differ(open, closed, 0, X(top), X(HomeInterfaceBuilder.MenuWidth), X(bottom)) > 1000 * s * s, "a press beside the menu left it open");
        Assert.Equal(lines, Lines(app));

        app.Press(X(28), X(HomeInterfaceBuilder.KnobTop + HomeInterfaceBuilder.KnobHeight / 2)).Seconds(1);
        app.Press(X(200), X((top + bottom) / 2));
        app.UntilScene(Kuon.Option.OptionScene.SceneName, 30);
    }
}
