using Kuon.Data.Save;
using Kuon.Home.Reactions;

namespace Kuon.Tutorial;

/// <summary>The reaction gauge inside the tutorial: the share of the limit counted so far, never a cool-time countdown.</summary>
public sealed class TutorialReactionGage : ReactionGage
{
    public override void UpdateGageValue(out float fraction)
    {
        int limit = manager?.Limit ?? 0;
        int count = SaveSystem.Instance?.SaveData?.UserData.ReactionLimit ?? 0;
        fraction = limit > 0 ? Math.Clamp((float)count / limit, 0, 1) : count > 0 ? 1 : 0;
    }
}
