/*
 * Plays one experience gain as a small state machine. CanPlay checks that the needed parts exist,
 * Init and Begin prepare them, and Update advances the states until it returns false at End.
 * MoveIn waits for the bar's callback, CountDown drives bar, particles and gauge, and WaitEnd
 * holds while a reward dialog is open. Each step reaches the gauge through Track, so a subclass
 * can redirect the whole run by overriding that method alone.
 */
using Kuon.Engine.Core;
using Kuon.Frame.Services;
using Kuon.Home.Reactions;
using Kuon.Home.Relation;

namespace Kuon.Home.Rewards;

/// <summary>
/// The experience counter draining into the main relation gauge: the bar moves in, counts the gain down over
/// one second while particles fly, the gauge counts it up over the next, then a due level reward opens and
/// the animation waits for its dialog.
/// </summary>
public class ExpDirection : HomeDirectionBase
{
    public enum State { None = 0, MoveIn = 1, CountDown = 2, WaitEnd = 3, End = 4 }

    public const float Duration = 1.0f;
    public const float EffectLifeTime = 1.0f;

    protected readonly int exp;
    protected readonly float bonus;
    protected readonly int startExp;
    protected float duration;
    protected int startShowRelation;
    private readonly Fsm<State> fsm = new();

    public ExpDirection(int exp, float bonus, int startExp)
    {
        this.exp = exp;
        this.bonus = bonus;
        this.startExp = startExp;
        fsm.Add(State.MoveIn, new FsmFuncData(MoveInEnter, null, null));
        fsm.Add(State.CountDown, new FsmFuncData(CountDownEnter, CountDownUpdate, CountDownExit));
        // The same check serves on entry and on update, so a run without an open dialog ends
        // without delay.
        fsm.Add(State.WaitEnd, new FsmFuncData(WaitEndUpdate, WaitEndUpdate, null));
        fsm.Add(State.End, new FsmFuncData(EndEnter, null, null));
    }

    public int Exp => exp;
    public int StartExp => startExp;
    public State CurrentState => fsm.State;

    /// <summary>The relation track whose gauge this animation fills.</summary>
    protected virtual RelationBase? Track(HomeDirector.InnerData d) => d.relationManager;

    public override bool CanPlay(HomeDirector.InnerData d) =>
        Track(d) != null && d.reactionBar != null && d.reactionExpBar != null && d.expManager != null;

    public override void Init(HomeDirector.InnerData d)
    {
        base.Init(d);
        d.reaction?.ChangeDirectionActive(true);
        Track(d)?.ChangeDirectionActive(true);
    }

    public override void Begin()
    {
        if (data.reactionExpBar is { } bar)
        {
            bar.Value = exp;
            bar.Bonus = bonus;
        }
        // Kept to tell later whether the gauge really moved, which decides on the sound for a full
        // gauge.
        startShowRelation = Track(data)?.GaugeValue ?? 0;
        fsm.NextState = State.MoveIn;
    }

    public override bool Update()
    {
        if (fsm.State == State.End) return false;
        fsm.Update();
        return fsm.State != State.End;
    }

    private void MoveInEnter()
    {
        data.reactionBar?.Enable(ReactionBarManager.Type.Exp, () => fsm.NextState = State.CountDown);
        Track(data)?.Enable();
    }

    private void CountDownEnter()
    {
        duration = 0;
        if (data.expManager is { } m)
        {
            m.Set(data.reactionExpBar?.GetTopWorldPosition ?? default, Track(data)?.GetTopWorldPositionObj);
            m.Begin();
        }
    }

    /// <summary>
    /// One clock drives both halves. For a gain of 50, at 0.5 s the bar shows 25 and the gauge
    /// still its start; at 1.5 s the bar shows 0 and the gauge start + 25.
    /// </summary>
    private void CountDownUpdate()
    {
        float before = duration;
        duration += Time.DeltaTime;
        float a = Math.Clamp(duration / Duration, 0, 1);
        if (data.reactionExpBar is { } bar) bar.Value = (int)((1 - a) * exp);
        float c = Math.Clamp(duration - Duration, 0, 1);
        var track = Track(data);
        if (track != null) track.GaugeValue = startExp + (int)(c * exp);
        if (data.expManager is { } m)
        {
            // Both ends are refreshed each frame, because the bar and the gauge may still be
            // sliding.
            if (data.reactionExpBar != null) m.startPos = data.reactionExpBar.GetTopWorldPosition;
            m.target = track?.GetTopWorldPositionObj;
            if (a >= 1 && before < Duration + EffectLifeTime) m.End();
        }
        // Leaves only when the gauge has its full gain and no particle is still flying; a missing
        // manager counts as finished.
        if (c < 1 || !(data.expManager?.IsEnd() ?? true)) return;
        if (track != null && track.GaugeValue >= track.GaugeMax && track.GaugeValue != startShowRelation) data.PlayExpMaxSe();
        track?.Disable();
        fsm.NextState = State.WaitEnd;
    }

    /// <summary>
    /// With no reward due it asks for End itself. Otherwise End comes from the callback, or from
    /// WaitEndUpdate once the dialog is closed.
    /// </summary>
    private void CountDownExit()
    {
        data.expManager?.End();
        var track = Track(data);
        if (track == null || !track.CheckGetLevelupBonus(_ => fsm.NextState = State.End)) fsm.NextState = State.End;
    }

    private void WaitEndUpdate()
    {
        if (!(Track(data)?.IsRewardDialogShowing ?? false)) fsm.NextState = State.End;
    }

    /// <summary>
    /// Takes back what Init and MoveInEnter switched on.
    /// </summary>
    private void EndEnter()
    {
        data.reactionBar?.Disable(ReactionBarManager.Type.Exp);
        data.reaction?.ChangeDirectionActive(false);
        Track(data)?.ChangeDirectionActive(false);
    }
}
