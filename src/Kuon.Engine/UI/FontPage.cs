using Kuon.Engine.Content;
using Kuon.Engine.Core;

namespace Kuon.Engine.UI;

/// <summary>One texture of glyphs of one pixel size, filled shelf by shelf as glyphs are first drawn.</summary>
internal sealed class FontPage
{
    public readonly Texture2D Texture;
    private int x, y, shelf;

    public FontPage(int size)
    {
        Texture = new Texture2D(size, size) { Name = "glyphs" };
        // clear white, not clear black: filtering blends a glyph's edge with its neighbours, which must not darken it
        Texture.Fill(new Color32(255, 255, 255, 0));
    }

    /// <summary>Finds room for a box; false when the page is full.</summary>
    public bool TryPlace(int w, int h, out int px, out int py)
    {
        px = py = 0;
        int size = Texture.Width;
        if (w > size || h > size) return false;
        if (x + w > size) { x = 0; y += shelf; shelf = 0; }
        if (y + h > size) return false;
        px = x; py = y;
        x += w;
        shelf = Math.Max(shelf, h);
        return true;
    }

    /// <summary>Copies a coverage bitmap in as white of that opacity.</summary>
    public unsafe void Blit(byte* coverage, int w, int h, int px, int py)
    {
        var pixels = Texture.Pixels;
        int stride = Texture.Width;
        for (int row = 0; row < h; row++)
        {
            int o = (py + row) * stride + px;
            for (int col = 0; col < w; col++) pixels[o + col] = new Color32(255, 255, 255, coverage[row * w + col]);
        }
    }
}
