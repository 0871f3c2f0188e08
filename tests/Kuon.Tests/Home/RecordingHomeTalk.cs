using Kuon.Engine.Core;
using Kuon.Home;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;

namespace Kuon.Tests.Home;

/// <summary>A talk engine that records each talk and plays it until the test ends it (or at once when set so).</summary>
public sealed class RecordingHomeTalk : IHomeTalk
{
    public readonly List<(Ident Identifier, int Id, bool UiInput, bool AutoEnd)> Played = new();
    private Action? end;
    private bool playing;
    public bool Suppressed { get; private set; }
    public bool EndAtOnce { get; set; }

    public bool IsTalk => playing;

    /// <summary>The arguments of each recorded talk, in the order of <see cref="Played"/>.</summary>
    public readonly List<object[]?> Args = new();
    public int Stops { get; private set; }
    public int Breaths { get; private set; }

    public bool Play(Ident identifier, int id, bool uiInput, Action? callBack, bool autoEnd) => Play(identifier, id, uiInput, callBack, autoEnd, null);

    public bool Play(Ident identifier, int id, bool uiInput, Action? callBack, bool autoEnd, object[]? args)
    {
        if (!Suppressed) Args.Add(args);
        if (Suppressed) { callBack?.Invoke(); return false; }
        Played.Add((identifier, id, uiInput, autoEnd));
        if (EndAtOnce) { callBack?.Invoke(); return true; }
        playing = true;
        end = callBack;
        return true;
    }

    /// <summary>Ends the talk that plays: its end callback runs.</summary>
    public void End()
    {
        playing = false;
        var cb = end; end = null;
        cb?.Invoke();
    }

    /// <summary>Stopping a talk ends it: its end callback runs, as the engine's does.</summary>
    public void Stop()
    {
        Stops++;
        if (playing) End();
    }

    public void SleepBreath() => Breaths++;

    public void SetSuppressTalkFlag(bool suppressTalk) => Suppressed = suppressTalk;
}
