namespace Kuon.Engine.Core;

/// <summary>A running timed routine; owned by a component and dropped with it.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator<object?>> stack = new();
    internal object? wait;
    internal long waitFrame;
    internal double waitUntil;
    internal bool realtime;
    public Component Owner { get; }
    public bool IsDone { get; internal set; }

    internal Coroutine(Component owner, IEnumerator<object?> routine)
    {
        Owner = owner;
        stack.Push(routine);
    }
}
