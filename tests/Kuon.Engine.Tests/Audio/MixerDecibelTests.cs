/*
 * Sets and reads group volumes through named decibel parameters and compares them with the groups'
 * linear gain. The gain is 10^(dB / 20), held at 1 above 0 dB and cut to 0 from -80 dB down. The
 * groups are static, so each case opens its own session to start from full volume.
 */
using Kuon.Engine.Audio;
using Kuon.Engine.Platform;

namespace Kuon.Engine.Tests.Audio;

/// <summary>The mixer's exposed volume parameters in decibels.</summary>
public class MixerDecibelTests
{
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-79.9f, 0.000101f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(6f, 1f)] // no louder than the source
    [InlineData(float.NaN, 0f)]
    public void A_group_volume_set_in_decibels_becomes_its_gain(float decibels, float gain)
    {
        using var s = new HeadlessSession();
        Assert.True(AudioMixer.SetFloat("VoiceVolume", decibels));
        // -20 dB gives 10^-1 = 0.1, while -79.9 dB still leaves a gain just above zero.
        Assert.Equal(gain, AudioMixer.Voice.Volume, 5);
        Assert.Equal(1f, AudioMixer.Music.Volume);
    }

    [Fact]
    public void The_natural_log_form_of_a_volume_option_gives_the_option_raised_to_ln_10()
    {
        using var s = new HeadlessSession();
        // 20 × ln(0.5) dB: the option's curve is steeper than a plain gain of 0.5
        AudioMixer.SetFloat("VoiceVolume", 20 * MathF.Log(0.5f));
        // 10^(20 × ln 0.5 / 20) is 10^(ln 0.5), which equals 0.5^(ln 10), about 0.203.
        Assert.Equal(MathF.Pow(0.5f, MathF.Log(10)), AudioMixer.Voice.Volume, 5);
    }

    [Fact]
    public void Decibels_read_back_and_unknown_names_are_refused()
    {
        using var s = new HeadlessSession();
        AudioMixer.SetFloat("MusicVolume", -12f);
        Assert.True(AudioMixer.GetFloat("MusicVolume", out var db));
        Assert.Equal(-12f, db, 3);
        AudioMixer.SetFloat("EffectsVolume", -90f);
        Assert.True(AudioMixer.GetFloat("EffectsVolume", out db));
        // A gain of 0 has no finite decibel value, so -90 reads back as the floor.
        Assert.Equal(AudioMixer.SilenceDecibels, db);
        Assert.False(AudioMixer.SetFloat("Voice", 0));
        Assert.False(AudioMixer.SetFloat("PianoVolume", 0));
        Assert.False(AudioMixer.GetFloat("", out _));
    }
}
