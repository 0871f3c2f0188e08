namespace Kuon.Frame.Device;

/// <summary>Haptic patterns are not supported: no plug-in object stands behind this.</summary>
public sealed class AndroidHapticsVibration : AndroidAdapter, IHapticsVibrater
{
    public bool IsSupported => false;

    public void PlayHighTouch() => CallMethod("PlayHighTouch");
    public void PlayOnTilted() => CallMethod("PlayOnTilted");
    public void PlayOnShake() => CallMethod("PlayOnShake");
    public void StopEngine() { }
}
