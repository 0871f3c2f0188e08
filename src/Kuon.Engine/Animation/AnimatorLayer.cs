/*
 * Holds one layer's states and transitions as plain mutable lists; transitions refer to states by
 * name.
 */
namespace Kuon.Engine.Animation;

public sealed class AnimatorLayer(string name, string defaultState)
{
    public string Name { get; } = name;
    public string DefaultState { get; } = defaultState;
    public float Weight { get; set; } = 1f;
    public List<AnimatorState> States { get; } = new();
    public List<AnimatorTransition> Transitions { get; } = new();

    /// <summary>
    /// Linear, case-sensitive search: the first of duplicate names wins, and an unknown name gives
    /// null.
    /// </summary>
    public AnimatorState? Find(string name) => States.Find(s => s.Name == name);
}
