using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Frame.Widgets;

/// <summary>Lets an animation clip reach an action bound in the screen.</summary>
public sealed class AnimatorCallEvent : Component
{
    public readonly UIEvent callback = new();

    public void OnCallback() => callback.Invoke();
}
