using Kuon.Engine.Animation;
using Kuon.Engine.Core;

namespace Kuon.Engine.UI;

/// <summary>
/// Sets the alpha, the interactable flag and raycast blocking of everything under its object.
/// Groups nest: alphas multiply and any group that is not interactable or does not block switches
/// its subtree off, unless a group ignores the groups above it.
/// </summary>
public sealed class CanvasGroup : Component, IAlphaGroup, IAlphaTarget
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }

    float IAlphaGroup.GroupAlpha => Alpha;
    bool IAlphaGroup.IgnoreParentGroups => IgnoreParentGroups;

    /// <summary>The product of the enabled groups on the object and above it.</summary>
    public static float InheritedAlpha(Transform? t)
    {
        float a = 1;
        for (; t != null; t = t.Parent)
        {
            // walked by index: these run for every control and graphic each frame and must not allocate
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                a *= g.Alpha;
                if (g.IgnoreParentGroups) return a;
            }
        }
        return a;
    }

    /// <summary>Whether the groups on the object and above it allow interaction.</summary>
    public static bool AllowsInteraction(Transform? t)
    {
        for (; t != null; t = t.Parent)
        {
            // walked by index: these run for every control and graphic each frame and must not allocate
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }

    /// <summary>Whether the groups on the object and above it let its graphics be hit.</summary>
    public static bool AllowsRaycasts(Transform? t)
    {
        for (; t != null; t = t.Parent)
        {
            // walked by index: these run for every control and graphic each frame and must not allocate
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                if (!g.BlocksRaycasts) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }
}
