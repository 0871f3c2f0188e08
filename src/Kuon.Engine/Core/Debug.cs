namespace Kuon.Engine.Core;

/// <summary>
/// The engine's log. Every line is produced (listeners see it), but it is written to the
/// system log only while <see cref="Enabled"/> is on.
/// </summary>
public static class Debug
{
    private static readonly object gate = new();
    private static volatile bool enabled = true;

    public static bool Enabled { get => enabled; set => enabled = value; }

    /// <summary>Every produced line, written or not.</summary>
    public static event Action<LogLevel, string>? Produced;

    /// <summary>Where written lines go; standard error unless replaced.</summary>
    public static Action<LogLevel, string> Writer { get; set; } = DefaultWriter;

    private static void DefaultWriter(LogLevel level, string line)
    {
        var prefix = level switch { LogLevel.Warning => "W ", LogLevel.Error => "E ", LogLevel.Exception => "X ", _ => "I " };
        Console.Error.WriteLine(prefix + line);
    }

    public static void Log(object? message) => Emit(LogLevel.Info, message?.ToString() ?? "Null");
    public static void LogWarning(object? message) => Emit(LogLevel.Warning, message?.ToString() ?? "Null");
    public static void LogError(object? message) => Emit(LogLevel.Error, message?.ToString() ?? "Null");
    public static void LogException(Exception e) => Emit(LogLevel.Exception, $"{e.GetType().FullName}: {e.Message}\n{e.StackTrace}");

    /// <summary>A problem the user has to hear of (a setting that cannot be used): a warning written to standard
    /// error as one plain line even while the log is off.</summary>
    public static void LogNotice(object? message)
    {
        var line = message?.ToString() ?? "Null";
        Emit(LogLevel.Warning, line);
        if (enabled) return;
        lock (gate)
        {
            try { Console.Error.WriteLine(line); } catch { /* nowhere left to report */ }
        }
    }

    private static void Emit(LogLevel level, string line)
    {
        Action<LogLevel, string>? listeners;
        lock (gate) listeners = Produced;
        try { listeners?.Invoke(level, line); } catch { /* a listener must not break logging */ }
        if (!enabled) return;
        lock (gate)
        {
            try { Writer(level, line); } catch { /* nowhere left to report */ }
        }
    }

    /// <summary>Runs an action with the log switched on, restoring the switch afterwards, atomically.</summary>
    public static void WithLogOn(Action action)
    {
        lock (gate)
        {
            bool was = enabled;
            enabled = true;
            try { action(); }
            finally { enabled = was; }
        }
    }
}
