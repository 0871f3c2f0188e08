using Raylib_cs;
using Texture2D = Kuon.Engine.Content.Texture2D;
using Kuon.Engine.Core;

namespace Kuon.Engine.UI;

/// <summary>
/// A TrueType or OpenType font whose glyphs are made for the characters actually drawn. Layout reads
/// metrics taken at <see cref="BaseSize"/>; drawing asks for a glyph at the pixel size it is drawn, which
/// is rasterised once into the font's <see cref="GlyphAtlas"/> (pages shared by all sizes), so large text is
/// as crisp as body text and a new character or size costs only its own glyphs.
/// </summary>
public sealed class Font : IDisposable
{
    public const int BaseSize = 48;
    /// <summary>Side of a glyph page in pixels.</summary>
    public const int PageSize = GlyphAtlas.PageSize;
    // glyphs are made at most this large and scaled beyond it
    private const int MaxPixelSize = 256;
    private const int MinPixelSize = 4;
    private const int Padding = 1;

    private readonly FontFile? data;
    private readonly Dictionary<int, GlyphMetrics> metrics = new();
    private readonly HashSet<int> absent = new();
    private readonly GlyphAtlas atlas;
    private readonly bool ownsAtlas;

    public string Source { get; }
    /// <summary>False when no usable font file could be read: metrics are estimated and nothing is drawn.</summary>
    public bool IsReal => data != null;
    /// <summary>Glyph bitmaps made so far, at every size (metrics at the base size included).</summary>
    public int RasterizedCount { get; private set; }
    /// <summary>Pages of the atlas the glyphs are drawn from.</summary>
    public int PageCount => atlas.PageCount;
    /// <summary>The pixel sizes that have glyphs made now.</summary>
    public IReadOnlyCollection<int> PixelSizes => atlas.PixelSizesOf(this);
    public GlyphAtlas Atlas => atlas;

    public readonly record struct GlyphMetrics(float Advance, float OffsetX, float OffsetY);

    /// <summary>Where a glyph of one pixel size sits: its page, the box in the page (with a clear border of
    /// <see cref="Padding"/>), and the box's offset from the glyph's top-left corner, in pixels of that size.</summary>
    public readonly record struct PlacedGlyph(Texture2D Page, Rect Source, float OffsetX, float OffsetY, int PixelSize);

    static Font() => Raylib.SetTraceLogLevel(TraceLogLevel.Error);

    private Font(string source, FontFile? data, GlyphAtlas? atlas)
    {
        Source = source;
        this.data = data;
        ownsAtlas = atlas == null;
        this.atlas = atlas ?? new GlyphAtlas();
    }

    /// <summary>Loads a font file; a missing or unusable file gives a font with estimated metrics. Its glyphs go
    /// into <paramref name="atlas"/> when given (shared with other faces), else into an atlas of its own.</summary>
    public static Font Load(string? path, GlyphAtlas? atlas = null)
    {
        if (path != null && File.Exists(path))
        {
            try
            {
                var file = FontFile.Open(path, firstFace: false)!;
                if (FontLocator.Problem(file, requireJapanese: false) is { } problem) Debug.LogWarning($"Font {path} {problem}");
                else return new Font(path, file, atlas);
            }
            catch (IOException e) { Debug.LogWarning($"Font {path} could not be read: {e.Message}"); }
            catch (UnauthorizedAccessException e) { Debug.LogWarning($"Font {path} could not be read: {e.Message}"); }
        }
        return new Font("(estimated)", null, atlas);
    }

    /// <summary>Loads the first face of a font file or of a font collection (.ttc), held in memory as a font of its
    /// own; null when the file cannot be used.</summary>
    public static Font? LoadFace(string path, GlyphAtlas? atlas = null)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var face = FontFile.Open(path, firstFace: true);
            if (face == null || FontLocator.Problem(face, requireJapanese: false) is { } problem)
            {
                Debug.LogWarning($"Font {path} cannot be used as a fallback");
                return null;
            }
            return new Font(path, face, atlas);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Font {path} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Whether the font draws the character (an estimated font is taken to).</summary>
    public bool Covers(int cp)
    {
        if (data == null || cp < 32) return true;
        if (!metrics.ContainsKey(cp)) ReadMetrics([cp]);
        return !absent.Contains(cp);
    }

    private static Font? defaultFont;
    /// <summary>The app's font, found on first use.</summary>
    public static Font Default => defaultFont ??= Load(FontLocator.Find());
    internal static void ResetDefault() { defaultFont?.Dispose(); defaultFont = null; FontFallback.Reset(); }

