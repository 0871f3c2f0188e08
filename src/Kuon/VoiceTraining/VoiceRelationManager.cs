/*
 * Keeps the voice gauge and leads the player through the voice stories. AddRelation adds
 * experience to the saved value and queues its animation, while ShowRelation is the clamped value
 * the gauge draws. A full gauge lets CheckGetLevelupBonus pay a reward and OnStartEvolution start
 * the story of the current level. A story's callback raises the level through SetInfoNextStory and
 * then runs CheckLevelMaxDirection, which queues the closing scene at the last level. The
 * interview raises the level at its start and then loops between offered topics and answers.
 */
using System.Numerics;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Scenes;
using Kuon.Home.Relation;
using Kuon.Home.Rewards;
using Kuon.Talk;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;

namespace Kuon.VoiceTraining;

/// <summary>
/// The voice gauge: filled by the word counter's experience; full, it pays the voice level's reward once and
/// its bar plays the next voice story, which raises the voice level. The story of level 2 is an interview.
/// </summary>
public sealed class VoiceRelationManager : RelationBase
{
    public const float EnablePosX = -35;
    public const int LastVoiceLevel = 7;
    public const int EffectUnlockKey = 90130;
    public const int InterviewLevel = 2;
    public const string QuestionDictionary = "set3";
    /// <summary>
    /// Indexed by voice level: levels 0 to 6 have a story, and LastVoiceLevel, 7, has none.
    /// </summary>
    public static readonly Ident[] storyData =
        [Ident.VoiceRecoStory0, Ident.VoiceRecoStory1, Ident.VoiceRecoStory2, Ident.VoiceRecoStory3, Ident.VoiceRecoStory4, Ident.VoiceRecoStory5, Ident.VoiceRecoStory6];
    /// <summary>
    /// Shares its index with wordNum and questionKeys, so the three must keep the same order and
    /// length. For example "カメラ" is index 3, with word number 43 and talk key 5.
    /// </summary>
    public static readonly string[] selectionQuestion = ["アラーム", "便利メモ", "カレンダー", "カメラ", "クローゼット"];
    public static readonly int[] wordNum = [40, 41, 42, 43, 45];
    /// <summary>The interview's answer to each topic, by topic.</summary>
    public static readonly int[] questionKeys = [2, 3, 4, 5, 6];
    public const int InterviewStartKey = 8, InterviewAgainKey = 7, InterviewEndKey = 1;

    public VoiceReactionManager? voiceReactionManager;
    public GameObject? voiceLastDirectionPanel;
    public VoiceTextPanel? voiceTextPanel;
    public TalkController? talkController;
    public TalkChoice? talkChoice;
    public string choiceCommand = "";
    public int choiceCommandNum = -1;
    public List<string> questionList = new();
    public List<int> questionNumList = new();
    /// <summary>Builds the closing animation under the director's layer.</summary>
    public Func<Transform, GameObject>? lastDirectionTemplate;

    /// <summary>The experience that fills the gauge of the voice level in force.</summary>
    public static int VoiceMustExp => DataBase.Instance?.GetNowVoiceTalk().voiceMustExp ?? 0;

    /// <summary>
    /// Tests the saved value, while Disable and the reward test the shown one; the two differ until
    /// ShowRelation is brought up to date.
    /// </summary>
    public bool IsVoiceEvolution => (Save?.CharacterData.VoiceStoryRelation ?? 0) >= VoiceMustExp;

    public override int GaugeValue { get => ShowRelation; set => ShowRelation = value; }
    public override int GaugeMax => VoiceMustExp;

    public int ShowRelation
    {
        get => showRelation;
        set
        {
            // Saved experience may exceed the need: 130 of 100 is shown as 100. The inner Max
            // matters because Math.Clamp throws when its upper limit is below the lower one.
            showRelation = Math.Clamp(value, 0, Math.Max(0, VoiceMustExp));
            UpdateEffect();
        }
    }

    public bool VoiceLastDirectionPanel
    {
        get => voiceLastDirectionPanel is { ActiveSelf: true };
        set => voiceLastDirectionPanel?.SetActive(value);
    }

    protected internal override void Start() => OnChangeUiActive();

    public override void OnChangeUiActive() => SlidePanel();

