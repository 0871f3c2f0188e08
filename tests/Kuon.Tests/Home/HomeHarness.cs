using System.Numerics;
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Engine.Model;
using Kuon.Engine.Platform;
using Kuon.Frame.Scenes;
using Kuon.Frame.Tutorial;
using Kuon.Home;
using Kuon.Tests.Launch;

namespace Kuon.Tests.Home;

/// <summary>
/// The app started headless in a temporary data folder and taken to the home with a recording talk engine and
/// voice input; <see cref="Setup"/> changes the saved data before the home loads.
/// </summary>
public sealed class HomeHarness : IDisposable
{
    public LaunchRig Rig { get; } = new();
    public HeadlessSession Session => Rig.Session;
    public RecordingHomeTalk Talk { get; } = new();
    public RecordingHomeVoice Voice { get; } = new();

    /// <summary>Starts from the launch with a save of a finished tutorial, edited by <paramref name="setup"/>, and waits for the home.</summary>
    public HomeHarness(Action<SaveData>? setup = null, bool wait = true, bool realTalk = false)
    {
        Rig.WriteSaveData(d =>
        {
            d.IsAgreeUsage = true;
            d.TutorialState = (int)TutorialSystem.TutoState.End;
            // the high-touch bar's once-only notice would cover the home in every test
            d.PlayedTutorialEx.Add((int)Kuon.Data.Master.TutorialInfo.Ex.TutoEx.HighTouch);
            setup?.Invoke(d);
        });
        Rig.Start(() =>
        {
            if (!realTalk) GameSceneBuilder.TalkFactory = _ => Talk;
            GameSceneBuilder.VoiceFactory = _ => Voice;
        });
        if (wait) WaitForHome();
    }

    public void WaitForHome()
    {
        if (!Rig.StepUntil(() => Rig.Loaded(GameScene.SceneName) && Scene is { Enabled: true }, 1200))
            throw new InvalidOperationException("the home did not load");
        Rig.Step(2);
    }

    public static SaveData Save => RecordServices.CurrentSaveData()!;
    public GameScene Scene => (GameScene)SceneSystem.Instance!.MainScene!;
    public global::Kuon.Home.Character Character => Scene.character!;
    public CharacterLoader Loader => Character.loader!;
    public LayeredModel Model => Loader.model!;
    public CharaStateNormal Normal => Character.CharaStateNormal!;
    public global::Kuon.Engine.UI.Canvas Canvas => Scene.GetComponent<global::Kuon.Engine.UI.Canvas>()!;

    /// <summary>The screen point of a model point of Kuon (model space, y down).</summary>
    public Vector2 ScreenOf(Vector2 modelPoint) => Canvas.ToScreen(Model.ModelToCanvas(modelPoint));

    /// <summary>The screen point at the middle of the first triangle of one of Kuon's drawables (inside it whatever its shape).</summary>
    public Vector2 ScreenOfDrawable(string name)
    {
        var d = Model.FindDrawable(name)!;
        var tri = d.Triangles;
        var v = d.Vertices;
        return ScreenOf((v[tri[0]] + v[tri[1]] + v[tri[2]]) / 3);
    }

    public void Dispose()
    {
        GameSceneBuilder.TalkFactory = null;
        GameSceneBuilder.VoiceFactory = null;
        Rig.Dispose();
    }
}
