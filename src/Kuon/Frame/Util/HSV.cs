namespace Kuon.Frame.Util;

/// <summary>A colour as hue, saturation and value bytes, packed as hue × 65536 + saturation × 256 + value.</summary>
public struct HSV(byte h, byte s, byte v) : IEquatable<HSV>
{
    public byte h = h, s = s, v = v;

    public static readonly HSV White = new(0, 0, 255);

    public readonly uint Pack() => (uint)(h << 16 | s << 8 | v);
    public static HSV Unpack(uint packed) => new((byte)(packed >> 16), (byte)(packed >> 8), (byte)packed);

    public readonly bool Equals(HSV o) => h == o.h && s == o.s && v == o.v;
    public override readonly bool Equals(object? obj) => obj is HSV o && Equals(o);
    public override readonly int GetHashCode() => (int)Pack();
    public static bool operator ==(HSV a, HSV b) => a.Equals(b);
    public static bool operator !=(HSV a, HSV b) => !a.Equals(b);
    /// <summary>
    /// The same colour on screen: equal values and either black (value 0), two greys (saturation 0, the hue does
    /// not show) or all three components equal.
    /// </summary>
    public static bool EqualsRGB(HSV a, HSV b) => a.v == b.v && (a.v == 0 || (a.s == 0 && b.s == 0) || (a.h == b.h && a.s == b.s));

    public override readonly string ToString() => $"HSV({h},{s},{v})";
}
