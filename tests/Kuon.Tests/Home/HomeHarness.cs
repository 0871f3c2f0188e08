using System.Numerics;
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Engine.Model;
using Kuon.Engine.Platform;
using Kuon.Frame.Scenes;
using Kuon.Frame.Tutorial;
using Kuon.Home;

namespace Kuon.Tests.Home;

/// <summary>
/// The app started headless in a temporary data folder and taken to the home with a recording talk engine and
/// voice input; <see cref="Setup"/> changes the saved data before the home loads.
/// </summary>
public sealed class HomeHarness : IDisposable
{
    public TempDataFolder Data { get; } = new();
    public HeadlessSession Session { get; }
    public RecordingHomeTalk Talk { get; } = new();
    public RecordingHomeVoice Voice { get; } = new();
    public readonly List<string> LoadEndOrder = new();

    public HomeHarness(Action<SaveData>? setup = null, int width = 720, int height = 1280, bool wait = true)
    {
        Session = new HeadlessSession(width: width, height: height);
        GameSceneBuilder.TalkFactory = _ => Talk;
        GameSceneBuilder.VoiceFactory = _ => Voice;
        AppSetup.Register();
        EngineLoop.World.Scenes.LoadScene(AppSetup.FirstScene);
        Session.Step();
        if (!Session.StepUntil(() => SceneSystem.Instance?.MainName == global::Kuon.Demo.DemoScene.SceneName && !LoadSystem.Instance!.IsLoadingUI))
            throw new InvalidOperationException("the app did not start");
        var save = Save;
        save.TutorialState = (int)TutorialSystem.TutoState.End;
        setup?.Invoke(save);
        SceneSystem.Instance!.Load(SceneSystem.Type.SCENE, GameScene.SceneName);
        if (wait) WaitForHome();
    }

    public void WaitForHome()
    {
        if (!Session.StepUntil(() => SceneSystem.Instance?.MainName == GameScene.SceneName && !LoadSystem.Instance!.IsLoadingUI && Scene is { Enabled: true }))
            throw new InvalidOperationException("the home did not load");
        Session.Step(2);
    }

    public static SaveData Save => RecordServices.CurrentSaveData()!;
    public GameScene Scene => (GameScene)SceneSystem.Instance!.MainScene!;
    public global::Kuon.Home.Character Character => Scene.character!;
    public CharacterLoader Loader => Character.loader!;
    public LayeredModel Model => Loader.model!;
    public CharaStateNormal Normal => Character.CharaStateNormal!;

    /// <summary>The screen point of a model point of Kuon (model space, y down).</summary>
    public Vector2 ScreenOf(Vector2 modelPoint)
    {
        var canvas = Scene.GetComponent<global::Kuon.Engine.UI.Canvas>()!;
        return canvas.ToScreen(Model.ModelToCanvas(modelPoint));
    }

    /// <summary>The screen point at the middle of one of Kuon's drawables.</summary>
    public Vector2 ScreenOfDrawable(string name)
    {
        var d = Model.FindDrawable(name)!;
        var tri = d.Triangles;
        var v = d.Vertices;
        // the centre of its first triangle lies inside it whatever its shape
        return ScreenOf((v[tri[0]] + v[tri[1]] + v[tri[2]]) / 3);
    }

    public void Dispose()
    {
        GameSceneBuilder.TalkFactory = null;
        GameSceneBuilder.VoiceFactory = null;
        Session.Dispose();
        Data.Dispose();
    }
}
