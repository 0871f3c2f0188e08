/*
 * Boots the app headless up to its demonstration screen and checks what that screen sounds and
 * shows by itself, then what one tap adds. The music and the particles are read once loading is
 * over, with no input given.
 */
using Kuon.Engine.Core;
using Kuon.Engine.Effects;
using Kuon.Engine.Platform;
using Kuon.Frame.Scenes;
using Kuon.Frame.Sound;
using Kuon.TestSupport;

namespace Kuon.Tests.Demo;

/// <summary>The demonstration screen, booted as the app boots, with the sample sounds and effects.</summary>
public class DemoSoundEffectTests
{
    [Fact]
    public void The_demo_screen_plays_its_music_shows_its_effect_and_its_button_sounds()
    {
        using var s = new HeadlessSession();
        AppSetup.Register();
        EngineLoop.World.Scenes.LoadScene(Kuon.Demo.BootScene.SceneName);
        s.Step();
        Assert.True(s.StepUntil(() => !LoadSystem.Instance!.IsLoadingUI));
        var sound = SoundSystem.Instance!;
        Assert.True(sound.IsPlaying(SoundSystem.Division.BGM));
        Assert.Equal("Cadenz_of_sensory_organ", sound.BgmPlayer!.Clip!.Name);

        var holder = SceneSystem.Instance!.MainScene!.Transform.Find("HomeEffect")!;
        var fx = holder.Find("Sakura")!;
        Assert.True(fx.GetComponentsInChildren<ParticleSystem>().Sum(p => p.ParticleCount) > 10);

        // Silence before the tap is what ties the sound effect after it to the button, since the
        // music counts under its own division.
        Assert.False(sound.IsPlayingSe());
        Fingers.Tap(s, SceneSystem.Instance.MainScene.Transform.Find("SoundButton")!.GameObject);
        Assert.True(sound.IsPlayingSe());
    }
}
