using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Scenes;
using Kuon.Frame.Tutorial;
using Kuon.Home.Rewards;
using Kuon.Talk;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.Home.Relation;

/// <summary>The rules of the additional stories that follow the last relation level.</summary>
public static class AddStoryController
{
    public const int FirstAnniversaryId = 41030, FirstAnniversaryPervertId = 41060, FirstAnniversarySelfishId = 41070, FirstAnniversaryBokutotsuId = 41080;
    public const int AddStoryDefaultId = 70010, AddStoryGentleId = 70020, AddStorySelfishId = 70030, AddStoryBokutotsuId = 70040;
    public const int UnlockLevel = 11;
    /// <summary>The important letter that the last level brings.</summary>
    public const int LetterKey = 50020;
    public const string StartButton = "はい";

    public static readonly int[] ArrayAddStory = [AddStoryDefaultId, AddStoryGentleId, AddStorySelfishId, AddStoryBokutotsuId];
    /// <summary>The story key by personality; -1: that personality has none.</summary>
    public static readonly int[] AddStoryIds = [70010, 70020, 70030, -1, -1, 70040, -1, -1, -1];

    /// <summary>A story step was started by a filled gauge; its end opens the held reward.</summary>
    public static bool addStoryFlag;
    public static TalkInfo? TalkInfoData;
    public static int AdditionalStoryCount;
    private static readonly Dictionary<int, int> stepsByPersonality = new();

    static AddStoryController() => EngineHooks.OnShutdown(() =>
    {
        addStoryFlag = false;
        TalkInfoData = null;
        AdditionalStoryCount = 0;
        stepsByPersonality.Clear();
    });

    private static SaveData? Save => RecordServices.CurrentSaveData();

    private static bool HasFunction(int id) => id >= 0 && Save?.ProductData.HasItemUnlockKey(Kind.Function, id) == true;

    private static int StoryKey(int personality) => personality >= 0 && personality < AddStoryIds.Length ? AddStoryIds[personality] : -1;

    public static bool CheckPlayStory()
    {
        var ch = Save?.CharacterData;
        if (ch == null || ch.NowRelationLevel <= 10 || !HasFunction(LetterKey)) return false;
        return HasFunction(StoryKey(ch.Personality));
    }

    public static bool HasAddStory(int personalId) => HasFunction(StoryKey(personalId));

    public static int CountHasAddStory() => ArrayAddStory.Count(HasFunction);

    public static bool ShowShop() => (Save?.CharacterData.NowRelationLevel ?? 0) > 10 && HasFunction(LetterKey);

    /// <summary>
    /// The number of story steps (from personality 0's level-11 talk file); 0 while the first story's key is
    /// missing. Only a count read with the key held is kept, so a key bought later counts at once.
    /// </summary>
    public static int GetAdditionalStoryCount()
    {
        if (!HasFunction(AddStoryDefaultId)) return 0;
        if (TalkInfoData != null) return AdditionalStoryCount;
        string path = TalkManager.TalkInfoPath + "kuon-11-0)";
        TalkInfoData = MasterDataLoader.Load<TalkInfo>(path);
        var row = TalkInfoData?.TalkSheet.Param.LastOrDefault(r => r.identifier == CharaInfo.Talk.Identifier.AdditionalStoriesA);
        if (row == null || row.keyCount.Count == 0) Console.Error.WriteLine($"{path} has no additional-story steps: 0 steps.");
        AdditionalStoryCount = row is { keyCount.Count: > 0 } ? row.keyCount[0] : 0;
        return AdditionalStoryCount;
    }

    /// <summary>The personality's story position; 0 when an old save's list is short.</summary>
    public static int Position(CharacterData ch, int personality) =>
        ch.NowAddStoryLevel is { } l && personality >= 0 && personality < l.Count ? l[personality] : 0;

