namespace Kuon.Engine.UI;

/// <summary>The glyphs of one font rasterised at one pixel size, in as many pages as they need.</summary>
internal sealed class FontSizeGlyphs(int pixelSize)
{
    public readonly int PixelSize = pixelSize;
    public readonly List<FontPage> Pages = new();
    public readonly Dictionary<int, Font.PlacedGlyph> Placed = new();
    public long LastUsed;
}
