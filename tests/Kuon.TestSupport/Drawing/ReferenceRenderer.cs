/*
 * Rasterises draw commands into one float buffer. Render creates a renderer, passes it the
 * included commands in order and converts the buffer to a texture; Draw and ToTexture can also be
 * called directly. Draw breaks a mesh or quad into triangles, and Triangle blends each covered
 * pixel with what the buffer already holds, so the order of commands shapes the picture. For a
 * masked mesh, Coverage first draws the mask through Raster into a separate alpha array, which
 * Triangle multiplies into the source alpha.
 */
using System.Numerics;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;

namespace Kuon.TestSupport.Drawing;

/// <summary>
/// Draws a frame's meshes and quads on the CPU the way the window does (pixel centres, bilinear texels
/// clamped at the edges, blending with colours not premultiplied) on black, so a drawing can be
/// checked pixel by pixel without a GPU. A masked mesh is drawn only where its mask's meshes cover
/// (their alpha, united). Glyphs and clips are left out.
/// </summary>
public sealed class ReferenceRenderer(int width, int height)
{
    private readonly Vector4[] pixels = Enumerable.Repeat(new Vector4(0, 0, 0, 1), width * height).ToArray();

    public int Width { get; } = width;
    public int Height { get; } = height;

    public static Texture2D Render(ReadOnlySpan<DrawCommand> commands, int width, int height, Func<DrawCommand, bool>? include = null)
    {
        var r = new ReferenceRenderer(width, height);
        foreach (var c in commands) if (include == null || include(c)) r.Draw(c);
        return r.ToTexture();
    }

    public void Draw(in DrawCommand c)
    {
        var color = Quantize(c.Color);
        if (c.Kind == DrawKind.Mesh && c.Mesh is { } mesh)
        {
            // A null or empty mask gives null coverage, which Triangle takes as 1 everywhere, so
            // the mesh is drawn unmasked.
            var coverage = c.Mask is { Count: > 0 } mask ? Coverage(mask) : null;
            for (int i = 0; i + 2 < mesh.IndexCount; i += 3)
            {
                int a = mesh.Indices[i], b = mesh.Indices[i + 1], d = mesh.Indices[i + 2];
                Triangle(mesh.Positions[a], mesh.Positions[b], mesh.Positions[d], mesh.Uvs[a], mesh.Uvs[b], mesh.Uvs[d], color, c.Texture, c.Blend, coverage);
            }
        }
        else if (c.Kind == DrawKind.Quad)
        {
            var tex = c.Texture;
            Vector2 uv0 = Vector2.Zero, uv1 = Vector2.One;
            // A source width of 0 means the whole texture; otherwise the pixel rectangle becomes
            // UVs, so X 16 and Width 32 on a texture 64 wide give u from 0.25 to 0.75.
            if (tex != null && c.Source.Width != 0)
            {
                uv0 = new Vector2(c.Source.X / tex.Width, c.Source.Y / tex.Height);
                uv1 = new Vector2((c.Source.X + c.Source.Width) / tex.Width, (c.Source.Y + c.Source.Height) / tex.Height);
            }
            Vector2 tl = uv0, tr = new(uv1.X, uv0.Y), br = uv1, bl = new(uv0.X, uv1.Y);
            // The quad is split along P0 to P2, its corners running top left, top right, bottom
            // right, bottom left in texture space.
            Triangle(c.P0, c.P1, c.P2, tl, tr, br, color, tex, BlendMode.Normal);
            Triangle(c.P0, c.P2, c.P3, tl, br, bl, color, tex, BlendMode.Normal);
        }
    }

    /// <summary>
    /// Going through Color32 limits the tint to 8-bit steps before it is multiplied with texels.
    /// </summary>
    private static Vector4 Quantize(Color c)
    {
        var q = c.ToColor32();
        return new Vector4(q.R, q.G, q.B, q.A) / 255f;
    }

    /// <summary>The mask's alpha per pixel: each shape's alpha laid over the others'.</summary>
    private float[] Coverage(MeshMask mask)
    {
        var cover = new float[Width * Height];
        for (int m = 0; m < mask.Count; m++)
        {
            var mesh = mask.Mesh(m);
            var tex = mask.Texture(m);
            // Rounded to an 8-bit step like the colours: 0.5 becomes 128/255.
            float alpha = MathF.Round(mask.Alpha(m) * 255) / 255;
            for (int i = 0; i + 2 < mesh.IndexCount; i += 3)
            {
                int a = mesh.Indices[i], b = mesh.Indices[i + 1], d = mesh.Indices[i + 2];
                Raster(mesh.Positions[a], mesh.Positions[b], mesh.Positions[d], (x, y, w0, w1, w2) =>
                {
                    float s = alpha * (tex == null ? 1 : Sample(tex, mesh.Uvs[a] * w0 + mesh.Uvs[b] * w1 + mesh.Uvs[d] * w2).W);
                    ref var c = ref cover[y * Width + x];
                    // Union of alphas: two shapes of 0.5 give 0.5 + 0.5 * 0.5 = 0.75, so overlaps
                    // never pass 1 and the order of shapes does not matter.
                    c = s + c * (1 - s);
                });
            }
        }
        return cover;
    }

