/*
 * Contract for triggering a vibration chosen by a VibrateSystem.Type value.
 */
namespace Kuon.Frame;

public interface IVibrater
{
    void Vibrate(VibrateSystem.Type type);
}
