using Kuon.Engine.Core;

namespace Kuon.Frame.Scenes;

/// <summary>What a scene switch asks of the dialog, effect and sound services; each service installs its part.</summary>
public static class SceneSwitchHooks
{
    /// <summary>Closes every open dialog with the answer -1.</summary>
    public static Action? CancelDialogs { get; set; }
    public static Action? ResetEffects { get; set; }
    public static Action? ResetSound { get; set; }
    /// <summary>Stops the music with the given fade time.</summary>
    public static Action<float>? StopMusic { get; set; }

    static SceneSwitchHooks() => EngineHooks.OnShutdown(Clear);

    private static void Clear()
    {
        CancelDialogs = null; ResetEffects = null; ResetSound = null; StopMusic = null;
    }
}
