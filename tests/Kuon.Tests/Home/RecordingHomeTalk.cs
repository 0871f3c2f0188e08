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

    /// <summary>Whether taps on the message window are blocked now.</summary>
    public bool InputDisabled { get; private set; }
    /// <summary>The customisation the next choices would take; empty when none.</summary>
    public (string Command, string Arg) Customize { get; private set; } = ("", "");
    public readonly List<(string Command, string Arg)> Customizations = new();

    public void SetInputDisable(bool disable) => InputDisabled = disable;

    public void SetCustomize(string command, string arg)
    {
        Customize = (command, arg);
        Customizations.Add((command, arg));
    }

    public void ResetCustomize() => Customize = ("", "");

    public void SetSuppressTalkFlag(bool suppressTalk) => Suppressed = suppressTalk;
}
