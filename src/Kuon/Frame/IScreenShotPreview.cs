namespace Kuon.Frame;

/// <summary>A dialog panel that previews the last screenshot; the dialog service reloads it before filling.</summary>
public interface IScreenShotPreview
{
    void ReloadScreenShot();
}
