/*
 * Rasterises shapes into the pictures used for a character's drawables. A Shape answers how far a
 * point lies from its edge, and Curves turns a few control points into the dense point lists that
 * Polygon and Stroke measure against. The Paint, Shade and Outline variants of Picture all end in
 * one Paint method, which visits the texels inside the shape's Box, turns distance into coverage
 * and blends the colour in. Call order matters, since later paint covers earlier paint and shading
 * only shows on texels already painted. Texels then converts the result to bytes without altering
 * the picture.
 */
using System.Numerics;
using Kuon.Engine.Content;
using Kuon.Engine.Core;

namespace Kuon.CharacterMaker;

/// <summary>A shape by its signed distance (negative inside), in model units.</summary>
public abstract class Shape
{
    /// <summary>
    /// Paint turns this value straight into edge coverage, so near the edge it should be close to a
    /// true distance in model units; a distorted scale would make edges too hard or too blurred.
    /// Box must not be too small either, because texels outside it are not visited.
    /// </summary>
    public abstract float Distance(Vector2 p);
    /// <summary>A box that holds the whole shape.</summary>
    public abstract (Vector2 min, Vector2 max) Box { get; }

    /// <summary>
    /// A negative r shrinks the shape: with Grow(-2) a point 1 unit inside the edge gets -1 + 2 = 1
    /// and falls outside. Outline subtracts such a shrunken copy to leave a band.
    /// </summary>
    public Shape Grow(float r) => new Grown(this, r);
    public Shape Minus(Shape other) => new Combined(this, other, 2);
    public Shape And(Shape other) => new Combined(this, other, 1);
    public Shape Or(Shape other) => new Combined(this, other, 0);

    private sealed class Grown(Shape s, float r) : Shape
    {
        public override float Distance(Vector2 p) => s.Distance(p) - r;
        public override (Vector2 min, Vector2 max) Box => (s.Box.min - new Vector2(r), s.Box.max + new Vector2(r));
    }

    private sealed class Combined(Shape a, Shape b, int op) : Shape
    {
        /// <summary>
        /// The smaller distance wins for a union and the larger for an intersection. Op 2 negates b
        /// first, which turns b inside out, so only the part of a outside b remains.
        /// </summary>
        public override float Distance(Vector2 p) => op switch
        {
            0 => MathF.Min(a.Distance(p), b.Distance(p)),
            1 => MathF.Max(a.Distance(p), b.Distance(p)),
            _ => MathF.Max(a.Distance(p), -b.Distance(p)),
        };
        /// <summary>
        /// Intersecting or subtracting cannot reach beyond a, so its box is enough; only a union
        /// needs both.
        /// </summary>
        public override (Vector2 min, Vector2 max) Box => op == 0 ? (Vector2.Min(a.Box.min, b.Box.min), Vector2.Max(a.Box.max, b.Box.max)) : a.Box;
    }
}

public sealed class Ellipse(Vector2 c, float rx, float ry) : Shape
{
    public override float Distance(Vector2 p)
    {
        var q = p - c;
        var r = new Vector2(rx, ry);
        float k0 = (q / r).Length(), k1 = (q / (r * r)).Length();
        // A quick estimate rather than the exact distance, though exact on the axes: with rx = 10,
        // 15 units out along x, k0 = 1.5 and k1 = 0.15 give 5. At the centre both are 0, so the
        // guard returns minus the smaller radius to avoid dividing 0 by 0. Both radii must be
        // above zero.
        return k1 < 1e-6f ? -MathF.Min(rx, ry) : k0 * (k0 - 1) / k1;
    }
    public override (Vector2 min, Vector2 max) Box => (c - new Vector2(rx, ry), c + new Vector2(rx, ry));
}

/// <summary>A closed polygon (exact distance).</summary>
public sealed class Polygon : Shape
{
    private readonly Vector2[] v;
    private readonly (Vector2, Vector2) box;
    public Polygon(IReadOnlyList<Vector2> points)
    {
        // The points are copied, so later changes to the caller's list have no effect. An empty
        // list throws in Aggregate.
        v = points.ToArray();
        box = (v.Aggregate(Vector2.Min), v.Aggregate(Vector2.Max));
    }
    public override (Vector2 min, Vector2 max) Box => box;
    public override float Distance(Vector2 p)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1;
        // j trails i by one and starts at the last vertex, so the closing edge is covered too.
        // Neighbouring points must differ, because an edge of zero length would divide 0 by 0
        // below.
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            // Each edge that crosses the point's level on one side flips the sign, so an odd
            // number of crossings means inside. Testing >= at one end and < at the other counts a
            // shared vertex once.
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }
}

