using Kuon.Engine.Animation;
using Kuon.Engine.UI;
using Kuon.Frame.Pages;

namespace Kuon.AlarmScreens;

/// <summary>A page of the second tab whose content comes later: it only moves the tab indicator to its tab.</summary>
public sealed class AlarmPlaceholderPage : Page
{
    public AlarmTabController? tabController;
    public RectTransform? tabTarget;

    public override Animator? Enable(FadeType type)
    {
        var animator = base.Enable(type);
        tabController?.SetTarget(tabTarget);
        return animator;
    }
}
