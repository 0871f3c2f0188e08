/*
 * Carries sound from the microphone to the keyword-spotting engine. StartMicrophone must succeed
 * before StartVoiceTrigger, and Process then runs each frame, walking the looping capture clip
 * from lastGetPos to the current position. SetSample brings each value to the engine's rate and
 * passes it on as two bytes; GetHit polls the result and Clear resets it. The start and pause
 * flags gate this flow, while micStart tracks the capture separately, so ending the trigger leaves
 * the microphone running.
 */
using Kuon.Engine.Audio;
using Kuon.Engine.Core;
using Kuon.Frame.Effects;
using Kuon.Frame.Services;

namespace Kuon.Frame.Voice;

/// <summary>
/// Owns the microphone capture, converts it to 16-bit samples at 16000 Hz, feeds the keyword-spotting
/// engine one sample at a time and reports hits, whether the microphone hears something, and the state.
/// </summary>
public sealed class VoiceTriggerSystem : Singleton<VoiceTriggerSystem>
{
    public const int samplerateForPlay = 16000;
    public const int samplesecForCapture = 1;
    public const int audioPlayBufferSize = 8000;

    private bool start;
    private string devName = "";
    private MicrophoneClip? clipForCapture;
    private int inSampleRate;
    private float[] buffer = Array.Empty<float>();
    /// <summary>
    /// Index in the looping clip of the next sample to feed.
    /// </summary>
    private int lastGetPos;
    private bool micStart;
    private float inValueSum;
    private int inValueCount;
    /// <summary>
    /// Rate converter's balance: each captured sample adds 16000 and each sample sent takes off
    /// inSampleRate.
    /// </summary>
    private int samplingCounter;
    private bool pause;
    private float checkVolume = 0.1f;
    private readonly IVoiceTrigger voicetrigger;
    private bool isInput;
    private bool saidNoMicrophone;
    private readonly byte[] sampleBytes = new byte[2];

    public VoiceTriggerSystem() => voicetrigger = new AndroidVoiceTrigger();

    public bool IsStart => start;
    public bool IsPause => pause;
    public bool IsInput => isInput && start && !pause;
    public bool IsMicrophoneRunning => micStart;
    public int InSampleRate => inSampleRate;
    public string DeviceName => devName;
    public bool IsExec() => start && !pause;

    public void StartMicrophone()
    {
        if (micStart) return;
        var devices = Microphone.Devices;
        if (devices.Length == 0)
        {
            if (!saidNoMicrophone) Console.Error.WriteLine("Kuon: no microphone found; spoken keywords are not heard (the keyword console, F9, can type them)");
            saidNoMicrophone = true;
            return;
        }
        devName = devices[0];
        Microphone.GetDeviceCaps(devName, out int min, out int max);
        // The device's lowest rate is used only when its whole range fits within 16000: 8000 to
        // 11025 gives 8000, while 8000 to 48000, or a minimum of 0, gives 16000.
        inSampleRate = min > 0 && min < samplerateForPlay && max <= samplerateForPlay ? min : samplerateForPlay;
        clipForCapture = Microphone.Start(devName, true, samplesecForCapture, inSampleRate);
        if (clipForCapture == null) return;
        micStart = true;
        // Starting at the current position skips whatever the clip held before.
        lastGetPos = Microphone.GetPosition(devName);
    }

    public void EndMicrophone(bool alarm = false)
    {
        if (!micStart) return;
        Microphone.End(devName);
        clipForCapture = null;
        micStart = false;
    }

    /// <summary>
    /// Returns false without a running microphone, since inSampleRate and the clip come from
    /// StartMicrophone.
    /// </summary>
    public bool StartVoiceTrigger(byte[] vtdictinary, short[]? keywordID, short[]? aThreshold, short[]? siiDiscount, int frameSkip)
    {
        start = false;
        if (!micStart) return false;
        buffer = new float[inSampleRate];
        if (keywordID == null || keywordID.Length == 0)
        {
            // With no list given, a single entry with id -1 stands for every keyword, and its
            // threshold of -1 makes the desktop library fall back to the neutral 500.
            keywordID = new short[] { -1 };
            aThreshold = new short[] { -1 };
            siiDiscount = new short[] { -1 };
        }
        if (voicetrigger.Start(vtdictinary, keywordID, aThreshold ?? Array.Empty<short>(), siiDiscount ?? Array.Empty<short>(), frameSkip))
            start = true;
        pause = false;
        return start;
    }

