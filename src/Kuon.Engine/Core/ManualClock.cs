namespace Kuon.Engine.Core;

/// <summary>A clock that only moves when told to (or with the frames, when <see cref="FollowFrames"/> is set).</summary>
public sealed class ManualClock(DateTime startLocal) : IClock
{
    public DateTime Now { get; set; } = startLocal;
    public DateTime UtcNow => DateTime.SpecifyKind(Now, DateTimeKind.Local).ToUniversalTime();
    /// <summary>Advance by each frame's unscaled delta.</summary>
    public bool FollowFrames { get; set; } = true;
    public void Advance(TimeSpan span) => Now += span;
}
