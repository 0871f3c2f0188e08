/*
 * Drives the voice service through the frame loop, with a scripted microphone and a recording
 * keyword library in place of real hardware, so a test can plant a hit or a start result and read
 * back the calls made. The usual path is to build a VoiceCommandRig, call StartInput and step
 * frames until the service reports that it is listening, because the dictionary is read from disk
 * in real time. Save options, the sound system, the trigger system and the asset path are static
 * state. A test that changes the asset path or subscribes to a static event therefore undoes it in
 * a finally block.
 */
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Device;
using Kuon.Frame.Device;
using Kuon.Frame.Device.Desktop;
using Kuon.Frame.Voice;
using Kuon.Frame.Voice.Desktop;
using Kuon.Talk;
using Kuon.Tests.Frame.Voice;

namespace Kuon.Tests.Talk;

/// <summary>Listening through the voice service: dictionaries, keyword numbers, nesting, the music cap, pauses, the permission.</summary>
public sealed class VoiceCommandTests
{
    /// <summary>
    /// The first three rows fit a shift of (option - 0.5) * 100 on the values of the 0.5 row: 520
    /// becomes 570 at 1.0 and 470 at 0.0. The last two show the limits of 0 and 1000: at 10 the
    /// shift is 950, so even the lowest value, 490, would reach 1440 and is held at 1000; at -10
    /// the shift is -1050 and the highest, 670, is held at 0.
    /// </summary>
    public static TheoryData<float, short[]> Strictness => new()
    {
        { 0.5f, new short[] { 520, 570, 610, 550, 490, 570, 580, 490, 670, 570 } },
        { 1.0f, new short[] { 570, 620, 660, 600, 540, 620, 630, 540, 720, 620 } },
        { 0.0f, new short[] { 470, 520, 560, 500, 440, 520, 530, 440, 620, 520 } },
        { 10f, new short[] { 1000, 1000, 1000, 1000, 1000, 1000, 1000, 1000, 1000, 1000 } },
        { -10f, new short[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 } },
    };

    [Theory]
    [MemberData(nameof(Strictness))]
    public void The_first_dictionary_starts_with_its_entries_and_thresholds_moved_by_the_strictness(float option, short[] thresholds)
    {
        using var rig = new VoiceCommandRig();
        // The option has to be in place before StartInput, as the thresholds checked below are
        // those handed over when spotting starts.
        VoiceCommandRig.Options.VoiceRecoParam = option;
        rig.Voice.StartInput("set1", rig.Taking());
        rig.StepUntilListening("set1");
        var started = rig.Library.Started!.Value;
        Assert.Equal(new short[] { -1, 2, 3, 7, 10, 13, 14, 15, 17, 18 }, started.ids);
        Assert.Equal(thresholds, started.thresholds);
        Assert.All(started.discounts, d => Assert.Equal(-1, d));
        Assert.Equal(-1, started.frameSkip);
        // the file handed over is the dictionary's own, unchanged
        var file = File.ReadAllBytes(Path.Combine(Assets.StreamingAssetsPath, "VoiceTrigger", "jaJP_V100_NT_TOV001.vtdic"));
        Assert.Equal(file.Length, started.dicsize);
    }

    /// <summary>
    /// The library counts hits from 1 within a dictionary, while callbacks get a number that runs
    /// across dictionaries. The rows give an offset of -1 for set1, 19 for set2 and 39 for set3, so
    /// hit 7 in set2 is word 26 and hit 12 in set3 is word 51.
    /// </summary>
    [Theory]
    [InlineData("set1", 1, 0)]
    [InlineData("set1", 11, 10)]
    [InlineData("set2", 1, 20)]
    [InlineData("set2", 7, 26)]
    [InlineData("set3", 12, 51)]
    [InlineData("set3", 13, 52)]
    public void A_hit_reaches_the_callback_as_its_keyword_number_once(string dic, int hit, int word)
    {
        using var rig = new VoiceCommandRig();
        rig.Voice.StartInput(dic, rig.Taking());
        rig.StepUntilListening(dic);
        rig.Library.Hit = hit;
        // One frame would deliver the hit; the extra frames would show a second entry in Heard if
        // the hit were not cleared after its delivery.
        rig.Session.Step(3);
        Assert.Equal([word], rig.Heard);
        Assert.Contains("HitClear", rig.Library.Calls);
        Assert.Equal(VoiceIcon.VoiceState.Hit, rig.Voice.voiceIcon!.State);
    }

