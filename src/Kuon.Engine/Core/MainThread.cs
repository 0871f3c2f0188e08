using System.Collections.Concurrent;

namespace Kuon.Engine.Core;

/// <summary>Hands work from other threads back to the main thread, run at the start of the next frame.</summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> queue = new();
    private static int mainThreadId = Environment.CurrentManagedThreadId;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;
    internal static void Capture() => mainThreadId = Environment.CurrentManagedThreadId;

    public static void Post(Action action) => queue.Enqueue(action);

    internal static void Drain()
    {
        int n = queue.Count;
        while (n-- > 0 && queue.TryDequeue(out var a))
        {
            try { a(); } catch (Exception e) { Debug.LogException(e); }
        }
    }

    internal static void Clear() { while (queue.TryDequeue(out _)) { } }
}
