using Kuon.Talk;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;

namespace Kuon.KitchenTimer;

/// <summary>Touches on Kuon in the kitchen-timer screen: a tap gets her line; the user's touch effect follows the finger.</summary>
public sealed class KitchenTimerTalk : TouchEffectTalk
{
    public override void OnTap() => talkManager?.Play(Ident.KitchenTimerMode, 0, false, null, true, null);
}
