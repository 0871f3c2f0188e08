namespace Kuon.Frame.Services;

/// <summary>
/// A state machine keyed by an enumeration. The owner calls <see cref="Update"/> once a frame; a requested
/// state change runs the old exit, then the new enter, then the new state's update.
/// </summary>
public sealed class Fsm<T> where T : struct, Enum
{
    private T state;
    private T stateNext;
    private bool isUpdateFirst = true;
    private readonly Dictionary<T, IFsmData> map = new();
    private IFsmData? execData;

    public T State => state;

    /// <summary>The requested next state; takes effect in the next <see cref="Update"/>. A plain store, so worker threads may write it.</summary>
    public T NextState { get => stateNext; set => stateNext = value; }

    /// <summary>Registers one state's actions; a state is registered once.</summary>
    public void Add(T s, IFsmData data) => map.Add(s, data);

    public bool Update()
    {
        if (isUpdateFirst)
        {
            SetNextState();
            isUpdateFirst = false;
        }
        else if (!EqualityComparer<T>.Default.Equals(state, stateNext))
        {
            SetNextState();
        }
        execData?.FsmUpdate?.Invoke();
        return execData != null;
    }

    /// <summary>Leaves the current state (its exit runs) without entering another.</summary>
    public void Fin()
    {
        execData?.FsmExit?.Invoke();
        stateNext = state;
    }

    private void SetNextState()
    {
        execData?.FsmExit?.Invoke();
        state = stateNext;
        if (map.TryGetValue(state, out var data))
        {
            execData = data;
            data.FsmEnter?.Invoke();
        }
        else execData = null;
    }
}
