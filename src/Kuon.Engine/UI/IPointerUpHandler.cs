namespace Kuon.Engine.UI;

/// <summary>The finger that went down on the object was lifted (anywhere).</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
