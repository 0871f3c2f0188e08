/*
 * Gathers log output in one queue shared by the sinks of all categories, so lines from different
 * loggers keep their order of arrival and can be written from several threads.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Kuon.TestSupport;

/// <summary>A logger provider that keeps every formatted line of the server's log, with its exception text.</summary>
public sealed class LogLines : ILoggerProvider
{
    private readonly ConcurrentQueue<string> lines = new();

    /// <summary>
    /// A snapshot; lines logged later do not appear in it.
    /// </summary>
    public IReadOnlyList<string> All => lines.ToArray();

    public ILogger CreateLogger(string categoryName) => new Sink(this, categoryName);

    public void Dispose() { }

    private sealed class Sink(LogLines owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// Category "A" with message "x" gives "A: x"; an exception's full text follows after a
        /// space.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner.lines.Enqueue(category + ": " + formatter(state, exception) + (exception == null ? "" : " " + exception));
    }
}
