/*
 * Drives the music side of SoundSystem through a SoundRig that each test builds and disposes for
 * itself. A test usually brings TrackA to a known volume with PlayingAt, makes one or more calls
 * on rig.Sound, lets time pass with rig.Seconds and then reads the clip, the volume and the
 * playing state from rig.Bgm. The expected times rest on one rule: a fade-out lasts the current
 * volume times two seconds, so the starting volume decides how long a test must wait. Later tests
 * cover calls that interrupt a fade, the cap during recognition, bad track and division numbers,
 * loading under the overlay and the scene switch hooks.
 */
using static Kuon.Tests.Frame.Sound.SoundRig;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Frame.Scenes;
using Kuon.Frame.Sound;

namespace Kuon.Tests.Frame.Sound;

/// <summary>The music fades: their lengths, their end volumes and what plays afterwards.</summary>
public class SoundSystemMusicTests
{
    /// <summary>
    /// The seconds column follows from the first two volumes. On the same track the fade lasts the
    /// asked volume minus twice the current one, and a result of zero or less means at once: 0.9 -
    /// 2 x 0.5 = -0.1 gives no fade, 0.9 - 2 x 0.2 gives 0.5 s. For another track or none it is
    /// twice the current volume, 2 x 0.87 = 1.74 s, whatever volume is asked for.
    /// </summary>
    public static TheoryData<string, float, int, float, float, float, int> Fades => new()
    {
        // case, playing volume, next track (-1 none), asked volume, fade seconds, end volume, track afterwards (-1 stopped)
        { "same track, lower: at once", 0.87f, TrackA, 0.5f, 0f, 0.5f, TrackA },
        { "same track, up by less than the current volume: at once", 0.5f, TrackA, 0.9f, 0f, 0.9f, TrackA },
        { "same track, up by more: volume minus twice the current", 0.2f, TrackA, 0.9f, 0.5f, 0.9f, TrackA },
        { "another track: fade out over twice the volume, then at once", 0.87f, TrackB, 0.6f, 1.74f, 0.6f, TrackB },
        { "another track from quiet", 0.25f, TrackB, 1f, 0.5f, 1f, TrackB },
        { "no track: fade out over twice the volume", 0.87f, -1, 0.5f, 1.74f, 0f, -1 },
    };

    /// <summary>
    /// Rows with a fade are checked on both sides of its end, so a fade that is too short fails as
    /// surely as one that is too long. Rows with 0 seconds skip the first check.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fades))]
    public void Playing_music_fades_as_the_table_says(string _, float start, int next, float asked, float seconds, float end, int after)
    {
        using var rig = new SoundRig();
        rig.PlayingAt(TrackA, start);
        rig.Sound.PlayBgm(next, asked);
        if (seconds > 0)
        {
            // Stops 0.05 s before the expected end; the 0.1 s step below then lands 0.05 s after
            // it.
            rig.Seconds(seconds - 0.05f);
            Assert.Same(rig.ClipA, rig.Bgm.Clip);       // still fading the first track
            Assert.True(rig.Bgm.IsPlaying);
            Assert.NotEqual(end, rig.Bgm.Volume);
        }
        rig.Seconds(0.1f);
        Assert.Equal(end, rig.Bgm.Volume, 3);
        if (after < 0) Assert.False(rig.Bgm.IsPlaying);
        else
        {
            Assert.True(rig.Bgm.IsPlaying);
            Assert.Same(after == TrackA ? rig.ClipA : rig.ClipB, rig.Bgm.Clip);
        }
    }

    /// <summary>
    /// The fade out of TrackA takes 0.5 x 2 = 1 s, so after 1.05 s TrackB has run for about 0.05 s.
    /// A position above 0.1 s would mean that it had started before the fade was over.
    /// </summary>
    [Fact]
    public void A_switch_starts_the_new_track_from_its_beginning_and_stop_leaves_the_volume_at_zero()
    {
        using var rig = new SoundRig();
        rig.PlayingAt(TrackA, 0.5f);
        rig.Sound.PlayBgm(TrackB, 0.8f);
        rig.Seconds(1.05f);
        Assert.Same(rig.ClipB, rig.Bgm.Clip);
        Assert.InRange(rig.Bgm.Time, 0f, 0.1f);
        // The argument is seconds per unit of volume, not the length of the fade: the same 2 gives
        // 1.6 s from volume 0.8 and would give 1 s from 0.5.
        rig.Sound.StopBgm(2);
        rig.Seconds(1.55f); // 0.8 x 2 = 1.6 s
        Assert.True(rig.Bgm.IsPlaying);
        rig.Seconds(0.1f);
        Assert.False(rig.Bgm.IsPlaying);
        Assert.Equal(0f, rig.Sound.GetVolume(SoundSystem.Division.BGM));
    }

