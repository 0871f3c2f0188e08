using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.Model;
using Kuon.Engine.UI;

namespace Kuon.Camera;

/// <summary>
/// Turns Kuon's eyes and face toward the point the user taps or drags to, after her animation each frame; the
/// last point stays applied when look mode is turned off.
/// </summary>
public sealed class CameraModeCharacterLookAt : Component
{
    public const float AddWeight = 5;

    public Canvas? canvas;
    public Transform? lookCenterObj;
    public bool isEnableLookAt;
    public float lookAtRatio;
    public Vector2 lookParam = new(0.5f, 0.5f);
    public bool startedLookAt;
    public bool isTapping;
    public ModelParameter?[] parameterX = new ModelParameter?[2];
    public ModelParameter?[] parameterY = new ModelParameter?[2];

    public bool ForceOff { get; set; }

    public void Init(LayeredModel? model)
    {
        parameterX = [model?.FindParameter("PARAM_EYE_BALL_X"), model?.FindParameter("PARAM_ANGLE_X")];
        parameterY = [model?.FindParameter("PARAM_EYE_BALL_Y"), model?.FindParameter("PARAM_ANGLE_Y")];
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!startedLookAt) startedLookAt = isEnableLookAt;
        if (isEnableLookAt && !ForceOff) lookParam = Convert(e.Position);
        isTapping = true;
    }

    public void OnPointerDrag(PointerEventData e)
    {
        if (isEnableLookAt && !ForceOff) lookParam = Convert(e.Position);
    }

    public void OnPointerUp(PointerEventData e) => isTapping = false;

    protected internal override void LateUpdate()
    {
        if (isEnableLookAt && !ForceOff)
        {
            float target = startedLookAt ? 1 : 0;
            float step = AddWeight * Time.DeltaTime;
            lookAtRatio = lookAtRatio < target ? MathF.Min(target, lookAtRatio + step) : MathF.Max(target, lookAtRatio - step);
        }
        float k = Math.Clamp(lookAtRatio, 0, 1);
        if (k <= 0) return;
        foreach (var p in parameterX) Toward(p, lookParam.X, k);
        foreach (var p in parameterY) Toward(p, lookParam.Y, k);
    }

    private static void Toward(ModelParameter? p, float at, float k)
    {
        if (p == null) return;
        p.Value += (p.Minimum + (p.Maximum - p.Minimum) * at - p.Value) * k;
    }

    /// <summary>A screen point as 0 to 1 on both axes, 0.5 at the centre of her face (y up).</summary>
    public Vector2 Convert(Vector2 screen)
    {
        float w = EngineLoop.Backend.ScreenWidth, h = EngineLoop.Backend.ScreenHeight;
        Vector2 c = lookCenterObj != null && canvas != null ? canvas.ToScreen(lookCenterObj.Position) : new Vector2(w / 2, h / 2);
        // screen y runs down; the gaze's v runs up like the model's
        float tx = screen.X, ty = h - screen.Y, cx = c.X, cy = h - c.Y;
        float u = tx <= cx ? tx / Math.Max(1, cx) * 0.5f : (tx - cx) / Math.Max(1, w - cx) * 0.5f + 0.5f;
        float v = ty <= cy ? ty / Math.Max(1, cy) * 0.5f : (ty - cy) / Math.Max(1, h - cy) * 0.5f + 0.5f;
        return new Vector2(Math.Clamp(u, 0, 1), Math.Clamp(v, 0, 1));
    }
}
