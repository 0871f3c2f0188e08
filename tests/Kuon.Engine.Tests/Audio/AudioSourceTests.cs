/*
 * Drives an AudioSource through simulated frames with no audio device, and checks when it counts
 * as playing and where its position stands. Each case opens a HeadlessSession, puts a source on a
 * new GameObject, starts sound and steps frames. A plain step is a sixtieth of a second, so 6000
 * samples at 6000 Hz last 60 steps. Checks around the end of a clip look about one frame before
 * and one frame after it, not at the end itself.
 */
using Kuon.Engine.Audio;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;

namespace Kuon.Engine.Tests.Audio;

public class AudioSourceTests
{
    private static AudioSource NewSource(out GameObject go)
    {
        go = new GameObject("Player");
        return go.AddComponent<AudioSource>();
    }

    [Theory]
    [InlineData(0.5f, 8000)]   // 30 frames at 60 fps
    [InlineData(1.0f, 44100)]  // 60 frames
    [InlineData(0.25f, 22050)] // 15 frames
    public void A_clip_plays_for_its_length_without_a_device(float seconds, int rate)
    {
        using var s = new HeadlessSession();
        Assert.False(AudioDevice.IsReady);
        var src = NewSource(out _);
        // The sample count is seconds times rate, so 0.5 s at 8000 Hz is 4000 samples. The rows
        // differ in rate to show that the length follows the rate and not the count alone.
        src.Clip = AudioClip.Create("tone", (int)(seconds * rate), 1, rate);
        src.Play();
        int frames = (int)MathF.Round(seconds * 60);
        // For 0.25 s the source still plays after 14 frames and has ended after 16. Frame 15 is
        // not checked, as rounding of the summed frame times could decide it either way.
        s.Step(frames - 1);
        Assert.True(src.IsPlaying);
        s.Step(2);
        Assert.False(src.IsPlaying);
        // A clip that ran out goes back to the start and does not rest at its length.
        Assert.Equal(0f, src.Time);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_wraps_its_position()
    {
        using var s = new HeadlessSession();
        var src = NewSource(out _);
        src.Clip = AudioClip.Create("loop", 6000, 1, 6000); // one second
        src.Loop = true;
        src.Play();
        s.Step(90); // 1.5 s
        Assert.True(src.IsPlaying);
        // 1.5 s into a one-second loop is 0.5 s; the tolerance of 0.01 s is less than one frame.
        Assert.InRange(src.Time, 0.49f, 0.51f);
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_goes_on_from_it()
    {
        using var s = new HeadlessSession();
        var src = NewSource(out _);
        src.Clip = AudioClip.Create("c", 6000, 1, 6000);
        src.Play();
        s.Step(30);
        src.Pause();
        Assert.False(src.IsPlaying);
        Assert.True(src.IsPaused);
        // Twice the clip's length passes while paused, so a position that kept moving could not go
        // unnoticed.
        s.Step(120);
        Assert.InRange(src.Time, 0.49f, 0.51f);
        src.UnPause();
        Assert.True(src.IsPlaying);
        // 30 frames before the pause and 29 after it make 59 of 60; the two further steps pass the
        // end.
        s.Step(29);
        Assert.True(src.IsPlaying);
        s.Step(2);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Stop_and_deactivation_end_the_clip_and_its_one_shots()
    {
        using var s = new HeadlessSession();
        var src = NewSource(out var go);
        var clip = AudioClip.Create("c", 6000, 1, 6000);
        src.Clip = clip;
        src.Play();
        src.PlayOneShot(clip);
        s.Step();
        src.Stop();
        // A running one-shot counts as playing too, so false here needs both the clip and the
        // one-shot to have ended.
        Assert.False(src.IsPlaying);

        src.Play();
        src.PlayOneShot(clip);
        go.SetActive(false);
        Assert.False(src.IsPlaying);
        go.SetActive(true);
        Assert.False(src.IsPlaying);
        src.Play();
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public void An_inactive_source_does_not_start()
    {
        using var s = new HeadlessSession();
        var src = NewSource(out var go);
        go.SetActive(false);
        src.Clip = AudioClip.Create("c", 600, 1, 6000);
        src.Play();
        src.PlayOneShot(src.Clip);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_and_count_as_playing_until_the_longest_ends()
    {
        using var s = new HeadlessSession();
        var src = NewSource(out _);
        src.PlayOneShot(AudioClip.Create("short", 1500, 1, 6000)); // 15 frames
        src.PlayOneShot(AudioClip.Create("long", 3000, 1, 6000));  // 30 frames
        // At frame 20 the short one has ended and the long one alone keeps IsPlaying true.
        s.Step(20);
        Assert.True(src.IsPlaying);
        s.Step(11);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_when_the_object_is_shown()
    {
        using var s = new HeadlessSession();
        var go = new GameObject("P");
        go.SetActive(false);
        // The callback fills in the clip and the flag while the object is still inactive, so both
        // are set when activation looks at them.
        var src = go.AddComponent<AudioSource>(a => { a.Clip = AudioClip.Create("c", 600, 1, 6000); a.PlayOnAwake = true; });
        Assert.False(src.IsPlaying);
        go.SetActive(true);
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public void Volumes_are_clamped_and_groups_reset_with_the_engine()
    {
        using (var s = new HeadlessSession())
        {
            var src = NewSource(out _);
            src.Volume = 3;
            Assert.Equal(1f, src.Volume);
            src.Volume = -1;
            Assert.Equal(0f, src.Volume);
            AudioMixer.Music.Volume = 0.3f;
            // NaN fails every comparison with a bound, so it needs a rule of its own: it becomes
            // silence.
            AudioMixer.Alarm.Volume = float.NaN;
            Assert.Equal(0f, AudioMixer.Alarm.Volume);
            Assert.Same(AudioMixer.Voice, AudioMixer.FindGroup("Voice"));
        }
        // The groups are static, so the 0.3 and 0 set above would carry over if a new session did
        // not reset them.
        using var again = new HeadlessSession();
        Assert.All(AudioMixer.Groups, g => Assert.Equal(1f, g.Volume));
    }
}