    public static int Furthest(CharacterData ch, int personality) =>
        personality >= 0 && personality < ch.AddStoryLevel.Count ? ch.AddStoryLevel[personality] : 0;

    /// <summary>The additional-story gauge takes the experience: a story is playable and not told to its end.</summary>
    public static bool IsAddStoryTrackCurrent()
    {
        var ch = Save?.CharacterData;
        if (ch == null) return false;
        return Position(ch, ch.Personality) < GetAdditionalStoryCount() && CheckPlayStory();
    }

    /// <summary>The talk engine still has story steps for the personality; without the engine, by the steps of its talk file.</summary>
    public static bool IsPlayAddStoryNow(IHomeTalk? talk)
    {
        if (talk is TalkManager tm) return tm.IsPlayAddStoryNow;
        var ch = Save?.CharacterData;
        if (ch == null) return false;
        int p = ch.Personality;
        if (!stepsByPersonality.TryGetValue(p, out int steps)) stepsByPersonality[p] = steps = LastDirection.StepCount(p);
        return Position(ch, p) < steps;
    }

    /// <summary>The last story line is the next one.</summary>
    public static bool IsPlayAddStoryEnd(IHomeTalk? talk)
    {
        if (talk is TalkManager tm) return tm.IsPlayAddStoryEnd;
        var ch = Save?.CharacterData;
        if (ch == null) return false;
        int p = ch.Personality;
        if (!stepsByPersonality.TryGetValue(p, out int steps)) stepsByPersonality[p] = steps = LastDirection.StepCount(p);
        return Position(ch, p) + 1 == steps;
    }

    /// <summary>All story lines of the personality have been told.</summary>
    public static bool IsPlayedAddStoryEnd(IHomeTalk? talk) => !IsPlayAddStoryNow(talk);

    /// <summary>
    /// The home's check at load: the letter's key moves every story state to 1; in state 1 with a story to
    /// tell the start dialog opens, in state 2 the story wall shows; otherwise the wall is hidden.
    /// </summary>
    public static void DirectAddStory(GameScene scene, IHomeTalk? talk)
    {
        var save = Save;
        var ch = save?.CharacterData;
        if (save == null || ch == null)
        {
            scene.addStoryBG?.DisableWall();
            return;
        }
        if (HasFunction(LetterKey) && ch.AddStoryState == 0)
        {
            TutorialSystem.Instance?.PlayedTutorialEx(TutoEx.CanBuyAddStory);
            ch.NextStoryState(1);
            SaveSystemSave();
        }
        if (IsPlayAddStoryNow(talk) && CheckPlayStory())
        {
            if (ch.AddStoryState == 1)
            {
                int p = ch.Personality;
                string text = p >= 0 && p < GameScene.DialogText.Length ? GameScene.DialogText[p] : "";
                DialogSystem.Instance?.Show(text, StartButton, no =>
                {
                    if (no != 0) return;
                    LoadSystem.Instance?.Execute(null);
                    ch.AddStoryRelation = 0;
                    LoadSystem.Instance?.AddLoadEndCallBack(() => StartStory(scene), 0);
                });
            }
            if (ch.AddStoryState == 2) scene.addStoryBG?.EnableWall(-1);
            else scene.addStoryBG?.DisableWall();
        }
        else scene.addStoryBG?.DisableWall();
        SaveSystemSave();
    }

    private static void StartStory(GameScene scene)
    {
        var save = Save;
        if (save == null) return;
        if (scene != null && !scene.IsDestroyed) scene.addStoryBG?.EnableWall(save.CharacterData.Personality);
        save.CharacterData.AddStoryState = 2;
        scene?.reactionManager?.ForceAddReaction(true);
        save.UserData.ReactionLimit = 0;
        save.UserData.ReactionMaxtime = Kuon.Frame.Util.DateTimeEx.Now;
        SaveSystemSave();
    }

    private static void SaveSystemSave() => Kuon.Data.Save.SaveSystem.Instance?.Save();
}
