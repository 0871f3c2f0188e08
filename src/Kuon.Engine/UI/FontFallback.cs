namespace Kuon.Engine.UI;

/// <summary>
/// Chooses the face that draws each character: Latin letters of the app's font come from its proportional
/// companion where there is one (IPA Gothic's Latin is fixed-width), a character the font lacks from the first
/// installed font that has it, and one no font has is drawn as a box, so it is seen to be there. Figures keep
/// the fixed face, so a clock or a count does not change its width as it changes.
/// </summary>
public static class FontFallback
{
    /// <summary>Drawn for a character no font has.</summary>
    public const int MissingBox = 0x25A1;
    // Latin, its extensions and the spacing and combining marks used with it
    private const int LatinEnd = 0x0370;

    private static readonly string[] Known =
    {
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/opentype/ipafont-gothic/ipag.ttf",
    };

    private static readonly (string Fixed, string Proportional)[] Companions =
    {
        ("ipag.ttf", "ipagp.ttf"),
        ("ipam.ttf", "ipamp.ttf"),
    };

    private static Font? latin;
    private static bool latinLooked;
    private static List<Font>? fallbacks;

    /// <summary>The face and the character to draw for a character of a text set in <paramref name="font"/>.</summary>
    public static (Font Face, int Codepoint) Resolve(Font font, int cp)
    {
        if (cp < 32 || !font.IsReal) return (font, cp);
        // figures stay in the fixed face: clocks and counts keep their width as they change
        if (cp < LatinEnd && cp is not (>= '0' and <= '9') && ReferenceEquals(font, Font.Default) && Latin(font) is { } l && l.Covers(cp)) return (l, cp);
        if (font.Covers(cp)) return (font, cp);
        foreach (var f in Fallbacks(font))
            if (f.Covers(cp)) return (f, cp);
        return (font, font.Covers(MissingBox) ? MissingBox : cp);
    }

    private static Font? Latin(Font font)
    {
        if (latinLooked) return latin;
        latinLooked = true;
        var name = Path.GetFileName(font.Source);
        foreach (var (fixedName, proportional) in Companions)
        {
            if (name != fixedName) continue;
            var path = Path.Combine(Path.GetDirectoryName(font.Source) ?? "", proportional);
            if (File.Exists(path)) latin = Font.LoadFace(path, font.Atlas);
        }
        return latin;
    }

    // loaded the first time a character is missing: a collection's face is large
    private static List<Font> Fallbacks(Font font)
    {
        if (fallbacks != null) return fallbacks;
        fallbacks = new List<Font>();
        foreach (var path in Known)
        {
            if (path == font.Source || !File.Exists(path)) continue;
            if (Font.LoadFace(path, font.Atlas) is { } f) fallbacks.Add(f);
        }
        return fallbacks;
    }

    internal static void Reset()
    {
        latin?.Dispose();
        latin = null;
        latinLooked = false;
        foreach (var f in fallbacks ?? []) f.Dispose();
        fallbacks = null;
    }
}
