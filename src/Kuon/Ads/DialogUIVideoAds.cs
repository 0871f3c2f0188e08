using Kuon.Engine.Core;

namespace Kuon.Ads;

/// <summary>The home's video-lottery dialog.</summary>
public sealed class DialogUIVideoAds : Component
{
    public bool IsOpen { get; private set; }

    /// <summary>Opens the dialog on its video panel.</summary>
    public void OnVideoDialog()
    {
        IsOpen = true;
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }
}
