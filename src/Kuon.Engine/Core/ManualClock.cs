namespace Kuon.Engine.Core;

/// <summary>A clock that only moves when told to (or with the frames, when <see cref="FollowFrames"/> is set).</summary>
public sealed class ManualClock(DateTime startLocal) : IClock
{
    public DateTime Now { get; set; } = startLocal;
    /// <summary>The zone the app reads spans between local times in; the machine's unless a test sets one.</summary>
    public TimeZoneInfo Zone { get; set; } = TimeZoneInfo.Local;
    public DateTime UtcNow => DateTime.SpecifyKind(Now, DateTimeKind.Local).ToUniversalTime();
    /// <summary>Advance by each frame's unscaled delta.</summary>
    public bool FollowFrames { get; set; } = true;
    public void Advance(TimeSpan span) => Now += span;
}