    public override void OnLoadEnd()
    {
        // Must come first, since the full-gauge test, Disable and the reward check below all read
        // the shown value.
        ShowRelation = Save?.CharacterData.VoiceStoryRelation ?? 0;
        bool playing = HomeDirector.CheckCurrentDirection(typeof(VoiceExpDirection));
        if (showRelation < VoiceMustExp && !playing) Disable();
        else Enable();
        // a full gauge whose animation was cut short by leaving the scene still pays its reward, once
        if (!HomeDirector.CheckDirection(typeof(VoiceExpDirection))) CheckGetLevelupBonus(_ => { });
    }

    public override void Enable() => SlideGage(EnablePosX);

    public override void Disable()
    {
        // A full gauge stays out because it is waiting for its story, and an open text panel keeps
        // it out too. Code that must hide it regardless calls SlideGage directly.
        if (showRelation >= VoiceMustExp || voiceTextPanel is { IsOpen: true }) return;
        SlideGage(DisablePosX);
    }

    public override void UpdateEffect() => SetFill(showRelation, VoiceMustExp);

    public void AddRelation(int exp)
    {
        var save = Save;
        if (exp == 0 || save == null) return;
        var c = save.CharacterData;
        // The bonus is a percentage cut to a whole number: 10 with a bonus of 25 gives 2.5, so 2
        // is added and 12 counts.
        exp += (int)(exp * c.ExpBonus / 100f);
        // Queued before the sum below, so the animation receives the value from before this gain.
        if (exp > 0) HomeDirector.Add(new VoiceExpDirection(exp, c.ExpBonus / 100f, c.VoiceStoryRelation));
        c.VoiceStoryRelation += exp;
        save.UserData.HighTouchBonus += 2;
        SaveSystem.Instance!.Save();
    }

    /// <summary>Pays the voice level's reward when the gauge is full and it was not paid; true when the callback will run.</summary>
    public override bool CheckGetLevelupBonus(Action<int>? callback)
    {
        callback ??= _ => { };
        var save = Save;
        if (save == null || showRelation < VoiceMustExp) return false;
        var c = save.CharacterData;
        int level = c.NowVoiceStoryLevel;
        var flags = c.GetVoiceRelationLevelBonus ?? [];
        if (level < 0 || level >= CharacterData.VoiceRelationLevelBonusCount)
        {
            Debug.LogWarning($"The voice level {level} is outside 0 to 7: no reward is paid");
            return false;
        }
        if (level >= flags.Length)
        {
            // a short list from an old or damaged save: the missing levels read as not paid
            Debug.LogWarning($"The saved voice reward flags stop at level {flags.Length - 1}: the rest read as not paid");
            // Array.Resize gives the local variable a new array, so it has to be stored back, or
            // the paid mark would be lost.
            Array.Resize(ref flags, CharacterData.VoiceRelationLevelBonusCount);
            c.GetVoiceRelationLevelBonus = flags;
        }
        if (flags[level]) return false;
        if (parser != null && parser.Relations.TryGetValue(level, out var row) && row.presentType.Count > 0)
        {
            var info = new RewardDialog.RewardItemInfo();
            GiveItem(info);
            if (level != LastVoiceLevel)
            {
                flags[level] = true;
                if (rewardDialog != null) rewardDialog.Open(info, callback);
                else callback(0);
            }
            else callback(0);
            SaveSystem.Instance!.Save();
        }
        else callback(0);
        return true;
    }

    // ---- learning new words

    public override void OnStartEvolution()
    {
        if (!IsVoiceEvolution) return;
        SlideGage(DisablePosX, () =>
        {
            if (Save?.UserData is { } user)
            {
                user.ReactionVoiceLimit = 0;
                user.VoiceReactionMaxtime = DateTime.MinValue;
            }
            var load = LoadSystem.Instance;
            if (load == null) { OnStartEvolutionStory(); return; }
            load.Execute(OnStartEvolutionStory);
        });
    }

    public void OnStartEvolutionStory()
    {
        // Checked again because this runs after a slide and perhaps a load. When the need is above
        // 0, a repeated call finds the saved gauge already emptied and stops.
        if (!IsVoiceEvolution) return;
        isEvolutionExecute = true;
        if (DataBase.Instance != null) DataBase.Instance.IsInEvolutionEvent = true;
        PlayVoiceStory();
    }

