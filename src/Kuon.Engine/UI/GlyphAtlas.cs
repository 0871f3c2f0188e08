using Kuon.Engine.Core;

namespace Kuon.Engine.UI;

/// <summary>
/// The pages glyphs are drawn from, shared by every pixel size of the faces that use it (a face and a size is
/// one key, so faces tried one after another can share an atlas). Nothing asked for in the current frame is
/// ever given up: a size or a page is dropped once it has gone unused for <see cref="KeepFrames"/> frames,
/// and when the pages are all full the one unused longest is emptied for the new glyphs.
/// </summary>
public sealed class GlyphAtlas : IDisposable
{
    /// <summary>Side of a page in pixels.</summary>
    public const int PageSize = 512;
    /// <summary>Frames a size or a page is kept unused (ten seconds at 60 frames a second).</summary>
    public const int KeepFrames = 600;
    /// <summary>Pages kept at most, beyond what one frame draws itself.</summary>
    public const int MaxPages = 8;

    private readonly Dictionary<(Font Face, int PixelSize), FontSizeGlyphs> sizes = new();
    private readonly List<FontPage> pages = new();
    private long now = -1;

    public int PageCount => pages.Count;

    /// <summary>The pixel sizes a face has glyphs made at now.</summary>
    public IReadOnlyCollection<int> PixelSizesOf(Font face) => sizes.Keys.Where(k => k.Face == face).Select(k => k.PixelSize).ToList();

    /// <summary>A face's glyphs at a pixel size, marked as drawn in this frame.</summary>
    internal FontSizeGlyphs Size(Font face, int pixelSize)
    {
        long frame = Time.FrameCount;
        if (frame != now)
        {
            now = frame;
            Sweep();
        }
        if (!sizes.TryGetValue((face, pixelSize), out var glyphs)) sizes[(face, pixelSize)] = glyphs = new FontSizeGlyphs(face, pixelSize);
        glyphs.LastFrame = now;
        return glyphs;
    }

    /// <summary>Marks a page as drawn from in this frame.</summary>
    internal void Touch(FontPage page) => page.LastFrame = now;

    /// <summary>Room for a box of <paramref name="w"/> × <paramref name="h"/> pixels; null when it is larger than a page.</summary>
    internal FontPage? Room(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w > PageSize || h > PageSize) return null;
        for (int i = pages.Count - 1; i >= 0; i--)
            if (pages[i].TryPlace(w, h, out x, out y)) return Touched(pages[i]);
        FontPage page;
        if (pages.Count >= MaxPages && Oldest() is { } old)
        {
            Empty(old);
            old.Clear();
            // the emptied page goes last, where new glyphs are looked for first
            pages.Remove(old);
            pages.Add(old);
            page = old;
        }
        else pages.Add(page = new FontPage(PageSize));
        return page.TryPlace(w, h, out x, out y) ? Touched(page) : null;
    }

    private FontPage Touched(FontPage page)
    {
        page.LastFrame = now;
        return page;
    }

    /// <summary>Notes a glyph made (with its page, or none for a character without a picture).</summary>
    internal void Add(FontSizeGlyphs size, int cp, Font.PlacedGlyph glyph, FontPage? page)
    {
        size.Placed[cp] = (glyph, page);
        if (page != null) page.Held.Add((size, cp));
    }

    /// <summary>Gives up every glyph of a face.</summary>
    public void Drop(Font face)
    {
        foreach (var key in sizes.Keys.Where(k => k.Face == face).ToList()) sizes.Remove(key);
        for (int i = pages.Count - 1; i >= 0; i--)
        {
            pages[i].Held.RemoveAll(h => h.Size.Face == face);
            if (pages[i].Held.Count == 0) Destroy(i);
        }
    }

    // the page unused longest, never one drawn from in this frame
    private FontPage? Oldest()
    {
        FontPage? oldest = null;
        foreach (var p in pages)
            if (p.LastFrame != now && (oldest == null || p.LastFrame < oldest.LastFrame)) oldest = p;
        return oldest;
    }

    private void Sweep()
    {
        List<(Font, int)>? gone = null;
        foreach (var (key, glyphs) in sizes)
            if (now - glyphs.LastFrame > KeepFrames) (gone ??= new()).Add(key);
        if (gone != null)
        {
            foreach (var key in gone) sizes.Remove(key);
            foreach (var p in pages) p.Held.RemoveAll(h => !(sizes.TryGetValue((h.Size.Face, h.Size.PixelSize), out var kept) && kept == h.Size));
        }
        for (int i = pages.Count - 1; i >= 0; i--)
        {
            var p = pages[i];
            if (p.Held.Count == 0 || now - p.LastFrame > KeepFrames)
            {
                Empty(p);
                Destroy(i);
            }
        }
        // a frame that needed more pages than are kept: the ones it no longer uses go
        while (pages.Count > MaxPages && Oldest() is { } old)
        {
            Empty(old);
            Destroy(pages.IndexOf(old));
        }
    }

    // takes the page's glyphs out of their sizes
    private static void Empty(FontPage page)
    {
        foreach (var (size, cp) in page.Held)
            if (size.Placed.TryGetValue(cp, out var e) && e.Page == page) size.Placed.Remove(cp);
        page.Held.Clear();
    }

    private void Destroy(int index)
    {
        pages[index].Texture.Destroy();
        pages.RemoveAt(index);
    }

    public void Dispose()
    {
        for (int i = pages.Count - 1; i >= 0; i--) Destroy(i);
        sizes.Clear();
    }
}
