namespace Kuon.Engine.Core;

/// <summary>Source of wall-clock time; tests replace it.</summary>
public interface IClock
{
    /// <summary>The local date and time.</summary>
    DateTime Now { get; }
    DateTime UtcNow { get; }
}