    /// <summary>
    /// The clip and volume are read with no time passing after PlayBgm, so both must be set within
    /// the call itself. Paused music counts as not playing, which is why TrackB replaces it without
    /// the usual fade-out.
    /// </summary>
    [Fact]
    public void Music_starts_at_once_without_a_fade_when_nothing_plays_or_it_is_paused()
    {
        using var rig = new SoundRig();
        rig.Sound.PlayBgm(SoundInfo.BgmTag.Tag.Cadenz_of_sensory_organ, 0.7f);
        Assert.True(rig.Bgm.IsPlaying);
        Assert.Equal(0.7f, rig.Bgm.Volume);
        rig.Seconds(3);
        rig.Sound.PauseBgm();
        Assert.False(rig.Sound.IsPlaying(SoundSystem.Division.BGM));
        rig.Sound.PlayBgm(TrackB, 0.3f);
        Assert.Same(rig.ClipB, rig.Bgm.Clip);
        Assert.Equal(0.3f, rig.Bgm.Volume);
        rig.Sound.PauseBgm();
        rig.Sound.UnPauseBgm();
        Assert.True(rig.Bgm.IsPlaying);
    }

    /// <summary>
    /// The cast to Tag picks the overload that names a track; a plain number as the first argument
    /// would be read as the fade factor.
    /// </summary>
    [Fact]
    public void Stopping_a_named_track_acts_only_when_it_is_the_one_playing()
    {
        using var rig = new SoundRig();
        rig.PlayingAt(TrackA, 0.5f);
        rig.Sound.StopBgm((SoundInfo.BgmTag.Tag)TrackB, 2);   // never loaded
        rig.Sound.LoadBgm(TrackB);
        rig.Sound.StopBgm((SoundInfo.BgmTag.Tag)TrackB, 2);   // loaded, but not playing
        // A stop from volume 0.5 would be over after 1 s, so music still playing at an unchanged
        // volume after 2 s shows that neither call began a fade.
        rig.Seconds(2);
        Assert.True(rig.Bgm.IsPlaying);
        Assert.Equal(0.5f, rig.Bgm.Volume);
        rig.Sound.StopBgm((SoundInfo.BgmTag.Tag)TrackA, 2);
        rig.Seconds(1.1f);
        Assert.False(rig.Bgm.IsPlaying);
    }

    /// <summary>
    /// The switch needs 1.74 s and is cut off at 0.5 s. SetVolume first completes the running fade,
    /// which puts TrackB in place, and then sets its own volume; in the reverse order the 0.6 of
    /// the switch would overwrite the 0.3.
    /// </summary>
    [Fact]
    public void Setting_the_volume_during_a_switch_starts_the_new_track_at_once_then_applies()
    {
        using var rig = new SoundRig();
        rig.PlayingAt(TrackA, 0.87f);
        rig.Sound.PlayBgm(TrackB, 0.6f);
        rig.Seconds(0.5f);
        rig.Sound.SetVolume(SoundSystem.Division.BGM, 0.3f);
        Assert.Same(rig.ClipB, rig.Bgm.Clip);
        Assert.Equal(0.3f, rig.Bgm.Volume);
        rig.Seconds(2);
        Assert.Equal(0.3f, rig.Bgm.Volume); // the finished fade does not come back
    }

    /// <summary>
    /// Completing the fade here means carrying out the stop, so the music is silent although the
    /// volume then reads 0.5. A later reader of the volume cannot tell from it whether anything
    /// plays.
    /// </summary>
    [Fact]
    public void Setting_the_volume_during_a_stop_fade_stops_the_music_first()
    {
        using var rig = new SoundRig();
        rig.PlayingAt(TrackA, 0.87f);
        rig.Sound.StopBgm(2);
        rig.Seconds(0.2f);
        rig.Sound.SetVolume(SoundSystem.Division.BGM, 0.5f);
        Assert.False(rig.Bgm.IsPlaying);
        Assert.Equal(0.5f, rig.Bgm.Volume);
    }

    /// <summary>
    /// PlayBgm differs from SetVolume here: it drops the running fade together with the stop that
    /// waits at its end. The stop was due after 0.8 x 2 = 1.6 s, so the 3 s wait would expose one
    /// that was left behind.
    /// </summary>
    [Fact]
    public void A_new_fade_ends_the_running_one_without_its_completion()
    {
        using var rig = new SoundRig();
        rig.PlayingAt(TrackA, 0.8f);
        rig.Sound.StopBgm(2);
        rig.Seconds(0.5f);
        rig.Sound.PlayBgm(TrackA, 0.9f); // same track again: the pending stop must not happen
        rig.Seconds(3);
        Assert.True(rig.Bgm.IsPlaying);
        Assert.Equal(0.9f, rig.Bgm.Volume, 3);
    }

