using Kuon.Engine.Core;

namespace Kuon.Home.Reactions;

/// <summary>A part of the reaction gauge that the gauge turns on and off between its normal and cool-time looks.</summary>
public abstract class ReactionSwitchUI : Component
{
    public abstract void OnSwtich(bool enable);
}
