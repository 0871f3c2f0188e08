using Xunit.Abstractions;
using Kuon.Engine.Content;
using Kuon.Home.Interface;
using Kuon.Tests.Launch;
using static Kuon.Tests.Window.Pixels;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.Tests.Window;

/// <summary>
/// The home's controls where they are drawn, in a real window: after a level-up she, the menu and the back key
/// still answer; the first additional-story step is told; each bar and the menu's knob take a press at their
/// drawn places at 9:16 and at 21:9. The app's log names each line shown. Pictures are kept in KUON_SHOTS.
/// </summary>
public class HomeLayoutWindowTests(ITestOutputHelper output)
{
    private static readonly Dictionary<string, string?> Log = new() { ["KUON_LOG"] = "1" };

    // the window is 540 by 960 (0.75 pixels a canvas unit): the message window, the relation gauge, her body
    private static readonly (int X, int Y) Message = (270, 850), Gauge = (514, 580), Her = (272, 451);

    private static int Lines(WindowApp app) => app.Stderr.Split('\n').Count(l => l.Contains("[Talk] line ", StringComparison.Ordinal));

    /// <summary>Taps each line away until no new line has shown for two seconds.</summary>
    private static void TapThrough(WindowApp app)
    {
        for (int i = 0; i < 20; i++)
        {
            int before = Lines(app);
            app.Press(Message.X, Message.Y).Seconds(2);
            if (Lines(app) == before) return;
        }
    }

    [WindowFact]
    public void After_a_level_up_her_tap_the_menu_and_the_back_key_are_answered()
    {
        using var rig = new LaunchRig();
        using var app = HomeWindow.Start(rig, output, d =>
        {
            d.CharacterData.NowRelationLevel = d.CharacterData.RelationLevel = 1;
            d.CharacterData.Relation = 100;
            d.CharacterData.GetRelationLevelBonus[1] = true;
            // the new level's tips are seen: this run is about what answers after the level-up's talks
            foreach (var t in new[] { TutoEx.Concierge, TutoEx.Level2 }) d.PlayedTutorialEx.Add((int)t);
        }, env: Log);
        TapThrough(app);
        app.Press(Gauge.X, Gauge.Y);
        Assert.True(app.UntilLog("[Talk] line EVOLUTION_2", 300), "the level-up did not begin");
        // her talk, the loading pass that rebuilds her for the new level, and her talks at it
        for (int i = 0; i < 30 && !app.Stderr.Contains("[Talk] line EVOLUTION_1", StringComparison.Ordinal); i++)
            app.Press(Message.X, Message.Y).Seconds(2);
        Assert.Contains("[Talk] line EVOLUTION_1", app.Stderr);
        TapThrough(app);
        var idle = app.Shot("after_level_up");

        int lines = Lines(app);
        app.Press(Her.X, Her.Y);
        Assert.True(app.Until(a => Lines(a) > lines, 150), "a tap on her was not answered");
        app.Seconds(2);
        TapThrough(app);

        app.Press(28 * 3 / 4, (int)((HomeInterfaceBuilder.KnobTop + HomeInterfaceBuilder.KnobHeight / 2) * 0.75f)).Seconds(1);
        var menu = app.Shot("menu_after_level_up");
        Assert.True(Differ(idle, menu, 0, 0, 340, 960) > 20000, "the menu knob opened nothing");
        app.Press(500, 480).Seconds(1); // beside the menu: it closes

        var closed = app.Shot("menu_closed");
        app.Key("Escape").Seconds(1);
        var quit = app.Shot("quit_question");
        Assert.True(Differ(closed, quit) > 20000, "the back key brought no quit question");
    }

