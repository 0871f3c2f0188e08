/*
 * Contract for showing a titled message, independent of how it appears.
 */
namespace Kuon.Frame;

public interface IPopupMessanger
{
    void PopupMessage(string title, string message);
}
