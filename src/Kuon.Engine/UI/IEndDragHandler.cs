/*
 * Completes the drag callbacks of IBeginDragHandler and IDragHandler, with the same argument type.
 */
namespace Kuon.Engine.UI;

/// <summary>The drag ended.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
