/*
 * Tests the handles that screens use for sound: SoundSeScript and SoundSe for effects, SoundBgm
 * for music. Each asks the saved options whether it may play and how loud, and for effects the
 * options page can override both through static calls on SoundSeScript. The tests set the options
 * through SoundRig's setup action, play through a handle and read the result from SoundSystem or
 * its music player.
 */
using static Kuon.Tests.Frame.Sound.SoundRig;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Frame.Scenes;
using Kuon.Frame.Sound;

namespace Kuon.Tests.Frame.Sound;

/// <summary>The effect and music handles under the sound options and the options page's overrides.</summary>
public class SoundEffectHandleTests
{
    private static readonly SoundInfo.SeTag.Tag Click = (SoundInfo.SeTag.Tag)EffectClick;

    /// <summary>
    /// The page switch wins over the saved one. In the third row it forces effects on without a
    /// page volume, and the result is 1, not the saved 0.6. In the last row a page volume of 0 is a
    /// real volume: the effect plays at 0, since only a negative value means none.
    /// </summary>
    [Theory]
    // effect switch, option volume, page override of the switch (null: none), page volume (-1: none), plays, volume
    [InlineData(true, 0.6f, null, -1f, true, 0.6f)]
    [InlineData(false, 0.6f, null, -1f, false, 0f)]
    [InlineData(false, 0.6f, true, -1f, true, 1f)]
    [InlineData(false, 0.6f, true, 0.25f, true, 0.25f)]
    [InlineData(true, 0.6f, false, 0.25f, false, 0f)]
    [InlineData(true, 0.6f, null, 0f, true, 0f)]
    public void An_effect_plays_under_the_switch_and_volume_in_force(bool seCheck, float seVolume, bool? pageSwitch, float pageVolume, bool plays, float volume)
    {
        using var rig = new SoundRig(save => { save.OptionData.SECheck = seCheck; save.OptionData.SEVolume = seVolume; });
        if (pageSwitch is { } on) SoundSeScript.EnableGlobal(on);
        if (pageVolume >= 0) SoundSeScript.SetGlovalVolume(pageVolume);
        var se = SoundSeScript.CreateAndLoad(Click);
        // Set to 0 first, so the volume read after Play is the one that Play applied.
        rig.Sound.SetVolume(SoundSystem.Division.SE, 0f);
        se.Play();
        Assert.Equal(plays, rig.Sound.IsPlayingSe());
        if (plays) Assert.Equal(volume, rig.Sound.GetVolume(SoundSystem.Division.SE));
    }

    [Fact]
    public void The_page_overrides_are_logged_and_removed()
    {
        using var rig = new SoundRig(save => save.OptionData.SECheck = false);
        SoundSeScript.SetGlovalVolume(0.5f);
        Assert.True(rig.Log.Any("SetGlovalVolume:0.5"));
        SoundSeScript.EnableGlobal(true);
        Assert.True(SoundSeScript.IsEnable());
        // The two overrides are removed separately: DisableGlobal drops the switch and -1 drops
        // the volume. After that the saved SECheck, false here, decides again.
        SoundSeScript.DisableGlobal();
        SoundSeScript.SetGlovalVolume(-1);
        Assert.False(SoundSeScript.IsEnable());
        Assert.Equal(1f, SoundSeScript.GetCurrentVolume());
    }

    [Fact]
    public void Effects_are_one_shots_that_overlap_and_end_by_their_length()
    {
        using var rig = new SoundRig();
        // The long effect lasts 2 s and the click 0.1 s. At 1.5 s only the long one can still
        // sound, and at 2.1 s both are over.
        rig.Sound.PlaySe(EffectLong);
        rig.Seconds(1);
        rig.Sound.PlaySe(EffectClick);
        rig.Seconds(0.5f);
        Assert.True(rig.Sound.IsPlayingSe());   // the long one still sounds
        rig.Seconds(0.6f);
        Assert.False(rig.Sound.IsPlayingSe());
        rig.Sound.PlaySe(-1);                    // no effect: nothing stops, nothing plays
        Assert.False(rig.Sound.IsPlayingSe());
    }

    [Fact]
    public void A_scene_object_effect_plays_its_tag_and_follows_a_new_one()
    {
        using var rig = new SoundRig();
        var se = new GameObject("Button").AddComponent<SoundSe>(s => s.Tag = Click);
        se.Play();
        Assert.True(rig.Sound.IsPlayingSe());
        // Longer than the 0.1 s click, so it has ended before the tag changes. A sound still
        // playing 1 s after the second Play can then only be the 2 s effect.
        rig.Seconds(0.2f);
        se.SetTag((SoundInfo.SeTag.Tag)EffectLong);
        se.Play();
        rig.Seconds(1);
        Assert.True(rig.Sound.IsPlayingSe());
    }

    [Theory]
    [InlineData(true, 0.55f, true)]
    [InlineData(false, 0.55f, false)]
    public void A_screen_music_plays_under_the_music_switch_when_its_load_ends(bool bgmCheck, float bgmVolume, bool plays)
    {
        using var rig = new SoundRig(save => { save.OptionData.BGMCheck = bgmCheck; save.OptionData.BGMVolume = bgmVolume; });
        var root = new GameObject("Screen");
        var music = root.AddComponent<SoundBgm>(m => m.Tag = (SoundInfo.BgmTag.Tag)TrackB);
        var screen = root.AddComponent<TestScreen>(s => s.SoundBgm = music);
        // The test never calls Play on the music; the end of loading has to start it through the
        // screen's SoundBgm.
        screen.OnLoadEnd();
        Assert.Equal(plays, rig.Bgm.IsPlaying);
        if (plays)
        {
            Assert.Same(rig.ClipB, rig.Bgm.Clip);
            Assert.Equal(bgmVolume, rig.Bgm.Volume);
            music.Stop();
            // Stop need not silence the player at once; the check allows it 1.2 s.
            rig.Seconds(1.2f);
            Assert.False(rig.Bgm.IsPlaying);
        }
    }

    [Fact]
    public void The_screen_music_follows_the_option_track()
    {
        using var rig = new SoundRig(save => save.OptionData.BGMId = TrackB);
        var music = new GameObject("Screen").AddComponent<SoundBgm>();
        ((ISceneMusic)music).Tag = TrackB;
        // ISceneMusic takes the track as a plain number, and the component must show it as its own
        // tag type.
        Assert.Equal((SoundInfo.BgmTag.Tag)TrackB, music.Tag);
        music.Play();
        Assert.Same(rig.ClipB, rig.Bgm.Clip);
    }

    [Fact]
    public void Without_the_sound_service_the_handles_do_nothing()
    {
        // A bare session creates no systems object, so there is no SoundSystem. The calls pass by
        // not throwing, and the last assertion confirms that the service really was absent.
        using var s = new HeadlessSession();
        var se = SoundSeScript.CreateAndLoad(Click);
        se.Play();
        var go = new GameObject("x");
        go.AddComponent<SoundSe>().Play();
        var bgm = go.AddComponent<SoundBgm>();
        bgm.Play();
        bgm.Stop();
        Assert.Null(SoundSystem.Instance);
    }

    /// <summary>
    /// Adds nothing to SceneBase, so the OnLoadEnd under test is the inherited one.
    /// </summary>
    private sealed class TestScreen : SceneBase { }
}
