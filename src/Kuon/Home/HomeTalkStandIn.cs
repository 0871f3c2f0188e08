using Kuon.Engine.Core;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;

namespace Kuon.Home;

/// <summary>
/// The home's talk until the talk engine is wired in: a talk is her mouth flapping for a moment, then its end
/// callback. Suppressed talks end at once without playing.
/// </summary>
public sealed class HomeTalkStandIn : Component, IHomeTalk
{
    public const float TalkSeconds = 1.6f;
    public CharaLip? lip;
    private float left;
    private float flap;
    private Action? end;
    private bool suppressed;

    public bool IsTalk => left > 0;
    public (Ident Identifier, int Id)? Last { get; private set; }

    public bool Play(Ident identifier, int id, bool uiInput, Action? callBack, bool autoEnd)
    {
        if (suppressed) { callBack?.Invoke(); return false; }
        Last = (identifier, id);
        Debug.Log($"Talk {identifier} {id}");
        var previous = end;
        end = callBack;
        left = TalkSeconds;
        flap = 0;
        previous?.Invoke();
        return true;
    }

    public void SetSuppressTalkFlag(bool suppressTalk) => suppressed = suppressTalk;

    protected internal override void Update()
    {
        if (left <= 0) return;
        left -= Time.DeltaTime;
        flap -= Time.DeltaTime;
        if (flap <= 0 && left > 0.2f) { lip?.Talk(CharaLip.OpenType.Text, RandomGen.Range(0.5f, 1f)); flap = 0.28f; }
        if (left > 0) return;
        lip?.Talk(CharaLip.OpenType.Text, 0);
        var cb = end; end = null;
        cb?.Invoke();
    }
}
