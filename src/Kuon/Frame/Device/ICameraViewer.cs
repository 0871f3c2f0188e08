/*
 * Contract for a camera view, shown and hidden by separate calls.
 */
namespace Kuon.Frame.Device;

public interface ICameraViewer
{
    void Show();
    void Hide();
}
