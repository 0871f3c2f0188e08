/*
 * Opens the sleep graph inside the alarm settings scene, headless, and drives its controller
 * directly. ScreenBench supplies the session, folders, services and cleanup; Setup records the
 * nights before loading the scene, then enables the page and steps frames until the graph can be
 * used. Invocations share that one open graph, so Shift and Fling undo their own movement.
 */
using BenchmarkDotNet.Attributes;
using Kuon.AlarmScreens;
using Kuon.AlarmScreens.SleepGraph;
using Kuon.Engine.Core;
using Scale = Kuon.AlarmScreens.SleepGraph.SleepGraphController.GraphScale;

namespace Kuon.Bench;

/// <summary>
/// The sleep graph over a year of nights (365): a change of scale, one column handed over (a shift), a fling
/// across 60 columns frame by frame, and a frame of the open graph where nothing moves.
/// </summary>
[MemoryDiagnoser]
public class SleepGraphBench : ScreenBench
{
    public const int Nights = 365;
    public const int FlingColumns = 60;
    /// <summary>
    /// Passing this to StartApp also stops the clock from following frames, so the date stays put
    /// however many frames are stepped.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 23, 20, 0, 0);
    private SleepGraphController graph = null!;

    [GlobalSetup]
    public void Setup()
    {
        var save = StartApp(AlarmSettingsScene.Register, Now);
        save.AlarmSettings.AlarmTotal = false;
        var rnd = new Random(3);
        for (int i = 0; i < Nights; i++)
        {
            var wake = Now.Date.AddDays(-i).AddHours(6).AddMinutes(rnd.Next(120));
            // Bedtime is 300 to 539 minutes before a wake time between 06:00 and 07:59. Waking at
            // 06:30 with a draw of 60 gives 360 minutes, so bed at 00:30.
            save.SleepData.SleepReco.RegisterSleepTime(wake, wake.AddMinutes(-(300 + rnd.Next(240))), false);
        }
        Session!.Step(3);
        EngineLoop.World.Scenes.LoadScene(AlarmSettingsScene.SceneName);
        Session.Step(3);
        // The search includes inactive objects so that a page not yet open is found; Single throws
        // unless there is exactly one.
        EngineObject.FindObjectsOfType<SleepGraphPage>(includeInactive: true).Single().Enable();
        Session.Step(60);
        graph = EngineObject.FindObjectOfType<SleepGraphController>()!;
        // Stops the run here, since timings of an empty graph would look valid but mean nothing.
        if (graph.dateList.Count == 0) throw new InvalidOperationException("the graph has no columns");
    }

    [Benchmark(Description = "ChangeScale to days (9 columns) over a year of nights")]
    public int ChangeScaleDay() => Change(Scale.Day);

    [Benchmark(Description = "ChangeScale to weeks (6 columns) over a year of nights")]
    public int ChangeScaleWeek() => Change(Scale.Week);

    [Benchmark(Description = "ChangeScale to months (8 columns) over a year of nights")]
    public int ChangeScaleMonth() => Change(Scale.Month);

    private int Change(Scale scale)
    {
        // The column count comes from the layout's own tab for this scale, and Single throws if
        // the scale has no tab or several.
        graph.ChangeScale(scale, SleepGraphLayout.Tabs.Single(t => t.Scale == scale).Count);
        return graph.dateList.Count;
    }

    [Benchmark(Description = "one column handed over (day scale, 9 columns)", OperationsPerInvoke = 2)]
    public DateTime Shift()
    {
        // The two opposite shifts cancel out, and OperationsPerInvoke = 2 halves the time to that
        // of one shift.
        graph.RightShiftContent();
        graph.LeftShiftContent();
        return graph.RightData;
    }

    [Benchmark(Description = "a fling across 60 columns at 60 frames a second (whole frames)")]
    public int Fling()
    {
        // Starts every fling from the day scale.
        graph.ChangeScale(Scale.Day, 9);
        var start = graph.RightData;
        var view = graph.scrollRect!;
        int frames = 0;
        // a fling held at the top speed towards earlier dates, then back, so the range stays over the nights
        while ((start - graph.RightData).Days < FlingColumns / 2 && frames < 10000)
        {
            // Both values are set again before each step, so the scroll can't slow down between
            // frames.
            graph.moveX = 100;
            view.Velocity = view.Velocity with { X = SleepGraphScroll.VelocityMax };
            EngineLoop.Step(1f / 60f);
            frames++;
        }
        // Half the 60 columns go out and half come back. The frame count carries on from the first
        // loop, so 20000 caps both legs together.
        while (graph.RightData < start && frames < 20000)
        {
            graph.moveX = -100;
            view.Velocity = view.Velocity with { X = -SleepGraphScroll.VelocityMax };
            EngineLoop.Step(1f / 60f);
            frames++;
        }
        // Clears the leftover velocity, which would otherwise carry into the next invocation.
        view.StopMovement();
        return frames;
    }

    [Benchmark(Description = "a frame of the open graph where nothing moves")]
    public void IdleFrame() => EngineLoop.Step(1f / 60f);
}
