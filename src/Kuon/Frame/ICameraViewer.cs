/*
 * Shows and hides a camera view through two argument-free calls.
 */
namespace Kuon.Frame;

public interface ICameraViewer
{
    void Show();
    void Hide();
}
