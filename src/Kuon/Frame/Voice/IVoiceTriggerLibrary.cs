namespace Kuon.Frame.Voice;

/// <summary>
/// The keyword-spotting library's seven functions, in the form the app calls them: dictionary bytes,
/// keyword entries as three parallel 16-bit arrays, and 16-bit little-endian samples at 16000 Hz.
/// </summary>
public interface IVoiceTriggerLibrary
{
    int VoiceTriggerStart(byte[] dicdata, int dicsize, int paramNum, short[] keywordID, short[] aThreshold, short[] siiDiscount, int frameSkip);
    void VoiceTriggerEnd();
    int VoiceTriggerProcess(byte[] buffer, int buffersize);
    int VoiceTriggerReadHit();
    void VoiceTriggerHitClear();
    void VoiceTriggerPause();
    void VoiceTriggerResume();
}