    public void EndVoiceTrigger()
    {
        if (!start) return;
        start = false;
        pause = false;
        voicetrigger.End();
    }

    /// <summary>Once a frame while spotting runs: feeds every sample captured since the last call.</summary>
    public bool Process()
    {
        // The result tells whether spotting is started, not whether samples were fed, so it is
        // true while paused too.
        if (!start || pause) return start;
        int pos = Microphone.GetPosition(devName);
        if (!Microphone.IsRecording(devName) || pos == lastGetPos || clipForCapture == null) return start;
        // The index below wraps at buffer.Length, so the buffer must be exactly as long as the
        // clip.
        if (buffer.Length != clipForCapture.Samples) buffer = new float[clipForCapture.Samples];
        clipForCapture.GetData(buffer, 0);
        while (lastGetPos != pos)
        {
            SetSample(buffer[lastGetPos]);
            // Wraps at the clip's end: in 16000 samples, going from 15990 to 10 feeds 20 samples.
            lastGetPos = (lastGetPos + 1) % buffer.Length;
        }
        return start;
    }

    private void SetSample(float value)
    {
        float level = MathF.Abs(value);
        // Overwritten by each sample, so IsInput reflects the latest one only.
        isInput = level >= checkVolume;
        EffectSystem.Instance?.SetVolume(level);
        inValueCount += 1;
        samplingCounter += samplerateForPlay;
        inValueSum += value;
        // At 16000 each captured sample is sent once. At 8000 the counter reaches 16000 and the
        // loop below sends the sample twice, which keeps the engine's time scale right.
        if (samplingCounter < inSampleRate) return;
        short s = ToSample16(inValueSum / inValueCount);
        inValueSum = 0;
        inValueCount = 0;
        // Low byte first, as the library expects. The array is reused for each sample, so the
        // engine has to take the bytes before it returns.
        sampleBytes[0] = (byte)(s & 0xFF);
        sampleBytes[1] = (byte)((s >> 8) & 0xFF);
        do
        {
            voicetrigger.Process(sampleBytes);
            samplingCounter -= inSampleRate;
        } while (samplingCounter >= inSampleRate);
    }

    /// <summary>An average in -1..1 as a 16-bit sample; full scale stays at 32767 instead of wrapping to -32768.</summary>
    public static short ToSample16(float average)
    {
        int s = (int)(average * 32768f);
        return (short)Math.Clamp(s, short.MinValue, short.MaxValue);
    }

    /// <summary>A keyword's threshold moved by the strictness option: (option - 0.5) x 100, truncated, kept in 0..1000.</summary>
    public static short AdjustThreshold(int aThreshold, float voiceRecoParam)
    {
        // the float noise of a slider value (0.7 is 0.69999999) must not truncate 20 to 19
        int delta = (int)Math.Round((voiceRecoParam - 0.5) * 100.0, 3);
        // Option 0.7 adds 20, so 500 becomes 520, and 990 stops at 1000.
        return (short)Math.Clamp(aThreshold + delta, 0, 1000);
    }

    /// <summary>
    /// -1 means spotting is not started, which differs from the library's 0 for no hit.
    /// </summary>
    public int GetHit() => start ? voicetrigger.ReadHit() : -1;

    public void Clear()
    {
        if (start) voicetrigger.HitClear();
    }

    /// <summary>
    /// Acts only on a started, unpaused trigger, so repeated calls reach the engine once; IsStart
    /// stays true.
    /// </summary>
    public void Pause()
    {
        if (!start || pause) return;
        pause = true;
        voicetrigger.Pause();
    }

    public void Resume()
    {
        if (!start || !pause) return;
        pause = false;
        voicetrigger.Resume();
    }
}