    [Fact]
    public void A_word_the_callback_does_not_take_leaves_the_icon_waiting_and_the_hit_colour_lasts_a_second()
    {
        using var rig = new VoiceCommandRig();
        rig.Voice.StartInput("set1", rig.Taking(false));
        rig.StepUntilListening("set1");
        rig.Library.Hit = 1;
        rig.Session.Step();
        Assert.Equal([0], rig.Heard);
        var icon = rig.Voice.voiceIcon!;
        Assert.Equal(VoiceIcon.VoiceState.Wait, icon.State);
        // The colour is set directly, since a refused word does not set it. The steps then check
        // both sides of one second: 0.9 s still shows the hit, and 0.9 + 0.2 = 1.1 s is back to
        // waiting.
        icon.SetHitColor();
        rig.Session.StepSeconds(0.9f);
        Assert.Equal(VoiceIcon.VoiceState.Hit, icon.State);
        rig.Session.StepSeconds(0.2f);
        Assert.Equal(VoiceIcon.VoiceState.Wait, icon.State);
    }

    [Fact]
    public void While_inactive_nothing_is_requested_saved_or_restored_and_the_icon_shows_it()
    {
        using var rig = new VoiceCommandRig();
        var v = rig.Voice;
        // With false the service goes inactive but its object stays visible with the "not" icon;
        // with true, further down, the object is hidden as well. SetEnable undoes both.
        v.SetDisable(false);
        v.StartInput("set1", rig.Taking());
        v.PushParam();
        v.PopParam();
        rig.Session.Step(5);
        Assert.Null(v.DicName);
        Assert.Equal(0, v.StackCount);
        Assert.Equal(0, rig.Starts);
        Assert.False(v.CanVoice);
        Assert.True(v.GameObject.ActiveSelf);
        Assert.Equal(VoiceIcon.VoiceState.Not, v.voiceIcon!.State);
        Assert.True(v.voiceIcon.notIcon!.ActiveSelf);

        v.SetDisable(true);
        rig.Session.Step();
        Assert.False(v.GameObject.ActiveSelf);
        v.SetEnable();
        rig.Session.Step();
        Assert.True(v.GameObject.ActiveSelf);
        Assert.True(v.CanVoice);
        Assert.Equal(VoiceIcon.VoiceState.Wait, v.voiceIcon.State);
        Assert.False(v.voiceIcon.notIcon.ActiveSelf);
    }

    [Fact]
    public void A_rewarded_video_is_bracketed_by_saving_ending_and_restoring_the_listening()
    {
        using var rig = new VoiceCommandRig();
        var v = rig.Voice;
        var home = rig.Taking();
        v.StartInput("set1", home);
        rig.StepUntilListening("set1");
        Assert.True(VoiceCommandRig.MusicCapped);

        // Saving must come before ending, because EndInput clears the dictionary name that is to
        // be saved.
        v.PushParam();
        v.EndInput(false);
        // The library's End, the closing of the microphone and the lifting of the cap happen as
        // frames run, not inside EndInput.
        rig.Session.Step(3);
        Assert.Equal(VoiceController.VoiceState.Idle, v.State);
        Assert.Equal(1, rig.Ends);
        Assert.False(VoiceCommandRig.MusicCapped);
        Assert.False(rig.Mic.IsOpen);
        Assert.Equal(1, v.StackCount);

        // The name, the callback and the music cap are back as soon as PopParam returns. Spotting
        // itself starts again over the next frames, which gives the second Start.
        v.PopParam();
        Assert.Equal("set1", v.DicName);
        Assert.Same(home, v.VoiceCallback);
        Assert.True(VoiceCommandRig.MusicCapped);
        rig.StepUntilListening("set1");
        Assert.Equal(2, rig.Starts);
        rig.Library.Hit = 2;
        rig.Session.Step();
        Assert.Equal([1], rig.Heard);
    }

