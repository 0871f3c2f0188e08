/*
 * Runs the main relation gauge of the home, from gathering experience to raising the level.
 * AddRelation books a gain on the save and queues an ExpDirection, which moves the displayed value
 * later, so showRelation may trail the saved Relation. OnLoadEnd sets the gauge up,
 * CheckGetLevelupBonus pays for a full one, and a tap enters OnStartEvolution. From there talk,
 * load job and follow-up talks are chained as callbacks down to CheckLevelMaxDirection, which
 * clears the event flag set at the start.
 */
using Kuon.Data.Master;
using Kuon.Engine.Core;
using Kuon.Frame.Scenes;
using Kuon.Home.Rewards;
using Kuon.Talk.Concierge;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;

namespace Kuon.Home.Relation;

/// <summary>
/// The main relation track: reaction and reward experience fill the gauge of the level; a full gauge pays
/// the level's reward once and, up to level 10, a tap on it raises Kuon a level.
/// </summary>
public sealed class RelationManager : RelationBase
{
    public const float EnablePosX = -35;

    public AddStoryRelationManager? addStoryRelationManager;
    public GameObject? lineObject;
    public GetItemResult? getItemResult;
    public GameScene? gameScene;
    public ConciergeManager? conciergeManager;
    /// <summary>Whether the home's reaction count is in its cool time (the follow-up talk after a reward).</summary>
    public Func<bool>? isCoolTime;

    /// <summary>
    /// The displayed experience, held between 0 and MustExp: with MustExp at 100, setting 130
    /// stores 100. The inner Max keeps the upper bound from falling below 0, where Math.Clamp would
    /// throw.
    /// </summary>
    public int ShowRelation
    {
        get => showRelation;
        set
        {
            showRelation = Math.Clamp(value, 0, Math.Max(0, MustExp));
            UpdateEffect();
        }
    }

    public override int GaugeValue { get => ShowRelation; set => ShowRelation = value; }
    public override int GaugeMax => MustExp;

    public override void OnLoadEnd()
    {
        var ch = Chara;
        if (ch == null) return;
        ShowRelation = ch.Relation;
        // the value before the reward only while that reward's animation still waits to play
        if (GetItemResult.checkStudy == GetItemResult.BackStudyState.Normal)
        {
            // Reset whether or not an animation is queued, so the same study result is not handled
            // again on a later load.
            GetItemResult.ResetStudyCheck();
            if (addStoryRelationManager != null && getItemResult != null && HomeDirector.CheckDirection(typeof(ExpDirection)))
                ShowRelation = GetItemResult.BeforeRelation;
        }
        bool isExp = HomeDirector.CheckCurrentDirection(typeof(ExpDirection));
        // A gauge that is neither full nor about to be animated slides out of view.
        if (showRelation < MustExp && !isExp) Disable();
        else Enable();
        if (addStoryRelationManager != null && addStoryRelationManager.CheckAddStoryGage()) return;
        // CheckGetLevelupBonus returning true means the reward path takes care of the talk; the
        // prompt is played directly only for a full gauge with no reward due.
        if (!CheckGetLevelupBonus(_ => FollowUpTalk(isExp)) && isExp && ch.Relation >= MustExp)
            talkManager?.Play(Ident.UIEvent, 1, false, null, true);
    }

    /// <summary>The talk after a reward's dialog: the level-up prompt after an animation, else the cool-time or normal talk.</summary>
    public void FollowUpTalk(bool isExp)
    {
        if (isExp) talkManager?.Play(Ident.UIEvent, 1, false, null, true);
        else talkManager?.Play(isCoolTime?.Invoke() == true ? Ident.NoReaction : Ident.Normal, 0, false, null, true);
    }

    public void AddRelation(int exp)
    {
        if (exp == 0) return;
        var save = Save;
        if (save == null) return;
        var ch = save.CharacterData;
        // The bonus is a percentage and its fraction is dropped: 30 with an ExpBonus of 25 gains
        // (int)7.5 = 7 and becomes 37.
        exp += (int)(exp * ch.ExpBonus / 100f);
        // Must precede the change of ch.Relation, because the animation needs the old value as its
        // starting point. Only gains are animated.
        if (exp > 0) HomeDirector.Add(new ExpDirection(exp, ch.ExpBonus / 100f, ch.Relation));
        ch.Relation = ch.Relation + exp;
        save.UserData.HighTouchBonus += 2;
        Kuon.Data.Save.SaveSystem.Instance?.Save();
    }

    public override void Enable()
    {
        SlideGage(EnablePosX);
        lineObject?.SetActive(!(addStoryRelationManager?.CheckAddStoryGage() ?? false));
    }

    public override void Disable()
    {
        // A full gauge stays out, since it is the button for the next level.
        if (showRelation < MustExp) SlideGage(DisablePosX);
    }

