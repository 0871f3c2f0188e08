/*
 * Turns phone movement and sound events into motion, talks and haptics for the waiting character.
 * Start arms the reactions and End disarms them; in between, outside callers feed in the On...
 * events while Update times the shake pulses. Three flags arbitrate: nowGyro holds while a tilt or
 * inversion talk runs, nowShaking while the phone is shaken, and isAllowTiltInfluence lets the
 * lean follow the ratio. The motion itself goes through Move, which tweens the roll and sideways
 * shift of the root transform given to Initialize.
 */
using System.Numerics;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Frame.Device;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;
using S = Kuon.Home.CharaStateNormalStaticValues;

namespace Kuon.Home;

/// <summary>
/// The character while the home waits: idle animation, live touch areas, the look-at, and the reactions to the
/// phone's movement: the lean with a sideways tilt, gravity talks when tipped or turned over, the shaken motion
/// with haptic pulses, and a turn of the head to a voice or noise.
/// </summary>
public sealed class CharaStateNormal(CharacterStateProvider stateData) : CharaStateBase(Character.State.Normal, stateData)
{
    public const int DetectedVoiceAnimationNumber = 39, DetectedNoiseAnimationNumber = 40, ShakenAnimationNumber = 38;
    public const float ShakeInterval_Threshold = 0.5f;
    /// <summary>Canvas units of one scene unit of the shifts (a portrait view ten units wide).</summary>
    public const float SceneUnit = 72f;

    private Transform? rootTransform;
    /// <summary>
    /// Cleared by a reaction, a talk or a state change; OnUpdatedTiltRatio sets it again once the
    /// phone is held level.
    /// </summary>
    private bool isAllowTiltInfluence = true;
    private bool nowShaking;
    private bool nowGyro;
    private bool isEnableGyroAction = true;
    /// <summary>
    /// Seconds counted towards the next haptic pulse; it can start below zero to lengthen the gap.
    /// </summary>
    private float shakeIntervalTimeValue;
    /// <summary>
    /// Hold just the lean that follows the ratio; Tilted, Settle and Revert do not store their
    /// tweens here, so KillLean does not reach those.
    /// </summary>
    private Tween? rotateTweener, translateTweener;

    public bool NowGyro => nowGyro;
    public bool NowShaking => nowShaking;
    public bool IsAllowTiltInfluence => isAllowTiltInfluence;
    /// <summary>Haptic pulses given while shaken (for checks).</summary>
    public int ShakePulses { get; private set; }
    public override bool IsLookAt => true;

    private Animator? Animator => stateData.Animator;
    private IHomeTalk? Talk => stateData.TalkManager;
    private bool Talking => Talk?.IsTalk ?? false;

    public void Initialize(Transform? rootTransform, GameObject? inputObj) => this.rootTransform = rootTransform;

    public bool IsInputRectCanHit() => !stateData.IsHightPriorityExecute();

    public override void Start()
    {
        SetAnimatorState(0);
        if (stateData.CharaReaction != null) stateData.CharaReaction.Valid = true;
        nowGyro = false;
        isEnableGyroAction = true;
        stateData.GyroState = CharacterStateProvider.GyroStateEnum.None;
        // The lean stays off until a level reading arrives, so entering with a tilted phone does
        // not tip her at once.
        isAllowTiltInfluence = false;
        stateData.Bgm?.Play();
    }

    public override void Update()
    {
        if (!nowShaking) return;
        shakeIntervalTimeValue += Time.DeltaTime;
        if (shakeIntervalTimeValue < ShakeInterval_Threshold) return;
        Pulse(VibrateSystem.HapticsType.Shaked);
        ShakePulses++;
        // Restarting between -0.2 and 0.2 puts the next pulse about 0.3 to 0.7 seconds away, so
        // the rhythm is uneven.
        shakeIntervalTimeValue = RandomGen.Range(-0.2f, 0.2f);
    }

    public override void End()
    {
        if (stateData.CharaReaction != null) stateData.CharaReaction.Valid = false;
        nowGyro = isEnableGyroAction = isAllowTiltInfluence = false;
        KillLean();
        Revert(S.RevertTiltMoveTimeSec1);
        var next = stateData.Character?.NextState;
        // The music plays on into the fashion show and the dressing; for any other next state, or
        // no character, it stops.
        if (next is not (Character.State.FashionShow or Character.State.Okigae)) stateData.Bgm?.Stop();
    }

