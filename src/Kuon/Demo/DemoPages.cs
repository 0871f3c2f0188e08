using Kuon.Frame.Inputs;
using Kuon.Frame.Pages;

namespace Kuon.Demo;

/// <summary>The demonstration's page stack: the back key and the back buttons step back a page.</summary>
public sealed class DemoPages : PageController
{
    protected internal override void Update()
    {
        base.Update();
        if (InputSystem.GetEscapeDown() && !isAnimation && pageHierarchy.Count > 1) OnBack();
    }

    public override void GoBack()
    {
        if (pageHierarchy.Count <= 1) return;
        var type = pageHierarchy.Count == 2 ? PageAnimator.FadeType.SlideDown : PageAnimator.FadeType.SlideRight;
        RemovePage(type);
    }
}
