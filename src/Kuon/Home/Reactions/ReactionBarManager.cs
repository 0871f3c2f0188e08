using Kuon.Engine.Core;

namespace Kuon.Home.Reactions;

/// <summary>The bars beside the reaction gauge. For now the experience bar shows at once and hides at once.</summary>
public sealed class ReactionBarManager : Component
{
    public enum Type { Exp = 0, CoolTime = 1 }

    public GameObject?[] bars = [];

    public void Enable(Type type, Action? completeCB)
    {
        if ((int)type < bars.Length) bars[(int)type]?.SetActive(true);
        completeCB?.Invoke();
    }

    public void Disable(Type type)
    {
        if ((int)type < bars.Length) bars[(int)type]?.SetActive(false);
    }
}
