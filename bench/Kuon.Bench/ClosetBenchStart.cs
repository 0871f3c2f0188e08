using Kuon.Closet;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Frame.Scenes;
using Kuon.Frame.Tutorial;

namespace Kuon.Bench;

/// <summary>
/// What the closet benchmarks start from: a headless session on a fixed evening with its own folders, the systems
/// object, every tutorial played and the relation level that opens the closet's pages.
/// </summary>
public static class ClosetBenchStart
{
    public static (HeadlessSession Session, BenchFolders Folders, SaveData Save) Start()
    {
        var session = new HeadlessSession(new DateTime(2026, 5, 12, 18, 0, 0));
        var folders = new BenchFolders();
        SystemObject.Register();
        ClosetSceneBuilder.Register();
        var sys = Assets.Load<Prefab>(SystemObject.Path)!.Instantiate();
        EngineObject.DontDestroyOnLoad(sys);
        var save = SaveSystem.Instance!.SaveData!;
        save.TutorialState = (int)TutorialSystem.TutoState.End;
        foreach (var t in Enum.GetValues<TutorialInfo.Ex.TutoEx>()) save.PlayedTutorialEx.Add((int)t);
        save.CharacterData.RelationLevel = save.CharacterData.NowRelationLevel = 11;
        return (session, folders, save);
    }

    /// <summary>
    /// Loads the closet and steps until it is shown, her outfit loaded and the overlay gone; with
    /// <paramref name="loadEndReleased"/> also until no one holds the overlay's end.
    /// </summary>
    public static ClosetScene Open(HeadlessSession session, bool loadEndReleased)
    {
        SceneSystem.Instance!.Load(SceneSystem.Type.SCENE, ClosetScene.SceneName);
        for (int i = 0; i < 3000; i++)
        {
            session.Step();
            if (SceneSystem.Instance.MainScene is ClosetScene { Enabled: true, clothCharacter.IsLoading: false } s
                && LoadSystem.Instance!.CurrentState == LoadSystem.State.NONE && !(loadEndReleased && LoadSystem.Instance.IsWaitLoadEnd))
                return s;
        }
        throw new InvalidOperationException("the closet did not open");
    }
}