    public void PlayVoiceStory()
    {
        var save = Save;
        if (save == null) return;
        int level = save.CharacterData.NowVoiceStoryLevel;
        if (level < 0 || level >= storyData.Length) return;
        if (level == InterviewLevel)
        {
            questionList = [.. selectionQuestion];
            questionNumList = [.. wordNum];
            // Unlike the other stories, which raise the level in their callback, the interview
            // does so inside this call.
            StartInterview();
        }
        else talkManager?.Play(storyData[level], 0, false, () => { SetInfoNextStory(); CheckLevelMaxDirection(); }, true);
        ResetRelationBar();
    }

    public void ResetRelationBar()
    {
        if (Save?.CharacterData is { } c) c.VoiceStoryRelation = 0;
        // Slides directly because Disable would refuse while the shown value is still full.
        SlideGage(DisablePosX, () => voiceTextPanel?.CloseMenuPanel());
    }

    public void SetInfoNextStory()
    {
        var save = Save;
        if (save == null) return;
        ShowRelation = save.CharacterData.VoiceStoryRelation;
        save.CharacterData.NowVoiceStoryLevel++;
        isEvolutionExecute = false;
        voiceReactionManager?.DataUpdate();
        SaveSystem.Instance!.Save();
    }

    public override void CheckLevelMaxDirection()
    {
        // Cleared before the level test, so the event ends after each story and not only after the
        // last one.
        if (DataBase.Instance != null) DataBase.Instance.IsInEvolutionEvent = false;
        var save = Save;
        if (save == null || save.CharacterData.NowVoiceStoryLevel < LastVoiceLevel) return;
        HomeDirector.Add(new VoiceLastDirection(this));
        // The level has already been raised here, so story 6 arrives as level 7. The key test
        // keeps the effect from being added twice.
        if (!save.ProductData.HasItemUnlockKey(Kind.Effect, EffectUnlockKey))
        {
            save.ProductData.AddItemUnlockKey(Kind.Effect, EffectUnlockKey);
            SaveSystem.Instance!.Save();
        }
    }

    // ---- the interview of voice level 2

    private void StartInterview()
    {
        // Talk lines are taken by InterviewLevel and not by the saved level, which
        // SetInfoNextStory moves on to 3 while the interview is still running.
        talkManager?.Play(storyData[InterviewLevel], InterviewStartKey, false, null, false);
        talkController?.AddTextEndCallback(OfferTopics);
        SetInfoNextStory();
    }

    private void OfferTopics()
    {
        if (talkChoice == null) return;
        talkChoice.PlayVoice(QuestionDictionary, [.. questionList], [.. questionNumList], [.. questionList], QuestionKuon, false, false);
    }

    public void QuestionKuon(string value)
    {
        int index = Array.IndexOf(selectionQuestion, value);
        if (index < 0)
        {
            // An unknown reply leaves the last choice as it was. QuestionChoice then tries to
            // remove a topic that is already gone, which does nothing, and the remaining topics
            // are offered again.
            talkController?.AddEndCallback(AfterAnswer);
            return;
        }
        choiceCommand = value;
        choiceCommandNum = index;
        talkManager?.Play(storyData[InterviewLevel], questionKeys[index], false, AfterAnswer, true);
    }

    private void AfterAnswer()
    {
        // The topic just answered is still in the list, as QuestionChoice removes it later. Five
        // topics give counts of 5, 4, 3, 2 and 1 after each answer, so the interview ends once the
        // fifth is answered.
        if (questionList.Count < 2)
        {
            talkManager?.Play(storyData[InterviewLevel], InterviewEndKey, false, CheckLevelMaxDirection, true);
            return;
        }
        talkManager?.Play(storyData[InterviewLevel], InterviewAgainKey, false, null, false);
        talkController?.AddTextEndCallback(QuestionChoice);
    }

    private void QuestionChoice()
    {
        if (choiceCommandNum >= 0)
        {
            questionList.Remove(selectionQuestion[choiceCommandNum]);
            // Removes by value, not by position: the argument is the word number itself, such as
            // 43.
            questionNumList.Remove(wordNum[choiceCommandNum]);
        }
        OfferTopics();
    }

    /// <summary>The level-up of the main relation as a load job; the voice flow itself never calls it.</summary>
    public override void OnEvolution()
    {
        var load = LoadSystem.Instance;
        var save = Save;
        if (load == null || save == null) return;
        load.AddLoadJob(new LoadFuncData(() =>
        {
            isEvolutionExecute = false;
            // Must come before Disable, which does nothing while the shown value is full.
            ShowRelation = save.CharacterData.VoiceStoryRelation;
            Disable();
        }, () => true));
        RaiseEvolution();
    }
}
