using System.Numerics;

namespace Kuon.Engine.Model;

/// <summary>
/// A deformer as of the last evaluation. Rotation: its children's points are offsets from
/// <see cref="Origin"/>, turned by <see cref="Angle"/> and scaled by <see cref="Scale"/>. Warp: its
/// children's points are 0..1 across the lattice and follow its control points (bilinearly within a cell,
/// continued straight beyond the edge cells).
/// </summary>
public sealed class ModelDeformer
{
    private readonly ModelAsset.DeformerDef def;
    private readonly Vector2[] localPoints = [], points = [];
    private Matrix3x2 world = Matrix3x2.Identity;

    internal ModelDeformer(LayeredModel model, int index, ModelAsset.DeformerDef def)
    {
        Model = model; Index = index; this.def = def;
        if (def.Kind == DeformerKind.Warp)
        {
            localPoints = new Vector2[(def.Columns + 1) * (def.Rows + 1)];
            points = new Vector2[localPoints.Length];
        }
    }

    public LayeredModel Model { get; }
    public int Index { get; }
    public string Name => def.Name;
    public DeformerKind Kind => def.Kind;
    public ModelDeformer? Parent { get; internal set; }
    public int Columns => def.Columns;
    public int Rows => def.Rows;

    /// <summary>Rotation: degrees counter-clockwise as drawn, before any parent's turn.</summary>
    public float Angle { get; private set; }
    /// <summary>Rotation: the origin in the parent's space.</summary>
    public Vector2 Origin { get; private set; }
    public float Scale { get; private set; } = 1;
    /// <summary>Warp: the control points in the parent's space, row by row.</summary>
    public ReadOnlySpan<Vector2> LocalControlPoints => localPoints;
    /// <summary>Warp: the control points in model space.</summary>
    public ReadOnlySpan<Vector2> ControlPoints => points;

    internal void Evaluate(float[] values)
    {
        Span<int> forms = stackalloc int[4];
        Span<float> weights = stackalloc float[4];
        int n = def.Grid.Weigh(values, forms, weights);
        if (def.Kind == DeformerKind.Rotation)
        {
            float a = 0, ox = 0, oy = 0, s = 0;
            for (int i = 0; i < n; i++)
            {
                var f = def.Forms[forms[i]];
                float w = weights[i];
                a += f[0] * w; ox += f[1] * w; oy += f[2] * w; s += f[3] * w;
            }
            Angle = a; Origin = new Vector2(ox, oy); Scale = s;
            // model space has y down, so a turn counter-clockwise on screen is a negative angle here
            if (Parent == null) world = Matrix3x2.CreateScale(s) * Matrix3x2.CreateRotation(-a * MathF.PI / 180) * Matrix3x2.CreateTranslation(Origin);
            else if (Parent.Kind == DeformerKind.Rotation)
                world = Matrix3x2.CreateScale(s) * Matrix3x2.CreateRotation(-a * MathF.PI / 180) * Matrix3x2.CreateTranslation(Origin) * Parent.world;
            else
            {
                // on a warp the children stay rigid: only the lattice's local turn at the origin carries over
                var at = Parent.Map(Origin, out var du);
                float turn = MathF.Atan2(du.Y, du.X);
                world = Matrix3x2.CreateScale(s) * Matrix3x2.CreateRotation(-a * MathF.PI / 180 + turn) * Matrix3x2.CreateTranslation(at);
            }
            return;
        }
        var first = def.Forms[forms[0]];
        float w0 = weights[0];
        for (int p = 0; p < localPoints.Length; p++) localPoints[p] = new Vector2(first[2 * p], first[2 * p + 1]) * w0;
        for (int i = 1; i < n; i++)
        {
            var f = def.Forms[forms[i]];
            float w = weights[i];
            for (int p = 0; p < localPoints.Length; p++) localPoints[p] += new Vector2(f[2 * p], f[2 * p + 1]) * w;
        }
        if (Parent == null) localPoints.CopyTo(points, 0);
        else Parent.MapAll(localPoints, points);
    }

    /// <summary>A point of this deformer's space in model space.</summary>
    public Vector2 ToModel(Vector2 local) => def.Kind == DeformerKind.Rotation ? Vector2.Transform(local, world) : Map(local, out _);

    internal void MapAll(ReadOnlySpan<Vector2> local, Span<Vector2> result)
    {
        if (def.Kind == DeformerKind.Rotation)
        {
            var m = world;
            for (int i = 0; i < local.Length; i++) result[i] = Vector2.Transform(local[i], m);
            return;
        }
        for (int i = 0; i < local.Length; i++) result[i] = Map(local[i], out _);
    }

    /// <summary>The warp at (u, v), with the direction its u axis points there.</summary>
    private Vector2 Map(Vector2 uv, out Vector2 du)
    {
        int cols = def.Columns, rows = def.Rows;
        float fx = uv.X * cols, fy = uv.Y * rows;
        int i = Math.Clamp((int)MathF.Floor(fx), 0, cols - 1);
        int j = Math.Clamp((int)MathF.Floor(fy), 0, rows - 1);
        float tx = fx - i, ty = fy - j;
        int stride = cols + 1;
        var p00 = points[j * stride + i];
        var p10 = points[j * stride + i + 1];
        var p01 = points[(j + 1) * stride + i];
        var p11 = points[(j + 1) * stride + i + 1];
        var top = p00 + (p10 - p00) * tx;
        var bottom = p01 + (p11 - p01) * tx;
        du = (p10 - p00) * (1 - ty) + (p11 - p01) * ty;
        return top + (bottom - top) * ty;
    }

    public override string ToString() => $"{Name} ({Kind})";
}
