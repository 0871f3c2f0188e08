/*
 * Checks how the voice service saves and restores listening requests, using the shared
 * VoiceController that the talk rig creates. PushParam stacks the current dictionary and callback,
 * and PopParam brings back the newest. The tests step frames only where the music cap has to be
 * lifted, as the other effects show at once.
 */
using Kuon.Frame.Sound;
using Kuon.Talk;

namespace Kuon.Tests.Talk;

/// <summary>The nesting of listening requests that the choice panel relies on.</summary>
public class VoiceControllerTests
{
    [Fact]
    public void Saved_listening_comes_back_in_reverse_order_and_an_empty_restore_ends_listening()
    {
        using var rig = new TalkRig(voiceController: true);
        var c = VoiceController.Instance!;
        var sound = SoundSystem.Instance!;
        c.StartInput("set1", _ => true);
        Assert.True(sound.RecognitionVolumeEnabled);
        c.PushParam();
        c.StartInput("set2", _ => false);
        c.PushParam();
        c.EndInput(false);
        Assert.Null(c.DicName);
        // spotting ends in the next frames and the idle state lifts the cap
        rig.Session.Step(3);
        Assert.False(sound.RecognitionVolumeEnabled);
        c.PopParam();
        Assert.Equal("set2", c.DicName);
        // OnHit returns what the restored callback returns: false from the one of set2, true from
        // the one of set1 after the next restore. With no request left it is false too.
        Assert.False(c.OnHit(20));
        c.PopParam();
        Assert.Equal("set1", c.DicName);
        Assert.True(c.OnHit(0));
        Assert.True(sound.RecognitionVolumeEnabled);
        c.PopParam();
        Assert.Null(c.DicName);
        Assert.False(c.OnHit(0));
        rig.Session.Step(3);
        Assert.False(sound.RecognitionVolumeEnabled);
    }

    [Fact]
    public void While_inactive_requests_are_ignored()
    {
        using var rig = new TalkRig(voiceController: true);
        var c = VoiceController.Instance!;
        c.SetDisable(false);
        Assert.False(c.CanVoice);
        Assert.True(c.Have);
        c.StartInput("set1", _ => true);
        c.PushParam();
        Assert.Null(c.DicName);
        Assert.Equal(0, c.StackCount);
        c.SetDisable(true);
        Assert.False(c.Have);
        c.SetEnable();
        Assert.True(c.CanVoice);
    }

    [Fact]
    public void Contexts_saved_and_never_restored_do_not_pile_up_without_end()
    {
        using var rig = new TalkRig(voiceController: true);
        var c = VoiceController.Instance!;
        // Saves 1000 contexts, cycling through set1 to set3, to run well into the limit.
        for (int i = 0; i < 1000; i++)
        {
            c.StartInput("set" + (1 + i % 3), _ => true);
            c.PushParam();
        }
        Assert.Equal(VoiceController.MaxSavedContexts, c.StackCount);
        // the newest are the ones kept
        c.PopParam();
        // The last pass has i = 999, and 999 % 3 is 0, so the newest context is set1.
        Assert.Equal("set" + (1 + 999 % 3), c.DicName);
    }
}
