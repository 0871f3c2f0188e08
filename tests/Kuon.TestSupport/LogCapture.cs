using System.Collections.Concurrent;
using Kuon.Engine.Core;

namespace Kuon.TestSupport;

/// <summary>Collects every log line produced while it lives, from any thread, written to the system log or not.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly ConcurrentQueue<(LogLevel Level, string Line)> lines = new();

    public LogCapture() => Debug.Produced += Seen;

    private void Seen(LogLevel level, string line) => lines.Enqueue((level, line));

    public List<string> All => lines.Select(l => l.Line).ToList();
    public List<string> Lines => All;
    public List<string> Of(LogLevel level) => lines.Where(l => l.Level == level).Select(l => l.Line).ToList();
    public bool Any(string part) => lines.Any(l => l.Line.Contains(part, StringComparison.Ordinal));
    public int Count(string line) => lines.Count(l => l.Line == line);

    public void Dispose() => Debug.Produced -= Seen;
}
