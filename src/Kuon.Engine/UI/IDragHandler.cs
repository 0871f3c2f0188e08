namespace Kuon.Engine.UI;

/// <summary>The finger moved during a drag.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
