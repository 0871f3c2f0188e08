using Kuon.Talk;
using Kuon.Talk.Concierge;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;

namespace Kuon.Tests.Talk;

/// <summary>
/// A talk player that notes every line and keeps it "playing" until the test ends it. As the real player,
/// a new play first stops the one playing (which ends it), and an entry it has no line for ends at once.
/// </summary>
internal sealed class RecordingTalk(TalkController? window) : IConciergeTalk
{
    public sealed record Played(string Text, Ident? Identifier, int Entry, bool UiInput, bool AutoEnd, object[]? Args, int Voice, int Motion);

    private Action? pending;

    public List<Played> Lines { get; } = new();
    /// <summary>Entries of the talk scripts this player has lines for.</summary>
    public HashSet<(Ident, int)> Entries { get; } = new();
    public int Stops { get; private set; }
    public TalkController? TalkController => window;
    public bool IsPlaying => pending != null;
    public Played? Last => Lines.Count == 0 ? null : Lines[^1];
    public IEnumerable<string> Texts => Lines.Select(l => l.Text);

    public bool Play(Ident identifier, int id, bool uiInput, Action? callBack, bool autoEnd, object[]? args)
    {
        End();
        if (!Entries.Contains((identifier, id)))
        {
            callBack?.Invoke();
            return false;
        }
        Lines.Add(new Played($"{identifier}:{id}", identifier, id, uiInput, autoEnd, args, -1, -1));
        pending = callBack ?? (() => { });
        return true;
    }

    public bool Play(string? talkText, bool uiInput, Action? callBack, bool autoEnd, int voiceNum, int motionNum)
    {
        End();
        if (talkText == null) { callBack?.Invoke(); return false; }
        Lines.Add(new Played(talkText, null, -1, uiInput, autoEnd, null, voiceNum, motionNum));
        pending = callBack ?? (() => { });
        return true;
    }

    public void Stop()
    {
        Stops++;
        End();
    }

    /// <summary>Ends the line playing: its end callback runs.</summary>
    public void End()
    {
        var cb = pending;
        pending = null;
        cb?.Invoke();
    }

    /// <summary>Ends lines until nothing plays (at most 50).</summary>
    public void EndAll()
    {
        for (int i = 0; i < 50 && pending != null; i++) End();
    }
}
