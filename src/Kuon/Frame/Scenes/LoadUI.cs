using Kuon.Engine.Animation;
using Kuon.Engine.Core;

namespace Kuon.Frame.Scenes;

/// <summary>The loading overlay. Its animation has states tagged "On" (shown) and "Off" (hidden) and a trigger "End".</summary>
public sealed class LoadUI : Component
{
    public enum State { OFF = 0, FADEIN = 1, ON = 2, FADEOUT = 3 }

    public Animator? animator;
    public State state;

    protected internal override void Awake()
    {
        animator ??= GetComponent<Animator>();
        GameObject.SetActive(false);
    }

    public void FadeIn()
    {
        // still fading out (the load was reset): start the animation over, or it would never reach "On"
        if (state == State.FADEOUT && animator?.Controller is { } controller) animator.Controller = controller;
        state = State.FADEIN;
        GameObject.SetActive(true);
        animator?.Advance(Time.DeltaTime);
    }

    public void FadeOut()
    {
        state = State.FADEOUT;
        animator?.SetTrigger("End");
    }

    public bool IsEnableUI => state == State.ON;
    public bool IsShowUI => state != State.OFF;

    protected internal override void Update()
    {
        if (animator == null) { Settle(); return; }
        var info = animator.GetCurrentAnimatorStateInfo(0);
        if (state == State.FADEIN && info.IsTag("On")) state = State.ON;
        else if (state == State.FADEOUT && info.IsTag("Off"))
        {
            state = State.OFF;
            GameObject.SetActive(false);
        }
    }

    // without an animation the overlay switches at once
    private void Settle()
    {
        if (state == State.FADEIN) state = State.ON;
        else if (state == State.FADEOUT) { state = State.OFF; GameObject.SetActive(false); }
    }
}
