using System.Numerics;
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Engine.Model;
using Kuon.Engine.Platform;
using Kuon.Frame.Scenes;
using Kuon.Frame.Tutorial;
using Kuon.Home;
using Kuon.Tests.Launch;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;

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
    /// <param name="greeting">Keep the greeting talks of the entry in <see cref="Talk"/> (otherwise they are ended and forgotten).</param>
    /// <param name="now">The clock's time at the start; it then moves only when the test moves it.</param>
    /// <param name="prepare">Runs on the fresh engine before the first scene (tables to register).</param>
    public HomeHarness(Action<SaveData>? setup = null, bool wait = true, bool realTalk = false, bool greeting = false,
        DateTime? now = null, Action? prepare = null)
    {
        keepGreeting = greeting;
        Rig.WriteSaveData(d =>
        {
            d.IsAgreeUsage = true;
            d.TutorialState = (int)TutorialSystem.TutoState.End;
            d.CharacterData.NowRelationLevel = d.CharacterData.RelationLevel = 1;
            // the high-touch bar's once-only notice would cover the home in every test
            d.PlayedTutorialEx.Add((int)Kuon.Data.Master.TutorialInfo.Ex.TutoEx.HighTouch);
            setup?.Invoke(d);
        });
        Rig.Start(() =>
        {
            if (now is { } at)
            {
                Session.Clock.Now = at;
                Session.Clock.FollowFrames = false;
            }
            prepare?.Invoke();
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
        if (keepGreeting) return;
        for (int i = 0; i < 4 && Talk.IsTalk && Talk.Played.All(p => Greetings.Contains(p.Identifier)); i++) Talk.End();
        if (!Talk.IsTalk && Talk.Played.All(p => Greetings.Contains(p.Identifier))) Talk.Played.Clear();
    }

    private readonly bool keepGreeting;
    /// <summary>The talks the home greets with on entry.</summary>
    public static readonly Ident[] Greetings = [Ident.Launch, Ident.Resume, Ident.Event, Ident.HikitugiTalk, Ident.HukiTalk];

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
