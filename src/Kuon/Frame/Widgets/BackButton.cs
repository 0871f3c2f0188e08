using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Inputs;

namespace Kuon.Frame.Widgets;

/// <summary>Clicks its button on the back key, when nothing covers its touch target.</summary>
public sealed class BackButton : Component
{
    public Graphic? rayTarget;
    public Button? button;

    protected internal override void Update()
    {
        if (button == null || rayTarget == null || !InputSystem.GetEscapeDown()) return;
        if (!InputSystem.RaycastTarget(rayTarget)) return;
        button.OnClick.Invoke();
    }
}
