using System.Numerics;

namespace Kuon.Engine.Animation;

/// <summary>
/// A Catmull-Rom curve through every given point. Progress along it is spread by the length of each
/// segment, so a move along the path keeps an even speed.
/// </summary>
public sealed class CatmullRom
{
    private readonly Vector3[] points;
    private readonly float[] cumulative;

    public CatmullRom(IReadOnlyList<Vector3> points)
    {
        if (points.Count == 0) throw new ArgumentException("A path needs at least one point", nameof(points));
        this.points = points.ToArray();
        cumulative = new float[Math.Max(1, this.points.Length)];
        float total = 0;
        for (int i = 1; i < this.points.Length; i++)
        {
            total += SegmentLength(i - 1);
            cumulative[i] = total;
        }
        Length = total;
    }

    public IReadOnlyList<Vector3> Points => points;
    /// <summary>Approximate length of the whole curve.</summary>
    public float Length { get; }

    private Vector3 P(int i) => points[Math.Clamp(i, 0, points.Length - 1)];

    /// <summary>The point at parameter u (0..1) of segment i (from point i to point i + 1).</summary>
    public Vector3 OnSegment(int i, float u)
    {
        var p0 = P(i - 1); var p1 = P(i); var p2 = P(i + 1); var p3 = P(i + 2);
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2 * p1 + (p2 - p0) * u + (2 * p0 - 5 * p1 + 4 * p2 - p3) * u2 + (3 * p1 - p0 - 3 * p2 + p3) * u3);
    }

    private float SegmentLength(int i)
    {
        const int steps = 16;
        float len = 0;
        var prev = OnSegment(i, 0);
        for (int s = 1; s <= steps; s++)
        {
            var p = OnSegment(i, s / (float)steps);
            len += Vector3.Distance(prev, p);
            prev = p;
        }
        return len;
    }

    /// <summary>The point at progress t (0..1) of the whole path.</summary>
    public Vector3 Evaluate(float t)
    {
        if (points.Length == 1) return points[0];
        if (t <= 0) return points[0];
        if (t >= 1) return points[^1];
        if (Length <= 0)
        {
            int seg = Math.Min((int)(t * (points.Length - 1)), points.Length - 2);
            return OnSegment(seg, t * (points.Length - 1) - seg);
        }
        float d = t * Length;
        int i = 1;
        while (i < cumulative.Length - 1 && cumulative[i] < d) i++;
        float segLen = cumulative[i] - cumulative[i - 1];
        float u = segLen > 0 ? (d - cumulative[i - 1]) / segLen : 0;
        return OnSegment(i - 1, Math.Clamp(u, 0, 1));
    }
}
