/*
 * Keeps one sound's bytes and a playing flag and reports each start to the log, so Load has to
 * come before Play for anything to happen.
 */
using Kuon.Engine.Core;

namespace Kuon.Frame.Device.Desktop;

/// <summary>A media player for one alarm sound, prepared from the sound file's bytes.</summary>
public sealed class DesktopMediaPlayer
{
    private byte[]? sound;

    public bool IsPlaying { get; private set; }
    public int LoadedBytes => sound?.Length ?? 0;

    public void Initialize(object? activity) { }

    public void Load(byte[] data) => sound = data;

    public void Release()
    {
        IsPlaying = false;
        sound = null;
    }

    public void Play()
    {
        // With nothing loaded, or after Release, the call leaves IsPlaying as it was.
        if (sound == null) return;
        IsPlaying = true;
        Debug.Log($"alarm sound plays ({sound.Length} bytes)");
    }

    public void Stop() => IsPlaying = false;
}
