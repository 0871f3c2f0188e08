using Kuon.Engine.Core;
using Kuon.Frame.Inputs;
using Kuon.Frame.Sound;

namespace Kuon.Option;

/// <summary>A page with one entry's text, slid in over the about or help page; going back re-opens the page below.</summary>
public sealed class ItemPage : OptionPage
{
    public GameObject? backObject;
    public SoundSe? soundSE;
    public OptionTabController? tabController;

    public bool IsOpen => GameObject.ActiveSelf;

    public void OnClick() => Enable(FadeType.SlideLeft);

    public void OnBack()
    {
        Disable(FadeType.SlideRight);
        tabController?.GetCurrentOptionPage()?.OnBackButton();
    }

    protected internal override void Update()
    {
        if (backObject != null && InputSystem.GetEscapeDown() && InputSystem.RaycastTarget(backObject)) OnBack();
    }
}
