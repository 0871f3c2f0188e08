using Kuon.Data.Save;
using Kuon.Engine.Core;

namespace Kuon.Home;

/// <summary>The home's reaction counter. For now only the cool time it reports.</summary>
public sealed class ReactionManager : Component
{
    /// <summary>Reactions before the cool time.</summary>
    public int limit = int.MaxValue;

    public int Limit => limit;

    /// <summary>A running reward animation holds the panel in view.</summary>
    public bool directionActive;

    public void ChangeDirectionActive(bool active) => directionActive = active;

    /// <summary>Counts one reaction with its experience; the reaction count brings the body.</summary>
    public void ForceAddReaction(bool isSave) { }

    /// <summary>The reaction count has reached the limit of the current level.</summary>
    public bool IsCooltime => (SaveSystem.Instance?.SaveData?.UserData.ReactionLimit ?? 0) >= limit;
}
