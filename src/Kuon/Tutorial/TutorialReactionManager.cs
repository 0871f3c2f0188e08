using Kuon.Home;
using Kuon.Home.Reactions;

namespace Kuon.Tutorial;

/// <summary>The home's reaction count inside the tutorial: the limit of the level, and a cool time that time never ends.</summary>
public sealed class TutorialReactionManager : ReactionManager
{
    protected internal override void Awake() => DataUpdate();

    public override void UpdateCooltime() { }
}
