namespace Kuon.Engine.UI;

/// <summary>A drag started (the finger moved while down).</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
