/*
 * Makes an AndroidClipboard on construction and forwards text to it, null included.
 */
using Kuon.Frame.Services;

namespace Kuon.Frame.Device;

public sealed class ClipboardSystem : Singleton<ClipboardSystem>
{
    private readonly IClipboard? clipboard;

    public ClipboardSystem() => clipboard = new AndroidClipboard();

    public void SetText(string text) => clipboard?.SetText(text);
}
