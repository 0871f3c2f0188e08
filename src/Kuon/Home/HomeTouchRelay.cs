using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Gestures;
using Kuon.Home.Reactions;

namespace Kuon.Home;

/// <summary>
/// The pointer over the character: hands press, drag and release to the look-at and to the touch object of the
/// pressed area, and the gestures of the gesture component to the reactions with the touched area's name.
/// </summary>
public sealed class HomeTouchRelay : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public CharaLookAt? lookAt;
    public CharaReaction? reaction;
    public readonly Dictionary<string, CharaTouchObj> touchObjs = new();
    private CharaTouchObj? held;

    protected internal override void Start()
    {
        if (GetComponent<InputEvent>() is not { } g) return;
        g.tap.AddListener(d => reaction?.OnTap(d));
        g.longTap.AddListener(d => reaction?.OnLongTap(d));
        g.flick.AddListener(d => reaction?.OnFlick(d));
        g.swipe.AddListener(d => reaction?.OnSwipe(d));
        g.swipeEnd.AddListener(d => reaction?.OnSwipeEnd(d));
    }

    /// <summary>The touch area a press landed on, none for the character's front.</summary>
    public static string? AreaOf(PointerEventData? d) =>
        d?.PointerPressRaycast.GameObject?.GetComponent<ModelLaycaster>() is { } a ? a.GameObject.Name : null;

    public void OnPointerDown(PointerEventData e)
    {
        lookAt?.OnPointerDown(e);
        if (reaction is { Valid: true }) reaction.OnPointerDown(e);
        if (AreaOf(e) is { } area && reaction is { Valid: true } && touchObjs.TryGetValue(area, out var t))
        {
            held = t;
            t.OnEnter(e);
        }
    }

    public void OnDrag(PointerEventData e) => lookAt?.OnPointerDrag(e);

    public void OnPointerUp(PointerEventData e)
    {
        lookAt?.OnPointerUp(e);
        reaction?.OnPointerUp(e);
        held?.OnExit();
        held = null;
    }
}
