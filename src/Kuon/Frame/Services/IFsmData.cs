namespace Kuon.Frame.Services;

/// <summary>The actions of one state: on enter, on every update, on exit; any may be null.</summary>
public interface IFsmData
{
    Action? FsmEnter { get; }
    Action? FsmUpdate { get; }
    Action? FsmExit { get; }
}
