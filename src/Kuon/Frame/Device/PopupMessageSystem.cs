using Kuon.Frame.Services;

namespace Kuon.Frame.Device;

public sealed class PopupMessageSystem : Singleton<PopupMessageSystem>
{
    private readonly IPopupMessanger? popupMessanger;

    public PopupMessageSystem() => popupMessanger = new AndroidPopupMessanger();

    /// <summary>Shows a message box; the caller does not wait for it.</summary>
    public void PopupMessage(string title, string message) => popupMessanger?.PopupMessage(title, message);
}
