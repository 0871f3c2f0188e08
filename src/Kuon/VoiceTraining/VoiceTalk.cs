using Kuon.Talk;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;

namespace Kuon.VoiceTraining;

/// <summary>Touches on Kuon in the voice training: a tap gets a line asking for words; the user's touch effect follows the finger.</summary>
public sealed class VoiceTalk : TouchEffectTalk
{
    public VoiceReactionManager? reactionManager;

    public override void OnTap()
    {
        bool cool = reactionManager?.IsCooltime ?? false;
        talkManager?.Play(cool ? Ident.VoiceReco_NoReaction : Ident.VoiceReco_Tap, 0, false, null, true, null);
    }
}
