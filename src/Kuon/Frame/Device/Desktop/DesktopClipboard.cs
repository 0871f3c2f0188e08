using Kuon.Engine.Core;

namespace Kuon.Frame.Device.Desktop;

/// <summary>The window's clipboard.</summary>
public sealed class DesktopClipboard
{
    public void Initialize(object? activity) { }

    public void SetText(string text) => Write(text ?? "");

    /// <summary>
    /// Puts a text on the window's clipboard; true only when the clipboard holds it afterwards. Without a
    /// window the write does nothing, so it is read back rather than taken on trust.
    /// </summary>
    public static bool Write(string text)
    {
        try
        {
            var backend = EngineLoop.Backend;
            backend.SetClipboardText(text);
            if (backend.GetClipboardText() == text) return true;
            Debug.LogWarning(backend.HasWindow ? "clipboard not set: the clipboard did not take the text" : "clipboard not set: no window");
        }
        catch (Exception e)
        {
            Debug.LogWarning("clipboard not set: " + e.Message);
        }
        return false;
    }
}
