namespace Kuon.Engine.Core;

/// <summary>Work that finishes over frames; polled by the caller or awaited in a timed routine.</summary>
public class AsyncOperation
{
    public bool IsDone { get; protected internal set; }
    public virtual float Progress => IsDone ? 1f : 0f;
    public event Action<AsyncOperation>? Completed;

    protected internal void Finish()
    {
        if (IsDone) return;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
