/*
 * Opens and closes the bonus explanation through one animator flag.
 */
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Closet.Levels;

/// <summary>The panel that explains the bonuses.</summary>
public sealed class ClosetAboutBonus : Component
{
    public const string AnimatorParam = "Enable";

    public RectTransform? layoutRoot;
    public Animator? animator;

    public void Show()
    {
        animator?.SetBool(AnimatorParam, true);
        layoutRoot?.Parent?.GameObject.SetActive(true);
        // Rebuilt only after the parent is active, so the layout is measured while shown. Hide
        // leaves the parent active and just clears the flag.
        if (layoutRoot != null) LayoutRebuilder.ForceRebuildLayoutImmediate(layoutRoot);
    }

    public void Hide() => animator?.SetBool(AnimatorParam, false);
}
