using System.Numerics;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.Effects;
using Kuon.Engine.UI;
using Kuon.Frame.Effects;
using Kuon.Talk;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;

namespace Kuon.VoiceTraining;

/// <summary>Touches on Kuon in the voice training: a tap gets a line asking for words; the user's touch effect follows the finger.</summary>
public sealed class VoiceTalk : Component
{
    public TalkManager? talkManager;
    public VoiceReactionManager? reactionManager;
    public ParticleSystem? changeEffect;
    public ParticleSystem? strapEffect;
    public RectTransform? effectParent;
    public PointerEventData? nowPointerEvent;
    private bool following;

    protected internal override void Start()
    {
        if (effectParent == null || SaveSystem.Instance?.SaveData is not { } save) return;
        var set = EffectSystem.Instance?.LoadTouchEffect(effectParent.Transform, save.UserData.TouchEffectId);
        if (set == null) return;
        if (set.Tap.Length > 0 && set.Tap[0] != null) changeEffect = set.Tap[0];
        if (set.Strap != null) strapEffect = set.Strap;
    }

    protected internal override void Update()
    {
        if (following && nowPointerEvent != null && strapEffect != null) Place(strapEffect, nowPointerEvent.Position);
    }

    private static void Place(ParticleSystem effect, Vector2 screen)
    {
        var parent = effect.Transform.Parent?.RectTransform;
        if (parent == null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, screen, out var local)) return;
        effect.Transform.LocalPosition = new Vector3(local, 0);
    }

    public void OnPointerDown(PointerEventData? e)
    {
        if (e == null) return;
        nowPointerEvent = e;
        if (strapEffect != null)
        {
            strapEffect.GameObject.SetActive(true);
            Place(strapEffect, e.Position);
            strapEffect.Play();
        }
        following = true;
    }

    public void OnPointerUp(PointerEventData? e)
    {
        strapEffect?.Stop();
        following = false;
        nowPointerEvent = null;
    }

    public void PointerUP(PointerEventData? e)
    {
        if (e == null || changeEffect == null) return;
        changeEffect.GameObject.SetActive(true);
        Place(changeEffect, e.Position);
        changeEffect.Play();
    }

    public void OnTap()
    {
        bool cool = reactionManager?.IsCooltime ?? false;
        talkManager?.Play(cool ? Ident.VoiceReco_NoReaction : Ident.VoiceReco_Tap, 0, false, null, true, null);
    }
}
