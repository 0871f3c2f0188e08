/*
 * Each frame Fit works out the wanted size from the canvas and the bounds' anchors, and writes it
 * to the rectangle only when it changed or SetDirty or enabling asked for it.
 */
using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Screen;

namespace Kuon.Frame.Widgets;

/// <summary>
/// Keeps its rectangle centred and as large as the canvas, each axis shortened by the anchor span of the
/// nearest screen-bounds rectangle above it.
/// </summary>
public sealed class ScreenFitter : Component
{
    public RectTransform? rect;
    public RectTransform? canvasRect;
    public RectTransform? canvasBoundRect;
    private bool looked;
    /// <summary>
    /// NaN equals nothing, so no real size matches before the first fit.
    /// </summary>
    private Vector2 lastSize = new(float.NaN);
    private bool dirty = true;

    public void SetDirty() => dirty = true;

    protected internal override void OnEnable() => dirty = true;

    protected internal override void Update() => Fit();

    public void Fit()
    {
        if (!looked)
        {
            // The search runs once, even if it finds nothing; a later move to another parent is
            // not noticed.
            looked = true;
            rect ??= RectTransform;
            canvasRect ??= GameObject.GetComponentInParent<Canvas>()?.RootCanvas.RectTransform;
            // Starts at the parent, so bounds on this object itself do not count.
            canvasBoundRect ??= Transform.Parent?.GameObject.GetComponentInParent<CanvasBounds>()?.RectTransform;
        }
        if (rect == null || canvasRect == null) return;
        var size = canvasRect.Rect.Size;
        // Anchors from 0.1 to 0.9 on a 1000 wide canvas give 800.
        if (canvasBoundRect != null) size *= canvasBoundRect.AnchorMax - canvasBoundRect.AnchorMin;
        if (!dirty && size == lastSize) return;
        dirty = false;
        lastSize = size;
        // With both anchors on one point, SizeDelta is the full size.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
    }
}
