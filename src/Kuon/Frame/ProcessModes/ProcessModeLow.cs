/*
 * Sets the frame rate to 30 on entry; leaving has no action, so that rate stays until other code
 * sets one.
 */
using Kuon.Engine.Core;
using Kuon.Frame.Services;

namespace Kuon.Frame.ProcessModes;

/// <summary>The energy-saving option: 30 frames per second.</summary>
public sealed class ProcessModeLow : IFsmData
{
    public const int TargetFrameRate = 30;

    public Action? FsmEnter => () => Time.TargetFrameRate = TargetFrameRate;
    public Action? FsmUpdate => null;
    public Action? FsmExit => null;
}
