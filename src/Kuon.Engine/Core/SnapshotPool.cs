namespace Kuon.Engine.Core;

/// <summary>
/// Copies of a live list to walk while the walk may change it, reused from frame to frame: the per-frame passes
/// walk their lists this way without allocating. A walk started inside another walk gets a copy of its own.
/// </summary>
internal sealed class SnapshotPool<T>
{
    private readonly Stack<List<T>> free = new();

    public List<T> Take(IReadOnlyList<T> from)
    {
        var copy = free.Count > 0 ? free.Pop() : new List<T>(from.Count);
        for (int i = 0; i < from.Count; i++) copy.Add(from[i]);
        return copy;
    }

    public void Return(List<T> copy)
    {
        copy.Clear();
        free.Push(copy);
    }
}
