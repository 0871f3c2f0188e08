/*
 * Forwards each engine call to the keyword-spotting library, adding the array lengths its
 * functions ask for and turning the start code into a bool.
 */
namespace Kuon.Frame.Voice;

/// <summary>Each operation is one call of the keyword-spotting library; it holds no plug-in object.</summary>
public sealed class AndroidVoiceTrigger : IVoiceTrigger
{
    private readonly IVoiceTriggerLibrary library;

    /// <summary>
    /// Current is read once, here, so a library set later is not picked up by this object.
    /// </summary>
    public AndroidVoiceTrigger() : this(VoiceTriggerLibrary.Current) { }

    public AndroidVoiceTrigger(IVoiceTriggerLibrary library) => this.library = library;

    /// <summary>
    /// The entry count comes from keywordID alone; any nonzero result counts as started.
    /// </summary>
    public bool Start(byte[] dic, short[] keywordID, short[] aThreshold, short[] siiDiscount, int frameSkip)
        => library.VoiceTriggerStart(dic, dic.Length, keywordID.Length, keywordID, aThreshold, siiDiscount, frameSkip) != 0;

    public void End() => library.VoiceTriggerEnd();
    public int Process(byte[] buffer) => library.VoiceTriggerProcess(buffer, buffer.Length);
    public int ReadHit() => library.VoiceTriggerReadHit();
    public void HitClear() => library.VoiceTriggerHitClear();
    public void Pause() => library.VoiceTriggerPause();
    public void Resume() => library.VoiceTriggerResume();
}
