using Kuon.Engine.Core;

namespace Kuon.Home.Interface;

/// <summary>A home panel that is shown and hidden with its group (the header switch, the home state, the fashion show).</summary>
public abstract class HomeUIBase : Component
{
    public bool uiActive = true;

    public bool UiActive => uiActive;

    /// <summary>Applies <see cref="UiActive"/> to the panel.</summary>
    public abstract void OnChangeUiActive();

    public void ChangeActive(bool active)
    {
        uiActive = active;
        OnChangeUiActive();
    }
}
