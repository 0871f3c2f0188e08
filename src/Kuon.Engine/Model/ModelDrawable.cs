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
        Hit = def.Hit;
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

    /// <summary>How it takes touches (its raycastable precision); none: it is never hit.</summary>
    public HitPrecision? Hit { get; set; }
    /// <summary>Its mask junction when it is masked (a mask controller on the model's object holds it).</summary>
    public MaskJunction? Junction { get; internal set; }

    /// <summary>
    /// Whether a model-space point touches it with its precision (with none, by its triangles): never while it
    /// is hidden. A point on an edge is inside.
    /// </summary>
    public bool Contains(Vector2 modelPoint)
    {
        if (!Enabled) return false;
        var b = Bounds;
        bool inBox = modelPoint.X >= b.X && modelPoint.X <= b.X + b.Width && modelPoint.Y >= b.Y && modelPoint.Y <= b.Y + b.Height;
        if (!inBox) return false;
        return Hit == HitPrecision.BoundingBox || HitTriangles(vertices, def.Triangles, modelPoint);
    }

    /// <summary>The first triangle that holds the point (on an edge counts): a point inside has all three edge sides alike.</summary>
    public static bool HitTriangles(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<int> triangles, Vector2 p)
    {
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            var a = vertices[triangles[t]]; var b = vertices[triangles[t + 1]]; var c = vertices[triangles[t + 2]];
            float d0 = Side(a, b, p), d1 = Side(b, c, p), d2 = Side(c, a, p);
            bool neg = d0 < 0 || d1 < 0 || d2 < 0, pos = d0 > 0 || d1 > 0 || d2 > 0;
            if (!(neg && pos)) return true;
        }
        return false;
    }

    private static float Side(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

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
    internal void Project(in Matrix3x2 toScreen) => ProjectInto(Mesh, toScreen);

    /// <summary>Fills <paramref name="mesh"/> with this drawable's triangles placed by <paramref name="toScreen"/>.</summary>
    internal void ProjectInto(TriangleMesh mesh, in Matrix3x2 toScreen)
    {
        if (mesh != Mesh) // a mask's copy may have held another drawable last frame
        {
            mesh.Resize(vertices.Length, def.Triangles.Length);
            def.Uvs.CopyTo(mesh.Uvs, 0);
            def.Triangles.CopyTo(mesh.Indices, 0);
        }
        var pos = mesh.Positions;
        for (int v = 0; v < vertices.Length; v++) pos[v] = Vector2.Transform(vertices[v], toScreen);
    }

    public override string ToString() => Name;
}
