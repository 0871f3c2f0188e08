using Kuon.Demo;
using Kuon.Engine.Audio;
using Kuon.Frame.Voice.Desktop;
using Kuon.Frame.Device.Desktop;
using Kuon.Frame.Scenes;

namespace Kuon;

/// <summary>Registers the app's scenes and code-made assets with the engine.</summary>
public static class AppSetup
{
    /// <summary>The scene the process starts in.</summary>
    public const string FirstScene = BootScene.SceneName;

    public static void Register()
    {
        DesktopPlugins.Register();
        Microphone.Backend = new DesktopCapture();
        SystemObject.Register();
        BootScene.Register();
        DemoScene.Register();
        SoundEffectDemo.Register();
        DemoDialogs.Register();
        DemoFrameServices.Register();
        WidgetDemo.Register();
        TalkDemo.Register();
    }
}
