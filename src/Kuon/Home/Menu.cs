using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Home;

/// <summary>The home's drawer menu. For now only whether it is open: its cover image then catches touches.</summary>
public sealed class Menu : Component
{
    public Image? overImage;

    public bool OpenMenu => overImage != null && overImage.RaycastTarget;

    /// <summary>Redraws the menu's badges; the menu has none yet.</summary>
    public void UpdateUI() { }
}
