using System.Text;
using Xunit.Abstractions;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Content;
using Kuon.Engine.Json;
using Kuon.Home.Interface;
using Kuon.Tests.Launch;
using static Kuon.Tests.Window.Pixels;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.Tests.Window;

/// <summary>
/// The diet screen in a real window, reached from the home's function panel: the figures, the record talk and
/// its choices, the refused future day, the reset's two questions, at the default size and at 21:9. Pictures are
/// kept in KUON_SHOTS.
/// </summary>
public class DietWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// The diet record of a window test: 55.0 kg the day before <paramref name="newest"/> and 53.0 kg on it, 170 cm,
    /// a goal of 54 kg reached, the tutorial done and her greeting of the day given at <paramref name="entered"/>.
    /// </summary>
    internal static void WriteDiet(LaunchRig rig, DateTime newest, DateTime entered)
    {
        var diet = new DietData();
        diet.Initialize();
        var before = newest.AddDays(-1);
        diet.WeightReco.SetOrAdd(before.Year, before.Month, before.Day, 55.0f);
        diet.WeightReco.SetOrAdd(newest.Year, newest.Month, newest.Day, 53.0f);
        diet.HeightReco.SetOrAdd(2024, 4, 1, 170.0f);
        diet.WeightGoal = 54;
        diet.DietTutoState = 9;
        diet.DietEnterTime = entered;
        Directory.CreateDirectory(rig.SaveDir);
        File.WriteAllBytes(Path.Combine(rig.SaveDir, "DietData0"), AES.Encrypt(Encoding.UTF8.GetBytes(FieldJson.Serialize(diet))));
    }

    private WindowApp Start(LaunchRig rig, int width, int height)
    {
        var app = HomeWindow.Start(rig, output, d =>
        {
            d.CharacterData.NowRelationLevel = d.CharacterData.RelationLevel = 11;
            d.ProductData.AddItemUnlockKey(Kind.Function, HomeKeys.Diet);
            // lines close by themselves
            d.OptionData.TextManual = false;
            foreach (var tip in Enum.GetValues<TutoEx>()) d.PlayedTutorialEx.Add((int)tip);
            WriteDiet(rig, new DateTime(2024, 5, 3), new DateTime(2024, 5, 3, 8, 0, 0));
        }, ["--now", "2024-05-03T12:00:00"], null, width, height);
        return app;
    }

    /// <summary>Runs the steps in a window where a canvas unit is <paramref name="s"/> pixels and the canvas is <paramref name="canvasHeight"/> units high.</summary>
    private static Dictionary<string, Texture2D> Steps(WindowApp app, float s, float canvasHeight)
    {
        // a point given from the canvas centre (y up) in window pixels
        int X(float x) => (int)((360 + x) * s);
        int Y(float y) => (int)((canvasHeight / 2 - y) * s);
        var shots = new Dictionary<string, Texture2D>();
        void Shot(string name) => shots[name] = app.Shot(name);
        app.Seconds(6);   // her greeting ends
        // the home's function panel keeps to the bottom of the window
        int Bottom(float up) => (int)((canvasHeight - up) * s);
        app.Press(X(296), Bottom(375)).Seconds(1.5);   // the function panel, then its diet button
        app.Press(X(-11), Bottom(376));
        app.UntilScene("Diet").Seconds(4);
        Shot("figures");
        app.Press(X(0), Y(-560)).Seconds(2);   // the record button: her question and three choices
        Shot("record_talk");
        app.Press(X(170), Y(-64)).Seconds(1.5);   // a past day
        app.Move(X(190), Y(110));
        for (int i = 0; i < 3; i++) app.Click(X(190), Y(110), 5).Frames(4);   // the day picker turned to a day to come
        app.Seconds(1);
        Shot("warning");
        app.Press(X(150), Y(-190)).Seconds(1.5);   // decide: refused
        Shot("warning_dialog");
        app.Press(X(0), Y(-40)).Seconds(1);
        app.Press(X(-150), Y(-190)).Seconds(1);   // close
        app.Press(X(-240), Y(-560)).Seconds(1.5);   // the settings
        Shot("settings");
        app.Press(X(0), Y(-470)).Seconds(1.5);   // the reset
        Shot("reset_first");
        return shots;
    }

    private static void Check(Dictionary<string, Texture2D> shots)
    {
        Assert.True(Differ(shots["figures"], shots["record_talk"]) > 2000, "the record talk did not show");
        Assert.True(Differ(shots["record_talk"], shots["warning"]) > 5000, "the date box did not open");
        Assert.True(Differ(shots["warning"], shots["warning_dialog"]) > 2000, "the refusal did not show");
        Assert.True(Differ(shots["figures"], shots["settings"]) > 5000, "the settings did not open");
        Assert.True(Differ(shots["settings"], shots["reset_first"]) > 2000, "the reset did not ask");
    }

    [WindowFact]
    public void The_diet_screen_at_the_default_size()
    {
        using var rig = new LaunchRig();
        using var app = Start(rig, 540, 960);
        Check(Steps(app, 0.75f, 1280));
    }

    [WindowFact]
    public void The_diet_screen_at_21_to_9()
    {
        using var rig = new LaunchRig();
        using var app = Start(rig, 480, 1120);
        Check(Steps(app, 480f / 720, 1680));
    }
}
