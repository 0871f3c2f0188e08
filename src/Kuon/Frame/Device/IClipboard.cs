/*
 * Contract for setting the clipboard's text; it has no read call.
 */
namespace Kuon.Frame.Device;

public interface IClipboard
{
    void SetText(string text);
}