    public void OnUpdatedTiltRatio(float ratio)
    {
        if (nowGyro || !isEnableGyroAction) return;
        if (!isAllowTiltInfluence && !Talking)
        {
            // Level means strictly between 0.45 and 0.55. This call merely re-arms; the lean
            // starts with the next ratio.
            if (ratio > 0.5f - S.TiltResetRatioThreshold && ratio < 0.5f + S.TiltResetRatioThreshold) isAllowTiltInfluence = true;
            return;
        }
        if (isAllowTiltInfluence && !Talking && IsInputRectCanHit())
        {
            KillLean();
            // Ratio 0 gives a roll of 1.5 degrees and a shift of -0.1, 0.5 gives upright, and 1
            // gives -1.5 and 0.1. Clamping keeps a ratio outside 0 to 1 within those limits.
            float r = Math.Clamp(ratio, 0, 1);
            (rotateTweener, translateTweener) = Move(S.TiltAngleZDegreeOffset1 * (1 - 2 * r), S.TiltPositionXOffset1 * (2 * r - 1), S.PreTiltMoveTime);
            return;
        }
        // Reached when a talk or a high-priority action interrupts the lean: she straightens once,
        // and the phone must be level again before she follows it.
        if (isAllowTiltInfluence)
        {
            KillLean();
            Revert(S.RevertTiltMoveTimeSec1);
            isAllowTiltInfluence = false;
        }
    }

    private bool CanGyroReact => !nowGyro && IsInputRectCanHit() && isEnableGyroAction && !Talking && !nowShaking;

    public void OnTiltedLeft() => Tilted(left: true);
    public void OnTiltedRight() => Tilted(left: false);

    /// <summary>
    /// Leans to the same pose as ratio 0 or 1, in 0.47 seconds with the default times, and holds it
    /// until the talk's end calls Settle.
    /// </summary>
    private void Tilted(bool left)
    {
        if (!CanGyroReact) return;
        // The following lean must stop first, since its tweens write the same roll and shift as
        // the Move below.
        KillLean();
        float sign = left ? 1 : -1;
        Move(sign * S.TiltAngleZDegreeOffset1, -sign * S.TiltPositionXOffset1, S.RevertTiltMoveTimeSec1 + S.RevertTiltMoveTimeSec2);
        isAllowTiltInfluence = false;
        nowGyro = true;
        stateData.GyroState = left ? CharacterStateProvider.GyroStateEnum.Tilt_Left : CharacterStateProvider.GyroStateEnum.Tilt_Right;
        Pulse(VibrateSystem.HapticsType.Tilted);
        Talk?.Play(Ident.Gyro, left ? 0 : 1, false, () => Settle(sign), true);
    }

    // after the talk: a small swing back, then upright; each final return clears the reaction
    private void Settle(float sign)
    {
        // With no transform to swing, the reaction is cleared here; otherwise nowGyro would stay
        // set and block later tilts.
        if (rootTransform == null || rootTransform.IsDestroyed) { ClearGyro(); return; }
        var t = rootTransform;
        // Swings to 0.8 degrees on the same side, then to 0. The reaction is cleared between the
        // two legs, so new events are accepted while she is still straightening.
        Tweens.Float(Roll(), sign * S.TiltAngleZDegreeOffset2, S.RevertTiltMoveTimeSec1, SetRoll, t)
            .OnComplete(() => { ClearGyro(); Tweens.Float(Roll(), 0, S.RevertTiltMoveTimeSec2, SetRoll, t); });
        Tweens.Float(X(), -sign * S.TiltPositionXOffset2, S.RevertTiltMoveTimeSec1, SetX, t)
            .OnComplete(() => { ClearGyro(); Tweens.Float(X(), 0, S.RevertTiltMoveTimeSec2, SetX, t); });
    }

    private void ClearGyro()
    {
        nowGyro = false;
        stateData.GyroState = CharacterStateProvider.GyroStateEnum.None;
    }

