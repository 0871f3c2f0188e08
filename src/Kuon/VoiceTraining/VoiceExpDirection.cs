/*
 * Animates earned voice experience: the number on the experience bar runs down, then the voice
 * gauge runs up by the same amount. Init raises both panels, Begin starts a small state machine,
 * and Update drives it from MoveIn through CountDown and WaitEnd to End, where it returns false
 * and the panels are released. The managers are cast from the director's data, so CanPlay must
 * have accepted that data.
 */
using System.Globalization;
using Kuon.Data.Master;
using Kuon.Engine.Core;
using Kuon.Frame.Services;
using Kuon.Home.Reactions;
using Kuon.Home.Rewards;

namespace Kuon.VoiceTraining;

/// <summary>The word counter's experience draining into the voice gauge; a gauge it fills pays its reward before the queue moves on.</summary>
public sealed class VoiceExpDirection : HomeDirectionBase
{
    public enum State { None = 0, MoveIn = 1, CountDown = 2, WaitEnd = 3, End = 4 }

    public const float Duration = 1.0f;
    public const float EffectLifeTime = 1.0f;

    private readonly Fsm<State> fsm = new();
    public int exp;
    public float bonus;
    public int startExp;
    public float duration;
    public int startShowRelation;

    public VoiceExpDirection(int exp, float bonus, int startExp)
    {
        this.exp = exp;
        this.bonus = bonus;
        this.startExp = startExp;
        fsm.Add(State.MoveIn, new FsmFuncData(EnterMoveIn, null, null));
        fsm.Add(State.CountDown, new FsmFuncData(() => duration = 0, UpdateCountDown, ExitCountDown));
        fsm.Add(State.WaitEnd, new FsmFuncData(CheckWaitEnd, CheckWaitEnd, null));
        fsm.Add(State.End, new FsmFuncData(EnterEnd, null, null));
    }

    private VoiceRelationManager? Relation => data.voiceRelationManager as VoiceRelationManager;
    private VoiceReactionManager? Reaction => data.voiceReactionManager as VoiceReactionManager;
    private ReactionBarManager? Bar => Reaction?.gage?.bar;

    public override bool CanPlay(HomeDirector.InnerData d) => d.voiceRelationManager is VoiceRelationManager && d.voiceReactionManager is VoiceReactionManager;

    public override void Init(HomeDirector.InnerData data)
    {
        base.Init(data);
        Reaction?.ChangeDirectionActive(true);
        Relation?.ChangeDirectionActive(true);
    }

    public override void Begin()
    {
        ShowExp(exp);
        // Kept from before the fill, so that UpdateCountDown can tell a gauge that moved from one
        // that stayed where it was and plays no sound.
        startShowRelation = Relation?.ShowRelation ?? 0;
        fsm.NextState = State.MoveIn;
    }

    public override bool Update()
    {
        fsm.Update();
        return fsm.State != State.End;
    }

    private void ShowExp(int value)
    {
        if (Reaction?.gage?.expText is { } t) t.Value = "+" + value.ToString(CultureInfo.InvariantCulture);
    }

    private void EnterMoveIn()
    {
        // The count waits for the bar's callback; without a bar it starts directly, or the
        // direction would not end.
        if (Bar is { } bar) bar.Enable(ReactionBarManager.Type.Exp, () => fsm.NextState = State.CountDown);
        else fsm.NextState = State.CountDown;
        Relation?.Enable();
    }

    private void UpdateCountDown()
    {
        duration += Time.DeltaTime;
        // The first second drains the number and the next fills the gauge. With exp 50 and
        // startExp 100, 0.5 s shows +25 and 100, 1.5 s shows +0 and 125, and at 2 s the gauge is
        // set to 150 and the state ends.
        float a = Math.Clamp(duration, 0, 1);
        ShowExp((int)((1 - a) * exp));
        float c = Math.Clamp(duration - 1, 0, 1);
        if (Relation is { } r) r.ShowRelation = startExp + (int)(c * exp);
        if (c < 1) return;
        int must = DataBase.Instance?.GetNowVoiceTalk().voiceMustExp ?? 0;
        if (Relation is { } rel && rel.ShowRelation >= must && rel.ShowRelation != startShowRelation) data.PlayExpMaxSe();
        Relation?.Disable();
        fsm.NextState = State.WaitEnd;
    }

    /// <summary>
    /// Leaving CountDown asks for the level-up reward. Its callback and CheckWaitEnd both lead to
    /// End, so the direction finishes with or without a dialog.
    /// </summary>
    private void ExitCountDown() => Relation?.CheckGetLevelupBonus(_ => fsm.NextState = State.End);

    private void CheckWaitEnd()
    {
        if (Relation?.RewardDialog is { IsShowing: true }) return;
        fsm.NextState = State.End;
    }

    private void EnterEnd()
    {
        Bar?.Disable(ReactionBarManager.Type.Exp);
        Reaction?.ChangeDirectionActive(false);
        Relation?.ChangeDirectionActive(false);
    }
}
