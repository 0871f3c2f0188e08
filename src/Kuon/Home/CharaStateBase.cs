using Kuon.Frame.Services;

namespace Kuon.Home;

/// <summary>Base of the character's state objects: entry, per-frame and exit operations, and whether the state follows the finger.</summary>
public abstract class CharaStateBase(Character.State state, CharacterStateProvider stateData) : IFsmData
{
    protected readonly CharacterStateProvider stateData = stateData;
    protected readonly Character.State state = state;

    public CharacterStateProvider StateData => stateData;
    public Character.State State => state;

    public Action? FsmEnter => Start;
    public Action? FsmUpdate => Update;
    public Action? FsmExit => End;

    public abstract bool IsLookAt { get; }

    public virtual void Start() => SetAnimatorState((int)State);
    public virtual void Update() { }
    public virtual void End() { }

    /// <summary>Sets the animator's "State"; leaving the Normal animation also fires "Reset".</summary>
    public void SetAnimatorState(int value)
    {
        var an = stateData.Animator;
        if (an == null) return;
        int previous = an.GetInteger("State");
        if (previous == value) return;
        an.SetInteger("State", value);
        if (previous == 0) an.SetTrigger("Reset");
    }
}
