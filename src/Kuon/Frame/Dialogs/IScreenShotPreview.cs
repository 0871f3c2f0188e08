namespace Kuon.Frame.Dialogs;

/// <summary>A dialog panel that previews the last screenshot; the dialog service reloads it before filling.</summary>
public interface IScreenShotPreview
{
    void ReloadScreenShot();
}
