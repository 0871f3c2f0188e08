/*
 * Fills the additional-story gauge, pays its reward and times the reward dialog around the story
 * step. AddRelation writes experience to the save and queues its animation, while showRelation
 * holds the value on screen, which decides whether the gauge counts as full. CheckGetLevelupBonus
 * empties the saved value, pays, and either opens the dialog at once or parks it in selectCB and
 * rewardItemInfoData while charaReaction plays the step. DialogCallBack, handed to charaReaction
 * in Start, then leads to ShowAddStoryDialog, directly or through LastDirection.
 */
using Kuon.Data.Master;
using Kuon.Engine.Core;
using Kuon.Frame.Tutorial;
using Kuon.Home.Rewards;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.Home.Relation;

/// <summary>
/// The additional-story track: while a story is playable its gauge takes the experience; each filling pays
/// the level's items and has Kuon tell the next story step, after which the reward's dialog opens. After the
/// last step the final letter comes first.
/// </summary>
public sealed class AddStoryRelationManager : RelationBase
{
    public const float AddEnablePosX = -65;
    /// <summary>
    /// Indexed by personality like AddStoryController.AddStoryIds; -1 means no end tutorial.
    /// </summary>
    public static readonly int[] AddStoryEndDialog =
    [
        (int)TutoEx.AddStoryEnd, (int)TutoEx.PervertAddStoryEnd, (int)TutoEx.SelfishAddStoryEnd, -1, -1,
        (int)TutoEx.BokutotsuAddStoryEnd, -1, -1, -1,
    ];

    public RelationManager? relationManager;
    public GetItemResult? getItemResult;
    private RewardDialog.RewardItemInfo? rewardItemInfoData;
    private Action<int>? selectCB;
    public GameObject?[] barIcons = [];

    public static int AddMustExp => DataBase.Instance?.GetAddNowTalk(0).addMustExp ?? 0;

    public int ShowAddStoryRelation
    {
        get => showRelation;
        set
        {
            // The inner Max is needed because Math.Clamp throws when min exceeds max. A saved 130
            // with 100 needed shows as 100.
            showRelation = Math.Clamp(value, 0, Math.Max(0, AddMustExp));
            UpdateEffect();
        }
    }

    public override int GaugeValue { get => ShowAddStoryRelation; set => ShowAddStoryRelation = value; }
    public override int GaugeMax => AddMustExp;
    public bool HoldsReward => selectCB != null;

    /// <summary>The gauge is in use: a story is playable with steps left.</summary>
    public bool CheckAddStoryGage() => AddStoryController.IsPlayAddStoryNow(talkManager) && AddStoryController.CheckPlayStory();

    protected internal override void Start()
    {
        if ((Save?.TutorialState ?? 0) > (int)TutorialSystem.TutoState.Shop) charaReaction?.Init(DialogCallBack);
    }

    public void AddRelation(int exp, int personality)
    {
        if (exp == 0) return;
        var save = Save;
        if (save == null) return;
        var ch = save.CharacterData;
        // The bonus is a percentage and the cast drops the fraction: 10 exp at a bonus of 25 gives
        // 10 + 2 = 12.
        exp += (int)(exp * ch.ExpBonus / 100f);
        // Queued before the save changes, because the animation is handed the value from before
        // the gain.
        if (exp > 0) HomeDirector.Add(new ExpAddStoryDirection(exp, ch.ExpBonus / 100f, ch.AddStoryRelation));
        ch.AddStoryRelation = ch.AddStoryRelation + exp;
        save.UserData.HighTouchBonus += 2;
        Kuon.Data.Save.SaveSystem.Instance?.Save();
    }

    public override void Enable()
    {
        relationManager?.Enable();
        if (CheckAddStoryGage()) SlideGage(AddEnablePosX);
    }

    public override void Disable()
    {
        relationManager?.Disable();
        if (showRelation < AddMustExp) SlideGage(DisablePosX);
    }

    public override void UpdateEffect()
    {
        if (CheckAddStoryGage()) SetFill(showRelation, AddMustExp);
    }

    public override void OnChangeUiActive() => SlidePanel();

