/*
 * Fills a plug-in host with the desktop classes, each stored under the class name by which the app
 * looks it up. The parameterless Register hands the default host to the overload that does the
 * work, and that overload accepts any other host as well. Names come from constants on the wrapper
 * classes where there is one, so the asking and the answering side share a single string.
 */
using Kuon.Alarm;
using Kuon.Alarm.Desktop;
using Kuon.Engine.Device;

namespace Kuon.Frame.Device.Desktop;

/// <summary>Registers the desktop's stand-ins under the plug-in class names the app asks for.</summary>
public static class DesktopPlugins
{
    public const string AudioManagerClassName = "jp.tovarindo.velmoruo.audiomanager.AudioManager";
    public const string MediaPlayerClassName = "jp.tovarindo.velmoruo.mediaplayer.MediaPlayer";
    public const string SaveDataPathClassName = "jp.tovarindo.velmoruo.savedatapath.SaveDataPath";

    public static void Register() => Register(Plugins.Default);

    public static void Register(PluginHost host)
    {
        // The activity has a registration call of its own; the plug-ins below use the plain one.
        host.RegisterActivity<DesktopActivity>(DesktopActivity.ClassName);
        host.Register<DesktopAlarm>(AndroidAlarm.ClassName);
        host.Register<DesktopBacklight>(AndroidBacklight.ClassName);
        host.Register<DesktopBattery>(AndroidBattery.ClassName);
        host.Register<DesktopCalendarManager>(AndroidCalendarManager.ClassName);
        host.Register<DesktopCameraViewer>(AndroidCameraViewer.ClassName);
        host.Register<DesktopClipboard>(AndroidClipboard.ClassName);
        host.Register<DesktopExternalStorageIO>(AndroidExternalStorageIOManipulator.ClassName);
        host.Register<DesktopFaceDetection>(AndroidFaceDetector.ClassName);
        host.Register<DesktopNotification>(AndroidNotificator.ClassName);
        host.Register<DesktopPermissionCheck>(AndroidPermissionChecker.ClassName);
        host.Register<DesktopPlayShutterSound>(AndroidShutterSoundPlayer.ClassName);
        host.Register<DesktopPopupMessage>(AndroidPopupMessanger.ClassName);
        host.Register<DesktopSNS>(AndroidSNS.ClassName);
        host.Register<DesktopVibrate>(AndroidVibrater.ClassName);
        // These last three take their names from the constants above, which must match the
        // requested names exactly.
        host.Register<DesktopAudioManager>(AudioManagerClassName);
        host.Register<DesktopMediaPlayer>(MediaPlayerClassName);
        host.Register<DesktopSaveDataPath>(SaveDataPathClassName);
    }
}
