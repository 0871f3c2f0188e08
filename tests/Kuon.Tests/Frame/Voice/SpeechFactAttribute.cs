using Kuon.Engine.Device;

namespace Kuon.Tests.Frame.Voice;

/// <summary>A test that needs the speech synthesiser, sox and the speech decoder; skipped visibly without them.</summary>
public sealed class SpeechFactAttribute : FactAttribute
{
    public SpeechFactAttribute()
    {
        if (ExternalCommand.Which("espeak-ng") == null || ExternalCommand.Which("sox") == null)
            Skip = "espeak-ng and sox are needed to synthesise keywords (apt-get install espeak-ng sox)";
        else if (!File.Exists("/usr/lib/x86_64-linux-gnu/libpocketsphinx.so.3") && !File.Exists("/usr/lib/aarch64-linux-gnu/libpocketsphinx.so.3"))
            Skip = "the speech decoder is not installed (apt-get install libpocketsphinx3 pocketsphinx-en-us)";
    }
}