    [Fact]
    public void Restoring_with_nothing_saved_ends_listening_and_lifts_the_cap()
    {
        using var rig = new VoiceCommandRig();
        rig.Voice.StartInput("set2", rig.Taking());
        rig.StepUntilListening("set2");
        // Nothing was pushed, so the restore finds an empty stack and acts as an end of listening.
        rig.Voice.PopParam();
        rig.Session.Step(3);
        Assert.Null(rig.Voice.DicName);
        Assert.Equal(VoiceController.VoiceState.Idle, rig.Voice.State);
        Assert.Equal(1, rig.Ends);
        Assert.False(VoiceCommandRig.MusicCapped);
    }

    [Fact]
    public void Switching_dictionaries_ends_and_restarts_spotting_with_the_cap_kept_on_every_frame()
    {
        using var rig = new VoiceCommandRig();
        rig.Voice.StartInput("set1", rig.Taking());
        rig.StepUntilListening("set1");
        rig.Voice.StartInput("set3", rig.Taking());
        // Checks the cap frame by frame through the switch. The dictionary name is part of the
        // condition because IsExec can still be true for set1 just after the new request. Ten
        // frames may pass before the file read is done, so the wait after the loop covers the
        // rest.
        for (int i = 0; i < 10 && !(rig.Voice.IsExec && rig.Voice.LoadDicName == "set3"); i++)
        {
            rig.Session.Step();
            Assert.True(VoiceCommandRig.MusicCapped);
        }
        rig.StepUntilListening("set3");
        Assert.Equal(["Start", "End", "Start"], rig.Library.Calls.Where(c => c is "Start" or "End"));
        Assert.Equal(new short[] { -1, 3, 8 }, rig.Library.Started!.Value.ids);
    }

    [Fact]
    public void Going_to_the_background_pauses_spotting_and_coming_back_resumes_it()
    {
        using var rig = new VoiceCommandRig();
        rig.Voice.StartInput("set1", rig.Taking());
        rig.StepUntilListening("set1");
        // The pause reaches the trigger system inside this call; the checks that follow need no
        // frame in between.
        EngineLoop.Pause(true);
        Assert.True(VoiceTriggerSystem.Instance.IsPause);
        Assert.Contains("Pause", rig.Library.Calls);
        rig.Library.Hit = 1;
        rig.Session.Step(2);
        EngineLoop.Pause(false);
        Assert.False(VoiceTriggerSystem.Instance.IsPause);
        Assert.Contains("Resume", rig.Library.Calls);
    }

    [Fact]
    public void A_dictionary_that_cannot_be_read_or_is_refused_drops_the_request_quietly()
    {
        using var rig = new VoiceCommandRig();
        var empty = Directory.CreateTempSubdirectory("kuon-vt-");
        try
        {
            // An empty folder makes the dictionary read fail, so the request is dropped before the
            // library is started at all.
            Assets.StreamingAssetsPath = empty.FullName;
            rig.Voice.StartInput("set1", rig.Taking());
            Assert.True(rig.StepUntil(() => rig.Voice.DicName == null));
            Assert.Equal(0, rig.Starts);
            rig.Session.Step(2);
            Assert.Equal(VoiceController.VoiceState.Idle, rig.Voice.State);
            Assert.False(VoiceCommandRig.MusicCapped);
        }
        finally
        {
            // The path is static and must be put back before the second half, which needs a
            // readable dictionary to get as far as the library's Start.
            Assets.StreamingAssetsPath = null!;
            empty.Delete(true);
        }
        // With 0 the library refuses to start: Start is called once, then the request is dropped
        // as after a failed read.
        rig.Library.StartResult = 0;
        rig.Voice.StartInput("set2", rig.Taking());
        Assert.True(rig.StepUntil(() => rig.Voice.DicName == null));
        Assert.Equal(1, rig.Starts);
        Assert.False(rig.Voice.IsExec);
        // a name no dictionary has is dropped the same way
        rig.Voice.StartInput("set9", rig.Taking());
        Assert.True(rig.StepUntil(() => rig.Voice.DicName == null));
    }

