using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;

namespace Kuon.Home;

/// <summary>
/// What the home asks of the talk engine: play a talk by identifier and entry (with its end callback), whether one
/// plays, and the suppression of talks while the character is shaken. The talk engine serves it; tests hand the
/// home a recording one.
/// </summary>
public interface IHomeTalk
{
    bool IsTalk { get; }
    bool Play(Ident identifier, int id, bool uiInput, Action? callBack, bool autoEnd);
    void SetSuppressTalkFlag(bool suppressTalk);
}
