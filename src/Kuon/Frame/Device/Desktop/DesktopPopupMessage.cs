namespace Kuon.Frame.Device.Desktop;

/// <summary>The phone's native popup becomes a toast drawn by the app.</summary>
public sealed class DesktopPopupMessage
{
    public void Initialize(object? activity) { }

    public void PopupMessage(string title, string message) => DesktopToasts.Show(title, message);
}
