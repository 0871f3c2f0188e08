using System.Diagnostics;
using Debug = Kuon.Engine.Core.Debug;
using Kuon.Engine.Animation;
using Kuon.Engine.Content;
using Kuon.Engine.Platform;

namespace Kuon.Engine.Core;

/// <summary>
/// The frame loop. One frame: poll input, main-thread queue, scene loads, fixed steps, Update, timed routines,
/// tweens, animators, LateUpdate, pre-draw, draw, end-of-frame routines, destruction.
/// </summary>
public static class EngineLoop
{
    private static readonly SortedDictionary<(FrameStage, int), List<Action>> stages = new();
    // the passes of each stage in running order, rebuilt only when a pass is added or removed
    private static readonly Dictionary<FrameStage, Action[]> stageRuns = new();
    private static readonly Stopwatch realtime = new();
    private static float fixedAccumulator;

    public static World World { get; private set; } = new();
    public static IBackend Backend { get; private set; } = new HeadlessBackend();
    public static bool IsRunning { get; private set; }
    public static bool QuitRequested { get; private set; }
    public static event Action? Quitting;
    public static DrawList DrawList { get; } = new();

    /// <summary>Called when no one else handles quitting: the app's quit path.</summary>
    public static void Initialize(IBackend backend)
    {
        Shutdown();
        MainThread.Capture();
        Backend = backend;
        World = new World();
        Time.Reset();
        realtime.Restart();
        fixedAccumulator = 0;
        QuitRequested = false;
        IsRunning = true;
        backend.Open();
    }

    /// <summary>Registers a per-frame pass at a stage; lower order runs first within the stage.</summary>
    public static IDisposable AddStage(FrameStage stage, Action action, int order = 0)
    {
        var key = (stage, order);
        if (!stages.TryGetValue(key, out var list)) stages[key] = list = new List<Action>();
        list.Add(action);
        stageRuns.Remove(stage);
        return new StageHandle(() => { list.Remove(action); stageRuns.Remove(stage); });
    }

    private sealed class StageHandle(Action remove) : IDisposable
    {
        private Action? remove = remove;
        public void Dispose() { remove?.Invoke(); remove = null; }
    }

    private static void RunStage(FrameStage stage)
    {
        if (!stageRuns.TryGetValue(stage, out var run)) stageRuns[stage] = run = PassesOf(stage);
        // a pass may register another pass (a first tween started from a click): this walk keeps its own array
        foreach (var a in run)
        {
            try { a(); } catch (Exception e) { Debug.LogException(e); }
        }
    }

    // apart from RunStage: the closure over the stage would otherwise be made on every run of every stage
    private static Action[] PassesOf(FrameStage stage) =>
        stages.Where(kv => kv.Key.Item1 == stage).SelectMany(kv => kv.Value).ToArray();

    /// <summary>Runs one frame. <paramref name="deltaSeconds"/> is the unscaled time since the last frame
    /// (the backend's measure when omitted).</summary>
    public static void Step(float? deltaSeconds = null)
    {
        if (!IsRunning) return;
        float unscaled;
        if (deltaSeconds is { } given) unscaled = MathF.Max(0, given);
        else unscaled = Math.Clamp(Backend.FrameDeltaSeconds(), 0, 0.25f); // a long stall must not turn into a jump of game time
        Time.FrameCount++;
        Time.UnscaledDeltaTime = unscaled;
        Time.DeltaTime = unscaled * Time.TimeScale;
        Time.UnscaledTimeAsDouble += unscaled;
        Time.TimeSinceStartAsDouble += Time.DeltaTime;
        // without a window, or when the caller steps time, real time follows the stepped frames
        Time.RealtimeSinceStartupAsDouble = Backend.HasWindow && deltaSeconds == null ? realtime.Elapsed.TotalSeconds : Time.UnscaledTimeAsDouble;
        if (Clock.Current is ManualClock mc && mc.FollowFrames) mc.Advance(TimeSpan.FromSeconds(unscaled));

        Backend.PollInput();
        if (Backend.CloseRequested) RequestQuit();
        MainThread.Drain();
        World.Scenes.ProcessPending();
        RunStage(FrameStage.EarlyUpdate);

        fixedAccumulator += Time.DeltaTime;
        int fixedSteps = 0;
        while (fixedAccumulator >= Time.FixedDeltaTime && fixedSteps < 5)
        {
            fixedAccumulator -= Time.FixedDeltaTime;
            World.RunFixedUpdate();
            fixedSteps++;
        }
        if (fixedSteps == 5) fixedAccumulator = 0;

        World.RunUpdate();
        World.Coroutines.Step(CoroutineScheduler.Stage.Frame);
        RunStage(FrameStage.Tweens);
        RunStage(FrameStage.Animators);
        World.RunLateUpdate();
        RunStage(FrameStage.PreDraw);

        DrawList.Clear();
        RunStage(FrameStage.Draw);
        Backend.Present(DrawList);
        RunStage(FrameStage.PostDraw);

        World.Coroutines.Step(CoroutineScheduler.Stage.EndOfFrame);
        World.ProcessDestroyQueue();
    }

    /// <summary>Asks the loop to end after this frame; the app's quit path runs from <see cref="Quit"/>.</summary>
    public static void RequestQuit() => QuitRequested = true;

    /// <summary>The quit path: every component's OnApplicationQuit, then the quitting listeners.</summary>
    public static void Quit()
    {
        if (!IsRunning) return;
        World.Broadcast(c => c.OnApplicationQuit());
        try { Quitting?.Invoke(); } catch (Exception e) { Debug.LogException(e); }
    }

    public static void Pause(bool paused) => World.Broadcast(c => c.OnApplicationPause(paused));

    /// <summary>Tears everything down (tests start each case from a clean engine).</summary>
    public static void Shutdown()
    {
        if (IsRunning)
        {
            World.Clear();
            Backend.Close();
        }
        IsRunning = false;
        stages.Clear();
        stageRuns.Clear();
        Quitting = null;
        MainThread.Clear();
        Assets.ResetRegistrations(); // like scenes, code-made assets belong to one run of the engine
        EngineHooks.RunResets();
    }
}
