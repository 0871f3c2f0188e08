/*
 * Contract for playing a shutter sound and releasing the player's resources.
 */
namespace Kuon.Frame.Device;

public interface IShutterSoundPlayer
{
    void PlayShutterSound();
    void ReleaseResource();
}
