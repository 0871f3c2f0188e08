using System.Numerics;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.Effects;
using Kuon.Engine.UI;
using Kuon.Frame.Effects;

namespace Kuon.Talk;

/// <summary>
/// Touches on Kuon in a screen that talks: the tap gets the screen's line (<see cref="OnTap"/>); the user's touch
/// effect plays where the finger lifts and its trail follows a held finger.
/// </summary>
public abstract class TouchEffectTalk : Component
{
    public TalkManager? talkManager;
    /// <summary>The tap effect, replaced by the user's touch effect when there is one.</summary>
    public ParticleSystem? changeEffect;
    /// <summary>The trail that follows a held finger, likewise.</summary>
    public ParticleSystem? strapEffect;
    /// <summary>Where the effects are made; their positions are in its space.</summary>
    public RectTransform? effectParent;

    private PointerEventData? nowPointerEvent;
    private bool following;

    protected internal override void Start() => LoadTouchEffect(effectParent, ref changeEffect, ref strapEffect);

    /// <summary>Puts the user's touch effect in place of the tap effect and the trail, made under the parent (else the trail's).</summary>
    public static void LoadTouchEffect(RectTransform? effectParent, ref ParticleSystem? tap, ref ParticleSystem? trail)
    {
        var parent = effectParent ?? trail?.Transform.Parent?.RectTransform;
        if (parent == null || SaveSystem.Instance?.SaveData is not { } save) return;
        var set = EffectSystem.Instance?.LoadTouchEffect(parent.Transform, save.UserData.TouchEffectId);
        if (set == null) return;
        if (set.Tap.Length > 0 && set.Tap[0] != null) tap = set.Tap[0];
        if (set.Strap != null) trail = set.Strap;
    }

    protected internal override void Update()
    {
        if (following && nowPointerEvent != null && strapEffect != null) Place(strapEffect, nowPointerEvent.Position);
    }

    /// <summary>Moves an effect under the screen point, in its parent's space.</summary>
    public static void Place(ParticleSystem effect, Vector2 screen)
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

    /// <summary>The tap effect where the finger lifted.</summary>
    public void PointerUp(PointerEventData? e)
    {
        if (e == null || changeEffect == null) return;
        changeEffect.GameObject.SetActive(true);
        Place(changeEffect, e.Position);
        changeEffect.Play();
    }

    public abstract void OnTap();
}
