namespace Kuon.Engine.UI;

/// <summary>The glyphs of one face rasterised at one pixel size, wherever in the atlas they sit.</summary>
internal sealed class FontSizeGlyphs(Font face, int pixelSize)
{
    public readonly Font Face = face;
    public readonly int PixelSize = pixelSize;
    /// <summary>Each glyph made, with its page (none for a character without a picture).</summary>
    public readonly Dictionary<int, (Font.PlacedGlyph Glyph, FontPage? Page)> Placed = new();
    public long LastFrame;
}