    /// <summary>
    /// A permission checker that reports a denial for any type and says at once that no request is
    /// running, so the service does not wait for an answer.
    /// </summary>
    public sealed class DeniedMic
    {
        /// <summary>
        /// Static because the test registers the type and holds no instance to read from; the test
        /// sets it to zero first, as the count outlives a run.
        /// </summary>
        public static int Requests;
        public void Initialize(object? activity) { }
        public int GetPermissionState(int type) => (int)PermissionState.Denied;
        public void RequesetPermission(int type) => Requests++;
        public bool IsRequesetPermissionRunning(int type) => false;
    }

    [Fact]
    public void A_denied_microphone_is_said_once_and_never_asked_for_again()
    {
        DeniedMic.Requests = 0;
        var toasts = new List<string>();
        void Seen(DesktopToast t) => toasts.Add(t.Title);
        // The callback runs after the desktop plugins are registered and before the voice service
        // is created, so the service meets the denying checker from its first frame.
        using var rig = new VoiceCommandRig(() => Plugins.Default.Register<DeniedMic>(AndroidPermissionChecker.ClassName));
        DesktopToasts.Shown += Seen;
        try
        {
            rig.Voice.StartInput("set1", rig.Taking());
            Assert.True(rig.StepUntil(() => rig.Voice.DicName == null));
            Assert.Equal([VoiceController.MicPermissionFailTitle], toasts);
            Assert.Equal(1, DeniedMic.Requests);
            rig.Voice.StartInput("set1", rig.Taking());
            // past the permission it goes on to load; here the capture still runs, so spotting starts
            rig.StepUntilListening("set1");
            Assert.Equal(1, DeniedMic.Requests);
            Assert.Single(toasts);
        }
        finally { DesktopToasts.Shown -= Seen; }
    }

    [Fact]
    public void Destroying_the_service_ends_spotting_and_lifts_the_cap()
    {
        using var rig = new VoiceCommandRig();
        rig.Voice.StartInput("set1", rig.Taking());
        // Leaves a saved context on the stack, so destruction is tested with listening both
        // running and saved.
        rig.Voice.PushParam();
        rig.StepUntilListening("set1");
        EngineObject.Destroy(rig.Voice.GameObject);
        rig.Session.Step();
        Assert.False(VoiceTriggerSystem.Instance.IsStart);
        Assert.False(VoiceCommandRig.MusicCapped);
        Assert.False(rig.Mic.IsOpen);
    }

    [Fact]
    public void The_icon_moves_in_when_shown_and_back_out_when_hidden_once_per_change()
    {
        using var rig = new VoiceCommandRig();
        var rt = rig.Voice.voiceIcon!.RectTransform!;
        var start = rt.AnchoredPosition;
        rig.Voice.ShowIcon(true);
        // The repeated call must change nothing: the icon stays at half its start position, where
        // halving again would put it at a quarter.
        rig.Voice.ShowIcon(true);
        Assert.Equal(start * 0.5f, rt.AnchoredPosition);
        rig.Voice.ShowIcon(false);
        Assert.Equal(start, rt.AnchoredPosition);
    }
}