    private void Raster(Vector2 p0, Vector2 p1, Vector2 p2, Action<int, int, float, float, float> pixel)
    {
        float area = Edge(p0, p1, p2);
        // A triangle with almost no area covers nothing, and the weights below would divide by
        // nearly zero.
        if (MathF.Abs(area) < 1e-6f) return;
        // The bounding box is cut to the image, which keeps later buffer indices in range; a
        // triangle wholly outside leaves the loops empty.
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(p0.X, MathF.Min(p1.X, p2.X))));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(MathF.Max(p0.X, MathF.Max(p1.X, p2.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(p0.Y, MathF.Min(p1.Y, p2.Y))));
        int y1 = Math.Min(Height - 1, (int)MathF.Ceiling(MathF.Max(p0.Y, MathF.Max(p1.Y, p2.Y))));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Dividing by the signed area makes all three weights positive inside the triangle
                // for either winding, and they sum to 1.
                float w0 = Edge(p1, p2, p) / area, w1 = Edge(p2, p0, p) / area, w2 = Edge(p0, p1, p) / area;
                if (w0 >= 0 && w1 >= 0 && w2 >= 0) pixel(x, y, w0, w1, w2);
            }
    }

    private void Triangle(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 t0, Vector2 t1, Vector2 t2, Vector4 color, Texture2D? tex, BlendMode blend, float[]? coverage = null)
    {
        float area = Edge(p0, p1, p2);
        if (MathF.Abs(area) < 1e-6f) return;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(p0.X, MathF.Min(p1.X, p2.X))));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(MathF.Max(p0.X, MathF.Max(p1.X, p2.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(p0.Y, MathF.Min(p1.Y, p2.Y))));
        int y1 = Math.Min(Height - 1, (int)MathF.Ceiling(MathF.Max(p0.Y, MathF.Max(p1.Y, p2.Y))));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float w0 = Edge(p1, p2, p) / area, w1 = Edge(p2, p0, p) / area, w2 = Edge(p0, p1, p) / area;
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                var src = color;
                if (tex != null) src *= Sample(tex, t0 * w0 + t1 * w1 + t2 * w2);
                ref var dst = ref pixels[y * Width + x];
                float a = src.W * (coverage?[y * Width + x] ?? 1);
                var s = new Vector3(src.X, src.Y, src.Z);
                var d = new Vector3(dst.X, dst.Y, dst.Z);
                // With d 0.5, s 0.8 and a 0.5, Additive gives 0.9, Multiply 0.5 * (0.4 + 0.5) =
                // 0.45 and the default 0.4 + 0.25 = 0.65.
                d = blend switch
                {
                    BlendMode.Additive => Vector3.Min(Vector3.One, d + s * a),
                    BlendMode.Multiply => d * (s * a + new Vector3(1 - a)),
                    _ => s * a + d * (1 - a),
                };
                dst = new Vector4(d, 1);
            }
    }

    /// <summary>
    /// Twice the signed area of the triangle a, b, p: zero when p lies on the line, with opposite
    /// signs on its two sides.
    /// </summary>
    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    private static Vector4 Sample(Texture2D tex, Vector2 uv)
    {
        // Texel centres lie at half positions, hence the shift: u 0.5 on a width of 4 gives 1.5,
        // halfway between texels 1 and 2. Floor, unlike a plain cast, takes -0.5 to -1, so the
        // blend factor stays between 0 and 1.
        float fx = uv.X * tex.Width - 0.5f, fy = uv.Y * tex.Height - 0.5f;
        int ix = (int)MathF.Floor(fx), iy = (int)MathF.Floor(fy);
        float tx = fx - ix, ty = fy - iy;
        Vector4 T(int x, int y)
        {
            var c = tex.GetPixel(Math.Clamp(x, 0, tex.Width - 1), Math.Clamp(y, 0, tex.Height - 1));
            return new Vector4(c.R, c.G, c.B, c.A) / 255f;
        }
        var top = Vector4.Lerp(T(ix, iy), T(ix + 1, iy), tx);
        var bottom = Vector4.Lerp(T(ix, iy + 1), T(ix + 1, iy + 1), tx);
        return Vector4.Lerp(top, bottom, ty);
    }

    public Texture2D ToTexture()
    {
        var t = new Texture2D(Width, Height);
        for (int i = 0; i < pixels.Length; i++)
        {
            // Clamped first, because the casts to byte need values from 0 to 255.
            var p = Vector4.Clamp(pixels[i], Vector4.Zero, Vector4.One) * 255f;
            t.Pixels[i] = new Color32((byte)MathF.Round(p.X), (byte)MathF.Round(p.Y), (byte)MathF.Round(p.Z), 255);
        }
        return t;
    }
}
