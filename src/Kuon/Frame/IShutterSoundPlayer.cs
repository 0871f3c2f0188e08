/*
 * Contract for playing a shutter sound and releasing its resource separately.
 */
namespace Kuon.Frame;

public interface IShutterSoundPlayer
{
    void PlayShutterSound();
    void ReleaseResource();
}
