namespace Kuon.Engine.Animation;

/// <summary>A change from one state (or any state, when <see cref="From"/> is null) to another.</summary>
public sealed class AnimatorTransition(string? from, string to, params AnimatorCondition[] conditions)
{
    public string? From { get; } = from;
    public string To { get; } = to;
    public AnimatorCondition[] Conditions { get; } = conditions;
    /// <summary>When set, the transition also waits until the source state's normalised time reaches <see cref="ExitTime"/>.</summary>
    public bool HasExitTime { get; init; }
    public float ExitTime { get; init; } = 1f;
    /// <summary>Seconds during which the animator reports being in transition.</summary>
    public float Duration { get; init; }
}
