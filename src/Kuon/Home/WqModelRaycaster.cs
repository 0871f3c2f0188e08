using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.Model;
using Ray = Kuon.Engine.Model.Ray;

namespace Kuon.Home;

/// <summary>
/// Hit test of rays against the touchable drawables of the models under this object. The ray crosses each
/// model's own plane, in that model's own space, so a moved, scaled or tilted model is hit where it is seen.
/// </summary>
public sealed class WqModelRaycaster : Component
{
    private readonly List<ModelDrawable> renderer = new();
    private readonly List<HitPrecision> raycastable = new();
    private bool refreshed;

    public IReadOnlyList<ModelDrawable> Renderers => renderer;

    protected internal override void Start() => Refresh();

    /// <summary>Rebuilds the list from the models that are direct children; again after any change of clothes.</summary>
    public void Refresh()
    {
        renderer.Clear(); raycastable.Clear();
        foreach (var child in Transform.Children)
        {
            if (child.GetComponent<LayeredModel>() is not { } m) continue;
            foreach (var d in m.Drawables)
            {
                if (d.Hit is not { } precision) continue;
                renderer.Add(d);
                raycastable.Add(precision);
            }
        }
        refreshed = true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, string targetIncludeStr, float maximumDistance) =>
        Raycast(new Ray(origin, direction), targetIncludeStr, maximumDistance);

    public bool Raycast(Ray ray, string targetIncludeStr, float maximumDistance)
    {
        if (!refreshed) return false;
        for (int i = 0; i < renderer.Count; i++)
        {
            var d = renderer[i];
            if (d.Model.IsDestroyed || !d.Model.IsActiveAndEnabled || !d.Enabled) continue;
            if (!d.Name.Contains(targetIncludeStr ?? "", StringComparison.Ordinal)) continue;
            if (d.Model.PlanePoint(ray, maximumDistance) is not { } p) continue;
            bool hit = raycastable[i] == HitPrecision.Triangles ? HitTriangle(d, p) : InBounds(d.Bounds, p);
            if (hit) return true;
        }
        return false;
    }

    private static bool InBounds(Kuon.Engine.UI.Rect b, Vector2 p) => p.X >= b.X && p.X <= b.X + b.Width && p.Y >= b.Y && p.Y <= b.Y + b.Height;

    public static bool HitTriangle(ModelDrawable mesh, Vector2 point) => HitTriangle(mesh.Vertices, mesh.Triangles, point);

    /// <summary>Whether a point lies in one of the triangles; on an edge counts as inside.</summary>
    public static bool HitTriangle(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<int> triangles, Vector2 point)
    {
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            bool pos = false, neg = false;
            for (int j = 0; j < 3; j++)
            {
                var v = vertices[triangles[t + j]];
                var w = vertices[triangles[t + (j + 2) % 3]];
                float d = (point.Y - v.Y) * (v.X - w.X) - (point.X - v.X) * (v.Y - w.Y);
                if (d > 0) pos = true; else if (d < 0) neg = true;
            }
            // a zero (on an edge line) goes with either side, so an edge is inside whichever way the triangle winds
            if (!(pos && neg)) return true;
        }
        return false;
    }
}
