/*
 * Takes a string to place on the clipboard, returning nothing.
 */
namespace Kuon.Frame;

public interface IClipboard
{
    void SetText(string text);
}
