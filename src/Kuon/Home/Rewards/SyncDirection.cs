/*
 * Plays the sync gain as a count from startSync up by addSync, then holds the total briefly. Begin
 * queues CountDown, and Update steps the state machine, returning false once it reaches End.
 */
using Kuon.Engine.Core;
using Kuon.Frame.Services;

namespace Kuon.Home.Rewards;

/// <summary>The sync counter counting up; its panel stays in until every direction queued with it has played.</summary>
public sealed class SyncDirection : HomeDirectionBase
{
    public enum State { None = 0, CountDown = 1, End = 2 }

    public const float Duration = 0.2f;
    /// <summary>
    /// Added to Duration, so the direction ends once 0.5 has elapsed.
    /// </summary>
    public const float WaitTime = 0.3f;

    private readonly int addSync, startSync;
    private float duration;
    private readonly Fsm<State> fsm = new();

    public SyncDirection(int addSync, int startSync)
    {
        this.addSync = addSync;
        this.startSync = startSync;
        fsm.Add(State.CountDown, new FsmFuncData(CountDownEnter, CountDownUpdate, null));
        fsm.Add(State.End, new FsmFuncData(null, null, null));
    }

    public override bool CanPlay(HomeDirector.InnerData d) => d.homeSync != null;

    public override void Begin() => fsm.NextState = State.CountDown;

    public override bool Update()
    {
        if (fsm.State == State.End) return false;
        fsm.Update();
        return fsm.State != State.End;
    }

    private void CountDownEnter()
    {
        duration = 0;
        var sync = data.homeSync;
        // Runs later, so it captures the counter itself and checks that it still exists.
        HomeDirector.AddCallbackToLastDirection(() => { if (sync != null && !sync.IsDestroyed) sync.OnDirection(false); });
        sync?.OnDirection(true);
    }

    private void CountDownUpdate()
    {
        duration += Time.DeltaTime;
        // The cast drops the fraction: from 10 with 5 to add, half of Duration gives 2.5 and shows
        // 12. The clamp then holds 15 through the wait.
        data.homeSync?.SetShowSync(startSync + (int)(Math.Clamp(duration / Duration, 0, 1) * addSync));
        if (duration >= Duration + WaitTime) fsm.NextState = State.End;
    }
}
