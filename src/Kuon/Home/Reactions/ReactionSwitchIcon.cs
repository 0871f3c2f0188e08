namespace Kuon.Home.Reactions;

/// <summary>Shows or hides its own object.</summary>
public sealed class ReactionSwitchIcon : ReactionSwitchUI
{
    public override void OnSwtich(bool enable)
    {
        if (GameObject.ActiveSelf != enable) GameObject.SetActive(enable);
    }
}
