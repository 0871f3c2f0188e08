namespace Kuon.Frame.Voice;

/// <summary>The keyword-spotting engine as the voice service drives it.</summary>
public interface IVoiceTrigger
{
    bool Start(byte[] dic, short[] keywordID, short[] aThreshold, short[] siiDiscount, int frameSkip);
    void End();
    int Process(byte[] buffer);
    int ReadHit();
    void HitClear();
    void Pause();
    void Resume();
}
