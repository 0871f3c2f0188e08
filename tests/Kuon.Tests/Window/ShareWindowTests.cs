using Xunit.Abstractions;
using Kuon.AlarmScreens;
using Kuon.Camera;
using Kuon.Home.Interface;
using Kuon.Tests.Launch;
using static Kuon.Tests.Window.Pixels;
using Category = Kuon.Share.ShareRewardUtil.Category;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.Tests.Window;

/// <summary>
/// The share buttons of the diet screen, its graph, the kitchen timer and the sleep graph in a real window, each
/// reached as the user goes there from the home; each opens the screenshot dialog with its screen's title. Pictures
/// are kept in KUON_SHOTS.
/// </summary>
public class ShareWindowTests(ITestOutputHelper output)
{
    [WindowTheory, InlineData(540, 960), InlineData(412, 960)]
    public void Each_screens_share_button_opens_its_own_screenshot_dialog(int width, int height)
    {
        using var rig = new LaunchRig();
        using var app = HomeWindow.Start(rig, output, d =>
        {
            d.CharacterData.NowRelationLevel = d.CharacterData.RelationLevel = 11;
            foreach (var k in new[] { HomeKeys.Diet, HomeKeys.KitchenTimer }) d.ProductData.AddItemUnlockKey(Kind.Function, k);
            d.KitchenTimerData.TutorialKitchenTimerState = 3;
            d.KitchenTimerData.ShowMenu = false; // its menu notice seen
            d.AlarmSettings.AlarmTotal = false;
            d.SleepData.SleepReco.RegisterSleepTime(new DateTime(2024, 5, 15, 7, 0, 0), new DateTime(2024, 5, 14, 23, 30, 0), false);
            d.OptionData.TextManual = false;
            foreach (var tip in Enum.GetValues<TutoEx>()) d.PlayedTutorialEx.Add((int)tip);
            DietWindowTests.WriteDiet(rig, new DateTime(2024, 5, 14), new DateTime(2024, 5, 15, 8, 0, 0));
        }, ["--now", "2024-05-15T12:00:00"], new Dictionary<string, string?> { ["KUON_LOG"] = "1" }, width, height);
        string tag = "_" + width;
        float s = width / 720f, canvasHeight = height / s;
        // points given from the canvas centre (y up), from its top left, and from its bottom
        int X(float x) => (int)((360 + x) * s);
        int Y(float y) => (int)((canvasHeight / 2 - y) * s);
        int Left(float x) => (int)(x * s);
        int Top(float y) => (int)(y * s);
        int Bottom(float up) => (int)((canvasHeight - up) * s);
        int asked = 0;

        // taps the share button, waits for the dialog with the screen's title, looks at it and closes it unsaved
        void Share(string name, int x, int y, Category category)
        {
            var before = app.Shot(name + tag);
            app.Press(x, y);
            string line = "[Dialog] ScreenShot " + ShareController.ShareTitle[(int)category];
            int seen = ++asked;
            Assert.True(app.Until(a => Occurrences(a.Stderr, "[Dialog] ScreenShot ") >= seen, 10 * app.Fps), name + ": no screenshot dialog\n" + app.Stderr);
            Assert.Contains(line, LastDialog(app.Stderr));
            app.Seconds(1);
            var dialog = app.Shot(name + "_share" + tag);
            Assert.True(Differ(before, dialog) > width * height / 10, name + ": the dialog did not show");
            app.Key("Escape").Seconds(1); // 保存しない
            var after = app.Shot(name + "_closed" + tag);
            int r = (int)(40 * s);
            Assert.True(Differ(before, after, x - r, y - r, x + r, y + r) < r * r, name + ": the share button did not come back");
        }

        app.Seconds(6); // her greeting ends
        app.Press(X(296), Bottom(375)).Seconds(1.5); // the function panel
        app.Press(X(-11), Bottom(376));
        app.UntilScene("Diet").Seconds(4);
        Share("diet", X(180), Y(505), Category.Diet);

        app.Press(X(240), Y(-560)).Seconds(2); // the graph
        Share("diet_graph", X(268), Y(505), Category.Diet);
        app.Press(X(-268), Y(505)).Seconds(1.5); // back to the figures
        app.Press(X(-268), Y(505)); // and home
        app.UntilScene("Game").Seconds(3);

        app.Press(X(296), Bottom(375)).Seconds(1.5);
        app.Press(X(87), Bottom(376));
        app.UntilScene("KitchenTimer").Seconds(4);
        Share("kitchen_timer", X(180), Y(540), Category.KitchenTimer);
        app.Press(X(-268), Y(540));
        app.UntilScene("Game").Seconds(3);

        // the menu's alarm settings, then the graph from the screen's bar
        app.Press(Left(28), Top(HomeInterfaceBuilder.KnobTop + HomeInterfaceBuilder.KnobHeight / 2)).Seconds(1);
        app.Press(Left(230), Top(64 + 96 + 5 + 7 * 84 + 37));
        app.UntilScene("AlarmSettings").Seconds(2);
        // this screen keeps its 720 × 1280 box, centred in a taller window
        float box = (canvasHeight - 1280) / 2;
        app.Press(Left(360 + 285), Top(box + AlarmSettingsLayout.StatusHeight + AlarmSettingsLayout.HeaderHeight / 2)).Seconds(2);
        float pageCentre = box + AlarmSettingsLayout.PageTop + (1280 - AlarmSettingsLayout.PageTop) / 2;
        Share("sleep_graph", Left(360 + 250), Top(pageCentre + 448), Category.Sleep);
        Assert.Equal(0, app.Quit());
    }

    private static int Occurrences(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    private static string LastDialog(string log) => log.Split('\n').Last(l => l.Contains("[Dialog] ScreenShot ", StringComparison.Ordinal));
}
