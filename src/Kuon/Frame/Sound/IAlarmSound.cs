namespace Kuon.Frame.Sound;

/// <summary>A player of one alarm sound, kept loaded while the sound is in use.</summary>
public interface IAlarmSound
{
    /// <summary>Prepares the sound of a file (a full path in the streaming-assets folder).</summary>
    void Load(string fileName);
    void Release();
    /// <summary>Starts the sound; it rings until <see cref="Stop"/>.</summary>
    void Play();
    void Stop();
}
