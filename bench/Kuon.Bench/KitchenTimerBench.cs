using BenchmarkDotNet.Attributes;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Frame.Scenes;
using Kuon.KitchenTimer;
using Timer = Kuon.KitchenTimer.KitchenTimer;

namespace Kuon.Bench;

/// <summary>
/// The kitchen-timer screen frame by frame with a count-down running (Kuon dressed and animated, the timer's
/// pickers, the buttons, the message window idle), against a bare frame of the same systems with an empty
/// screen; and the timer's own step alone, a clock read and a comparison, with the pickers touched once a second.
/// </summary>
[MemoryDiagnoser]
public class KitchenTimerBench
{
    private const string BareScene = "Bench/Bare";
    private HeadlessSession? session;
    private BenchFolders? folders;
    private Timer? timer;

    private sealed class BareScreen : SceneBase { }

    private void Boot(string scene)
    {
        session = new HeadlessSession(new DateTime(2026, 5, 12, 18, 0, 0));
        folders = new BenchFolders();
        SystemObject.Register();
        KitchenTimerSceneBuilder.Register();
        EngineLoop.World.Scenes.Register(BareScene, _ =>
        {
            var root = GameObject.CreateUI("Bare");
            root.AddComponent<Canvas>();
            root.AddComponent<BareScreen>();
        });
        var sys = Assets.Load<Prefab>(SystemObject.Path)!.Instantiate();
        EngineObject.DontDestroyOnLoad(sys);
        var save = Data.Save.SaveSystem.Instance!.SaveData!;
        save.TutorialState = (int)Frame.Tutorial.TutorialSystem.TutoState.End;
        save.KitchenTimerData.TutorialKitchenTimerState = 3;
        save.KitchenTimerData.ShowMenu = false;
        save.CharacterData.NowRelationLevel = 11;
        session.Step();
        SceneSystem.Instance!.Load(SceneSystem.Type.SCENE, scene);
        var load = LoadSystem.Instance!;
        for (int i = 0; i < 10_000 && (load.IsLoadingUI || SceneSystem.Instance.MainName != scene); i++) session.Step();
        if (SceneSystem.Instance.MainName != scene) throw new InvalidOperationException("the screen did not open");
        session.Step(10);
    }

    [GlobalSetup(Target = nameof(BareFrame))]
    public void SetupBare() => Boot(BareScene);

    [GlobalSetup(Targets = [nameof(KitchenTimerFrame), nameof(TimerStep)])]
    public void SetupKitchenTimer()
    {
        Boot(KitchenTimerScene.SceneName);
        timer = ((KitchenTimerScene)SceneSystem.Instance!.MainScene!).kitchenTimer!;
        Restart();
        // past the start line, which closes after 4 seconds
        session!.Step(300);
    }

    private void Restart()
    {
        timer!.minuteScroll!.CenterContent = 99;
        timer.secondScroll!.CenterContent = 0;
        session!.Step(2);
        if (timer.State == Timer.PlayState.Play) { timer.OnClickPlayButton(); session.Step(); timer.OnClickResetButton(); session.Step(); }
        timer.OnClickPlayButton();
        session.Step();
    }

    [Benchmark(Baseline = true, Description = "bare frame: the systems and an empty screen")]
    public void BareFrame() => EngineLoop.Step(1f / 60f);

    [Benchmark(Description = "kitchen-timer screen frame, count-down running")]
    public void KitchenTimerFrame()
    {
        // a day of frames would run the 99 minutes out: the timer starts over now and then
        if (timer!.CurrentMinute < 2) Restart();
        EngineLoop.Step(1f / 60f);
    }

    [Benchmark(Description = "the timer's own step, count-down running")]
    public void TimerStep()
    {
        if (timer!.CurrentMinute < 2) Restart();
        session!.Clock.Advance(TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60));
        timer.Update();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        session?.Dispose();
        session = null;
        folders?.Dispose();
        folders = null;
        timer = null;
    }
}
