using System.Numerics;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;

namespace Kuon.Engine.Model;

/// <summary>
/// A textured mesh of the model as of the last evaluation: its deformed vertices and bounds in model space
/// (y down), its final opacity, and how it is drawn (multiply colour, texture, blend).
/// </summary>
public sealed class ModelDrawable
{
    private readonly ModelAsset.DrawableDef def;
    private readonly Vector2[] local, vertices;
    internal readonly TriangleMesh Mesh = new();

    internal ModelDrawable(LayeredModel model, int index, ModelAsset.DrawableDef def, Texture2D? texture)
    {
        Model = model; Index = index; this.def = def; Texture = texture;
        local = new Vector2[def.Uvs.Length];
        vertices = new Vector2[def.Uvs.Length];
        IsShadow = def.Name.Split('_').Contains("SHADOW");
        Mesh.Resize(vertices.Length, def.Triangles.Length);
        def.Uvs.CopyTo(Mesh.Uvs, 0);
        def.Triangles.CopyTo(Mesh.Indices, 0);
    }

    public LayeredModel Model { get; }
    public int Index { get; }
    public string Name => def.Name;
    public ModelPart? Part { get; internal set; }
    public ModelDeformer? Parent { get; internal set; }
    public int DrawOrder => def.Order;
    public BlendMode Blend => def.Blend;

    /// <summary>Multiplies the texture; white leaves it as it is.</summary>
    public Color Color { get; set; } = Color.White;
    /// <summary>The picture drawn; replaceable (a garment's colour variant). None draws the plain colour.</summary>
    public Texture2D? Texture { get; set; }
    /// <summary>Its name has a segment "SHADOW" (split at "_"): the model-wide tint leaves it alone.</summary>
    public bool IsShadow { get; }

    /// <summary>Its keyformed opacity times its part chain's.</summary>
    public float Opacity { get; private set; } = 1;
    /// <summary>Shown: false while its final opacity is 0.</summary>
    public bool Enabled => Opacity > 0;

    public ReadOnlySpan<Vector2> Vertices => vertices;
    public ReadOnlySpan<Vector2> Uvs => def.Uvs;
    /// <summary>Vertex index triples.</summary>
    public ReadOnlySpan<int> Triangles => def.Triangles;
    /// <summary>The box around the deformed vertices, in model space (x, y the top-left corner since y runs down).</summary>
    public Rect Bounds { get; private set; }

    internal void Evaluate(float[] values)
    {
        Span<int> forms = stackalloc int[4];
        Span<float> weights = stackalloc float[4];
        int n = def.Grid.Weigh(values, forms, weights);
        float opacity = 0;
        var first = def.Vertices[forms[0]];
        if (n == 1) first.CopyTo(local, 0);
        else
        {
            float w0 = weights[0];
            for (int v = 0; v < local.Length; v++) local[v] = first[v] * w0;
            for (int i = 1; i < n; i++)
            {
                var f = def.Vertices[forms[i]];
                float w = weights[i];
                for (int v = 0; v < local.Length; v++) local[v] += f[v] * w;
            }
        }
        for (int i = 0; i < n; i++) opacity += def.Opacities[forms[i]] * weights[i];
        if (Part != null) opacity *= Part.DrawOpacity;
        Opacity = Math.Clamp(opacity, 0, 1);

        if (Parent == null) local.CopyTo(vertices, 0);
        else Parent.MapAll(local, vertices);

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in vertices) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        Bounds = Rect.FromMinMax(min, max);
    }

    /// <summary>Fills the draw mesh with the vertices in screen pixels.</summary>
    internal void Project(in Matrix3x2 toScreen)
    {
        var pos = Mesh.Positions;
        for (int v = 0; v < vertices.Length; v++) pos[v] = Vector2.Transform(vertices[v], toScreen);
    }

    public override string ToString() => Name;
}
