using Kuon.Engine.Audio;

namespace Kuon.Frame.Sound;

/// <summary>The desktop's alarm player: the sound as a clip on an audio player of its own, looping until stopped.</summary>
public sealed class DefaultAlarmSound : IAlarmSound
{
    private AudioClip? audioClip;
    private AudioSource? audioSource;

    public AudioClip? AudioClip => audioClip;
    public AudioSource? AudioSource => audioSource;

    public void Init(AudioSource source) => audioSource = source;

    /// <summary>Reads the file and waits for it; a file that cannot be read leaves no clip (and nothing to play).</summary>
    public void Load(string fileName) => audioClip = AudioFileRequest.LoadNow(fileName);

    public void Release()
    {
        audioSource?.Stop();
        audioClip = null;
    }

    public void Play()
    {
        if (audioSource == null || audioClip == null) return;
        audioSource.Clip = audioClip;
        audioSource.Loop = true; // an alarm rings until it is stopped
        audioSource.Play();
    }

    public void Stop() => audioSource?.Stop();
}
