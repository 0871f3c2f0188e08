using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Frame.Inputs;
using Kuon.Frame.Pages;
using Kuon.Frame.Tutorial;
using FadeType = Kuon.Frame.Pages.PageAnimator.FadeType;

namespace Kuon.Diet;

/// <summary>The graph page of the diet screen: the weight chart and its panel, pushed over the figures, left with its back button or the back key.</summary>
public sealed class DietGraphPage : Page
{
    public DietPageController? controller;
    public GameObject? backObject;
    public Action? activeCB;
    public DietGraphController? graph;
    public DietGraphInfo? info;

    public void Init(Action? activeCB) => this.activeCB = activeCB;

    protected internal override void Update()
    {
        if (!InputSystem.GetEscapeDown()) return;
        if (backObject == null || !InputSystem.RaycastTarget(backObject)) return;
        OnBack();
    }

    public void OnBack()
    {
        if ((SaveSystem.Instance?.DietData?.DietTutoState ?? 0) <= (int)TutorialSystem.DTutoState.END_) activeCB?.Invoke();
        controller?.RemovePage(FadeType.SlideDown);
    }
}
