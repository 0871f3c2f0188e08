using Kuon.Data.Records;
using Kuon.Home.Interface;
using Kuon.Tests.Launch;
using Xunit.Abstractions;

namespace Kuon.Tests.Window;

/// <summary>
/// A screen of the home's menu in a window: the app started on a grown-up save with every once-only notice seen
/// and money to spend, her greeting tapped away, the menu opened and one of its rows pressed.
/// </summary>
public static class MenuScreenWindow
{
    public static readonly Dictionary<string, string?> Log = new() { ["KUON_LOG"] = "1" };

    /// <summary>The window sizes a screen is checked at: 9:16, and 21:9 with the controls at the bottom.</summary>
    public static TheoryData<int, int> Sizes => new() { { 540, 960 }, { 480, 1120 } };

    /// <summary>The window pixels per canvas unit and the canvas height: the canvas is 720 wide.</summary>
    public static (float scale, float canvasHeight) Canvas(int width, int height) => (width / 720f, height * 720f / width);

    public static WindowApp Start(LaunchRig rig, ITestOutputHelper output, int width, int height, Action<SaveData>? setup = null) =>
        HomeWindow.Start(rig, output, d =>
        {
            d.CharacterData.RelationLevel = d.CharacterData.NowRelationLevel = 11;
            d.ItemData.AddItem(Kuon.Data.Master.ItemInfo.Item.ID.Coin, 20000);
            foreach (var t in Enum.GetValues<Kuon.Data.Master.TutorialInfo.Ex.TutoEx>()) d.PlayedTutorialEx.Add((int)t);
            setup?.Invoke(d);
        }, env: Log, width: width, height: height);

    /// <summary>Taps her lines away, opens the menu and presses its row <paramref name="row"/>, then waits for <paramref name="scene"/>.</summary>
    public static void Open(WindowApp app, float scale, float canvasHeight, int row, string scene)
    {
        int X(float canvasX) => (int)(canvasX * scale);
        int Y(float fromTop) => (int)(fromTop * scale);
        TapThrough(app, X(360), (int)((canvasHeight - 147) * scale));
        app.Press(X(28), Y(HomeInterfaceBuilder.KnobTop + HomeInterfaceBuilder.KnobHeight / 2)).Seconds(1);
        app.Press(X(230), Y(64 + 96 + 5 + row * 84 + 37));
        app.UntilScene(scene).Seconds(2);
    }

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
}