    public void OnInverted()
    {
        if (!CanGyroReact) return;
        nowGyro = true;
        stateData.GyroState = CharacterStateProvider.GyroStateEnum.Inverted;
        isAllowTiltInfluence = false;
        Talk?.Play(Ident.Gyro, 2, false, () => nowGyro = false, true);
    }

    public void OnShakeStart()
    {
        if (!IsInputRectCanHit() || !isEnableGyroAction || Talking) return;
        Animator?.SetInteger("SelectNo", ShakenAnimationNumber);
        Animator?.SetTrigger("Talk");
        // Held until OnShakeEnd or OnStartupConcierge releases it.
        Talk?.SetSuppressTalkFlag(true);
        isAllowTiltInfluence = false;
        nowShaking = true;
        // Starting at the threshold makes the next Update pulse at once instead of half a second
        // later.
        shakeIntervalTimeValue = ShakeInterval_Threshold;
        stateData.GyroState = CharacterStateProvider.GyroStateEnum.Shake;
    }

    public void OnShakeEnd()
    {
        if (!isEnableGyroAction || !nowShaking) return;
        Animator?.SetTrigger("ShakeEnd");
        nowShaking = false;
        // Released before the closing talk is requested, and even when a high-priority action
        // skips that talk.
        Talk?.SetSuppressTalkFlag(false);
        if (IsInputRectCanHit()) Talk?.Play(Ident.Gyro, 3, false, null, true);
    }

    public void OnDetectedVoice() => Detected(DetectedVoiceAnimationNumber);
    public void OnDetectedNoise() => Detected(RandomGen.Range(0, 2) == 0 ? DetectedVoiceAnimationNumber : DetectedNoiseAnimationNumber);

    private void Detected(int number)
    {
        if (Talking || Animator == null) return;
        int now = Animator.GetInteger("SelectNo");
        // A SelectNo still at 39 or 40 means a head turn was already requested, so repeated sounds
        // do not restart it.
        if (now is DetectedVoiceAnimationNumber or DetectedNoiseAnimationNumber) return;
        Animator.SetInteger("SelectNo", number);
        Animator.SetTrigger("Talk");
    }

    /// <summary>
    /// Ends lean and shake without the closing talk of OnShakeEnd; the suppress flag is released
    /// only if a shake had set it.
    /// </summary>
    public void OnStartupConcierge()
    {
        KillLean();
        Revert(S.RevertTiltMoveTimeSec1);
        Animator?.SetTrigger("ShakeEnd");
        if (nowShaking) Talk?.SetSuppressTalkFlag(false);
        nowShaking = false;
    }

    private static void Pulse(VibrateSystem.HapticsType type)
    {
        Debug.Log($"haptic {type}");
        VibrateSystem.Instance.VibrateAsHaptics(type);
    }

    private float Roll() => rootTransform?.LocalEulerAngles.Z ?? 0;
    /// <summary>
    /// A tween may still tick after the transform is destroyed, so the write is skipped then. X and
    /// Y angles are kept.
    /// </summary>
    private void SetRoll(float z) { if (rootTransform is { IsDestroyed: false } t) t.LocalEulerAngles = new Vector3(t.LocalEulerAngles.X, t.LocalEulerAngles.Y, z); }
    /// <summary>
    /// Converts canvas units to scene units and SetX converts back: a position of 7.2 reads as 0.1.
    /// </summary>
    private float X() => (rootTransform?.LocalPosition.X ?? 0) / SceneUnit;
    private void SetX(float x) { if (rootTransform is { IsDestroyed: false } t) t.LocalPosition = new Vector3(x * SceneUnit, t.LocalPosition.Y, t.LocalPosition.Z); }

    /// <summary>
    /// Both tweens start from the current pose, so a lean that replaces another continues from
    /// where she stands. Without a transform the pair is null, which KillLean accepts.
    /// </summary>
    private (Tween?, Tween?) Move(float roll, float x, float seconds)
    {
        if (rootTransform == null) return (null, null);
        return (Tweens.Float(Roll(), roll, seconds, SetRoll, rootTransform), Tweens.Float(X(), x, seconds, SetX, rootTransform));
    }

    private void Revert(float seconds) => Move(0, 0, seconds);

    private void KillLean()
    {
        rotateTweener?.Kill(); translateTweener?.Kill();
        rotateTweener = translateTweener = null;
    }
}
