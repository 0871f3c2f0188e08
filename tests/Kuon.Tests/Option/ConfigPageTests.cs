/*
 * Works the settings page by tapping sliders and switches, and follows each value through three
 * places: the control, the record in memory (o.Memory) and the saved file (o.Saved). A slider edit
 * reaches the record and file when the page is left, while sound and energy mode react at once.
 * The reset changes the record immediately but the file only on leaving. OptionRig takes a setup
 * action that fills the record before the page loads, and StepUntilWritten runs frames until the
 * file shows the expected state.
 */
using System.Numerics;
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Sound;
using Kuon.Option;

namespace Kuon.Tests.Option;

/// <summary>The settings page as a user works it: sliders dragged, switches tapped, the back key pressed.</summary>
public sealed class ConfigPageTests
{
    /// <summary>Presses the slider at a fraction of its width.</summary>
    private static void Slide(OptionRig o, OptionSlider slider, float fraction)
    {
        // The slider is brought into view first, because its rectangle is read afterwards and
        // scrolling would move it. With X 100 and width 200, a fraction of 0.3 presses at 160,
        // halfway up the slider.
        o.Reveal(slider.GameObject);
        var r = slider.RectTransform!.WorldRect;
        var canvas = slider.GameObject.GetComponentInParent<Canvas>()!;
        var screen = RectTransformUtility.WorldToScreenPoint(canvas, new Vector3(r.X + r.Width * fraction, r.Center.Y, 0));
        o.Session.Tap(screen);
        o.Rig.Step(2);
    }

    [Fact]
    public void An_edit_is_saved_on_the_back_key_without_a_question()
    {
        using var o = new OptionRig();
        Slide(o, o.Config.textSpeed!, 0.3f);
        Assert.Equal(0.3f, o.Config.textSpeed!.Value, 2);
        // The record keeps its old speed while the page is open, so another reader of the record
        // does not see the edit yet.
        Assert.NotEqual(0.3f, o.Memory.OptionData.TextSpeed, 2);
        o.PressBack();
        Assert.False(o.AnyDialog);
        Assert.True(o.LeftForHome());
        // The write is awaited, not expected at once. The tolerance of 0.01 allows for a press
        // that does not hit the fraction exactly.
        Assert.True(o.Rig.StepUntilWritten(() => Math.Abs(o.Saved.OptionData.TextSpeed - 0.3f) < 0.01f), "the text speed was not saved");
    }

    [Fact]
    public void The_reset_puts_the_defaults_back_keeps_the_weather_and_writes_only_on_leaving()
    {
        using var o = new OptionRig(d =>
        {
            d.OptionData.BGMId = 5;
            d.OptionData.BGMVolume = 0.2f;
            d.OptionData.TextSpeed = 0.1f;
            d.OptionData.VoiceRecoParam = 0.9f;
            d.OptionData.WeatherOption.SetWeatherArea(1, "1300"); d.OptionData.WeatherOption.WeatherNotice = true;
        });
        // The condition is never true, so this only lets the waiting time pass and any write still
        // pending from the start finish before the bytes are taken.
        o.Rig.StepUntilWritten(() => false, 0.3);
        var before = o.SaveBytes;
        o.TapRow("ConfigReset");
        Assert.False(o.AnyDialog);
        var m = o.Memory.OptionData;
        Assert.Equal(0, m.BGMId);
        Assert.Equal(0.87f, m.BGMVolume);
        Assert.Equal(0.663f, m.TextSpeed);
        Assert.Equal(0.5f, m.VoiceRecoParam);
        // The reset covers sound, text and voice values but leaves the chosen weather area and its
        // notice alone.
        Assert.Equal("1300", m.WeatherOption.GetWeatherArea(1));
        Assert.True(m.WeatherOption.WeatherNotice);
        Assert.Equal(0.663f, o.Config.textSpeed!.Value, 3);
        o.Rig.StepUntilWritten(() => false, 0.3);
        // Waited out as before: the record already holds the defaults, yet the file is unchanged
        // to the byte until Back.
        Assert.Equal(before, o.SaveBytes);
        o.Scene.Back();
        Assert.True(o.Rig.StepUntilWritten(() => o.Saved.OptionData.BGMId == 0 && o.Saved.OptionData.WeatherOption.GetWeatherArea(1) == "1300"));
        Assert.Equal(0.663f, o.Saved.OptionData.TextSpeed, 3);
    }