    public override void OnLoadEnd()
    {
        var ch = Chara;
        if (ch == null) return;
        ShowAddStoryRelation = ch.AddStoryRelation;
        if (GetItemResult.checkStudy == GetItemResult.BackStudyState.AddStory)
        {
            GetItemResult.ResetStudyCheck();
            // Back from study with the animation still queued, the gauge returns to the value
            // before the gain, leaving the animation a rise to show.
            if (HomeDirector.CheckDirection(typeof(ExpAddStoryDirection))) ShowAddStoryRelation = GetItemResult.BeforeAddRelation;
        }
        bool isExp = HomeDirector.CheckCurrentDirection(typeof(ExpAddStoryDirection));
        if (showRelation < AddMustExp && !isExp) SlideGage(DisablePosX);
        else if (CheckAddStoryGage()) SlideGage(AddEnablePosX);
        int p = ch.Personality;
        for (int i = 0; i < barIcons.Length; i++) barIcons[i]?.SetActive(i == p);
        if (!CheckAddStoryGage()) return;
        // The bonus check goes by the shown value: with 80 shown, 110 saved and 100 needed it
        // returns false, and the talk plays if the animation is current.
        if (!CheckGetLevelupBonus(_ => relationManager?.FollowUpTalk(isExp)) && isExp && ch.AddStoryRelation >= AddMustExp)
            talkManager?.Play(Ident.UIEvent, 1, false, null, true);
    }

    private bool StepDue() => AddStoryController.CheckPlayStory() && AddStoryController.IsPlayAddStoryNow(talkManager) && !getLetterFlag;

    public override bool CheckGetLevelupBonus(Action<int>? callback)
    {
        var save = Save;
        if (save == null) return false;
        var ch = save.CharacterData;
        // A need of 0 counts as no gauge, and nothing is paid while the two levels differ.
        if (AddMustExp <= 0 || showRelation < AddMustExp || ch.RelationLevel != ch.NowRelationLevel) return false;
        if (parser != null && parser.Relations.TryGetValue(ch.RelationLevel, out var row) && row.presentType.Count > 0)
        {
            var info = new RewardDialog.RewardItemInfo();
            // Experience beyond a full gauge is dropped: 130 of 100 leaves 0, not 30.
            ch.AddStoryRelation = 0;
            // The bar empties once it has slid out; the save is read again then, so experience
            // gained meanwhile shows.
            SlideGage(DisablePosX, () => ShowAddStoryRelation = Chara?.AddStoryRelation ?? 0);
            Kuon.Data.Save.SaveSystem.Instance?.Save();
            if (StepDue())
            {
                int p = ch.Personality;
                // Position 2 with furthest 2 is a new step and pays; position 1 with furthest 3 is
                // a retelling.
                if (AddStoryController.Position(ch, p) >= AddStoryController.Furthest(ch, p))
                {
                    // The items enter the save here; what waits for the step's end is the dialog
                    // showing them.
                    GiveItem(info);
                    rewardItemInfoData = info;
                    selectCB = callback;
                }
                else
                {
                    // a step told before pays nothing and opens no dialog; its follow-up still runs when told
                    rewardItemInfoData = null;
                    selectCB = null;
                    pendingFollowUp = callback;
                }
            }
            else
            {
                GiveItem(info);
                rewardDialog?.Open(info, callback);
                getLetterFlag = false;
            }
            Kuon.Data.Save.SaveSystem.Instance?.Save();
            menu?.UpdateUI();
        }
        else callback?.Invoke(0);
        // Asked again after the payment, so keys GiveItem has just granted and the letter flag
        // cleared above count.
        if (StepDue())
        {
            AddStoryController.addStoryFlag = true;
            if (DataBase.Instance != null) DataBase.Instance.IsInEvolutionEvent = true;
            charaReaction?.PlayAddStory();
        }
        return true;
    }

    private Action<int>? pendingFollowUp;

    /// <summary>After a story step a filled gauge started has been told.</summary>
    public void DialogCallBack()
    {
        if (AddStoryController.IsPlayAddStoryNow(talkManager)) ShowAddStoryDialog();
        else
        {
            HomeDirector.Add(new LastDirection());
            // With no step left, the dialog is passed on as a callback so the final direction
            // comes first.
            HomeDirector.AddCallbackToLastDirection(ShowAddStoryDialog);
        }
    }

    public void ShowAddStoryDialog()
    {
        if (selectCB != null && rewardItemInfoData != null)
        {
            // Both fields are cleared before the dialog opens, so a second call cannot reopen this
            // reward and one parked by the callback is not wiped.
            var cb = selectCB;
            var info = rewardItemInfoData;
            selectCB = null;
            rewardItemInfoData = null;
            rewardDialog?.Open(info, cb);
        }
        else if (pendingFollowUp != null)
        {
            var cb = pendingFollowUp;
            pendingFollowUp = null;
            cb(0);
        }
        if (DataBase.Instance != null) DataBase.Instance.IsInEvolutionEvent = false;
        int p = Chara?.Personality ?? -1;
        if (!AddStoryController.IsPlayAddStoryNow(talkManager) && p >= 0 && p < AddStoryEndDialog.Length && AddStoryEndDialog[p] >= 0)
            TutorialSystem.Instance?.PlayTutorialEx((TutoEx)AddStoryEndDialog[p]);
    }
}
