namespace Kuon.Engine.Core;

/// <summary>Waits this many seconds of game time (scaled).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
