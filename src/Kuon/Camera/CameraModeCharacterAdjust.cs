using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;

namespace Kuon.Camera;

/// <summary>
/// Moves Kuon with one finger and scales her with two (on a desktop also with the wheel), between half and
/// twice her size, and keeps her within a screen width of the centre line and near her place in height.
/// </summary>
public sealed class CameraModeCharacterAdjust : Component
{
    public const float MoveSpeed = 1;
    public const float ScalingSpeed = 0.4f;
    public const float MinScale = 0.5f, MaxScale = 2;
    public const float ReferenceAspectRatio = 0.5625f;
    public const float bottomOffset = -643.5555f;
    public const float scalingOffsetY = 470;
    /// <summary>A wheel notch as a pinch: the fingers' distance grows (or shrinks) by this factor.</summary>
    public const float WheelStep = 1.25f;

    public Canvas? canvas;
    public Transform? modelParent;
    public bool isEnableAdjust;
    public int state;
    public Vector2 lastTappedPoint;
    public float lastTwoTappedDistance;
    public Vector3 initialScale = Vector3.One;
    public float userScale = 1;
    private Vector2 secondAnchor;

    public bool ForceOff { get; set; }

    public void Init()
    {
        if (modelParent != null) initialScale = modelParent.LocalScale;
    }

    protected internal override void Update()
    {
        var input = EngineLoop.Backend.Input;
        bool touching = input.PrimaryDown || input.SecondaryDown;
        if (!isEnableAdjust || ForceOff)
        {
            if (!touching) { state = 0; lastTappedPoint = Vector2.Zero; }
        }
        else if (input.SecondaryDown)
        {
            // the second finger: the first stays where it went down, the pointer is the other
            state = 2;
            var p = ToCanvas(input.PointerPosition);
            if (input.SecondaryPressed) { secondAnchor = p - new Vector2(0, 100); lastTwoTappedDistance = 100; }
            else
            {
                float d = Vector2.Distance(secondAnchor, p);
                if (d > 0 && MathF.Abs(d - lastTwoTappedDistance) > 0.01f) Pinch(d);
            }
        }
        else if (input.PrimaryDown)
        {
            if (input.PrimaryPressed || state != 1) { state = 1; lastTappedPoint = ToCanvas(input.PointerPosition); }
        }
        else { state = 0; lastTappedPoint = Vector2.Zero; }
        if (isEnableAdjust && !ForceOff && input.Wheel != 0)
        {
            lastTwoTappedDistance = 100;
            Pinch(100 * MathF.Pow(WheelStep, Math.Clamp(input.Wheel, -4, 4)));
        }
        Clamp();
    }

    /// <summary>One pinch step to a finger distance of <paramref name="distance"/>.</summary>
    public void Pinch(float distance)
    {
        if (lastTwoTappedDistance <= 0) { lastTwoTappedDistance = distance; return; }
        userScale = (1 - ScalingSpeed) * userScale + ScalingSpeed * userScale * distance / lastTwoTappedDistance;
        userScale = Math.Clamp(userScale, MinScale, MaxScale);
        if (modelParent != null) modelParent.LocalScale = new Vector3(userScale * initialScale.X, userScale * initialScale.Y, initialScale.Z);
        lastTwoTappedDistance = distance;
    }

    public void OnPointerDrag(PointerEventData e)
    {
        if (!isEnableAdjust || ForceOff || state != 1 || modelParent == null) return;
        var p = ToCanvas(e.Position);
        var delta = (p - lastTappedPoint) * MoveSpeed;
        modelParent.LocalPosition += new Vector3(delta, 0);
        lastTappedPoint = p;
        Clamp();
    }

    /// <summary>The screen's width either side of the centre line; in height near her place at the bottom of the picture.</summary>
    public void Clamp()
    {
        if (modelParent == null || ForceOff) return;
        float w = canvas?.Size.X ?? 720, h = canvas?.Size.Y ?? 1280;
        float c = MathF.Max(w / h, ReferenceAspectRatio) * bottomOffset;
        float range = userScale * scalingOffsetY;
        var p = modelParent.LocalPosition;
        modelParent.LocalPosition = new Vector3(Math.Clamp(p.X, -w, w), Math.Clamp(p.Y, c - range, c + range), p.Z);
    }

    private Vector2 ToCanvas(Vector2 screen)
    {
        if (canvas == null || canvas.Scale <= 0) return screen;
        return new Vector2((screen.X - canvas.Offset.X) / canvas.Scale, canvas.Size.Y - (screen.Y - canvas.Offset.Y) / canvas.Scale);
    }
}
