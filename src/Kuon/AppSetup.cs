using Kuon.AlarmScreens;
using Kuon.Demo;
using Kuon.Engine.Audio;
using Kuon.Frame.Voice.Desktop;
using Kuon.Frame.Device.Desktop;
using Kuon.Frame.Scenes;
using Kuon.KitchenTimer;
using Kuon.Launch;
using Kuon.Option;

namespace Kuon;

/// <summary>Registers the app's scenes and code-made assets with the engine.</summary>
public static class AppSetup
{
    /// <summary>The scene the process starts in.</summary>
    public const string FirstScene = LaunchScene.SceneName;

    /// <summary>The scene to start in for these options: the demonstration only when asked for by name.</summary>
    public static string StartScene(AppOptions options)
    {
#if KUON_DEVELOPER
        if (options.Developer) return Developer.HandoverScene.SceneName;
        if (options.TalkPreview) return Developer.TalkPreviewScene.SceneName;
#endif
        return options.Demo ? BootScene.SceneName : FirstScene;
    }

    public static void Register()
    {
        DesktopPlugins.Register();
        Microphone.Backend = new DesktopCapture();
        SystemObject.Register();
        LaunchScene.Register();
        UserMakingScene.Register();
        OptionScene.Register();
        BootScene.Register();
        DemoScene.Register();
        SoundEffectDemo.Register();
        DemoDialogs.Register();
        DemoFrameServices.Register();
        WidgetDemo.Register();
        Home.GameSceneBuilder.Register();
        Home.Effects.HomeEffect.Register();
        TalkDemo.Register();
        AlarmSettingsScene.Register();
        AlarmSettingsDemo.Register();
        ConciergeDemo.Register();
        KitchenTimerDemo.Register();
        TrainingDemo.Register();
        KitchenTimerSceneBuilder.Register();
        Tutorial.TutorialScene.Register();
        Closet.ClosetSceneBuilder.Register();
        Study.StudySceneBuilder.Register();
        VoiceTraining.VoiceRecognitionSceneBuilder.Register();
        Calendar.CalendarScene.Register();
        Diet.DietSceneBuilder.Register();
        Camera.CameraModeSceneBuilder.Register();
        Album.AlbumSceneBuilder.Register();
        Memo.MemoScene.Register();
        Album.Memories.ReminiscenceSceneBuilder.Register();
#if KUON_DEVELOPER
        Developer.HandoverScene.Register();
        Developer.TalkPreviewScene.Register();
#endif
        // last, so a screen that is built keeps its own scene
        Home.Interface.HomePlaceholders.Register();
        PlaceholderScene.Register();
    }
}
