using Kuon.Engine.Content;
using Kuon.Engine.Core;

namespace Kuon.Engine.UI;

/// <summary>
/// One texture of glyphs of any face and pixel size, filled shelf by shelf as glyphs are first drawn; a glyph
/// goes on a shelf of about its own height, so sizes share a page without wasting much of it.
/// </summary>
internal sealed class FontPage
{
    private struct Shelf { public int Y, Height, X; }

    public readonly Texture2D Texture;
    private readonly List<Shelf> shelves = new();
    private int top;
    /// <summary>The glyphs placed here, for taking them out when the page is given up or reused.</summary>
    public readonly List<(FontSizeGlyphs Size, int Codepoint)> Held = new();
    /// <summary>The last frame a glyph of this page was asked for.</summary>
    public long LastFrame;

    public FontPage(int size)
    {
        Texture = new Texture2D(size, size) { Name = "glyphs", KeepPixels = true }; // glyphs are added all along
        Clear();
    }

    /// <summary>Empties the page for reuse.</summary>
    public void Clear()
    {
        shelves.Clear();
        Held.Clear();
        top = 0;
        // clear white, not clear black: filtering blends a glyph's edge with its neighbours, which must not darken it
        Texture.Fill(new Color32(255, 255, 255, 0));
    }

    /// <summary>Finds room for a box; false when the page is full.</summary>
    public bool TryPlace(int w, int h, out int px, out int py)
    {
        px = py = 0;
        int size = Texture.Width;
        if (w > size || h > size) return false;
        int height = ShelfHeight(h);
        int best = -1;
        for (int i = 0; i < shelves.Count && best < 0; i++)
            if (shelves[i].Height == height && shelves[i].X + w <= size) best = i;
        if (best < 0)
        {
            height = Math.Min(height, size);
            if (top + height > size) return false;
            shelves.Add(new Shelf { Y = top, Height = height });
            top += height;
            best = shelves.Count - 1;
        }
        var shelf = shelves[best];
        px = shelf.X; py = shelf.Y;
        shelf.X += w;
        shelves[best] = shelf;
        return true;
    }

    // shelves come in heights a quarter apart, so neighbouring sizes share one and a shelf wastes little height
    private static int ShelfHeight(int h)
    {
        int s = 4;
        while (s < h) s += Math.Max(1, s / 4);
        return s;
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
