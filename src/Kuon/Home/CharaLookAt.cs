/*
 * Blends a look direction into six model parameters, an X and a Y one each for eyes, face and
 * body. The pointer handlers only record where the finger is and whether it is held. The writer
 * registered in Awake calls Step during model evaluation, which moves the weight and pulls the
 * parameters toward the recorded point. Init must supply a model before anything visibly turns;
 * until then the parameters are null and skipped.
 */
using System.Numerics;
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Engine.Effects;
using Kuon.Engine.Model;
using Kuon.Engine.UI;
using Kuon.Frame.Effects;

namespace Kuon.Home;

/// <summary>
/// Turns the eyes, the face and the body toward a held finger, on top of the animation: the look's weight
/// rises along a curve while the finger is held and falls back after it is lifted. A touch effect follows the finger.
/// </summary>
public sealed class CharaLookAt : Component
{
    public const float AddWeight = 5;
    public static readonly string[] ParameterXNames = ["PARAM_EYE_BALL_X", "PARAM_ANGLE_X", "PARAM_BODY_ANGLE_X"];
    public static readonly string[] ParameterYNames = ["PARAM_EYE_BALL_Y", "PARAM_ANGLE_Y", "PARAM_BODY_ANGLE_Y"];

    public Canvas? canvas;
    public Transform? lookCenterObj;
    public ParticleSystem? lookEffect;
    private Vector2 lookParam = new(0.5f, 0.5f);
    private bool isLookAt;
    private float lookAtRatio;
    /// <summary>
    /// Index 0 is the eyes, 1 the face and 2 the body, in the same order as the name arrays and the
    /// curve arrays; Step pairs them by index.
    /// </summary>
    private readonly ModelParameter?[] parameterX = new ModelParameter?[3];
    private readonly ModelParameter?[] parameterY = new ModelParameter?[3];
    private CharaLookAtData.Curve[] parameterInterpolationX = [], parameterInterpolationY = [];
    private bool enableLookAt = true;
    private CharaLookAtData charaLookAtData = new();
    private IDisposable? writer;

    public bool EnableLookAt { get => enableLookAt; set => enableLookAt = value; }
    public Vector2 LookParam => lookParam;
    public bool IsLookAt => isLookAt;
    public float LookAtRatio => lookAtRatio;
    public CharaLookAtData Data => charaLookAtData;

    protected internal override void Awake()
    {
        charaLookAtData = CharaLookAtData.Load();
        // Eyes and face share one curve; only the body has its own.
        parameterInterpolationX = [charaLookAtData.FaceInterpolation, charaLookAtData.FaceInterpolation, charaLookAtData.BodyInterpolation];
        parameterInterpolationY = [charaLookAtData.FaceInterpolation, charaLookAtData.FaceInterpolation, charaLookAtData.BodyInterpolation];
        // The registration outlives this component unless disposed, which OnDestroy does; Write
        // also checks IsDestroyed.
        writer = ModelEvaluation.AddWriter(Write, ModelEvaluation.LookOrder);
    }

    protected internal override void Start() => ReplaceTouchEffect();

    protected internal override void OnDestroy() => writer?.Dispose();

    /// <summary>
    /// Looks the parameters up again for a new model; a null model, or a name it lacks, leaves null
    /// entries that Pull skips.
    /// </summary>
    public void Init(LayeredModel? model)
    {
        for (int i = 0; i < 3; i++)
        {
            parameterX[i] = model?.FindParameter(ParameterXNames[i]);
            parameterY[i] = model?.FindParameter(ParameterYNames[i]);
        }
    }

    /// <summary>Puts the user's touch effect in place of the effect that follows the finger.</summary>
    public void ReplaceTouchEffect()
    {
        var tag = RecordServices.CurrentSaveData()?.UserData.TouchEffectId;
        var parent = lookEffect?.Transform.Parent ?? Transform;
        // Without save data, effect system or a loaded strap, the present effect stays in use.
        if (tag == null || EffectSystem.Instance?.LoadTouchEffect(parent, (Kuon.Data.Master.EffectInfo.TouchData.Tag)(int)tag.Value) is not { Strap: { } strap }) return;
        lookEffect = strap;
    }

