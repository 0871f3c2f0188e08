using Kuon.Engine.Core;

namespace Kuon.TestSupport;

/// <summary>A clock of real instants in a named time zone: local time follows the zone's rules, daylight saving included.</summary>
public sealed class ZonedClock(DateTime utc, TimeZoneInfo zone) : IClock
{
    private DateTime utcNow = DateTime.SpecifyKind(utc, DateTimeKind.Utc);

    public TimeZoneInfo Zone { get; } = zone;
    public DateTime UtcNow { get => utcNow; set => utcNow = DateTime.SpecifyKind(value, DateTimeKind.Utc); }
    public DateTime Now => DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(utcNow, Zone), DateTimeKind.Unspecified);
    public void Advance(TimeSpan span) => utcNow += span;

    public static ZonedClock Berlin(DateTime utc) => new(utc, TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin"));
}
