/*
 * Forwards shutter sound calls to a player created with the singleton; ReleaseResource passes the
 * release on but keeps the player reference.
 */
using Kuon.Frame.Services;

namespace Kuon.Frame.Device;

public sealed class PlayShutterSoundSystem : Singleton<PlayShutterSoundSystem>
{
    private readonly IShutterSoundPlayer? shutterSoundPlayer;

    public PlayShutterSoundSystem() => shutterSoundPlayer = new AndroidShutterSoundPlayer();

    public void PlayShutterSound() => shutterSoundPlayer?.PlayShutterSound();
    public void ReleaseResource() => shutterSoundPlayer?.ReleaseResource();
}
