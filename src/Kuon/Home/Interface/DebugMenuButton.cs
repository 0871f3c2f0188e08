using Kuon.Engine.Core;

namespace Kuon.Home.Interface;

/// <summary>
/// The button of the tilt tuning panel. Only a developer build keeps it: a user's build takes it away as it
/// starts, and nothing else leads to the panel, which that build does not hold.
/// </summary>
public sealed class DebugMenuButton : Component
{
    public static bool KeptInThisBuild =>
#if KUON_DEVELOPER
        true;
#else
        false;
#endif

    protected internal override void Start()
    {
        if (!KeptInThisBuild) GameObject.SetActive(false);
    }
}
