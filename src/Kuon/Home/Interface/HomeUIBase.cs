using Kuon.Engine.Core;

namespace Kuon.Home.Interface;

/// <summary>Base of the home panels that slide out of view as a group; each panel decides how it slides.</summary>
public abstract class HomeUIBase : Component
{
    public bool uiActive = true;

    public abstract void OnChangeUiActive();
}
