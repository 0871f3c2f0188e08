/*
 * Pins down the order in which Fsm runs its callbacks. Writing NextState only stores a wish;
 * Update acts on it, running the old exit, the new enter and the new update in one call, and
 * returns whether the current state has data. Most tests use Rig, whose callbacks write to a log,
 * and call Take between phases so that each assertion sees only the latest calls.
 */
using Kuon.Frame.Services;

namespace Kuon.Tests.Frame.Services;

public class FsmTests
{
    /// <summary>
    /// Zero is the enum's default value, the state entered when no wish was made. Unregistered is
    /// never passed to Add, so it stands for a state without data.
    /// </summary>
    private enum S { Zero = 0, A = 1, B = 2, C = 3, Unregistered = 9 }

    private sealed class Rig
    {
        public readonly Fsm<S> Fsm = new();
        public readonly List<string> Log = new();

        public Rig(params S[] states)
        {
            // The loop variable is new in each round, so every callback logs the name of its own
            // state.
            foreach (var s in states)
                Fsm.Add(s, new FsmFuncData(() => Log.Add("enter " + s), () => Log.Add("update " + s), () => Log.Add("exit " + s)));
        }

        /// <summary>
        /// The copy is made before Clear; returning Log itself would hand back an emptied list.
        /// </summary>
        public List<string> Take() { var l = Log.ToList(); Log.Clear(); return l; }
    }

    [Fact]
    public void The_first_update_enters_the_zero_state_when_nothing_was_asked()
    {
        var r = new Rig(S.Zero, S.A);
        Assert.True(r.Fsm.Update());
        Assert.Equal(["enter Zero", "update Zero"], r.Take());
        Assert.True(r.Fsm.Update());
        Assert.Equal(["update Zero"], r.Take());
    }

    [Fact]
    public void A_state_asked_for_before_the_first_update_is_entered_directly()
    {
        // Zero is registered as well, so its absence from the log shows that it was passed over,
        // not that it had nothing to run.
        var r = new Rig(S.Zero, S.B);
        r.Fsm.NextState = S.B;
        r.Fsm.Update();
        Assert.Equal(["enter B", "update B"], r.Take());
        Assert.Equal(S.B, r.Fsm.State);
    }

    [Fact]
    public void A_change_runs_exit_then_enter_then_update_in_one_call()
    {
        var r = new Rig(S.A, S.B);
        r.Fsm.NextState = S.A;
        r.Fsm.Update();
        r.Take();
        r.Fsm.NextState = S.B;
        Assert.Equal(S.A, r.Fsm.State); // writing only stores the wish
        r.Fsm.Update();
        Assert.Equal(["exit A", "enter B", "update B"], r.Take());
    }

    [Fact]
    public void Asking_for_the_current_state_changes_nothing()
    {
        var r = new Rig(S.A);
        r.Fsm.NextState = S.A;
        r.Fsm.Update();
        r.Take();
        // If this counted as a change, the log would also hold "exit A" and "enter A".
        r.Fsm.NextState = S.A;
        r.Fsm.Update();
        Assert.Equal(["update A"], r.Take());
    }

    [Fact]
    public void Of_two_wishes_before_an_update_only_the_last_counts()
    {
        var r = new Rig(S.A, S.B, S.C);
        r.Fsm.NextState = S.A;
        r.Fsm.Update();
        r.Take();
        // B is overwritten before any update, so it gets neither an enter nor an exit.
        r.Fsm.NextState = S.B;
        r.Fsm.NextState = S.C;
        r.Fsm.Update();
        Assert.Equal(["exit A", "enter C", "update C"], r.Take());
    }

    [Fact]
    public void A_wish_written_in_enter_is_acted_on_in_the_next_update()
    {
        var fsm = new Fsm<S>();
        var log = new List<string>();
        // Enter asks for C, yet A's update still runs in the same call: the wish is not looked at
        // again until the next Update.
        fsm.Add(S.A, new FsmFuncData(() => { log.Add("enter A"); fsm.NextState = S.C; }, () => log.Add("update A"), () => log.Add("exit A")));
        fsm.Add(S.C, new FsmFuncData(() => log.Add("enter C"), () => log.Add("update C"), null));
        fsm.NextState = S.A;
        fsm.Update();
        Assert.Equal(["enter A", "update A"], log);
        fsm.Update();
        Assert.Equal(["enter A", "update A", "exit A", "enter C", "update C"], log);
    }

    [Fact]
    public void A_state_without_data_runs_the_old_exit_and_then_nothing()
    {
        var r = new Rig(S.A);
        r.Fsm.NextState = S.A;
        r.Fsm.Update();
        r.Take();
        r.Fsm.NextState = S.Unregistered;
        // False means the current state has no data. The state has still moved on, so the second
        // update has no exit to repeat.
        Assert.False(r.Fsm.Update());
        Assert.Equal(["exit A"], r.Take());
        Assert.Equal(S.Unregistered, r.Fsm.State);
        Assert.False(r.Fsm.Update());
        Assert.Empty(r.Take());

        // a later wish with data recovers
        r.Fsm.NextState = S.A;
        Assert.True(r.Fsm.Update());
        Assert.Equal(["enter A", "update A"], r.Take());
    }

    [Fact]
    public void Fin_runs_the_exit_and_the_state_stays_current_without_a_new_enter()
    {
        var r = new Rig(S.A, S.B);
        r.Fsm.NextState = S.A;
        r.Fsm.Update();
        r.Fsm.NextState = S.B; // a pending wish is dropped by Fin
        r.Take();
        r.Fsm.Fin();
        Assert.Equal(["exit A"], r.Take());
        // Fin has put the current state back in place of the wish for B. The next update therefore
        // sees no change and runs A's update without an enter.
        Assert.Equal(S.A, r.Fsm.NextState);
        r.Fsm.Update();
        Assert.Equal(["update A"], r.Take());
    }

    [Fact]
    public void Empty_actions_are_skipped_and_a_state_is_registered_once()
    {
        var fsm = new Fsm<S>();
        fsm.Add(S.Zero, new FsmFuncData(null, null, null));
        fsm.Add(S.A, new FsmFuncData(null, null, null));
        // True depends on the state being registered, not on it having callbacks to run.
        Assert.True(fsm.Update());
        fsm.NextState = S.A;
        Assert.True(fsm.Update());
        fsm.Fin();
        // Registering a state again throws instead of replacing its data. Assert.Throws accepts
        // exactly this type, not one derived from it.
        Assert.Throws<ArgumentException>(() => fsm.Add(S.A, new FsmFuncData(null, null, null)));
    }
}
