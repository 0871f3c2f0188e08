/*
 * Passes text to the engine backend's clipboard, with null turned into an empty string.
 */
using Kuon.Engine;

namespace Kuon.Frame.Desktop;

/// <summary>The window's clipboard.</summary>
public sealed class DesktopClipboard
{
    public void Initialize(object? activity) { }

    public void SetText(string text) => EngineLoop.Backend.SetClipboardText(text ?? "");
}
