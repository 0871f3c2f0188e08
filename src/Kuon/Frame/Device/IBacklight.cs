/*
 * Contract for switching the backlight with a single on/off flag.
 */
namespace Kuon.Frame.Device;

public interface IBacklight
{
    void SetBacklight(bool onoff);
}
