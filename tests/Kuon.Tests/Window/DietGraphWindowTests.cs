using System.Numerics;
using System.Text;
using Xunit.Abstractions;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Diet;
using Kuon.Engine.Content;
using Kuon.Engine.Json;
using Kuon.Home.Interface;
using Kuon.Tests.Launch;
using static Kuon.Tests.Window.Pixels;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;
using Scale = Kuon.Diet.DietGraphController.GraphScale;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.Tests.Window;

/// <summary>
/// The diet graph in a real window over a year of weights: the four tabs, a selected day with its panel, a week's
/// average, a span whose lines run off both edges, and the delete question, at the default size and at 21:9.
/// Pictures are kept in KUON_SHOTS.
/// </summary>
public class DietGraphWindowTests(ITestOutputHelper output)
{
    private static readonly DateTime Today = new(2024, 5, 10);
    private const float Goal = 54;
    // the plot: right of the weight labels and above the dates, in canvas units from the centre
    private const float PlotLeft = -280, PlotWidth = 620, PlotBottom = -150, PlotHeight = 450;

    /// <summary>A slow loss with a daily wobble; every eleventh day is missing.</summary>
    private static DietData Weights()
    {
        var diet = new DietData();
        diet.Initialize();
        for (int n = 0; n < 400; n++)
        {
            if (n % 11 == 5) continue;
            var day = Today.AddDays(-n);
            float kg = (float)Math.Round(54.5 + 3.5 * n / 400 + 0.3 * Math.Sin(n * 1.3), 1);
            diet.WeightReco.SetOrAdd(day.Year, day.Month, day.Day, kg);
        }
        diet.HeightReco.SetOrAdd(2023, 1, 1, 160);
        diet.WeightGoal = Goal;
        diet.DietTutoState = 9;
        diet.DietEnterTime = Today.AddHours(8);
        return diet;
    }

    /// <summary>Where the chart draws the pin of the column (from the right end) of a span ending today.</summary>
    private static Vector2 PinAt(Scale scale, int count, int column, float kg)
    {
        var diet = Weights();
        var start = scale == Scale.Week ? Today.AddDays(1 - 7 * count) : Today.AddDays(1 - count);
        var records = diet.WeightReco.GetRecord(start, Today, (DietRecord.Scale)scale) ?? [];
        var (bottom, top, _) = DietGraphController.Axis(Goal, records);
        float x = 1 - (column + 0.5f) / count, y = (kg - bottom) / (top - bottom);
        return new Vector2(PlotLeft + PlotWidth * x, PlotBottom + PlotHeight * y);
    }

    private static float Kg(int n) => (float)Math.Round(54.5 + 3.5 * n / 400 + 0.3 * Math.Sin(n * 1.3), 1);

    private WindowApp Start(LaunchRig rig, int width, int height) =>
        HomeWindow.Start(rig, output, d =>
        {
            d.CharacterData.NowRelationLevel = d.CharacterData.RelationLevel = 11;
            d.ProductData.AddItemUnlockKey(Kind.Function, HomeKeys.Diet);
            d.OptionData.TextManual = false;
            foreach (var tip in Enum.GetValues<TutoEx>()) d.PlayedTutorialEx.Add((int)tip);
            Directory.CreateDirectory(rig.SaveDir);
            File.WriteAllBytes(Path.Combine(rig.SaveDir, "DietData0"), AES.Encrypt(Encoding.UTF8.GetBytes(FieldJson.Serialize(Weights()))));
            var memos = Path.Combine(Path.GetDirectoryName(rig.SaveDir)!, "Diet");
            Directory.CreateDirectory(memos);
            File.WriteAllText(Path.Combine(memos, "20240508"), "ゆうがたに30ぷんあるいた\nあしたもがんばる");
        }, ["--now", "2024-05-10T12:00:00"], null, width, height);

    private static Dictionary<string, Texture2D> Steps(WindowApp app, float s, float canvasHeight, string size)
    {
        int X(float x) => (int)((360 + x) * s);
        int Y(float y) => (int)((canvasHeight / 2 - y) * s);
        void Tap(Vector2 at) => app.Press(X(at.X), Y(at.Y)).Seconds(0.5);
        var shots = new Dictionary<string, Texture2D>();
        void Shot(string name) => shots[name] = app.Shot(name + "_" + size);
        int Bottom(float up) => (int)((canvasHeight - up) * s);
        app.Seconds(6);
        app.Press(X(296), Bottom(375)).Seconds(1.5);   // the function panel, then its diet button
        app.Press(X(-11), Bottom(376));
        app.UntilScene("Diet").Seconds(4);
        app.Press(X(240), Y(-560)).Seconds(1.5);   // the graph
        Shot("graph_days");
        Tap(new Vector2(-280, 345));   // an older span: its lines run off both edges
        Shot("graph_paged");
        Tap(new Vector2(280, 345));
        Tap(PinAt(Scale.Day, 7, 2, Kg(2)));   // 8 May
        Shot("graph_selected");
        Tap(new Vector2(-84, 420));   // four weeks of days
        Shot("graph_28_days");
        Tap(new Vector2(84, 420));   // weeks
        var week = Weights().WeightReco.All.Where(r => r.Time > Today.AddDays(-7)).Average(r => r.Value);
        Tap(PinAt(Scale.Week, 8, 0, week));
        Shot("graph_week_average");
        Tap(new Vector2(252, 420));   // months
        Shot("graph_months");
        Tap(new Vector2(-252, 420));
        Tap(PinAt(Scale.Day, 7, 2, Kg(2)));
        Tap(new Vector2(110, -530));   // delete
        app.Seconds(1);
        Shot("graph_delete");
        return shots;
    }

    private static void Check(Dictionary<string, Texture2D> shots)
    {
        Assert.True(Differ(shots["graph_days"], shots["graph_paged"]) > 2000, "the arrow did not page");
        Assert.True(Differ(shots["graph_days"], shots["graph_selected"]) > 2000, "the tap showed no day");
        Assert.True(Differ(shots["graph_selected"], shots["graph_28_days"]) > 2000, "the 28-day tab did not draw");
        Assert.True(Differ(shots["graph_28_days"], shots["graph_week_average"]) > 2000, "the week tab or its average did not show");
        Assert.True(Differ(shots["graph_week_average"], shots["graph_months"]) > 2000, "the month tab did not draw");
        Assert.True(Differ(shots["graph_selected"], shots["graph_delete"]) > 2000, "the delete question did not show");
    }

    [WindowFact]
    public void The_diet_graph_at_the_default_size()
    {
        using var rig = new LaunchRig();
        using var app = Start(rig, 540, 960);
        Check(Steps(app, 0.75f, 1280, "540x960"));
    }

    [WindowFact]
    public void The_diet_graph_at_21_to_9()
    {
        using var rig = new LaunchRig();
        using var app = Start(rig, 480, 1120);
        Check(Steps(app, 480f / 720, 1680, "480x1120"));
    }
}
