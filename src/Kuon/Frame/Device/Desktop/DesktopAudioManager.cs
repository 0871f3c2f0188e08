namespace Kuon.Frame.Device.Desktop;

/// <summary>Volumes of the device's sound streams, by stream type, from 0 to 1.</summary>
public sealed class DesktopAudioManager
{
    private readonly Dictionary<int, float> volumes = new();

    public void Initialize(object? activity) { }

    public float GetVolume(int type) => volumes.TryGetValue(type, out var v) ? v : 1f;

    public void SetVolume(int type, float volume) => volumes[type] = float.IsNaN(volume) ? 0 : Math.Clamp(volume, 0f, 1f);
}
