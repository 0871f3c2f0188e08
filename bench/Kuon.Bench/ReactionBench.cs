using System.Numerics;
using System.Reflection;
using BenchmarkDotNet.Attributes;
using Kuon.Data.Master;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Home;
using Kuon.Home.Reactions;
using Kuon.Home.Rewards;
using Kuon.Talk;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;

namespace Kuon.Bench;

/// <summary>
/// One plain tap on the character as the home answers it, without the frames after it: the talk chosen from the
/// shuffled checkers, the coins and sync paid, the two reward animations queued, the reaction counted (the gauge
/// updated) and the save requested (the records captured on the main thread; the writer thread writes them).
/// The count is put back after each tap so that no cool time begins.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(2048)]
public class ReactionBench
{
    private sealed class SilentTalk : IHomeTalk
    {
        public bool IsTalk => false;
        public bool Play(Ident identifier, int id, bool uiInput, Action? callBack, bool autoEnd) => true;
        public void SetSuppressTalkFlag(bool suppressTalk) { }
    }

    private HeadlessSession? session;
    private BenchFolders? folders;
    private CharaReaction reaction = null!;
    private PointerEventData press = null!;
    private object queue = null!;

    [GlobalSetup]
    public void Setup()
    {
        session = new HeadlessSession(new DateTime(2026, 6, 10, 12, 0, 0));
        folders = new BenchFolders();
        var systems = new GameObject("System");
        var save = SaveSystem.AddTo(systems);
        systems.AddComponent<DataBase>();
        save.SaveData!.CharacterData.NowRelationLevel = save.SaveData.CharacterData.RelationLevel = 5;

        var root = GameObject.CreateUI("Game");
        root.AddComponent<Canvas>();
        var parser = root.AddComponent<GameSceneParser>();
        var panel = GameObject.CreateUI("ReactionPanel", root.Transform);
        var fill = GameObject.CreateUI("Fill", panel.Transform);
        var gage = panel.AddComponent<ReactionGage>(g => g.gage = fill.RectTransform);
        var manager = panel.AddComponent<ReactionManager>(m => { m.parser = parser; m.gage = gage; });
        gage.manager = manager;
        var checker = root.AddComponent<TalkChecker>();
        reaction = root.AddComponent<CharaReaction>(r => { r.talkChecker = checker; r.talkManager = new SilentTalk(); r.reactionManager = manager; });
        var area = GameObject.CreateUI("Nose", root.Transform);
        press = new PointerEventData(null) { Position = new Vector2(360, 700), PressPosition = new Vector2(360, 700), PointerPressRaycast = new RaycastResult { GameObject = area } };
        session.Step(2);
        manager.DataUpdate();
        queue = typeof(HomeDirector).GetField("directionList", BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null)!;
    }

    [Benchmark]
    public bool PlainTap()
    {
        SaveSystem.Instance!.SaveData!.UserData.ReactionLimit = 0;
        return reaction.PlayReaction(press, CharaReaction.TapType.Tap, -1);
    }

    // the animations are never played here: the queue is emptied between iterations
    [IterationCleanup]
    public void Drop() => queue.GetType().GetMethod("Clear")!.Invoke(queue, null);

    [GlobalCleanup]
    public void Cleanup()
    {
        session?.Dispose();
        folders?.Dispose();
    }
}
