using Kuon.Engine.Core;
using Kuon.Engine.Model;

namespace Kuon.Frame.Util;

/// <summary>Colouring of a model's drawables.</summary>
public static class ModelExtention
{
    /// <summary>Tints every drawable but those with a name segment "SHADOW" (split at "_").</summary>
    public static void SetColor(this LayeredModel model, Color color)
    {
        foreach (var d in model.Drawables)
            if (!d.Name.Split('_').Contains("SHADOW")) d.Color = color;
    }

    /// <summary>An HSV colour of 0..255 components as an opaque RGBA colour.</summary>
    public static Color ToRgba(this HSV c)
    {
        float h = c.h / 255f * 6f, s = c.s / 255f, v = c.v / 255f;
        int i = (int)MathF.Floor(h) % 6;
        float f = h - MathF.Floor(h), p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        var (r, g, b) = i switch { 0 => (v, t, p), 1 => (q, v, p), 2 => (p, v, t), 3 => (p, q, v), 4 => (t, p, v), _ => (v, p, q) };
        return new Color(r, g, b, 1);
    }

    /// <summary>An RGB colour (alpha ignored) as HSV bytes, the inverse of <see cref="ToRgba"/>.</summary>
    public static HSV ToHsv(this Color c)
    {
        float r = Math.Clamp(c.R, 0, 1), g = Math.Clamp(c.G, 0, 1), b = Math.Clamp(c.B, 0, 1);
        float max = MathF.Max(r, MathF.Max(g, b)), min = MathF.Min(r, MathF.Min(g, b)), d = max - min;
        float h = 0;
        if (d > 0)
        {
            if (max == r) h = (g - b) / d;
            else if (max == g) h = 2 + (b - r) / d;
            else h = 4 + (r - g) / d;
            h /= 6;
            if (h < 0) h += 1;
        }
        float s = max > 0 ? d / max : 0;
        static byte B(float v) => (byte)Math.Clamp(MathF.Round(v * 255), 0, 255);
        return new HSV(B(h), B(s), B(max));
    }
}
