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
}
