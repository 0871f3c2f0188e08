using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Frame.Scenes;
using Kuon.Home.Relation;
using Kuon.Home.Rewards;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;

namespace Kuon.Tests.Home.Rewards;

/// <summary>What the reward and relation tests read of the home, and the saved states they start from.</summary>
public static class RewardRig
{
    public const string OtherScene = "Study";

    public static CharacterData Chara => HomeHarness.Save.CharacterData;
    public static int Coins => HomeHarness.Save.ItemData.GetItemCount(Kuon.Data.Master.ItemInfo.Item.ID.Coin);
    public static HomeDirector Director => HomeDirector.Director!;
    public static RelationManager Gauge => EngineObject.FindObjectOfType<RelationManager>()!;
    public static AddStoryRelationManager AddStory => EngineObject.FindObjectOfType<AddStoryRelationManager>()!;
    public static RewardDialog Reward => Gauge.RewardDialog!;
    public static GetItemResult Result => EngineObject.FindObjectOfType<GetItemResult>()!;
    public static GetItemEffectManager Effects => Director.data.effectManager!;

    /// <summary>Kuon at a level reached for the first time, with the given points.</summary>
    public static void Level(SaveData d, int level, int relation = 0, int? reached = null)
    {
        d.CharacterData.NowRelationLevel = level;
        d.CharacterData.RelationLevel = reached ?? level;
        d.CharacterData.Relation = relation;
    }

    /// <summary>Level 11 with the important letter and personality's story key (and the letter the stories bring already held), at a story position.</summary>
    public static void Story(SaveData d, int personality = 0, int position = 0, int furthest = -1, int points = 0, bool storyKey = true)
    {
        Level(d, 11);
        d.CharacterData.Personality = personality;
        d.ProductData.AddItemUnlockKey(Kind.Function, AddStoryController.LetterKey);
        d.ProductData.AddItemUnlockKey(Kind.Function, 50010);
        if (storyKey)
        {
            d.ProductData.AddItemUnlockKey(Kind.Function, AddStoryController.AddStoryDefaultId);
            if (AddStoryController.AddStoryIds[personality] > 0) d.ProductData.AddItemUnlockKey(Kind.Function, AddStoryController.AddStoryIds[personality]);
        }
        var now = Enumerable.Repeat(0, CharacterData.PersonalListCount).ToList();
        now[personality] = position;
        d.CharacterData.NowAddStoryLevel = now;
        var far = Enumerable.Repeat(0, CharacterData.PersonalListCount).ToList();
        far[personality] = furthest < 0 ? position : furthest;
        d.CharacterData.AddStoryLevel = far;
        d.CharacterData.AddStoryState = 2;
        d.CharacterData.AddStoryRelation = points;
    }

    public static void RegisterOtherScene()
    {
        // over the placeholder that would go straight back home
        EngineLoop.World.Scenes.Register(OtherScene, _ => new GameObject(OtherScene));
    }

    public static void Go(HomeHarness h, string scene)
    {
        Assert.True(h.Rig.StepUntil(() => LoadSystem.Instance is { IsLoadingUI: false }, 600));
        SceneSystem.Instance!.Load(SceneSystem.Type.SCENE, scene);
        Assert.True(h.Rig.StepUntil(() => h.Rig.Loaded(scene), 1200), "the scene " + scene + " did not load");
        if (scene == Kuon.Home.GameScene.SceneName) h.Rig.Step(2);
    }

    /// <summary>
    /// Off to another screen, where <paramref name="away"/> runs, and back to the home: what <paramref name="shown"/>
    /// reads as the home's overlay ends.
    /// </summary>
    public static int ShownOnReturn(HomeHarness h, Action away, Func<int> shown)
    {
        RegisterOtherScene();
        Go(h, OtherScene);
        away();
        int seen = -1;
        LoadSystem.Instance!.AddLoadEndCallBack(() => seen = shown(), 2);
        SceneSystem.Instance!.Load(SceneSystem.Type.SCENE, Kuon.Home.GameScene.SceneName);
        Assert.True(h.Rig.StepUntil(() => seen >= 0, 1200));
        return seen;
    }

    /// <summary>Steps until the queue has played everything.</summary>
    public static void Drain(HomeHarness h, int frames = 1200) =>
        Assert.True(h.Rig.StepUntil(() => !HomeDirector.IsPlaying && HomeDirector.QueuedCount == 0, frames), "the reward queue did not drain");
}
