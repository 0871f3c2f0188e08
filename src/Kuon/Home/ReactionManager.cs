using Kuon.Data.Save;
using Kuon.Engine.Core;

namespace Kuon.Home;

/// <summary>The home's reaction counter. For now only the cool time it reports.</summary>
public sealed class ReactionManager : Component
{
    /// <summary>Reactions before the cool time.</summary>
    public int limit = int.MaxValue;

    public int Limit => limit;

    /// <summary>The reaction count has reached the limit of the current level.</summary>
    public bool IsCooltime => (SaveSystem.Instance?.SaveData?.UserData.ReactionLimit ?? 0) >= limit;
}
