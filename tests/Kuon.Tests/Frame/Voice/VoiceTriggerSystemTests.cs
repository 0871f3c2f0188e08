/*
 * Checks VoiceTriggerSystem between a scripted microphone and a recording library. Samples pushed
 * into the microphone reach the library when Process is called, provided that capture runs and
 * spotting is started and not paused. Listening brings the system to that state, with the
 * microphone first because StartVoiceTrigger fails without it. The tests then compare the recorded
 * calls and samples with what was pushed, and cover starting, pausing, ending and threshold
 * adjustment.
 */
using Kuon.Engine.Audio;
using Kuon.Engine.Platform;
using Kuon.Frame.Voice;
using Kuon.TestSupport;

namespace Kuon.Tests.Frame.Voice;

public sealed class VoiceTriggerSystemTests : IDisposable
{
    private readonly HeadlessSession session = new();
    private readonly ScriptedCapture mic = new();
    private readonly RecordingVoiceLibrary library = new();

    /// <summary>
    /// Field initialisers run before this body, so the session already exists when the fakes are
    /// put in place, and no test has yet touched VoiceTriggerSystem.Instance.
    /// </summary>
    public VoiceTriggerSystemTests()
    {
        Microphone.Backend = mic;
        VoiceTriggerLibrary.Current = library;
    }

    public void Dispose() => session.Dispose();

    /// <summary>
    /// The fake library never parses these bytes; just their count, 3, is checked.
    /// </summary>
    private static readonly byte[] Dic = { 1, 2, 3 };

    private VoiceTriggerSystem Listening()
    {
        var vt = VoiceTriggerSystem.Instance;
        vt.StartMicrophone();
        Assert.True(vt.StartVoiceTrigger(Dic, new short[] { -1, 2 }, new short[] { 520, 570 }, new short[] { -1, -1 }, -1));
        return vt;
    }

    /// <summary>
    /// The upper limit matters as well as the lower: from 8000 the choice is 8000 when the top is
    /// 16000, but 16000 when the top is 44100. Limits of 0 and 0 give 16000, and a device fixed at
    /// 11025 is opened at that rate.
    /// </summary>
    [Theory]
    [InlineData(8000, 16000, 8000)]
    [InlineData(0, 0, 16000)]
    [InlineData(16000, 48000, 16000)]
    [InlineData(8000, 44100, 16000)]
    [InlineData(11025, 11025, 11025)]
    public void Capture_rate_follows_the_microphone_limits(int min, int max, int chosen)
    {
        mic.MinFreq = min;
        mic.MaxFreq = max;
        var vt = VoiceTriggerSystem.Instance;
        vt.StartMicrophone();
        Assert.True(vt.IsMicrophoneRunning);
        Assert.Equal(chosen, vt.InSampleRate);
        Assert.Equal(chosen, mic.OpenedAt);
    }

    [Fact]
    public void At_8000_Hz_every_sample_reaches_the_library_twice()
    {
        mic.MinFreq = 8000;
        mic.MaxFreq = 16000;
        var vt = Listening();
        mic.Push(new[] { 0.25f, -0.5f, 0.125f });
        vt.Process();
        // Doubling turns 8000 Hz into the 16000 samples a second sent at the higher rate. 0.25 *
        // 32768 = 8192, which appears twice before the next sample.
        Assert.Equal(new short[] { 8192, 8192, -16384, -16384, 4096, 4096 }, library.Samples);
    }

    [Fact]
    public void At_16000_Hz_every_sample_is_sent_once_as_two_little_endian_bytes()
    {
        var vt = Listening();
        mic.Push(new[] { 0.5f });
        vt.Process();
        // 0.5 becomes 16384, or 0x4000, sent low byte first.
        Assert.Equal(new byte[] { 0x00, 0x40 }, Assert.Single(library.Buffers));
    }

