using Kuon.Engine.Content;
using Kuon.Engine.Core;

namespace Kuon.Engine.Effects;

/// <summary>
/// Small white particle pictures made in code, tinted by each particle's colour:
/// dot (soft round), disc, ring, star, petal, heart, drop, flake, spark, square.
/// </summary>
public static class ParticleSprites
{
    private const int Size = 64;
    private static readonly Dictionary<string, Texture2D?> made = new();
    public static IReadOnlyList<string> Names { get; } = ["dot", "disc", "ring", "star", "petal", "heart", "drop", "flake", "spark", "square"];

    /// <summary>The picture of a built-in name; null for a name that is not one.</summary>
    public static Texture2D? Get(string name)
    {
        lock (made)
        {
            if (made.TryGetValue(name, out var t)) return t;
            Func<float, float, float>? shape = name switch
            {
                "dot" => (x, y) => Soft(1 - Len(x, y)),
                "disc" => (x, y) => Edge(0.9f - Len(x, y)),
                "ring" => (x, y) => Edge(0.12f - MathF.Abs(Len(x, y) - 0.72f)),
                "star" => Star,
                "petal" => (x, y) => Edge(1 - (x * x / 0.3f + (y - 0.15f * x * x) * (y - 0.15f * x * x) / 0.85f)),
                "heart" => Heart,
                "drop" => (x, y) => Edge(1 - (x * x / 0.04f + y * y / 0.9f)) * Soft((y + 1) / 2),
                "flake" => Flake,
                "spark" => (x, y) => MathF.Sqrt(Soft(1 - Len(x, y) * 1.25f)) + Soft(0.06f - MathF.Abs(x)) * Soft(1 - MathF.Abs(y)) + Soft(0.06f - MathF.Abs(y)) * Soft(1 - MathF.Abs(x)),
                "square" => (x, y) => 1f,
                _ => null,
            };
            t = shape == null ? null : Render(name, shape);
            made[name] = t;
            return t;
        }
    }

    private static Texture2D Render(string name, Func<float, float, float> shape)
    {
        var tex = new Texture2D(Size, Size) { Name = name };
        for (int py = 0; py < Size; py++)
            for (int px = 0; px < Size; px++)
            {
                // picture rows run top to bottom; shapes are written with y up in -1..1
                float x = (px + 0.5f) / Size * 2 - 1, y = 1 - (py + 0.5f) / Size * 2;
                float a = Math.Clamp(shape(x, y), 0, 1);
                tex.SetPixel(px, py, new Color32(255, 255, 255, (byte)MathF.Round(a * 255)));
            }
        tex.Apply();
        return tex;
    }

    private static float Len(float x, float y) => MathF.Sqrt(x * x + y * y);
    private static float Soft(float v) => Math.Clamp(v, 0, 1) * Math.Clamp(v, 0, 1);
    /// <summary>A hard edge with about a pixel of smoothing.</summary>
    private static float Edge(float v) => Math.Clamp(v * Size / 2f, 0, 1);

    private static float Star(float x, float y)
    {
        float a = MathF.Atan2(y, x), r = Len(x, y);
        float k = MathF.Cos(5 * (a - MathF.PI / 2)) * 0.5f + 0.5f; // five points, one straight up
        return Edge(0.42f + 0.5f * MathF.Pow(k, 3) - r);
    }

    private static float Heart(float x, float y)
    {
        x *= 1.25f; y = y * 1.25f + 0.15f;
        float q = x * x + y * y - 0.6f;
        return Edge(-(q * q * q - x * x * y * y * y) * 4);
    }

    private static float Flake(float x, float y)
    {
        float a = MathF.Atan2(y, x), r = Len(x, y);
        float arm = MathF.Abs(MathF.Sin(3 * a)) * r; // distance from the nearest of six arms
        return Edge(0.07f - arm) * Edge(0.95f - r) + Soft(0.3f - r) * 3;
    }
}
