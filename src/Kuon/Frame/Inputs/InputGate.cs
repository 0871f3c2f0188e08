using Kuon.Engine.Core;

namespace Kuon.Frame.Inputs;

/// <summary>
/// Where the services that cover the screen report it to the input gate: the alarm service's alarm
/// dialog, the tutorial service's dialog and the rewarded-ad service each set their test when they
/// are created and clear it when they go. A test left unset counts as a service that does not exist.
/// </summary>
public static class InputGate
{
    /// <summary>The alarm dialog is showing.</summary>
    public static Func<bool>? AlarmDialogShowing { get; set; }
    /// <summary>The tutorial dialog is playing.</summary>
    public static Func<bool>? TutorialDialogPlaying { get; set; }
    /// <summary>A rewarded video is showing.</summary>
    public static Func<bool>? RewardedAdShowing { get; set; }

    static InputGate() => EngineHooks.OnShutdown(Clear);

    public static void Clear()
    {
        AlarmDialogShowing = null;
        TutorialDialogPlaying = null;
        RewardedAdShowing = null;
    }

    internal static bool Ask(Func<bool>? test)
    {
        if (test == null) return false;
        try { return test(); }
        catch (Exception e) { Debug.LogException(e); return false; }
    }
}
