/*
 * Contract for a plain vibration, its kind given by VibrateSystem.Type.
 */
namespace Kuon.Frame.Device;

public interface IVibrater
{
    void Vibrate(VibrateSystem.Type type);
}
