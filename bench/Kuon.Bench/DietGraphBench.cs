using BenchmarkDotNet.Attributes;
using Kuon.Data.Save;
using Kuon.Diet;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Frame.Scenes;
using Kuon.Frame.Tutorial;
using Scale = Kuon.Diet.DietGraphController.GraphScale;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.Bench;

/// <summary>
/// The diet graph over daily weights (one year, or ten years: 3,653 days): a change to each tab, a redraw of the span
/// ending today with the frame that lays it out and draws it, a page step back and forth in the middle of the record,
/// the walk from today to the oldest span and back, and frames where nothing changes, with the chart shown and off.
/// </summary>
[MemoryDiagnoser]
public class DietGraphBench
{
    private static readonly DateTime Now = new(2026, 12, 23, 20, 0, 0);
    private HeadlessSession? session;
    private BenchFolders? folders;
    private DietGraphController graph = null!;

    [Params(365, 3653)]
    public int Days;

    [GlobalSetup]
    public void Setup()
    {
        session = new HeadlessSession(Now);
        session.Clock.FollowFrames = false;
        folders = new BenchFolders();
        SystemObject.Register();
        DietSceneBuilder.Register();
        var sys = Assets.Load<Prefab>(SystemObject.Path)!.Instantiate();
        EngineObject.DontDestroyOnLoad(sys);
        var save = SaveSystem.Instance!.SaveData!;
        save.TutorialState = (int)TutorialSystem.TutoState.End;
        foreach (var tip in Enum.GetValues<TutoEx>()) save.PlayedTutorialEx.Add((int)tip);
        var diet = SaveSystem.Instance.DietData!;
        diet.DietTutoState = (int)TutorialSystem.DTutoState.Last;
        diet.DietEnterTime = Now;
        var rnd = new Random(5);
        for (int i = 0; i < Days; i++)
        {
            var day = Now.Date.AddDays(-i);
            diet.WeightReco.SetOrAdd(day.Year, day.Month, day.Day, 50 + rnd.Next(100) / 10f + i / 400f);
        }
        diet.HeightReco.SetOrAdd(Now.Year - 11, 1, 1, 160);
        session.Step(3);
        EngineLoop.World.Scenes.LoadScene(DietScene.SceneName);
        session.Step(120);
        EngineObject.FindObjectsOfType<DietMainPage>(includeInactive: true).Single().OnGraph();
        session.Step(120);
        graph = EngineObject.FindObjectOfType<DietGraphController>()!;
        if (graph.dateList.Count == 0) throw new InvalidOperationException("the graph has no labels");
        foreach (var (scale, count) in Tabs)
            Console.WriteLine($"// {Days} days, {scale} {count}: the walk to the oldest span and back draws {Walk(scale, count)} times");
    }

    private static readonly (Scale Scale, int Count)[] Tabs = [(Scale.Day, 7), (Scale.Day, 28), (Scale.Week, 8), (Scale.Month, 12)];

    [Benchmark(Description = "ChangeScale to 7 days")]
    public long ChangeDay7() => Change(Scale.Day, 7);

    [Benchmark(Description = "ChangeScale to 28 days")]
    public long ChangeDay28() => Change(Scale.Day, 28);

    [Benchmark(Description = "ChangeScale to 8 weeks")]
    public long ChangeWeek8() => Change(Scale.Week, 8);

    [Benchmark(Description = "ChangeScale to 12 months")]
    public long ChangeMonth12() => Change(Scale.Month, 12);

    private long Change(Scale scale, int count)
    {
        graph.ChangeScale(scale, count);
        return graph.ResetCount;
    }

    [Benchmark(Description = "a redraw of the span ending today with its frame, 7 days")]
    public long RedrawDay7() => Redraw(Scale.Day, 7);

    [Benchmark(Description = "a redraw of the span ending today with its frame, 28 days")]
    public long RedrawDay28() => Redraw(Scale.Day, 28);

    [Benchmark(Description = "a redraw of the span ending today with its frame, 8 weeks")]
    public long RedrawWeek8() => Redraw(Scale.Week, 8);

    [Benchmark(Description = "a redraw of the span ending today with its frame, 12 months")]
    public long RedrawMonth12() => Redraw(Scale.Month, 12);

    [Benchmark(Description = "a page step with its frame, 7 days (middle of the record)", OperationsPerInvoke = 2)]
    public DateTime StepDay7() => Step(Scale.Day, 7);

    [Benchmark(Description = "a page step with its frame, 12 months (middle of the record)", OperationsPerInvoke = 2)]
    public DateTime StepMonth12() => Step(Scale.Month, 12);

    private Scale stepScale = (Scale)(-1);
    private int stepCount;

    /// <summary>
    /// One drawing of the span that ends today, laid out and drawn in a frame: both record lengths fill this span
    /// (and its neighbours), so they draw the same.
    /// </summary>
    private long Redraw(Scale scale, int count)
    {
        if (stepScale != scale || stepCount != count || graph.rightData != Now.Date)
        {
            stepScale = scale;
            stepCount = count;
            graph.ChangeScale(scale, count);
        }
        graph.Reset();
        EngineLoop.Step(1f / 60f);
        return graph.ResetCount;
    }

    /// <summary>One span back and one forward, each drawn in a frame, from the middle of the record.</summary>
    private DateTime Step(Scale scale, int count)
    {
        if (stepScale != scale || stepCount != count || graph.rightData == Now.Date)
        {
            stepScale = scale;
            stepCount = count;
            graph.ChangeScale(scale, count);
            graph.rightData = Now.Date.AddDays(-Days / 2);
            graph.Reset();
        }
        graph.OnLeft();
        EngineLoop.Step(1f / 60f);
        graph.OnRight();
        EngineLoop.Step(1f / 60f);
        return graph.rightData;
    }

    [Benchmark(Description = "the walk to the oldest span and back, 7 days")]
    public long WalkDay7() => Walk(Scale.Day, 7);

    [Benchmark(Description = "the walk to the oldest span and back, 12 months")]
    public long WalkMonth12() => Walk(Scale.Month, 12);

    /// <summary>From today to the oldest span and back: the number of drawings.</summary>
    private long Walk(Scale scale, int count)
    {
        stepScale = (Scale)(-1);
        graph.ChangeScale(scale, count);
        long before = graph.ResetCount;
        while (graph.LeftShown) graph.OnLeft();
        while (graph.RightShown) graph.OnRight();
        return graph.ResetCount - before;
    }

    // each case runs in a process of its own: the first call sets the chart up, the rest are steady frames
    private bool idleReady;

    [Benchmark(Description = "a frame of the open graph (28 days) where nothing changes")]
    public long IdleFrame()
    {
        if (!idleReady)
        {
            idleReady = true;
            graph.ChangeScale(Scale.Day, 28);
        }
        EngineLoop.Step(1f / 60f);
        return graph.ResetCount;
    }

    [Benchmark(Description = "the same frame with the chart switched off")]
    public long IdleFrameWithoutChart()
    {
        if (!idleReady)
        {
            idleReady = true;
            graph.ChangeScale(Scale.Day, 28);
            graph.GameObject.SetActive(false);
        }
        EngineLoop.Step(1f / 60f);
        return graph.ResetCount;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        session?.Dispose();
        session = null;
        folders?.Dispose();
        folders = null;
    }
}
