/*
 * Plays particle effects at the player's touch and controls the overlay of the staged error. The
 * gesture handlers each pass a screen point and an index into tapEffects to PlayEffect, which
 * places the effect, starts it and plays the touch sound. The trail works by state instead:
 * OnPointerDown keeps the event, Update moves the trail to its position every frame, and
 * OnPointerUp forgets it.
 */
using System.Numerics;
using Kuon.Data.Master;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.Effects;
using Kuon.Engine.UI;
using Kuon.Frame.Sound;

namespace Kuon.Tutorial;

/// <summary>
/// The tutorial's touch effects (a burst for each gesture, a trail under the held finger, the touch sound) and the
/// staged error's overlay.
/// </summary>
public sealed class TutoEffect : Component
{
    /// <summary>
    /// Both names must match the overlay's animator controller; TutorialContentCheck looks there
    /// for a state and a parameter so named.
    /// </summary>
    public const string ErrorState = "A_Tutorial_All", ErrorEndTrigger = "StateEnd";
    /// <summary>
    /// Indices into tapEffects, so the array must be filled in this order.
    /// </summary>
    public const int Tap = 0, LongTap = 1, Flick = 2, SwipeEnd = 3;

    public Canvas? canvas;
    public ParticleSystem?[] tapEffects = new ParticleSystem?[4];
    public ParticleSystem? strapEffect;
    public PointerEventData? nowPointerEvent;
    public Animator? errorEffect;
    public SoundSeScript? tounchSe;

    /// <summary>
    /// A sound assigned earlier is kept; otherwise the standard touch sound is loaded.
    /// </summary>
    protected internal override void Awake() => tounchSe ??= SoundSeScript.CreateAndLoad(SoundInfo.SeTag.Tag.Touch);

    protected internal override void Update()
    {
        if (nowPointerEvent != null && strapEffect != null) Place(strapEffect, nowPointerEvent.Position);
    }

    public void PlayEffect(Vector2 screen, int n)
    {
        // An index out of range or an empty slot ends the call here, so the touch sound stays
        // silent as well.
        if (n < 0 || n >= tapEffects.Length || tapEffects[n] is not { } effect) return;
        Place(effect, screen);
        // An inactive effect is only activated, which is relied on to start it; one that is
        // already active needs Play to run again.
        if (!effect.GameObject.ActiveSelf) effect.GameObject.SetActive(true);
        else effect.Play();
        tounchSe?.Play();
    }

    // a point of the screen on the canvas rectangle, at depth 0
    private void Place(ParticleSystem effect, Vector2 screen)
    {
        // Without a canvas the effect still plays, at whatever position it last had.
        if (canvas == null) return;
        var p = canvas.FromScreen(screen);
        effect.Transform.LocalPosition = new Vector3(p, 0);
    }

    public void OnTap(PointerEventData? e) { if (e != null) PlayEffect(e.PressPosition, Tap); }
    public void OnLongTap(PointerEventData? e) { if (e != null) PlayEffect(e.PressPosition, LongTap); }
    public void OnFlick(PointerEventData? e) { if (e != null) PlayEffect(e.PressPosition, Flick); }
    /// <summary>
    /// A swipe shows its burst where the finger ended, while the other gestures use the point where
    /// it was pressed.
    /// </summary>
    public void OnSwipeEnd(PointerEventData? e) { if (e != null) PlayEffect(e.Position, SwipeEnd); }

    public void OnPointerDown(PointerEventData? e)
    {
        if (e == null) return;
        nowPointerEvent = e;
        if (strapEffect == null) return;
        Place(strapEffect, e.Position);
        if (!strapEffect.GameObject.ActiveSelf) strapEffect.GameObject.SetActive(true);
        else strapEffect.Play();
    }

    public void OnPointerUp(PointerEventData? e)
    {
        nowPointerEvent = null;
        // The trail is stopped but stays active, so the next press goes through Play.
        strapEffect?.Stop();
    }

    /// <summary>The error overlay plays from its start (an overlay not shown starts when shown).</summary>
    public void ErrorEffectPlay()
    {
        if (errorEffect == null) return;
        if (errorEffect.GameObject.ActiveSelf) errorEffect.Play(ErrorState, 0, 0);
        else errorEffect.GameObject.SetActive(true);
    }

    public void ErrorEffectStop() => errorEffect?.SetTrigger(ErrorEndTrigger);
}
