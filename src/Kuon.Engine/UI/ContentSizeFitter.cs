/*
 * Stays registered with LayoutRebuilder while enabled, and on each axis measures the rectangle's
 * minimum or preferred size and writes it back as the rectangle's own size.
 */
using Kuon.Engine.Core;

namespace Kuon.Engine.UI;

/// <summary>Sizes its own rectangle to what its content needs (a list's content, a text's bubble).</summary>
public sealed class ContentSizeFitter : Component
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }

    protected internal override void OnEnable() => LayoutRebuilder.Register(this);
    protected internal override void OnDisable() => LayoutRebuilder.Unregister(this);

    public void SetLayoutHorizontal() => Fit(0, HorizontalFit);
    public void SetLayoutVertical() => Fit(1, VerticalFit);

    private void Fit(int axis, FitMode mode)
    {
        // An unconstrained axis, the default for both, keeps its size, and an object without a
        // RectTransform is skipped.
        if (mode == FitMode.Unconstrained || RectTransform is not { } rt) return;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis == 0, size);
    }
}
