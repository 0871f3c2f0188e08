namespace Kuon.Engine.Core;

/// <summary>A wait decided by a predicate checked once per frame.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool KeepWaiting { get; }
}