    /// <summary>
    /// The scale is 32768, so 1.0 would give 32768, one more than a short holds, and must stop at
    /// 32767 instead of wrapping to -32768. The negative end fits exactly.
    /// </summary>
    [Theory]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32768)]
    [InlineData(0.5f, 16384)]
    [InlineData(-0.25f, -8192)]
    [InlineData(0.99999f, 32767)]
    public void Samples_are_converted_without_wrapping_at_full_scale(float average, short expected)
        => Assert.Equal(expected, VoiceTriggerSystem.ToSample16(average));

    [Fact]
    public void Ring_position_wraps_and_samples_across_the_wrap_are_fed_in_order()
    {
        var vt = Listening();
        int ring = vt.InSampleRate * VoiceTriggerSystem.samplesecForCapture;
        // Fills the ring up to two places before its end, so that the next four samples are split
        // two and two by the wrap.
        mic.Push(0f, ring - 2);
        vt.Process();
        Assert.Equal(ring - 2, Microphone.GetPosition(vt.DeviceName));
        // Drops the silence already fed, leaving the samples around the wrap to be compared alone.
        library.Samples.Clear();
        mic.Push(new[] { 0.25f, 0.5f, 0.75f, -0.25f });
        vt.Process();
        // Of the four samples, two filled the end of the ring and two went to its start, so the
        // position is 2.
        Assert.Equal(2, Microphone.GetPosition(vt.DeviceName));
        Assert.Equal(new short[] { 8192, 16384, 24576, -8192 }, library.Samples);
    }

    [Fact]
    public void Nothing_new_captured_feeds_nothing()
    {
        var vt = Listening();
        vt.Process();
        vt.Process();
        Assert.Empty(library.Samples);
    }

    /// <summary>
    /// The size of the sample is compared, not its sign, and the limit of 0.1 itself counts.
    /// Pausing resets IsInput, even after a loud sample.
    /// </summary>
    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(-0.1f, true)]
    [InlineData(0.09f, false)]
    public void A_sample_at_the_check_volume_counts_as_input(float sample, bool heard)
    {
        var vt = Listening();
        mic.Push(new[] { sample });
        vt.Process();
        Assert.Equal(heard, vt.IsInput);
        vt.Pause();
        Assert.False(vt.IsInput);
    }

    [Fact]
    public void Spotting_cannot_start_before_the_microphone()
    {
        var vt = VoiceTriggerSystem.Instance;
        Assert.False(vt.StartVoiceTrigger(Dic, null, null, null, -1));
        Assert.False(vt.IsStart);
        Assert.Empty(library.Calls);
        // -1 means spotting is not started, as distinct from 0, which means started with no hit.
        Assert.Equal(-1, vt.GetHit());
    }

    [Fact]
    public void Empty_keyword_list_starts_with_one_entry_of_minus_ones()
    {
        var vt = VoiceTriggerSystem.Instance;
        vt.StartMicrophone();
        // The library is never handed an empty list: paramNum becomes 1, with -1 as the id,
        // threshold and discount.
        Assert.True(vt.StartVoiceTrigger(Dic, Array.Empty<short>(), Array.Empty<short>(), Array.Empty<short>(), -1));
        var s = library.Started!.Value;
        Assert.Equal((3, 1, -1), (s.dicsize, s.paramNum, s.frameSkip));
        Assert.Equal(new short[] { -1 }, s.ids);
        Assert.Equal(new short[] { -1 }, s.thresholds);
        Assert.Equal(new short[] { -1 }, s.discounts);
    }

    [Fact]
    public void A_refused_dictionary_leaves_spotting_stopped_and_feeds_nothing()
    {
        // 0 from the library means the dictionary was refused. The microphone keeps running, so
        // the pushed sample shows that Process checks the start of spotting too.
        library.StartResult = 0;
        var vt = VoiceTriggerSystem.Instance;
        vt.StartMicrophone();
        Assert.False(vt.StartVoiceTrigger(Dic, null, null, null, -1));
        mic.Push(new[] { 0.5f });
        vt.Process();
        Assert.Empty(library.Samples);
    }

    [Fact]
    public void Pause_and_resume_reach_the_library_once_each()
    {
        var vt = Listening();
        library.Calls.Clear();
        // Nothing is paused yet, so this call must not reach the library; the recorded list
        // therefore begins with Pause.
        vt.Resume();
        vt.Pause();
        vt.Pause();
        Assert.True(vt.IsPause);
        Assert.False(vt.IsExec());
        mic.Push(new[] { 0.5f });
        vt.Process();
        Assert.Empty(library.Samples);
        vt.Resume();
        vt.Resume();
        Assert.Equal(new[] { "Pause", "Resume" }, library.Calls);
    }

    [Fact]
    public void Hits_are_read_and_cleared_while_started_only()
    {
        var vt = Listening();
        library.Hit = 3;
        Assert.Equal(3, vt.GetHit());
        vt.Clear();
        Assert.Equal(0, vt.GetHit());
        vt.EndVoiceTrigger();
        Assert.Equal(-1, vt.GetHit());
        vt.Clear();
        // A Clear passed on after the end would leave HitClear as the last call. ReadHit is
        // filtered out because reading hits is not what is checked here.
        Assert.Equal("End", library.Calls.Last(c => c != "ReadHit"));
    }

    [Fact]
    public void Ending_capture_keeps_the_library_started_and_ending_spotting_keeps_capture()
    {
        // Capture and spotting end separately, so the microphone can be stopped and started again
        // without loading the dictionary anew.
        var vt = Listening();
        vt.EndMicrophone();
        Assert.True(vt.IsStart);
        Assert.DoesNotContain("End", library.Calls);
        vt.StartMicrophone();
        vt.EndVoiceTrigger();
        Assert.True(vt.IsMicrophoneRunning);
        Assert.False(vt.IsStart);
    }

    [Fact]
    public void Without_a_microphone_nothing_starts_and_it_is_said_once()
    {
        mic.Devices = Array.Empty<string>();
        var vt = VoiceTriggerSystem.Instance;
        var err = Console.Error;
        var sw = new StringWriter();
        Console.SetError(sw);
        try
        {
            vt.StartMicrophone();
            vt.StartMicrophone();
        }
        finally { Console.SetError(err); }
        Assert.False(vt.IsMicrophoneRunning);
        Assert.False(vt.StartVoiceTrigger(Dic, null, null, null, -1));
        // Two failed starts must leave one line between them, so a caller that keeps trying does
        // not flood the error output.
        Assert.Single(sw.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("no microphone", sw.ToString());
    }

    /// <summary>
    /// The option moves the threshold by (option - 0.5) * 100, so 0.7 turns 520 into 540. Results
    /// are held in range: 30 at 0.0 would be -20 and gives 0, and 990 at 1.0 would be 1040 and
    /// gives 1000.
    /// </summary>
    [Theory]
    [InlineData(520, 0.5f, 520)]
    [InlineData(520, 1.0f, 570)]
    [InlineData(520, 0.0f, 470)]
    [InlineData(30, 0.0f, 0)]
    [InlineData(30, 1.0f, 80)]
    [InlineData(990, 1.0f, 1000)]
    [InlineData(520, 0.7f, 540)]
    public void Strictness_option_moves_thresholds_within_0_to_1000(int threshold, float option, int expected)
        => Assert.Equal(expected, VoiceTriggerSystem.AdjustThreshold(threshold, option));
}
