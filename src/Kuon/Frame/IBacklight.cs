/*
 * Switches a backlight on or off through one boolean call.
 */
namespace Kuon.Frame;

public interface IBacklight
{
    void SetBacklight(bool onoff);
}
