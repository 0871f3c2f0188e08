using System.Numerics;
using Kuon.Engine.Core;

namespace Kuon.Engine.UI;

/// <summary>Clips the drawing and the touches of its children to its rectangle (a scroll view's viewport).</summary>
public sealed class RectMask2D : Component, IClipper
{
    private Rect ScreenRect(Canvas canvas)
    {
        var rt = RectTransform!;
        var r = rt.Rect;
        var m = rt.LocalToWorld;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        // the four corners without an array: a mask is drawn every frame
        for (int i = 0; i < 4; i++)
        {
            var w = Vector3.Transform(new Vector3(i < 2 ? r.XMin : r.XMax, i % 3 == 0 ? r.YMin : r.YMax, 0), m);
            var p = canvas.ToScreen(w);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    public void BeginClip(DrawContext ctx)
    {
        if (RectTransform == null) return;
        var r = ScreenRect(ctx.Canvas);
        ctx.List.PushClip(r.X, r.Y, r.Width, r.Height);
    }

    public void EndClip(DrawContext ctx)
    {
        if (RectTransform != null) ctx.List.PopClip();
    }

    public bool IsInsideClip(Vector2 screenPoint) =>
        RectTransform != null && RectTransformUtility.RectangleContainsScreenPoint(RectTransform, screenPoint);
}
