using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Home.Wake;

/// <summary>One of the character's raised hands: reports when a finger goes down on it and when it leaves.</summary>
public sealed class HighTouchHand : Component, IPointerDownHandler, IPointerUpHandler
{
    public Action<bool>? onTap;

    public void OnPointerDown(PointerEventData e) => onTap?.Invoke(true);
    public void OnPointerUp(PointerEventData e) => onTap?.Invoke(false);
}
