using Raylib_cs;
using Kuon.Engine.Core;

namespace Kuon.Engine.UI;

/// <summary>
/// A TrueType font whose glyphs are loaded for the characters actually drawn: the atlas is rebuilt
/// with the grown set whenever text asks for a character it lacks.
/// </summary>
public sealed class Font : IDisposable
{
    public const int BaseSize = 48;
    private readonly byte[]? data;
    private readonly string fileType = ".ttf";
    private readonly SortedSet<int> codepoints = new();
    private readonly Dictionary<int, GlyphMetrics> glyphs = new();
    private Raylib_cs.Font native;
    private bool hasNative;

    public string Source { get; }
    /// <summary>False when no font file could be read: metrics are estimated and nothing is drawn by the atlas.</summary>
    public bool IsReal => data != null;
    public int GlyphPadding { get; private set; }
    internal bool HasNative => hasNative;
    internal Raylib_cs.Font Native => native;
    public int RebuildCount { get; private set; }

    public readonly record struct GlyphMetrics(float Advance, float OffsetX, float OffsetY, Rect Atlas);

    static Font() => Raylib.SetTraceLogLevel(TraceLogLevel.Error);

    private Font(string source, byte[]? data)
    {
        Source = source;
        this.data = data;
        if (source.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) fileType = ".otf";
        for (int c = 32; c < 127; c++) codepoints.Add(c);
        Rebuild();
    }

    /// <summary>Loads a font file; a missing or unreadable file gives a font with estimated metrics.</summary>
    public static Font Load(string? path)
    {
        if (path != null && File.Exists(path))
        {
            try { return new Font(path, File.ReadAllBytes(path)); }
            catch (IOException e) { Debug.LogWarning($"Font {path} could not be read: {e.Message}"); }
        }
        return new Font("(estimated)", null);
    }

    private static Font? defaultFont;
    /// <summary>The app's font, found on first use.</summary>
    public static Font Default => defaultFont ??= Load(FontLocator.Find());
    internal static void ResetDefault() { defaultFont?.Dispose(); defaultFont = null; }

    /// <summary>Makes sure every character of the text has a glyph.</summary>
    public void Require(ReadOnlySpan<char> text)
    {
        bool grew = false;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            if (cp < 32) continue;
            if (codepoints.Add(cp)) grew = true;
        }
        if (grew) Rebuild();
    }

    /// <summary>Whether the character is already in the atlas.</summary>
    public bool Has(int cp) => codepoints.Contains(cp);

    public GlyphMetrics GetGlyph(int cp)
    {
        if (glyphs.TryGetValue(cp, out var g)) return g;
        if (cp >= 32 && codepoints.Add(cp)) Rebuild();
        return glyphs.TryGetValue(cp, out g) ? g : Estimate(cp);
    }

    /// <summary>Advance of a character at a pixel size.</summary>
    public float Advance(int cp, float size) => GetGlyph(cp).Advance * size / BaseSize;

    public float LineHeight(float size) => size * 1.25f;

    public float Measure(ReadOnlySpan<char> text, float size)
    {
        Require(text);
        float w = 0;
        foreach (var ch in text) w += Advance(ch, size);
        return w;
    }

    private static GlyphMetrics Estimate(int cp)
    {
        float adv = cp >= 0x2E80 || cp == 0x3000 ? BaseSize : BaseSize * 0.55f;
        return new GlyphMetrics(adv, 0, 0, default);
    }

    private unsafe void Rebuild()
    {
        RebuildCount++;
        if (data == null)
        {
            foreach (var cp in codepoints) glyphs[cp] = Estimate(cp);
            return;
        }
        if (hasNative) { Raylib.UnloadFont(native); hasNative = false; }
        var cps = codepoints.ToArray();
        var type = System.Text.Encoding.ASCII.GetBytes(fileType + "\0");
        Raylib_cs.Font f;
        fixed (byte* d = data)
        fixed (byte* t = type)
        fixed (int* c = cps)
            f = Raylib.LoadFontFromMemory((sbyte*)t, d, data.Length, BaseSize, c, cps.Length);
        if (f.GlyphCount != cps.Length || f.BaseSize != BaseSize)
        {
            // a collection file or a broken font falls back to the built-in font: keep estimates instead
            Debug.LogWarning($"Font {Source} did not load its glyphs ({f.GlyphCount} of {cps.Length}); set KUON_FONT to a TrueType file");
            if (f.GlyphCount > 0) Raylib.UnloadFont(f);
            foreach (var cp in cps) glyphs[cp] = Estimate(cp);
            return;
        }
        native = f;
        hasNative = true;
        GlyphPadding = f.GlyphPadding;
        glyphs.Clear();
        for (int i = 0; i < f.GlyphCount; i++)
        {
            var gi = f.Glyphs[i];
            var rec = f.Recs[i];
            float adv = gi.AdvanceX;
            if (gi.Value == 0x3000 || (adv == 0 && gi.Value >= 0x2E80)) adv = BaseSize; // ideographic space comes with no advance
            else if (adv == 0) adv = rec.Width;
            glyphs[gi.Value] = new GlyphMetrics(adv, gi.OffsetX, gi.OffsetY, new Rect(rec.X, rec.Y, rec.Width, rec.Height));
        }
    }

    public void Dispose()
    {
        if (hasNative) { Raylib.UnloadFont(native); hasNative = false; }
    }
}
