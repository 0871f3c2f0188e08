/*
 * Contract for showing a titled message, with no report of its closing.
 */
namespace Kuon.Frame.Device;

public interface IPopupMessanger
{
    void PopupMessage(string title, string message);
}