/// <summary>An open line of varying width (a stroke): width from <c>w0</c> at the start to <c>w1</c> at the end, round ends.</summary>
public sealed class Stroke : Shape
{
    private readonly Vector2[] v;
    private readonly float[] len;
    private readonly float w0, w1, total;
    public Stroke(IReadOnlyList<Vector2> points, float w0, float w1)
    {
        v = points.ToArray(); this.w0 = w0; this.w1 = w1;
        len = new float[v.Length];
        // len[i] is the length of the line up to point i, so the width changes evenly with
        // distance travelled and not with point number.
        for (int i = 1; i < v.Length; i++) len[i] = len[i - 1] + Vector2.Distance(v[i], v[i - 1]);
        // The floor keeps the division in Distance valid when the points coincide.
        total = MathF.Max(len[^1], 1e-3f);
    }
    public override (Vector2 min, Vector2 max) Box
    {
        get { float w = MathF.Max(w0, w1); return (v.Aggregate(Vector2.Min) - new Vector2(w), v.Aggregate(Vector2.Max) + new Vector2(w)); }
    }
    public override float Distance(Vector2 p)
    {
        float best = float.MaxValue;
        // A single point gives no segments, so the result stays at float.MaxValue and nothing is
        // painted.
        for (int i = 1; i < v.Length; i++)
        {
            var e = v[i] - v[i - 1];
            float t = Math.Clamp(Vector2.Dot(p - v[i - 1], e) / MathF.Max(Vector2.Dot(e, e), 1e-9f), 0, 1);
            float along = (len[i - 1] + t * (len[i] - len[i - 1])) / total;
            float w = w0 + (w1 - w0) * along;
            // Half the local width is taken off the distance to the centre line: midway along a
            // stroke from 7 to 13 the width is 10, so the edge lies 5 units out. Clamping t is
            // what rounds the ends.
            best = MathF.Min(best, Vector2.Distance(p, v[i - 1] + e * t) - w / 2);
        }
        return best;
    }
}

public static class Curves
{
    /// <summary>A smooth closed curve through the points (Catmull-Rom).</summary>
    public static Polygon Blob(params Vector2[] pts) => new(Sample(pts, true));

    /// <summary>A smooth open curve through the points.</summary>
    public static List<Vector2> Line(params Vector2[] pts) => Sample(pts, false);

    /// <summary>
    /// Each span gives per points, starting exactly on its control point. A closed curve of n
    /// points returns n * per and does not repeat the first; an open one returns (n - 1) * per + 1,
    /// so three points give 29.
    /// </summary>
    public static List<Vector2> Sample(Vector2[] pts, bool closed, int per = 14)
    {
        var result = new List<Vector2>();
        int n = pts.Length;
        int segs = closed ? n : n - 1;
        for (int i = 0; i < segs; i++)
        {
            // The curve needs a neighbour on either side of the span. Closed curves wrap round,
            // with the extra + n turning index -1 into n - 1; open ones reuse the end point.
            Vector2 P(int k) => closed ? pts[((k % n) + n) % n] : pts[Math.Clamp(k, 0, n - 1)];
            var p0 = P(i - 1); var p1 = P(i); var p2 = P(i + 1); var p3 = P(i + 2);
            for (int s = 0; s < per; s++)
            {
                float t = s / (float)per, t2 = t * t, t3 = t2 * t;
                result.Add(0.5f * (2 * p1 + (-p0 + p2) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (-p0 + 3 * p1 - 3 * p2 + p3) * t3));
            }
        }
        if (!closed) result.Add(pts[^1]);
        return result;
    }

    public static Vector2 V(float x, float y) => new(x, y);
}

/// <summary>
/// One drawable's picture in model units: <see cref="Scale"/> texels per unit over <see cref="Area"/>. Paint lays
/// a colour over what is there with smooth edges; Shade paints only where there is already paint (keeps alpha).
/// </summary>
public sealed class Picture
{
    public readonly int W, H;
    public readonly Vector2 Min;
    public readonly float Scale;
    /// <summary>
    /// Stored row by row, with texel (x, y) at y * W + x.
    /// </summary>
    private readonly Vector4[] px; // straight colour and alpha

