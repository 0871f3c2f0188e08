using Kuon.Engine.Core;

namespace Kuon.Talk;

/// <summary>
/// The character's idle chatter. For now only its silence counter, which the message window restarts
/// when a talk has ended.
/// </summary>
public sealed class IdlingVoice : Component
{
    /// <summary>Seconds without touches counted so far.</summary>
    public static float LastTapTime { get; set; }

    static IdlingVoice() => EngineHooks.OnShutdown(() => LastTapTime = 0);
}
