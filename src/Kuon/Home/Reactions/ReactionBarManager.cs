using Kuon.Engine.Core;
using Kuon.Frame.Services;

namespace Kuon.Home.Reactions;

/// <summary>
/// Keeps at most one of the reaction bars in view, the first wanted one by priority: a change slides the old bar
/// out completely before the new one slides in. Requests that arrive while bars slide are taken up when the
/// slide ends, so the bar in view at rest is always the first wanted one.
/// </summary>
public sealed class ReactionBarManager : Component
{
    public enum Type { Exp = 0, CoolTime = 1 }
    public enum State { None = 0, FadeOut = 1, FadeIn = 2 }

    public sealed class ReactionBarState
    {
        public ReactionBar? bar;
        /// <summary>The bar is wanted.</summary>
        public bool isShow;
        /// <summary>Run once the bar has slid in, or at once when it is already in view.</summary>
        public Action? completeCB;
    }

    private readonly Fsm<State> fsm = new();
    /// <summary>Index = <see cref="Type"/>, also the priority (lower wins).</summary>
    public ReactionBarState?[] bars = [];
    private ReactionBarState? currectBar, nextBar;
    private int slide;

    public State Now => fsm.State;
    public ReactionBarState? CurrentBar => currectBar;
    /// <summary>The bar in view with nothing sliding, or none.</summary>
    public ReactionBar? BarInView => fsm.State == State.None && fsm.NextState == State.None ? currectBar?.bar : null;

    public ReactionBarManager()
    {
        fsm.Add(State.None, new FsmFuncData(null, null, null));
        fsm.Add(State.FadeOut, new FsmFuncData(EnterFadeOut, null, null));
        fsm.Add(State.FadeIn, new FsmFuncData(EnterFadeIn, null, null));
    }

    public ReactionBarState? Get(Type type) => (int)type >= 0 && (int)type < bars.Length ? bars[(int)type] : null;

    public void Enable(Type type, Action? completeCB)
    {
        if (Get(type) is not { } s) return;
        s.isShow = true;
        s.completeCB = completeCB;
        UpdateState();
    }

    public void Disable(Type type)
    {
        if (Get(type) is not { } s) return;
        s.isShow = false;
        UpdateState();
    }

    private ReactionBarState? Target()
    {
        foreach (var s in bars) if (s != null && s.isShow) return s;
        return null;
    }

    private bool Idle => fsm.State == State.None && fsm.NextState == State.None;

    public void UpdateState()
    {
        var target = Target();
        nextBar = target;
        if (Idle)
        {
            if (target != currectBar) fsm.NextState = State.FadeOut;
            else if (target != null && (target.bar == null || target.bar.IsInView)) RunComplete(target);
        }
        else if (fsm.State == State.FadeIn && fsm.NextState == State.FadeIn && target != currectBar)
        {
            fsm.NextState = State.FadeOut; // the bar sliding in is no longer the one wanted
        }
    }

    protected internal override void Update() => fsm.Update();

    private void EnterFadeOut()
    {
        int id = ++slide;
        if (currectBar?.bar is { } bar && !bar.IsDestroyed)
            bar.Disable(() => { if (id == slide && fsm.NextState == State.FadeOut) fsm.NextState = State.FadeIn; });
        else fsm.NextState = State.FadeIn;
    }

    private void EnterFadeIn()
    {
        int id = ++slide;
        currectBar = nextBar;
        if (currectBar == null)
        {
            fsm.NextState = State.None;
            return;
        }
        var s = currectBar;
        if (s.bar == null || s.bar.IsDestroyed) { SlidIn(id, s); return; }
        s.bar.Enable(() => SlidIn(id, s));
    }

    private void SlidIn(int id, ReactionBarState s)
    {
        if (id != slide || fsm.NextState != State.FadeIn) return;
        fsm.NextState = State.None;
        if (Target() != s) fsm.NextState = State.FadeOut;
        else RunComplete(s);
    }

    private static void RunComplete(ReactionBarState s)
    {
        var cb = s.completeCB;
        s.completeCB = null;
        cb?.Invoke();
    }
}
