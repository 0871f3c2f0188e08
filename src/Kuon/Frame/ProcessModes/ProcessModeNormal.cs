using Kuon.Engine.Core;
using Kuon.Frame.Services;

namespace Kuon.Frame.ProcessModes;

/// <summary>Full speed: the display's own frame rate (or the one given with --fps).</summary>
public sealed class ProcessModeNormal : IFsmData
{
    /// <summary>The engine's value for "the display's refresh rate".</summary>
    public const int DisplayRate = -1;

    public Action? FsmEnter => () => Time.TargetFrameRate = AppOptions.Current.Fps ?? DisplayRate;
    public Action? FsmUpdate => null;
    public Action? FsmExit => null;
}
