/*
 * Appends each line from Debug.Produced under a lock, and keeps the delegate in a field so that
 * Dispose removes the same one.
 */
namespace Kuon.Engine.Tests.Audio;

/// <summary>Collects the engine's log lines while alive.</summary>
internal sealed class LogLines : IDisposable
{
    public List<string> Lines { get; } = new();
    private readonly Action<LogLevel, string> handler;

    public LogLines()
    {
        handler = (_, l) => { lock (Lines) Lines.Add(l); };
        Debug.Produced += handler;
    }

    public void Dispose() => Debug.Produced -= handler;
}
