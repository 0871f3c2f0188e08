using System.Numerics;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;

namespace Kuon.Engine.UI;

/// <summary>What a graphic needs to draw itself: the list, its canvas's mapping, the inherited alpha.</summary>
public sealed class DrawContext(DrawList list, Canvas canvas)
{
    public DrawList List { get; } = list;
    public Canvas Canvas { get; } = canvas;
    public float Alpha { get; set; } = 1f;

    /// <summary>Draws a rectangle transform's area, optionally textured.</summary>
    public void Quad(RectTransform rt, Color color, Texture2D? texture = null, Rect source = default)
    {
        // the world corners without an array: every quad of every frame comes through here
        var r = rt.Rect;
        var m = rt.LocalToWorld;
        Vector2 P(float x, float y) => Canvas.ToScreen(Vector3.Transform(new Vector3(x, y, 0), m));
        List.Quad(P(r.XMin, r.YMax), P(r.XMax, r.YMax), P(r.XMax, r.YMin), P(r.XMin, r.YMin),
            color with { A = color.A * Alpha }, texture, source);
    }

    /// <summary>Draws a sub-rectangle given in the transform's local space.</summary>
    public void Quad(RectTransform rt, Rect local, Color color, Texture2D? texture = null, Rect source = default)
    {
        var m = rt.LocalToWorld;
        Vector2 P(float x, float y) => Canvas.ToScreen(Vector3.Transform(new Vector3(x, y, 0), m));
        List.Quad(P(local.XMin, local.YMax), P(local.XMax, local.YMax), P(local.XMax, local.YMin), P(local.XMin, local.YMin),
            color with { A = color.A * Alpha }, texture, source);
    }
}