    public Picture(Vector2 min, Vector2 max, float scale)
    {
        Min = min; Scale = scale;
        // Rounding up keeps the requested area covered, and the floor of 1 avoids an empty
        // picture.
        W = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) * scale));
        H = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) * scale));
        px = new Vector4[W * H];
    }

    /// <summary>
    /// Can lie past the max that was asked for: 85 units at scale 0.5 become 43 texels, which span
    /// 86 units.
    /// </summary>
    public Vector2 Max => Min + new Vector2(W, H) / Scale;

    public static Vector4 Hex(string hex, float a = 1)
    {
        hex = hex.TrimStart('#');
        int v = Convert.ToInt32(hex, 16);
        return new Vector4(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f, a);
    }

    public void Paint(Shape s, Vector4 color, Shape? clip = null) => Paint(s, _ => color, clip);

    /// <summary>A line of <paramref name="width"/> just inside the shape's edge.</summary>
    public void Outline(Shape s, float width, Vector4 color) => Paint(s.Minus(s.Grow(-width)), color);
    public void Shade(Shape s, Vector4 color, Shape? clip = null) => Paint(s, _ => color, clip, true);

    /// <summary>A shade whose edge fades over <paramref name="feather"/> model units, only where there is paint.</summary>
    public void SoftShade(Shape s, Vector4 color, float feather, Shape? clip = null) => Paint(s, _ => color, clip, true, feather);

    /// <summary>Paint whose edge fades over <paramref name="feather"/> model units.</summary>
    public void SoftPaint(Shape s, Vector4 color, float feather, Shape? clip = null) => Paint(s, _ => color, clip, false, feather);

    public void Paint(Shape s, Func<Vector2, Vector4> color, Shape? clip = null, bool atop = false, float feather = 0)
    {
        var (bmin, bmax) = s.Box;
        bmin -= new Vector2(feather); bmax += new Vector2(feather);
        // Two spare texels leave room for the soft edge. A shape wholly outside the picture leaves
        // x0 above x1, or y0 above y1, and the loops do nothing.
        int x0 = Math.Max(0, (int)MathF.Floor((bmin.X - Min.X) * Scale) - 2), x1 = Math.Min(W - 1, (int)MathF.Ceiling((bmax.X - Min.X) * Scale) + 2);
        int y0 = Math.Max(0, (int)MathF.Floor((bmin.Y - Min.Y) * Scale) - 2), y1 = Math.Min(H - 1, (int)MathF.Ceiling((bmax.Y - Min.Y) * Scale) + 2);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = Min + new Vector2(x + 0.5f, y + 0.5f) / Scale;
                // Coverage is one half on the edge itself. Without feather it ramps over one
                // texel; with a feather of 30 it is full 15 units inside and gone 15 units
                // outside.
                float cov = feather > 0 ? Math.Clamp(0.5f - s.Distance(p) / feather, 0, 1) : Math.Clamp(0.5f - s.Distance(p) * Scale, 0, 1);
                if (feather > 0) cov = cov * cov * (3 - 2 * cov);
                if (cov <= 0) continue;
                // The clip's edge stays one texel wide even when the shape is feathered.
                if (clip != null) cov *= Math.Clamp(0.5f - clip.Distance(p) * Scale, 0, 1);
                if (cov <= 0) continue;
                var c = color(p);
                float a = c.W * cov;
                ref var d = ref px[y * W + x];
                if (atop)
                {
                    // Only the colour moves toward the shade; the alpha is kept, so clear texels
                    // stay clear.
                    var rgb = Vector3.Lerp(new Vector3(d.X, d.Y, d.Z), new Vector3(c.X, c.Y, c.Z), a);
                    d = new Vector4(rgb, d.W);
                    continue;
                }
                float outA = a + d.W * (1 - a);
                if (outA <= 0) continue;
                // Colours are stored unmultiplied, so each is weighted by its alpha and the sum
                // divided by the new alpha. Half cover over half cover gives 0.5 + 0.5 * 0.5 =
                // 0.75.
                var mixed = (new Vector3(c.X, c.Y, c.Z) * a + new Vector3(d.X, d.Y, d.Z) * d.W * (1 - a)) / outA;
                d = new Vector4(mixed, outA);
            }
    }

    /// <summary>Vertical gradient between two colours over y0..y1.</summary>
    public static Func<Vector2, Vector4> Gradient(float y0, Vector4 top, float y1, Vector4 bottom) =>
        p => Vector4.Lerp(top, bottom, Math.Clamp((p.Y - y0) / (y1 - y0), 0, 1));

    /// <summary>The picture as texels; colours bleed into the clear texels around the paint so filtering shows no dark fringe.</summary>
    public Color32[] Texels()
    {
        var c = (Vector4[])px.Clone();
        var has = c.Select(q => q.W > 0.02f).ToArray();
        for (int pass = 0; pass < 4; pass++)
        {
            // Each pass reads the old arrays and writes the new ones, so colour spreads exactly
            // one texel per pass, four in all. Writing in place would smear it along the scan
            // direction.
            var next = (Vector4[])c.Clone();
            var nextHas = (bool[])has.Clone();
            for (int y = 0; y < H; y++)
                for (int x = 0; x < W; x++)
                {
                    if (has[y * W + x]) continue;
                    Vector3 sum = Vector3.Zero; float n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int xx = x + dx, yy = y + dy;
                            if (xx < 0 || yy < 0 || xx >= W || yy >= H || !has[yy * W + xx]) continue;
                            var q = c[yy * W + xx];
                            sum += new Vector3(q.X, q.Y, q.Z); n++;
                        }
                    // Only the colour is filled in; the texel's own alpha stays, so the visible
                    // outline does not grow.
                    if (n > 0) { next[y * W + x] = new Vector4(sum / n, c[y * W + x].W); nextHas[y * W + x] = true; }
                }
            c = next; has = nextHas;
        }
        var t = new Color32[W * H];
        for (int i = 0; i < t.Length; i++)
        {
            // Clamping first keeps the byte casts in range.
            var q = Vector4.Clamp(c[i], Vector4.Zero, Vector4.One) * 255;
            t[i] = new Color32((byte)MathF.Round(q.X), (byte)MathF.Round(q.Y), (byte)MathF.Round(q.Z), (byte)MathF.Round(q.W));
        }
        return t;
    }
}
