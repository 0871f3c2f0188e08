/*
 * Answers layout size queries for one object by having Get scan its components with a picker for
 * the wanted axis. Nothing is cached, so each answer reflects the components as they are at the
 * call.
 */
using Kuon.Engine.Core;

namespace Kuon.Engine.UI;

/// <summary>Reads an object's layout sizes from its layout elements (axis 0 horizontal, 1 vertical).</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, int axis) =>
        axis == 0 ? Get(rt, e => e.MinWidth, 0) : Get(rt, e => e.MinHeight, 0);

    /// <summary>
    /// Never below the minimum: minimum 50 with preferred 30 gives 50.
    /// </summary>
    public static float GetPreferredSize(RectTransform rt, int axis) => axis == 0
        ? MathF.Max(GetMinSize(rt, 0), Get(rt, e => e.PreferredWidth, 0))
        : MathF.Max(GetMinSize(rt, 1), Get(rt, e => e.PreferredHeight, 0));

    public static float GetFlexibleSize(RectTransform rt, int axis) =>
        axis == 0 ? Get(rt, e => e.FlexibleWidth, 0) : Get(rt, e => e.FlexibleHeight, 0);

    public static bool IgnoresLayout(RectTransform rt) =>
        rt.GameObject.GetComponent<LayoutElement>() is { IgnoreLayout: true } le && le.Enabled;

    private static float Get(RectTransform rt, Func<ILayoutElement, float> pick, float fallback)
    {
        int best = int.MinValue;
        float value = fallback;
        var comps = rt.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not ILayoutElement e || !c.IsActiveAndEnabled) continue;
            float v = pick(e);
            // A negative size counts as unset, so an element of lower priority can still supply
            // the value.
            if (v < 0) continue;
            int p = e.LayoutPriority;
            // Higher priority wins even with a smaller size, and ties keep the larger: 80 at
            // priority 0, then 50 and 60 at priority 1, give 60.
            if (p > best) { best = p; value = v; }
            else if (p == best && v > value) value = v;
        }
        return value;
    }
}
