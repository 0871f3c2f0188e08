namespace Kuon.Engine;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }
public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

public sealed record AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0);

/// <summary>A state: a clip with a name and a tag.</summary>
public sealed class AnimatorState(string name, AnimationClip? clip, string tag = "")
{
    public string Name { get; } = name;
    public string Tag { get; } = tag;
    public AnimationClip? Clip { get; } = clip;
    public float Speed { get; init; } = 1f;
    public float Length => Clip?.Length ?? 0f;
}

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

public sealed class AnimatorLayer(string name, string defaultState)
{
    public string Name { get; } = name;
    public string DefaultState { get; } = defaultState;
    public float Weight { get; set; } = 1f;
    public List<AnimatorState> States { get; } = new();
    public List<AnimatorTransition> Transitions { get; } = new();

    public AnimatorState? Find(string name) => States.Find(s => s.Name == name);
}

/// <summary>The states, transitions and parameters an animator runs.</summary>
public sealed class AnimatorController
{
    public List<AnimatorLayer> Layers { get; } = new();
    public Dictionary<string, (AnimatorParameterType type, float value)> Parameters { get; } = new();

    public AnimatorController Parameter(string name, AnimatorParameterType type, float value = 0)
    {
        Parameters[name] = (type, value);
        return this;
    }
}

/// <summary>Where a layer is: its state and the state's time.</summary>
public readonly record struct AnimatorStateInfo(string Name, string Tag, float NormalizedTime, float Length)
{
    public bool IsName(string name) => Name == name;
    public bool IsTag(string tag) => Tag == tag;
}