    [WindowFact]
    public void A_tap_that_fills_the_story_gauge_shows_the_first_step_s_first_line()
    {
        var table = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(Kuon.Tests.Data.Master.TempContent.PackRoot, "Assets", "RelationInfo.json")))!;
        // the story track counts by its own row
        int limit = table["AddTalk"]![0]!["talkLimit"]!.GetValue<int>();
        int mustExp = table["AddTalk"]![0]!["addMustExp"]!.GetValue<int>();
        using var rig = new LaunchRig();
        using var app = HomeWindow.Start(rig, output, d =>
        {
            d.CharacterData.NowRelationLevel = d.CharacterData.RelationLevel = 11;
            foreach (int key in new[] { 50020, 50010, 70010 }) d.ProductData.AddItemUnlockKey(Kind.Function, key);
            d.PlayedTutorialEx.Add((int)TutoEx.CanBuyAddStory);
            d.CharacterData.AddStoryState = 2;
            d.CharacterData.AddStoryRelation = mustExp - 1;
            d.UserData.ReactionLimit = limit - 1;
            d.UserData.LastLoginTime = DateTime.Now;
        }, env: Log);
        TapThrough(app);
        app.Shot("story_before");
        app.Press(Her.X, Her.Y);
        Assert.True(app.UntilLog("[Talk] line ADDITIONALSTORIESA_0_0", 450), "the first step was not told:\n" + app.Stderr);
        app.Seconds(1);
        app.Shot("first_step");
        var after = app.Stderr[app.Stderr.IndexOf("[Talk] line ADDITIONALSTORIESA_0_0", StringComparison.Ordinal)..];
        Assert.DoesNotContain("[Talk] line UIEVENT_0_0", after);
    }

    public static TheoryData<int, int> Sizes => new() { { 540, 960 }, { 480, 1120 } };

    [WindowTheory, MemberData(nameof(Sizes))]
    public void Each_bar_and_the_menu_knob_take_a_press_where_they_are_drawn(int width, int height)
    {
        using var rig = new LaunchRig();
        using var app = HomeWindow.Start(rig, output, d =>
        {
            // every bar of level 1 out: the full gauge's level-up, the day's high touch, a study that is ready
            d.CharacterData.NowRelationLevel = d.CharacterData.RelationLevel = 1;
            d.CharacterData.Relation = 100;
            d.CharacterData.GetRelationLevelBonus[1] = true;
            d.UserData.HighTouchBonusTime = new DateTime(2000, 1, 1);
            d.UserData.StudyChangeTime = new DateTime(2000, 1, 1);
        }, width: width, height: height);
        float s = width / 720f;
        int X(float canvas) => (int)(canvas * s);
        app.Press(Message.X * width / 540, height - 110).Seconds(2); // the greeting's line is taken away
        var idle = app.Shot($"bars_{width}_idle");
        // name, tab centre in canvas units, the region the open bar covers
        var places = new List<(string Name, float X, float Y)>();
        string[] names = ["sleep", "levelup", "hightouch", "study"];
        for (int i = 0; i < names.Length; i++)
        {
            var (left, top) = HomeBarsBuilder.Places[i];
            places.Add((names[i], left ? 44 : 720 - 44, top + HomeBarsBuilder.BarHeight / 2));
        }
        foreach (var (name, cx, cy) in places)
        {
            app.Press(X(cx), X(cy)).Seconds(1);
            var open = app.Shot($"bars_{width}_{name}");
            // the bar slides out along its row
            int x0 = cx < 360 ? 0 : X(720 - HomeBarsBuilder.BarWidth), x1 = cx < 360 ? X(HomeBarsBuilder.BarWidth) : width;
            Assert.True(Differ(idle, open, x0, X(cy - 40), x1, X(cy + 40)) > 2000 * s * s, $"the {name} bar did not come out at {width}x{height}");
            app.Press(X(cx < 360 ? HomeBarsBuilder.BarWidth - 44 : 720 - HomeBarsBuilder.BarWidth + 44), X(cy)).Seconds(1); // its tab, now out: back
        }
        app.Press(X(28), X(HomeInterfaceBuilder.KnobTop + HomeInterfaceBuilder.KnobHeight / 2)).Seconds(1);
        var menu = app.Shot($"bars_{width}_menu");
        Assert.True(Differ(idle, menu, 0, 0, X(HomeInterfaceBuilder.MenuWidth), height) > 40000 * s * s, $"the knob did not open the menu at {width}x{height}");
    }
}
