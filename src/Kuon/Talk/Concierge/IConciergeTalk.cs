using Kuon.Talk;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;

namespace Kuon.Talk.Concierge;

/// <summary>
/// What the concierge asks of the screen's talk player: an entry of the talk scripts, a literal line, a stop.
/// Each play calls its callback once when the talk has ended, at once when nothing plays.
/// </summary>
public interface IConciergeTalk
{
    TalkController? TalkController { get; }
    bool Play(Ident identifier, int id, bool uiInput, Action? callBack, bool autoEnd, object[]? args);
    bool Play(string? talkText, bool uiInput, Action? callBack, bool autoEnd, int voiceNum, int motionNum);
    void Stop();
}
