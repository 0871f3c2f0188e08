/*
 * Checks what GetOutputData copies from a playing source: the 64 samples just before the play
 * position, from one channel, scaled by volume. Source puts a clip on a new object and starts it,
 * then each case steps its session and reads the tap. Ramp clips give each sample a value that
 * reveals its index, so a tap shifted by one sample fails.
 */
using Kuon.Engine.Audio;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;

namespace Kuon.Engine.Tests.Audio;

/// <summary>The 64-sample output tap that lip motion reads.</summary>
public class OutputTapTests
{
    // 6000 Hz at 60 frames per second: the position moves exactly 100 samples a frame
    private const int Rate = 6000;

    private static AudioSource Source(AudioClip clip, float volume = 1, bool loop = false)
    {
        var go = new GameObject("Voice");
        var src = go.AddComponent<AudioSource>();
        src.Clip = clip; src.Volume = volume; src.Loop = loop;
        src.Play();
        return src;
    }

    [Fact]
    public void The_tap_holds_the_64_samples_before_the_play_position_scaled_by_volume()
    {
        using var s = new HeadlessSession();
        var clip = WavFixture.Ramp(1200, Rate);
        var src = Source(clip, volume: 0.5f);
        s.Step(3);
        Assert.Equal(300, src.TimeSamples);
        var tap = new float[64];
        src.GetOutputData(tap, 0);
        // At position 300 the first tapped sample is 300 - 64 = 236, so tap[0] is 236 / 1200 ×
        // 0.5, about 0.098.
        for (int i = 0; i < 64; i++)
            Assert.Equal((236 + i) / 1200f * 0.5f, tap[i], 6);
    }

    [Fact]
    public void Right_after_the_start_the_tap_is_silent_before_the_first_sample()
    {
        using var s = new HeadlessSession();
        var src = Source(WavFixture.Ramp(1200, Rate));
        var tap = new float[64];
        src.GetOutputData(tap, 0);
        Assert.All(tap, v => Assert.Equal(0f, v));
        s.Step(); // position 100: the tap is samples 36 to 99
        src.GetOutputData(tap, 0);
        Assert.Equal(36 / 1200f, tap[0], 6);
        Assert.Equal(99 / 1200f, tap[63], 6);
    }

    [Fact]
    public void A_looping_clip_taps_across_its_wrap()
    {
        using var s = new HeadlessSession();
        var src = Source(WavFixture.Ramp(1000, Rate), loop: true);
        s.Step(10); // 1000 samples: wrapped to 0
        s.Step();   // position 100 in the second round
        Assert.Equal(100, src.TimeSamples);
        var tap = new float[64];
        src.GetOutputData(tap, 0);
        Assert.Equal(36 / 1000f, tap[0], 6);
        s.Step(9); // wrapped again, position 0: the tap is the clip's tail
        Assert.Equal(0, src.TimeSamples);
        // Position 0 in a later round has the end of the clip before it, samples 936 to 999,
        // whereas position 0 right after Play has only silence.
        src.GetOutputData(tap, 0);
        Assert.Equal(936 / 1000f, tap[0], 6);
        Assert.Equal(999 / 1000f, tap[63], 6);
    }

    [Fact]
    public void The_tap_reads_the_asked_channel_and_is_silent_when_paused_or_stopped()
    {
        using var s = new HeadlessSession();
        var data = new float[2 * 600];
        // Frame i keeps channel 0 at 2i and channel 1 at 2i + 1; a constant per channel makes any
        // mix-up show.
        for (int i = 0; i < 600; i++) { data[2 * i] = 0.25f; data[2 * i + 1] = -0.75f; }
        var src = Source(AudioClip.Create("stereo", 600, 2, Rate, data));
        // 200 samples have played, so all 64 lie inside the clip and none is silence from before
        // its start.
        s.Step(2);
        var tap = new float[64];
        src.GetOutputData(tap, 1);
        Assert.All(tap, v => Assert.Equal(-0.75f, v));
        src.GetOutputData(tap, 0);
        Assert.All(tap, v => Assert.Equal(0.25f, v));
        src.Pause();
        // The position still stands inside the clip, yet a paused source gives zeros and not the
        // last samples heard.
        src.GetOutputData(tap, 0);
        Assert.All(tap, v => Assert.Equal(0f, v));
        src.UnPause();
        // 200 + 500 samples is beyond the clip's 600.
        s.Step(5); // past the end
        src.GetOutputData(tap, 0);
        Assert.All(tap, v => Assert.Equal(0f, v));
    }
}
