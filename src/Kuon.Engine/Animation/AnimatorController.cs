/*
 * Holds shared definitions only: each animator copies the parameter values and layer weights when
 * it rebinds and keeps its running state itself.
 */
namespace Kuon.Engine.Animation;

/// <summary>The states, transitions and parameters an animator runs.</summary>
public sealed class AnimatorController
{
    public List<AnimatorLayer> Layers { get; } = new();
    public Dictionary<string, (AnimatorParameterType type, float value)> Parameters { get; } = new();

    /// <summary>
    /// Replaces an entry of the same name; a bound animator picks the change up at its next Rebind.
    /// </summary>
    public AnimatorController Parameter(string name, AnimatorParameterType type, float value = 0)
    {
        Parameters[name] = (type, value);
        return this;
    }
}
