using BenchmarkDotNet.Attributes;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Frame.Scenes;
using Kuon.Frame.Tutorial;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.Bench;

/// <summary>
/// What a benchmark of one screen starts from: the headless engine, temporary folders, the app's system object
/// and the screen's scene registered, with every tutorial and tip already seen, and all of it ended again after.
/// </summary>
public abstract class ScreenBench
{
    protected HeadlessSession? Session { get; private set; }
    protected BenchFolders? Folders { get; private set; }

    /// <summary>Starts the app's services for a screen; <paramref name="now"/> holds the clock still when given.</summary>
    protected SaveData StartApp(Action registerScene, DateTime? now = null)
    {
        StartSession(now);
        return StartServices(registerScene);
    }

    /// <summary>The system object and the scene, once the session and folders are there (a setup that must place
    /// files or tables before the services start calls <see cref="StartSession"/> first).</summary>
    protected SaveData StartServices(Action registerScene)
    {
        SystemObject.Register();
        registerScene();
        var sys = Assets.Load<Prefab>(SystemObject.Path)!.Instantiate();
        EngineObject.DontDestroyOnLoad(sys);
        var save = SaveSystem.Instance!.SaveData!;
        save.TutorialState = (int)TutorialSystem.TutoState.End;
        foreach (var tip in Enum.GetValues<TutoEx>()) save.PlayedTutorialEx.Add((int)tip);
        return save;
    }

    /// <summary>The session and folders alone.</summary>
    protected void StartSession(DateTime? now = null)
    {
        Session = now is { } at ? new HeadlessSession(at) : new HeadlessSession();
        if (now != null) Session.Clock.FollowFrames = false;
        Folders = new BenchFolders();
    }

    /// <summary>Loads a scene and runs its first frame.</summary>
    protected static void LoadScene(string name)
    {
        EngineLoop.World.Scenes.LoadScene(name);
        EngineLoop.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Session?.Dispose();
        Session = null;
        Folders?.Dispose();
        Folders = null;
    }
}