    /// <summary>Makes sure every character of the text has its metrics; new ones are read together.</summary>
    public void Require(ReadOnlySpan<char> text)
    {
        List<int>? missing = null;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            if (cp < 32 || metrics.ContainsKey(cp)) continue;
            missing ??= new List<int>();
            if (!missing.Contains(cp)) missing.Add(cp);
        }
        if (missing != null) ReadMetrics(missing);
    }

    /// <summary>Whether the character's metrics are known already.</summary>
    public bool Has(int cp) => metrics.ContainsKey(cp);

    public GlyphMetrics GetGlyph(int cp)
    {
        if (metrics.TryGetValue(cp, out var g)) return g;
        if (cp < 32) return Estimate(cp);
        ReadMetrics([cp]);
        return metrics[cp];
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

    /// <summary>The pixel size a glyph drawn <paramref name="size"/> pixels high is made at.</summary>
    public static int PixelSizeFor(float size) => Math.Clamp((int)MathF.Round(size), MinPixelSize, MaxPixelSize);

    /// <summary>The glyph drawn at a pixel size, made now if it is new; null for a character without a picture
    /// (a space, one the font lacks) and for an estimated font.</summary>
    public PlacedGlyph? Glyph(int cp, float size)
    {
        if (data == null || cp <= 32 || cp == 0x3000) return null;
        var glyphs = atlas.Size(this, PixelSizeFor(size));
        if (!glyphs.Placed.TryGetValue(cp, out var placed)) placed = Rasterize(glyphs, cp);
        if (placed.Page == null) return null;
        atlas.Touch(placed.Page);
        return placed.Glyph;
    }

    private unsafe (PlacedGlyph Glyph, FontPage? Page) Rasterize(FontSizeGlyphs glyphs, int cp)
    {
        GlyphInfo* info;
        info = Raylib.LoadFontData(data!.Data, data.Length, glyphs.PixelSize, &cp, 1, FontType.Default);
        GC.KeepAlive(data);
        (PlacedGlyph, FontPage?) made = default;
        if (info == null)
        {
            atlas.Add(glyphs, cp, default, null);
            return made;
        }
        try
        {
            RasterizedCount++;
            var img = info[0].Image;
            int w = img.Width + 2 * Padding, h = img.Height + 2 * Padding;
            if (img.Data != null && img.Width > 0 && img.Height > 0 && atlas.Room(w, h, out int x, out int y) is { } page)
            {
                page.Blit((byte*)img.Data, img.Width, img.Height, x + Padding, y + Padding);
                page.Texture.Apply();
                made = (new PlacedGlyph(page.Texture, new Rect(x, y, w, h), info[0].OffsetX - Padding, info[0].OffsetY - Padding, glyphs.PixelSize), page);
            }
            atlas.Add(glyphs, cp, made.Item1, made.Item2);
            return made;
        }
        finally { Raylib.UnloadFontData(info, 1); }
    }

    private static GlyphMetrics Estimate(int cp)
    {
        float adv = cp >= 0x2E80 || cp == 0x3000 ? BaseSize : BaseSize * 0.55f;
        return new GlyphMetrics(adv, 0, 0);
    }

    private unsafe void ReadMetrics(List<int> cps)
    {
        if (data == null)
        {
            foreach (var cp in cps) metrics[cp] = Estimate(cp);
            return;
        }
        var arr = cps.ToArray();
        GlyphInfo* info;
        fixed (int* c = arr)
            info = Raylib.LoadFontData(data.Data, data.Length, BaseSize, c, arr.Length, FontType.Default);
        GC.KeepAlive(data);
        if (info == null)
        {
            foreach (var cp in arr) metrics[cp] = Estimate(cp);
            return;
        }
        try
        {
            RasterizedCount += arr.Length;
            for (int i = 0; i < arr.Length; i++)
            {
                var gi = info[i];
                if (gi.AdvanceX == 0 && gi.Image.Data == null && arr[i] != 0x3000) absent.Add(arr[i]);
                float adv = gi.AdvanceX;
                if (arr[i] == 0x3000 || (adv == 0 && arr[i] >= 0x2E80)) adv = BaseSize; // ideographic space comes with no advance
                else if (adv == 0) adv = gi.Image.Width > 0 ? gi.Image.Width : Estimate(arr[i]).Advance;
                metrics[arr[i]] = new GlyphMetrics(adv, gi.OffsetX, gi.OffsetY);
            }
        }
        finally { Raylib.UnloadFontData(info, arr.Length); }
    }

    public void Dispose()
    {
        if (ownsAtlas) atlas.Dispose();
        else atlas.Drop(this);
    }
}
