/*
 * Measures the distance between two colours as a plain number, either over RGB channels or over
 * HSV bytes scaled to 0..1.
 */
using Kuon.Engine.Core;

namespace Kuon.Frame.Util;

/// <summary>Distances between colours.</summary>
public static class ColorUtil
{
    public static float GetColorDiff_Euc(Color a, Color b)
    {
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B;
        return MathF.Sqrt(dr * dr + dg * dg + db * db);
    }

    public static float GetColorDiff_EucWeight(Color a, Color b)
    {
        // The weights sum to 1, so black to white gives 1 rather than √3.
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B;
        return MathF.Sqrt(0.3f * dr * dr + 0.59f * dg * dg + 0.11f * db * db);
    }

    /// <summary>Weighted HSV distance; the hue wraps around its circle.</summary>
    public static float GetHSVDiff_Euc(HSV a, HSV b)
    {
        float d = MathF.Abs(a.h - b.h) / 255f;
        // The shorter way round is at most 0.5, hence the doubling below; hues 10 and 250 give
        // min(0.94, 0.06) = 0.06.
        float hue = MathF.Min(d, 1 - d);
        float ds = (a.s - b.s) / 255f, dv = (a.v - b.v) / 255f;
        return MathF.Sqrt(3 * (0.6f * (2 * hue) * (2 * hue) + 0.2f * ds * ds + 0.2f * dv * dv));
    }

    public static float GetHSVDiff_Hue(HSV a, HSV b) => MathF.Abs(a.h - b.h) / 255f;
}
