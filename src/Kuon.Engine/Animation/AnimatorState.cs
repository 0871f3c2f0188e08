namespace Kuon.Engine.Animation;

/// <summary>A state: a clip with a name and a tag, and behaviours run when it is entered.</summary>
public sealed class AnimatorState(string name, AnimationClip? clip, string tag = "")
{
    public string Name { get; } = name;
    public string Tag { get; } = tag;
    public AnimationClip? Clip { get; } = clip;
    public float Speed { get; init; } = 1f;
    public float Length => Clip?.Length ?? 0f;
    /// <summary>Run in order each time the state is entered (see <see cref="AnimatorBehaviours"/>).</summary>
    public List<StateBehaviour> Behaviours { get; init; } = new();
}
