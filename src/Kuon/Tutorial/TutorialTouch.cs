using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Gestures;
using Kuon.Home;

namespace Kuon.Tutorial;

/// <summary>The pointer over the tutorial: a press on Kuon is the tap that moves the tutorial on; every gesture gets its effect.</summary>
public sealed class TutorialTouch : Component, IPointerDownHandler
{
    public TutorialTalk? talk;
    public TutoEffect? effect;

    protected internal override void Start()
    {
        if (GetComponent<InputEvent>() is not { } g || effect == null) return;
        g.tap.AddListener(effect.OnTap);
        g.longTap.AddListener(effect.OnLongTap);
        g.flick.AddListener(effect.OnFlick);
        g.swipeEnd.AddListener(effect.OnSwipeEnd);
        g.pointerDown.AddListener(effect.OnPointerDown);
        g.pointerUp.AddListener(effect.OnPointerUp);
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (e.PointerPressRaycast.GameObject?.GetComponent<ModelLaycaster>() != null) talk?.TalkStart();
    }
}
