using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Talk;

/// <summary>
/// Relays an animation event of a choice's animation to whatever the layout connected, so that the
/// choice is switched off when its closing animation ends.
/// </summary>
public sealed class TalkChoiceItemAnim : Component, IAnimationEventReceiver
{
    /// <summary>The animation event this relays.</summary>
    public const string EventName = "OnCallback";

    public UIEvent OnCallbackEvent { get; } = new();

    public void OnCallback() => OnCallbackEvent.Invoke();

    void IAnimationEventReceiver.OnAnimationEvent(string function)
    {
        if (function == EventName) OnCallback();
    }
}
