using Kuon.Engine.Animation;
using Kuon.Engine.Core;

namespace Kuon.Frame.Pages;

/// <summary>
/// Drives a page's animator: "IsType" (the transition) and "IsEnable" (shown or not). A page that is
/// switched off is switched on again when it is enabled, so its animator can run the way in.
/// </summary>
public class PageAnimator : Component
{
    public enum FadeType { Immidiate = 0, SlideLeft = 1, SlideRight = 2, SlideUp = 3, SlideDown = 4 }

    public const string ParamTypeName = "IsType";
    public const string ParamEnableName = "IsEnable";

    public Animator? animator;

    protected internal override void Awake() => animator ??= GetComponent<Animator>();

    private void Drive(FadeType type, bool enable)
    {
        animator ??= GetComponent<Animator>();
        if (animator == null)
        {
            // without an animation a page shows and hides at once
            GameObject.SetActive(enable);
            return;
        }
        animator.SetInteger(ParamTypeName, (int)type);
        animator.SetBool(ParamEnableName, enable);
    }

    public virtual Animator? Enable(FadeType type)
    {
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        Drive(type, true);
        return animator;
    }

    public virtual Animator? Disable(FadeType type)
    {
        Drive(type, false);
        return animator;
    }

    public virtual void GoFront() => Drive(FadeType.Immidiate, true);

    /// <summary>Called when the page has been covered and hidden.</summary>
    public virtual void GoBackground() { }
}
