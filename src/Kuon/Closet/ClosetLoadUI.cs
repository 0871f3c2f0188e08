/*
 * Shows and hides the loading veil by switching the image object and the animator's flag together.
 */
using Kuon.Engine.Animation;
using Kuon.Engine.Core;

namespace Kuon.Closet;

/// <summary>The veil over the character while a change of clothes loads.</summary>
public sealed class ClosetLoadUI : Component
{
    public const string AnimatorParam = "Enable";

    public Animator? animator;
    public GameObject? overImage;

    /// <summary>
    /// Follows the image object alone, so it stays false when none is assigned, even after Enable.
    /// </summary>
    public bool IsShown => overImage is { ActiveSelf: true };

    protected internal override void Awake() => overImage?.SetActive(false);

    public void Enable()
    {
        overImage?.SetActive(true);
        animator?.SetBool(AnimatorParam, true);
    }

    public void Disable()
    {
        overImage?.SetActive(false);
        animator?.SetBool(AnimatorParam, false);
    }
}
