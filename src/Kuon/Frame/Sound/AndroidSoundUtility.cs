/*
 * Forwards volume reads and writes to the plug-in class bound in the constructor, passing the
 * stream as its enum number and the volume unchanged, without clamping.
 */
using Kuon.Frame.Device;

namespace Kuon.Frame.Sound;

/// <summary>The device's stream volumes through the audio-manager plug-in.</summary>
public sealed class AndroidSoundUtility : AndroidAdapter, ISoundUtility
{
    public const string ClassName = "jp.tovarindo.velmoruo.audiomanager.AudioManager";

    public AndroidSoundUtility() => InitializeWithActivity(ClassName);

    public float GetVolume(SoundSystem.Type type) => CallMethod<float>("GetVolume", (int)type);

    public void SetVolume(SoundSystem.Type type, float volume) => CallMethod("SetVolume", (int)type, volume);
}
