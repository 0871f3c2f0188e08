using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Closet.Colors;

/// <summary>
/// A gradient bar under a colour slider: a strip of vertices across its width, each coloured by the bar's rule
/// from its place t (0 at the left, 1 at the right); the strip is rebuilt when the bar is refreshed.
/// </summary>
public abstract class ClosetColorBar : Graphic
{
    /// <summary>One vertex of the strip: its place in the bar's rectangle, its colour and its normal.</summary>
    public struct BarVertex
    {
        public Vector2 position;
        public Color32 color;
        public Vector3 normal;
    }

    public const int Columns = 48;

    private readonly List<BarVertex> vertices = new();
    private bool dirty = true;

    public IReadOnlyList<BarVertex> Vertices { get { if (dirty) ModifyMesh(); return vertices; } }

    public void Refresh() => dirty = true;

    /// <summary>Builds the strip: two vertices (bottom, top) for every column edge, then the bar's colours.</summary>
    public void ModifyMesh()
    {
        dirty = false;
        vertices.Clear();
        var r = RectTransform?.Rect ?? default;
        for (int i = 0; i <= Columns; i++)
        {
            float x = r.XMin + r.Width * i / Columns;
            vertices.Add(new BarVertex { position = new Vector2(x, r.YMin), color = new Color32(255, 255, 255, 255) });
            vertices.Add(new BarVertex { position = new Vector2(x, r.YMax), color = new Color32(255, 255, 255, 255) });
        }
        UpdateVertex(vertices);
    }

    /// <summary>The place of every vertex across the bar, 0 to 1.</summary>
    protected static float[] Places(List<BarVertex> list, bool clamp)
    {
        float min = float.MaxValue, max = float.MinValue;
        foreach (var v in list) { min = MathF.Min(min, v.position.X); max = MathF.Max(max, v.position.X); }
        float span = MathF.Abs(max - min);
        var t = new float[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            t[i] = span > 0 ? (list[i].position.X - min) / span : 0;
            if (clamp) t[i] = Math.Clamp(t[i], 0, 1);
        }
        return t;
    }

    protected static Color32 Opaque(Color c) =>
        new((byte)MathF.Round(Math.Clamp(c.R, 0, 1) * 255), (byte)MathF.Round(Math.Clamp(c.G, 0, 1) * 255), (byte)MathF.Round(Math.Clamp(c.B, 0, 1) * 255), 255);

    /// <summary>The colour of hue, saturation and value, each 0 to 1.</summary>
    protected static Color FromHsv(float h, float s, float v) =>
        Kuon.Frame.Util.ModelExtention.ToRgba(new Kuon.Frame.Util.HSV((byte)MathF.Round(Math.Clamp(h, 0, 1) * 255), (byte)MathF.Round(Math.Clamp(s, 0, 1) * 255), (byte)MathF.Round(Math.Clamp(v, 0, 1) * 255)));

    protected abstract void UpdateVertex(List<BarVertex> vertexList);

    public override void Populate(DrawContext ctx)
    {
        var rt = RectTransform;
        if (rt == null) return;
        var list = Vertices;
        for (int i = 0; i + 3 < list.Count; i += 2)
        {
            var a = list[i].color; var b = list[i + 2].color;
            var c = new Color((a.R + b.R) / 510f, (a.G + b.G) / 510f, (a.B + b.B) / 510f, 1);
            var rect = new Rect(list[i].position.X, list[i].position.Y, list[i + 2].position.X - list[i].position.X, list[i + 1].position.Y - list[i].position.Y);
            ctx.Quad(rt, rect, c * DrawColor);
        }
    }
}
