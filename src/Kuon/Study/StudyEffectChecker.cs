/*
 * Shows an object, plays its default animation from the start and calls an action when it ends.
 * Begin arms it; Update waits for normalized time 1 on layer 0, or finishes at once without an
 * animator or controller.
 */
using Kuon.Engine.Animation;
using Kuon.Engine.Core;

namespace Kuon.Study;

/// <summary>Shows an effect and runs its action once, when the effect's animation has played.</summary>
public sealed class StudyEffectChecker : Component
{
    public Animator? animator;
    public Action? action;

    public void Begin(Action? action)
    {
        this.action = action;
        GameObject.SetActive(true);
        Enabled = true;
        animator?.Play(animator.Controller?.Layers.FirstOrDefault()?.DefaultState ?? "", 0, 0);
    }

    protected internal override void Update()
    {
        if (animator != null && animator.Controller != null && animator.GetCurrentAnimatorStateInfo(0).NormalizedTime < 1) return;
        // The state is cleared before the call, so an action that calls Begin again is not undone
        // afterwards.
        var a = action;
        action = null;
        Enabled = false;
        a?.Invoke();
    }
}
