using Kuon.Engine.Core;
using Kuon.Frame.Voice.Desktop;

namespace Kuon.Frame.Voice;

/// <summary>Which keyword-spotting library the voice service uses: the desktop one unless a test sets another.</summary>
public static class VoiceTriggerLibrary
{
    private static IVoiceTriggerLibrary? current;

    static VoiceTriggerLibrary() => EngineHooks.OnShutdown(() => { (current as IDisposable)?.Dispose(); current = null; });

    public static IVoiceTriggerLibrary Current
    {
        get => current ??= new SphinxKeywordLibrary();
        set => current = value;
    }
}
