namespace Kuon.Engine;

/// <summary>Source of wall-clock time; tests replace it.</summary>
public interface IClock
{
    /// <summary>The local date and time.</summary>
    DateTime Now { get; }
    DateTime UtcNow { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>Starts at a given local time and runs on with the real clock.</summary>
public sealed class OffsetClock(DateTime startLocal) : IClock
{
    private readonly TimeSpan offset = startLocal - DateTime.Now;
    public DateTime Now => DateTime.Now + offset;
    public DateTime UtcNow => DateTime.SpecifyKind(Now, DateTimeKind.Local).ToUniversalTime();
}

/// <summary>A clock that only moves when told to (or with the frames, when <see cref="FollowFrames"/> is set).</summary>
public sealed class ManualClock(DateTime startLocal) : IClock
{
    public DateTime Now { get; set; } = startLocal;
    public DateTime UtcNow => DateTime.SpecifyKind(Now, DateTimeKind.Local).ToUniversalTime();
    /// <summary>Advance by each frame's unscaled delta.</summary>
    public bool FollowFrames { get; set; } = true;
    public void Advance(TimeSpan span) => Now += span;
}

public static class Clock
{
    public static IClock Current { get; set; } = new SystemClock();
}
