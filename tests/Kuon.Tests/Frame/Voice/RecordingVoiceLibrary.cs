/*
 * Stands in for the native keyword library so that tests can script its answers through
 * StartResult and Hit and read back what it was given.
 */
using Kuon.Frame.Voice;

namespace Kuon.Tests.Frame.Voice;

/// <summary>A keyword library that records every call and the samples it was fed.</summary>
internal sealed class RecordingVoiceLibrary : IVoiceTriggerLibrary
{
    /// <summary>
    /// VoiceTriggerProcess adds nothing here, so feeding audio does not disturb checks on the order
    /// of calls.
    /// </summary>
    public readonly List<string> Calls = new();
    public readonly List<short> Samples = new();
    public readonly List<byte[]> Buffers = new();
    public int StartResult = 1;
    public int Hit;
    public (int dicsize, int paramNum, short[] ids, short[] thresholds, short[] discounts, int frameSkip)? Started;

    public int VoiceTriggerStart(byte[] dicdata, int dicsize, int paramNum, short[] keywordID, short[] aThreshold, short[] siiDiscount, int frameSkip)
    {
        Calls.Add("Start");
        Started = (dicsize, paramNum, keywordID.ToArray(), aThreshold.ToArray(), siiDiscount.ToArray(), frameSkip);
        return StartResult;
    }

    public void VoiceTriggerEnd() => Calls.Add("End");

    public int VoiceTriggerProcess(byte[] buffer, int buffersize)
    {
        // Copied, so a caller that reuses its buffer cannot change what was recorded.
        Buffers.Add(buffer.ToArray());
        // Joins two bytes, low one first: 0x00, 0x40 becomes 16384. An odd last byte is left out.
        for (int i = 0; i + 1 < buffersize; i += 2) Samples.Add((short)(buffer[i] | (buffer[i + 1] << 8)));
        return 0;
    }

    public int VoiceTriggerReadHit() { Calls.Add("ReadHit"); return Hit; }
    public void VoiceTriggerHitClear() { Calls.Add("HitClear"); Hit = 0; }
    public void VoiceTriggerPause() => Calls.Add("Pause");
    public void VoiceTriggerResume() => Calls.Add("Resume");
}