    /// <summary>
    /// While the flag is on, a request above the cap is lowered, one below it is kept, and
    /// SetVolume cannot raise the music. Switching the flag off restores the saved option, 0.87,
    /// not the 0.9 passed to SetVolume in between.
    /// </summary>
    [Fact]
    public void While_recognition_listens_the_music_is_capped_and_afterwards_the_option_volume_returns()
    {
        using var rig = new SoundRig(save => save.OptionData.BGMVolume = 0.87f);
        rig.Sound.RecognitionVolumeEnabled = true;
        rig.Sound.PlayBgm(TrackA, 0.87f);
        Assert.Equal(SoundSystem.RecognitionVolume, rig.Bgm.Volume);
        rig.Sound.PlayBgm(TrackA, 0.4f);
        rig.Session.Step();
        Assert.Equal(0.4f, rig.Bgm.Volume);
        rig.Sound.SetVolume(SoundSystem.Division.BGM, 0.9f);
        Assert.Equal(0.4f, rig.Bgm.Volume);
        rig.Sound.RecognitionVolumeEnabled = false;
        Assert.Equal(0.87f, rig.Bgm.Volume);
        rig.Save.OptionData.BGMVolume = 0.3f;
        rig.Sound.RecognitionVolumeEnabled = true;
        Assert.Equal(0.3f, rig.Bgm.Volume); // below the cap the option's volume stands
    }

    /// <summary>
    /// Track 42 has no row, while track 7 has a row without a clip; both must end quietly. The
    /// lookups differ for an unknown number: the name is an empty string, the data row is null.
    /// </summary>
    [Fact]
    public void Unknown_negative_and_missing_tracks_play_nothing()
    {
        using var rig = new SoundRig();
        rig.Sound.PlayBgm(42, 1);
        rig.Sound.PlayBgm(7, 1); // in the table, but its clip is missing
        rig.Sound.PlaySe(42);
        rig.Sound.LoadSe(-3);
        Assert.False(rig.Bgm.IsPlaying);
        Assert.False(rig.Sound.IsPlayingSe());
        Assert.Equal("曲B", rig.Sound.GetNameBGM(TrackB));
        Assert.Equal("", rig.Sound.GetNameBGM(42));
        Assert.Equal("track_a", rig.Sound.GetBgmData(TrackA)!.Path);
        Assert.Null(rig.Sound.GetBgmData(42));
    }

    /// <summary>
    /// TrackA plays throughout as the control: a number wrongly mapped to the music would change
    /// its clip, volume or playing state.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(2)]   // the count, not a division
    [InlineData(9)]
    public void A_division_outside_the_enumeration_is_refused_with_a_log_line(int number)
    {
        using var rig = new SoundRig();
        rig.PlayingAt(TrackA, 0.5f);
        var division = (SoundSystem.Division)number;
        rig.Sound.Load(division, TrackB);
        rig.Sound.Play(division, TrackB, 1);
        rig.Sound.Play(division, -1, 1);
        rig.Sound.SetVolume(division, 0.1f);
        Assert.False(rig.Sound.IsPlaying(division));
        Assert.Equal(0f, rig.Sound.GetVolume(division));
        rig.Sound.Stop(division, 1);
        rig.Sound.Pause(division);
        // Long enough for a fade started by one of these calls to show, since a switch from volume
        // 0.5 takes 1 s.
        rig.Seconds(1.5f);
        Assert.Same(rig.ClipA, rig.Bgm.Clip);   // the music plays on untouched
        Assert.Equal(0.5f, rig.Bgm.Volume, 4);
        Assert.True(rig.Bgm.IsPlaying);
        Assert.True(rig.Log.Any($"Unknown sound division {number}"));
    }

    /// <summary>
    /// The requests must be made in the LOAD state, so the test first steps until the overlay
    /// reaches it, and then until NONE shows that the jobs are done. PlayBgm can then use the clip
    /// at once.
    /// </summary>
    [Fact]
    public void Clips_asked_for_while_the_overlay_runs_arrive_through_load_jobs()
    {
        using var rig = new SoundRig();
        var load = LoadSystem.Instance!;
        load.Execute(null);
        Assert.True(rig.Session.StepUntil(() => load.IsExecution && load.CurrentState == LoadSystem.State.LOAD, 120));
        rig.Sound.LoadBgm(TrackB);
        rig.Sound.LoadSe(EffectClick);
        Assert.True(rig.Session.StepUntil(() => load.CurrentState == LoadSystem.State.NONE, 600));
        rig.Sound.PlayBgm(TrackB, 1);
        Assert.Same(rig.ClipB, rig.Bgm.Clip);
    }

    /// <summary>
    /// Calls the two hooks directly instead of switching a scene. Creating the rig must already
    /// have filled them, and the factor 2 gives a fade of 0.5 x 2 = 1 s.
    /// </summary>
    [Fact]
    public void A_scene_switch_forgets_the_scene_clips_and_fades_the_music_out()
    {
        using var rig = new SoundRig();
        rig.PlayingAt(TrackA, 0.5f);
        Assert.NotNull(SceneSwitchHooks.ResetSound);
        SceneSwitchHooks.ResetSound!();
        SceneSwitchHooks.StopMusic!(2);
        rig.Seconds(1.1f);
        Assert.False(rig.Bgm.IsPlaying);
    }
}
