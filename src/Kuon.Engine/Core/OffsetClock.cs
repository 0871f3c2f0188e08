namespace Kuon.Engine.Core;

/// <summary>Starts at a given local time and runs on with the real clock.</summary>
public sealed class OffsetClock(DateTime startLocal) : IClock
{
    private readonly TimeSpan offset = startLocal - DateTime.Now;
    public DateTime Now => DateTime.Now + offset;
    public DateTime UtcNow => DateTime.SpecifyKind(Now, DateTimeKind.Local).ToUniversalTime();
}
