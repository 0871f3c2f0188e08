using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Frame.Graph;

/// <summary>
/// One segment of a line chart: a quad along its rectangle's length at a fixed thickness, with a faint band on
/// each side so the edge looks soft at any angle. Placed and turned by <see cref="Join"/>.
/// </summary>
public sealed class GraphSegment : Graphic
{
    public float thickness = 4;
    /// <summary>The width of the faint band on each side.</summary>
    public float feather = 1.5f;

    /// <summary>The segment's ends, in its parent's space, as last joined.</summary>
    public Vector2 From { get; private set; }
    public Vector2 To { get; private set; }

    /// <summary>Sits at the ends' midpoint, as long as their distance, turned to face <paramref name="to"/>.</summary>
    public void Join(Vector2 from, Vector2 to)
    {
        From = from;
        To = to;
        if (RectTransform is not { } rt) return;
        var d = to - from;
        var size = new Vector2(d.Length(), thickness);
        if (rt.SizeDelta != size) rt.SizeDelta = size;
        var mid = (from + to) / 2;
        if (rt.AnchoredPosition != mid) rt.AnchoredPosition = mid;
        float angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        if (Transform.LocalEulerAngles.Z != angle) Transform.LocalEulerAngles = new Vector3(0, 0, angle);
    }

    public override void Populate(DrawContext ctx)
    {
        if (RectTransform is not { } rt) return;
        var r = rt.Rect;
        if (r.Width <= 0) return;
        var color = DrawColor;
        ctx.Quad(rt, r, color);
        if (feather <= 0) return;
        var soft = color with { A = color.A * 0.35f };
        ctx.Quad(rt, new Rect(r.XMin, r.YMax, r.Width, feather), soft);
        ctx.Quad(rt, new Rect(r.XMin, r.YMin - feather, r.Width, feather), soft);
    }

    // a line never takes a touch: the chart under it does
    public override bool Raycast(Vector2 canvasPoint) => false;
}
