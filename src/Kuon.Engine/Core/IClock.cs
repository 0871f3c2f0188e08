namespace Kuon.Engine.Core;

/// <summary>Source of wall-clock time; tests replace it.</summary>
public interface IClock
{
    /// <summary>The local date and time.</summary>
    DateTime Now { get; }
    DateTime UtcNow { get; }
    /// <summary>The zone local times are read in (a span between two local times crosses its clock changes).</summary>
    TimeZoneInfo Zone => TimeZoneInfo.Local;
}