    /// <summary>A screen point as 0..1 on each axis: each side of the look centre is stretched to its own edge.</summary>
    public Vector2 ChangeTapSpace(Vector2 tapPos)
    {
        var tap = canvas == null ? tapPos : canvas.FromScreen(tapPos);
        var size = canvas?.Size ?? new Vector2(720, 1280);
        var c = lookCenterObj == null ? size / 2 : new Vector2(lookCenterObj.Position.X, lookCenterObj.Position.Y);
        return new Vector2(Side(tap.X, c.X, size.X), Side(tap.Y, c.Y, size.Y));
    }

    private static float Side(float t, float c, float edge)
    {
        // With the centre at 800 and the edge at 1280, 400 gives 0.25, 800 gives 0.5 and 1040
        // gives 240 / 480 * 0.5 + 0.5 = 0.75. A side without width gives 0.5 instead of dividing
        // by zero, and points off the screen are clamped by the return.
        float v = t <= c ? (c > 0 ? t / c * 0.5f : 0.5f) : (edge > c ? (t - c) / (edge - c) * 0.5f + 0.5f : 0.5f);
        return Math.Clamp(v, 0, 1);
    }

    public void OnPointerDown(PointerEventData data)
    {
        // EnableLookAt is read only here, so switching it off does not end a look already held.
        isLookAt = enableLookAt;
        if (!isLookAt) return;
        lookParam = ChangeTapSpace(data.Position);
        if (lookEffect != null)
        {
            if (lookEffect.GameObject.ActiveSelf) lookEffect.Play();
            else lookEffect.GameObject.SetActive(true);
        }
        MoveEffect(data.Position);
    }

    public void OnPointerDrag(PointerEventData data)
    {
        // Drags whose press was refused are ignored.
        if (!isLookAt) return;
        lookParam = ChangeTapSpace(data.Position);
        MoveEffect(data.Position);
    }

    public void OnPointerUp(PointerEventData? data)
    {
        lookEffect?.Stop();
        // lookParam keeps the last point, so the look fades out from there and does not jump to
        // the centre.
        isLookAt = false;
    }

    private void MoveEffect(Vector2 screen)
    {
        if (lookEffect == null) return;
        var p = canvas == null ? screen : canvas.FromScreen(screen);
        lookEffect.Transform.Position = new Vector3(p, 0);
    }

    /// <summary>One frame's step of the weight (the frame's writer runs it with the frame time).</summary>
    public void Step(float dt)
    {
        var curve = charaLookAtData.Interpolation;
        float target = isLookAt ? curve.LastTime : curve.FirstTime;
        float move = AddWeight * dt;
        // The ratio is a time on the weight curve, not the weight itself, and moves by AddWeight
        // per second without passing its target. With the default curve ending at 0.2 and frames
        // of 1/60 s, it goes 0.083, 0.167, 0.2: full weight on the third frame.
        lookAtRatio = lookAtRatio < target ? MathF.Min(target, lookAtRatio + move) : MathF.Max(target, lookAtRatio - move);
        float w = Math.Clamp(curve.Evaluate(lookAtRatio), 0, 1);
        // At zero weight the parameters are not written, so the animation's values stand.
        if (w <= 0) return;
        for (int i = 0; i < 3; i++)
        {
            Pull(parameterX[i], parameterInterpolationX[i], lookParam.X, w);
            Pull(parameterY[i], parameterInterpolationY[i], lookParam.Y, w);
        }
    }

    private static void Pull(ModelParameter? p, CharaLookAtData.Curve curve, float at, float w)
    {
        if (p == null || p.Model.IsDestroyed) return;
        // The curve's result is a position within the parameter's own range: 0.75 on a range of
        // -30 to 30 gives 15.
        float goal = p.Minimum + (p.Maximum - p.Minimum) * curve.Evaluate(at);
        // Moves the animated value part of the way: from 5 toward a goal of 15 at weight 0.5 gives
        // 10. It relies on the animation having written the value first, or the pulls would add up
        // over frames.
        p.Value += w * (goal - p.Value);
    }

    private void Write()
    {
        if (IsDestroyed) return;
        Step(Time.DeltaTime);
    }
}
