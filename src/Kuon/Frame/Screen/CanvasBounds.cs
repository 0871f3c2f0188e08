/*
 * Awake adjusts the parent scaler and Start stretches this object's rectangle over its parent,
 * both from the screen size BoundsSystem reports.
 */
using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Frame.Screen;

/// <summary>Fits a canvas panel to the whole screen; on a screen taller than the layout, the canvas follows its width.</summary>
public sealed class CanvasBounds : Component
{
    private Rect lastSafeArea;

    protected internal override void Awake()
    {
        var scaler = GameObject.GetComponentInParent<CanvasScaler>();
        if (scaler == null) return;
        var reference = scaler.ReferenceResolution;
        float screenAspect = BoundsSystem.RealScreenHeight / (float)Math.Max(1, BoundsSystem.RealScreenWidth);
        // A 1080x1920 reference has ratio 1.78; a 1080x2400 screen has 2.22, so matching switches
        // to width. On an equal or wider screen the scaler keeps its setting.
        if (reference.Y / reference.X < screenAspect) scaler.MatchWidthOrHeight = 0;
    }

    protected internal override void Start()
    {
        var screen = BoundsSystem.GetBounds();
        if (lastSafeArea.Equals(screen) || RectTransform is not { } rt) return;
        rt.LocalScale = Vector3.One;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
        lastSafeArea = screen;
    }
}
