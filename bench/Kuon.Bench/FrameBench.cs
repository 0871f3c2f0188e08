using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Frame.Scenes;

namespace Kuon.Bench;

/// <summary>
/// The frame core: one headless frame of a busy screen (1,000 live components on a 300-object
/// scene that is laid out and drawn), and a whole scene switch behind the loading overlay.
/// </summary>
[MemoryDiagnoser]
public class FrameBench
{
    private const string BusyScene = "Bench/Busy";
    private const string SceneA = "Bench/A";
    private const string SceneB = "Bench/B";
    private HeadlessSession? session;
    private BenchFolders? folders;
    private bool toB;

    /// <summary>A small per-frame step, like a screen's own bookkeeping.</summary>
    private sealed class Ticker : Component
    {
        public float Phase;
        protected internal override void Update()
        {
            Phase += Time.DeltaTime;
            if (Phase > 1) Phase -= 1;
        }
    }

    private sealed class BenchScreen : SceneBase { }

    private static void BuildBusy(Scene _)
    {
        // 1 canvas root + 23 panels of 12 cells = 300 objects;
        // 1 canvas with its raycaster + 299 images + 699 tickers = 1,000 components
        var root = GameObject.CreateUI("Root");
        root.AddComponent<Canvas>();
        int tickers = 0;
        for (int p = 0; p < 23; p++)
        {
            var panel = GameObject.CreateUI("Panel" + p, root.Transform);
            panel.RectTransform!.AnchoredPosition = new Vector2(0, 600 - p * 52);
            panel.RectTransform.SizeDelta = new Vector2(699, 48);
            panel.AddComponent<Image>(i => i.Color = new Color(0.9f, 0.8f, 0.85f));
            for (int k = 0; k < 12; k++)
            {
                var cell = GameObject.CreateUI("Cell" + k, panel.Transform);
                cell.RectTransform!.AnchoredPosition = new Vector2(-330 + k * 60, 0);
                cell.RectTransform.SizeDelta = new Vector2(54, 40);
                cell.AddComponent<Image>(i => i.Color = new Color(k / 12f, 0.5f, 0.5f));
                for (int t = 0; t < 3 && tickers < 699; t++, tickers++) cell.AddComponent<Ticker>();
            }
        }
        for (; tickers < 699; tickers++) root.AddComponent<Ticker>();
    }

    private static void BuildScreen(string name)
    {
        var root = GameObject.CreateUI(name);
        root.AddComponent<BenchScreen>();
        root.AddComponent<Canvas>();
        for (int i = 0; i < 50; i++)
            GameObject.CreateUI("Item" + i, root.Transform).AddComponent<Image>();
    }

    [GlobalSetup(Targets = [nameof(BusyFrame), nameof(FindFirstActive)])]
    public void SetupBusy()
    {
        session = new HeadlessSession();
        EngineLoop.World.Scenes.Register(BusyScene, BuildBusy);
        var scene = EngineLoop.World.Scenes.LoadScene(BusyScene)!;
        int objects = scene.GetRootGameObjects().Sum(r => r.GetComponentsInChildren<Transform>(true).Count);
        int components = EngineObject.FindObjectsOfType<Component>().Count;
        if (objects != 300 || components != 1000) throw new InvalidOperationException($"{objects} objects, {components} components");
        session.Step(3);
    }

    [Benchmark(Description = "one headless frame, 1,000 components, 300 objects")]
    public void BusyFrame() => EngineLoop.Step(1f / 60f);

    /// <summary>How a service is found: the first active component of a type, present or absent.</summary>
    [Benchmark(Description = "first active component lookup among 1,000")]
    public int FindFirstActive()
    {
        int n = 0;
        if (EngineObject.FindObjectOfType<Ticker>() != null) n++;
        if (EngineObject.FindObjectOfType<BenchScreen>() != null) n++;
        return n;
    }

    [GlobalSetup(Target = nameof(SceneSwitch))]
    public void SetupSwitch()
    {
        session = new HeadlessSession();
        // the systems object starts the save service: it must save into a folder of its own
        folders = new BenchFolders();
        SystemObject.Register();
        EngineLoop.World.Scenes.Register(SceneA, _ => BuildScreen("A"));
        EngineLoop.World.Scenes.Register(SceneB, _ => BuildScreen("B"));
        var sys = Assets.Load<Prefab>(SystemObject.Path)!.Instantiate();
        EngineObject.DontDestroyOnLoad(sys);
        Switch(SceneA); // the first load also replaces the first overlay
    }

    /// <summary>Every frame of one switch, from the request until the overlay has faded out.</summary>
    [Benchmark(Description = "loading machine switching a scene")]
    public int SceneSwitch()
    {
        toB = !toB;
        return Switch(toB ? SceneB : SceneA);
    }

    private int Switch(string name)
    {
        SceneSystem.Instance!.Load(SceneSystem.Type.SCENE, name);
        var load = LoadSystem.Instance!;
        int frames = 0;
        while (load.IsLoadingUI && frames < 10_000)
        {
            EngineLoop.Step(1f / 60f);
            frames++;
        }
        if (SceneSystem.Instance.MainName != name) throw new InvalidOperationException($"the switch to {name} did not finish");
        return frames;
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
