using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Camera;

/// <summary>The picture under the controls: a finger on it moves Kuon or turns her gaze, as the mode says.</summary>
public sealed class CameraTouchArea : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public CameraModeCharacterAdjust? adjust;
    public CameraModeCharacterLookAt? lookAt;
    public CameraModeBG? background;

    public void OnPointerDown(PointerEventData e)
    {
        lookAt?.OnPointerDown(e);
        background?.OnPointerDown(e);
    }

    public void OnDrag(PointerEventData e)
    {
        adjust?.OnPointerDrag(e);
        lookAt?.OnPointerDrag(e);
    }

    public void OnPointerUp(PointerEventData e) => lookAt?.OnPointerUp(e);
}
