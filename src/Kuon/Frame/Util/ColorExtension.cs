using Kuon.Engine.Core;

namespace Kuon.Frame.Util;

public static class ColorExtension
{
    /// <summary>RRGGBBAA in upper-case hex, for rich-text colour tags.</summary>
    public static string ToTag(this Color c)
    {
        var c32 = c.ToColor32();
        return $"{c32.R:X2}{c32.G:X2}{c32.B:X2}{c32.A:X2}";
    }
}
