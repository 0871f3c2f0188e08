using Kuon.Engine.Audio;

namespace Kuon.Frame.Sound;

/// <summary>The desktop's alarm stream: the volume of the mixer's alarm group, so music and effects keep theirs.</summary>
public sealed class DefaultSoundUtility : ISoundUtility
{
    public float GetVolume(SoundSystem.Type type) => AudioMixer.Alarm.Volume;

    public void SetVolume(SoundSystem.Type type, float volume) => AudioMixer.Alarm.Volume = volume;
}
