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
    /// <summary>A talk whose lines take arguments ({0}, {1}, ...).</summary>
    bool Play(Ident identifier, int id, bool uiInput, Action? callBack, bool autoEnd, object[]? args) => Play(identifier, id, uiInput, callBack, autoEnd);
    /// <summary>Stops the talk that plays.</summary>
    void Stop() { }
    /// <summary>One frame of the breathing voice of her sleep.</summary>
    void SleepBreath() { }
    /// <summary>Blocks (or gives back) the taps on the message window.</summary>
    void SetInputDisable(bool disable) { }
    /// <summary>A change the next choices of a script take, such as "DisableIfChoice" dropping one of them.</summary>
    void SetCustomize(string command, string arg) { }
    void ResetCustomize() { }
}