    [Fact]
    public void Music_off_then_on_plays_the_second_track_whatever_is_chosen_and_the_choice_is_kept()
    {
        using var o = new OptionRig(d => d.OptionData.BGMId = 5);
        var player = SoundSystem.Instance!.BgmPlayer!;
        o.Tap(o.Config.bgmCheck!.GameObject);
        Assert.False(o.Config.bgmCheck.IsOn);
        Assert.True(o.Config.bgmCover!.ActiveSelf);
        // Silence is checked only after 2.5 seconds, so the music has time to stop after the tap.
        o.Rig.Session.StepSeconds(2.5f);
        Assert.False(SoundSystem.Instance.IsPlaying(SoundSystem.Division.BGM));
        o.Tap(o.Config.bgmCheck.GameObject);
        o.Rig.Step(3);
        Assert.True(SoundSystem.Instance.IsPlaying(SoundSystem.Division.BGM));
        // Track 5 is chosen, but switching on plays this clip. The saved BGMId must still be 5
        // afterwards, so what sounds here does not replace the choice.
        Assert.Equal("Roraro_ruroduri", player.Clip!.Name);
        o.Scene.Back();
        Assert.True(o.Rig.StepUntilWritten(() => o.Saved.OptionData.BGMId == 5 && o.Saved.OptionData.BGMCheck));
    }

    [Fact]
    public void The_effect_volume_acts_at_once_and_the_stored_one_counts_once_the_page_is_gone()
    {
        using var o = new OptionRig(d => d.OptionData.SEVolume = 0.8f);
        Assert.Equal(0.8f, SoundSeScript.GetCurrentVolume(), 2);
        Slide(o, o.Config.seVolume!, 0.3f);
        Assert.Equal(0.3f, SoundSeScript.GetCurrentVolume(), 2);
        Assert.Equal(0.3f, SoundSystem.Instance!.GetVolume(SoundSystem.Division.SE), 2);
        // The effects already sound at 0.3 while the record still says 0.8, so the page's value
        // overrides the record for as long as it is open.
        Assert.Equal(0.8f, o.Memory.OptionData.SEVolume, 2);
        o.Scene.Back();
        Assert.True(o.LeftForHome());
        o.Rig.Step(5);
        // the page wrote 0.3 on its way out; effects follow the record again, not a page override
        o.Memory.OptionData.SEVolume = 0.6f;
        // 0.6 is neither the old 0.8 nor the page's 0.3, so reading it back proves that the volume
        // comes from the record.
        Assert.Equal(0.6f, SoundSeScript.GetCurrentVolume(), 2);
    }

    [Fact]
    public void Loading_the_controls_sounds_nothing_and_leaves_the_music_alone()
    {
        int effects = 0;
        using var o = new OptionRig(d => { d.OptionData.BGMCheck = false; d.OptionData.SECheck = true; });
        var se = SoundSystem.Instance!.SePlayer!;
        // Silences any effect left from opening the page, so a sound found after the reload can
        // only come from LoadControls setting the switches.
        se.Stop();
        o.Config.LoadControls();
        o.Rig.Step();
        if (se.IsPlaying) effects++;
        Assert.Equal(0, effects);
        Assert.False(SoundSystem.Instance.IsPlaying(SoundSystem.Division.BGM));
        Assert.True(o.Config.bgmCover!.ActiveSelf);
    }

    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.4f, 0f)]
    [InlineData(float.NaN, 0.663f)]
    [InlineData(0.25f, 0.25f)]
    public void A_stored_fraction_loads_clamped_and_na_n_as_the_reset_value(float stored, float shown)
    {
        // 1.7 is cut to 1 and -0.4 raised to 0. NaN compares false with both bounds and would slip
        // through a plain clamp, so it needs its own case: the 0.663 that the reset also gives.
        using var o = new OptionRig(d => d.OptionData.TextSpeed = stored);
        Assert.Equal(shown, o.Config.textSpeed!.Value, 3);
    }

    [Fact]
    public void Energy_saving_switches_the_process_mode()
    {
        using var o = new OptionRig();
        // The mode follows the switch within three steps, with the page still open, and the second
        // tap brings it back to Normal.
        o.Tap(o.Config.energySaving!.GameObject);
        o.Rig.Step(3);
        Assert.Equal(Kuon.Frame.ProcessModes.ProcessModeSystem.Mode.Low, Kuon.Frame.ProcessModes.ProcessModeSystem.Instance!.NowMode);
        o.Tap(o.Config.energySaving.GameObject);
        o.Rig.Step(3);
        Assert.Equal(Kuon.Frame.ProcessModes.ProcessModeSystem.Mode.Normal, Kuon.Frame.ProcessModes.ProcessModeSystem.Instance!.NowMode);
    }
}