    public override void UpdateEffect() => SetFill(showRelation, MustExp);

    public override void OnChangeUiActive() => SlidePanel();

    /// <summary>
    /// Returns false, without touching the callback, when nothing is due. Otherwise it returns true
    /// and hands the callback to the dialog, or runs it at once with 0 when the level lists no
    /// presents.
    /// </summary>
    public override bool CheckGetLevelupBonus(Action<int>? callback)
    {
        var save = Save;
        if (save == null) return false;
        var ch = save.CharacterData;
        int level = ch.RelationLevel;
        var bonus = ch.GetRelationLevelBonus;
        // a level without a gauge (no experience to gather) has nothing due
        if (MustExp <= 0 || showRelation < MustExp || level != ch.NowRelationLevel || (level >= 0 && level < bonus.Length && bonus[level])) return false;
        if (parser != null && parser.Relations.TryGetValue(level, out var row) && row.presentType.Count > 0)
        {
            var info = new RewardDialog.RewardItemInfo();
            GiveItem(info);
            // At the top level the experience goes back to 0 and no paid flag is set, so the gauge
            // can fill and pay again. The displayed value drops only after the slide, which keeps
            // the emptying out of sight.
            if (level >= Kuon.Data.Records.CharacterData.MaxRelationLevel)
            {
                ch.Relation = 0;
                SlideGage(DisablePosX, () => ShowRelation = ch.Relation);
            }
            else if (level >= 0 && level < bonus.Length) bonus[level] = true;
            Kuon.Data.Save.SaveSystem.Instance?.Save();
            rewardDialog?.Open(info, callback);
            getLetterFlag = false;
            menu?.UpdateUI();
        }
        else callback?.Invoke(0);
        return true;
    }

    /// <summary>
    /// Tap handler of the gauge. IsEvolution is checked here because the button itself stays
    /// clickable at any fill.
    /// </summary>
    public override void OnStartEvolution()
    {
        if (!IsEvolution) return;
        isEvolutionExecute = true;
        if (DataBase.Instance != null) DataBase.Instance.IsInEvolutionEvent = true;
        PlayOrRun(Ident.Evolution, 2, OnEvolution);
    }

    public override void OnEvolution()
    {
        var ch = Chara;
        var load = LoadSystem.Instance;
        if (ch == null || load == null)
        {
            // Undoes both flags set by OnStartEvolution, which would otherwise stay on with no
            // load pass to clear them.
            isEvolutionExecute = false;
            if (DataBase.Instance != null) DataBase.Instance.IsInEvolutionEvent = false;
            return;
        }
        load.AddLoadJob(new LoadFuncData(() =>
        {
            isEvolutionExecute = false;
            AddRelationData();
            ShowRelation = Chara?.Relation ?? 0;
            Disable();
        }, () => true));
        // Tells a level reached earlier from a new one: 3 against 5 plays one closing talk, 5
        // against 5 plays entry 0 and then entry 1.
        bool reachedBefore = ch.NowRelationLevel < ch.RelationLevel;
        load.AddLoadEndCallBack(reachedBefore ? OnAfterEvolution : OnAfterEvolutionSystemLevel, 0);
        RaiseEvolution();
        // a scene without the character still runs the pass
        if (!load.IsLoadingUI) load.Execute(null);
    }

    private void OnAfterEvolution() => PlayOrRun(Ident.Evolution, 0, CheckLevelMaxDirection);

    private void OnAfterEvolutionSystemLevel() => PlayOrRun(Ident.Evolution, 0, () => PlayOrRun(Ident.Evolution, 1, CheckLevelMaxDirection));

    /// <summary>
    /// Runs the next step even without a talk manager, so the chain still gets to the code that
    /// clears the event flag.
    /// </summary>
    private void PlayOrRun(Ident id, int entry, Action then)
    {
        if (talkManager == null) then();
        else talkManager.Play(id, entry, false, then, true);
    }

    public override void CheckLevelMaxDirection()
    {
        if (DataBase.Instance != null) DataBase.Instance.IsInEvolutionEvent = false;
        // Levels up to 10, or no character, go straight to the tutorial check; from 11 on the last
        // direction is queued first, and its callback is attached after it.
        if ((Chara?.NowRelationLevel ?? 0) <= 10)
        {
            CheckTutorialEx();
            return;
        }
        HomeDirector.Add(new LastDirection());
        if (AddStoryController.HasAddStory(0) && gameScene != null)
        {
            // The scene is captured now and tested when the callback runs, as it may be destroyed
            // in between.
            var g = gameScene;
            HomeDirector.AddCallbackToLastDirection(() => { if (!g.IsDestroyed) g.DirectAddStory(); });
        }
        else HomeDirector.AddCallbackToLastDirection(() =>
        {
            conciergeManager?.UpdateBadge();
            CheckTutorialEx();
        });
    }
}
