/*
 * Writes an encrypted save into temporary folders, then starts a headless session on it and steps
 * frames until the home scene is ready. The save has to be on disk before the first scene loads.
 * Dispose ends the session before the folders are deleted.
 */
using System.Text;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.Json;
using Kuon.Engine.Platform;
using Kuon.Frame.Scenes;
using Kuon.Home;

namespace Kuon.Bench;

/// <summary>The app started headless from its launch in temporary folders and taken to the home, as a user with a finished tutorial.</summary>
public sealed class BenchHome : IDisposable
{
    public BenchFolders Folders { get; }
    public HeadlessSession Session { get; }

    public BenchHome(Action<SaveData>? setup = null, int width = 720, int height = 1280)
    {
        Folders = new BenchFolders();
        WriteSave(Folders.Data, setup);
        Session = new HeadlessSession(null, width, height);
        AppSetup.Register();
        SaveSystem.ChooseSaveDataPath();
        EngineLoop.World.Scenes.LoadScene(AppSetup.FirstScene);
        // Steps until the home is the main scene, enabled, and the loading UI is gone; the 3000
        // limit turns a hang into an exception.
        if (!Session.StepUntil(() => SceneSystem.Instance?.MainName == GameScene.SceneName && LoadSystem.Instance is { IsLoadingUI: false }
                && SceneSystem.Instance.MainScene is { Enabled: true }, 3000))
            throw new InvalidOperationException("the home did not load");
        Session.Step(120);
    }

    /// <summary>Writes the save of a user with a finished tutorial into a data folder.</summary>
    public static void WriteSave(string dataFolder, Action<SaveData>? setup = null)
    {
        var record = new SaveData();
        record.Initialize();
        record.OnLoad();
        record.IsAgreeUsage = true;
        record.TutorialState = 22;
        record.PlayedTutorialEx.Add((int)Kuon.Data.Master.TutorialInfo.Ex.TutoEx.HighTouch);
        // Runs after the defaults, so a caller's setup can override any of them.
        setup?.Invoke(record);
        var dir = Path.Combine(dataFolder, "Data");
        Directory.CreateDirectory(dir);
        // The record becomes field JSON, then UTF-8 bytes, then AES output.
        File.WriteAllBytes(Path.Combine(dir, "SaveData0"), AES.Encrypt(Encoding.UTF8.GetBytes(FieldJson.Serialize(record))));
    }

    /// <summary>
    /// Throws if the main scene is no longer the home, because of the cast.
    /// </summary>
    public GameScene Scene => (GameScene)SceneSystem.Instance!.MainScene!;

    public void Dispose()
    {
        Session.Dispose();
        AppPaths.Reset();
        Folders.Dispose();
    }
}
