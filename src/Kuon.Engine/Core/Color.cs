/*
 * Holds a colour as four floats and does the arithmetic on it: channel-wise products, blends, hex
 * parsing and conversion to bytes. Construction does not clamp, so a channel can lie outside 0..1
 * until ToColor32 pulls it back.
 */
namespace Kuon.Engine.Core;

/// <summary>A colour with float channels 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0, 1);
    public static readonly Color Green = new(0, 1, 0, 1);
    public static readonly Color Blue = new(0, 0, 1, 1);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f, 1);

    public Color WithAlpha(float a) => this with { A = a };
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' optional).</summary>
    public static bool TryParseHex(string text, out Color color)
    {
        // A failed parse leaves White in the out value, so only the returned bool tells failure
        // from a parsed white.
        color = White;
        var s = text.StartsWith('#') ? text[1..] : text;
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, null, out var v)) return false;
        // Six digits get an opaque alpha byte so that both forms share one layout: "FF8000"
        // becomes 0xFF8000FF, read as R 255, G 128, B 0, A 255.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>
    /// Clamping comes before the byte cast, so 1.5 gives 255. Halves round to the even neighbour:
    /// 0.5 * 255 = 127.5 becomes 128.
    /// </summary>
    public Color32 ToColor32() => new((byte)MathF.Round(Math.Clamp(R, 0, 1) * 255), (byte)MathF.Round(Math.Clamp(G, 0, 1) * 255),
        (byte)MathF.Round(Math.Clamp(B, 0, 1) * 255), (byte)MathF.Round(Math.Clamp(A, 0, 1) * 255));
}
