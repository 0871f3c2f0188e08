/*
 * Plays the shutter sound through a plug-in object made in the constructor; ReleaseResource calls
 * its Release but keeps the reference.
 */
namespace Kuon.Frame.Device;

public sealed class AndroidShutterSoundPlayer : AndroidAdapter, IShutterSoundPlayer
{
    public const string ClassName = "jp.tovarindo.velmoruo.playshuttersound.PlayShutterSound";

    public AndroidShutterSoundPlayer() => InitializeWithActivity(ClassName);

    public void PlayShutterSound() => CallMethod("PlayShutterSound");
    public void ReleaseResource() => CallMethod("Release");
}
