/*
 * Contract for haptic patterns; VibrateSystem checks IsSupported before playing one.
 */
namespace Kuon.Frame.Device;

public interface IHapticsVibrater
{
    bool IsSupported { get; }
    void PlayHighTouch();
    void PlayOnTilted();
    void PlayOnShake();
    void StopEngine();
}
