using Kuon.Engine.Platform;
using Kuon.Engine.UI;

namespace Kuon.Frame.Dialogs;

/// <summary>A panel that shows an address and opens it in the browser on a tap; its scene drives it.</summary>
public sealed class DialogUIUrl : DialogUI
{
    public Text? Url;
    public string openUrl = "";

    public void Initialize(DialogSystem.SelectCallback? selectCallBack, DialogSystem.DisableCallback? disableCallback, string? openurl)
    {
        Initialize(selectCallBack, disableCallback);
        openUrl = openurl ?? "";
    }

    public void Show(string?[] texts, string?[] buttonText, string? UrlText)
    {
        Show(texts, buttonText);
        if (Url != null) Url.Value = UrlText ?? "";
    }

    /// <summary>Opens the address (only http and https open); the dialog stays open.</summary>
    public void OnClickUrl() => UrlOpener.Open(openUrl);
}
