using Kuon.Engine.Core;

namespace Kuon.Frame.Device.Desktop;

/// <summary>The window's clipboard.</summary>
public sealed class DesktopClipboard
{
    public void Initialize(object? activity) { }

    public void SetText(string text) => EngineLoop.Backend.SetClipboardText(text ?? "");
}
