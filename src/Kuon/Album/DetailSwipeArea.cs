/*
 * Turns pointer events into calls on the detail view: a press starts the swipe, a drag passes on
 * the distance travelled since the press, and the release lets the view decide whether to turn the
 * page.
 */
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Album;

/// <summary>The detail view's swipe area: the sliding content follows the finger sideways.</summary>
public sealed class DetailSwipeArea : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public DetailView? view;
    private float x;
    private bool down;

    public void OnPointerDown(PointerEventData e)
    {
        down = true;
        x = 0;
        view?.PointerDown();
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (view == null) return;
        // Dividing by the canvas scale gives layout units: a delta of 30 at scale 1.5 adds 20.
        x += e.Delta.X / (GameObject.GetComponentInParent<Canvas>()?.Scale ?? 1);
        view.ContentShift(x);
    }

    public void OnEndDrag(PointerEventData e) { }

    public void OnPointerUp(PointerEventData e)
    {
        if (!down) return;
        down = false;
        view?.PointerUp();
    }
}
