namespace Kuon.Frame.Sound;

/// <summary>The device's stream volumes, as the float scale the alarm records use.</summary>
public interface ISoundUtility
{
    float GetVolume(SoundSystem.Type type);
    void SetVolume(SoundSystem.Type type, float volume);
}
